/*
 * Loads and shows the three full-screen formats. A load is recorded and queued by its latency,
 * answered inside Pump, then posted to the callback thread, where the caller's handler runs. A
 * show is checked first; it either raises a failure event or puts the ad on the screen, queues the
 * pause and raises the shown events. Closing queues the resume in turn. Game state changes go
 * through the main-thread queue, ad events through the callback thread.
 */
namespace Busline.Engine.Sdk;

public sealed partial class LocalAdsService
{
    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, LoadAdError?> onLoaded) =>
        LoadFullScreen(AdFormat.Interstitial, settings.Interstitial, adUnitId, default, request, makeInterstitial, onLoaded);

    public void LoadRewardedInterstitial(string adUnitId, AdRequest request, Action<IRewardedInterstitialAd?, LoadAdError?> onLoaded) =>
        LoadFullScreen(AdFormat.RewardedInterstitial, settings.RewardedInterstitial, adUnitId, default, request, makeRewarded, onLoaded);

    public void LoadAppOpen(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, LoadAdError?> onLoaded) =>
        LoadFullScreen(AdFormat.AppOpen, settings.AppOpen, adUnitId, orientation, request, makeAppOpen, onLoaded);

    // The orientation matters to app-open ads only; it rides with the load so that no load needs a closure of its own.
    void LoadFullScreen<TAd>(AdFormat format, AdUnitSettings unit, string adUnitId, ScreenOrientation orientation, AdRequest request,
        Func<AdCreative, ScreenOrientation, TAd> make, Action<TAd?, LoadAdError?> onLoaded)
        where TAd : class
    {
        // Bad arguments throw here, at the caller, before a load is recorded or queued.
        ArgumentNullException.ThrowIfNull(adUnitId);
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onLoaded);
        EnsureMainThread();
        Record(format, null, adUnitId, request);
        var load = FullScreenLoad<TAd>.Rent(this, format, unit, orientation, make, onLoaded);
        // With a latency of 2 s, a load asked for at 10 s is answered by the first Pump that finds
        // 12 s reached.
        due.At(Now + LatencyOf(unit), FullScreenLoad<TAd>.AnswerDue, load);
    }

    /// <summary>
    /// A full-screen load in flight: asked for, answered when due, and handed to the caller on the callback thread.
    /// Kept for the next load once handed over, so a load costs only its new ad.
    /// </summary>
    sealed class FullScreenLoad<TAd>
        where TAd : class
    {
        public static readonly Action<object?> AnswerDue = static state => ((FullScreenLoad<TAd>)state!).Answer();

        static readonly Action<object?> deliver = static state => ((FullScreenLoad<TAd>)state!).Deliver();

        LocalAdsService service = null!;
        AdFormat format;
        AdUnitSettings unit = null!;
        ScreenOrientation orientation;
        Func<AdCreative, ScreenOrientation, TAd>? make;
        Action<TAd?, LoadAdError?>? onLoaded;
        TAd? ad;
        LoadAdError? error;

        public static FullScreenLoad<TAd> Rent(LocalAdsService service, AdFormat format, AdUnitSettings unit,
            ScreenOrientation orientation, Func<AdCreative, ScreenOrientation, TAd> make, Action<TAd?, LoadAdError?> onLoaded)
        {
            // One pool per format, and each format is loaded with one TAd only, which is what
            // makes the cast of a popped load valid. The lock is needed because loads are rented
            // on the main thread and pushed back on the callback thread.
            var pool = service.loadPools[(int)format];
            FullScreenLoad<TAd>? load;
            lock (pool) load = pool.Count > 0 ? (FullScreenLoad<TAd>)pool.Pop() : null;
            load ??= new FullScreenLoad<TAd>();
            load.service = service;
            load.format = format;
            load.unit = unit;
            load.orientation = orientation;
            load.make = make;
            load.onLoaded = onLoaded;
            return load;
        }

        void Answer()
        {
            error = service.Answer(unit, out var empty);
            // An error or an empty answer leaves the ad null and does not advance the fill
            // counter, so the next fill gets the creative this one would have had. Banners draw on
            // the same counter.
            if (error is null && !empty) ad = make!(HouseAds.Pick(service.fills++, format), orientation);
            service.Raise(deliver, this);
        }

        void Deliver()
        {
            // Everything the handler needs is copied out before the push, since the main thread
            // may rent this object again at once. The ad must be cleared: Answer sets it only on a
            // fill, so an old one would go out beside a later load's error.
            var (answer, failure, handler) = (ad, error, onLoaded!);
            ad = null;
            error = null;
            make = null;
            onLoaded = null;
            var pool = service.loadPools[(int)format];
            // Pushed before the handler runs, so a handler that throws does not cost the pool its
            // object.
            lock (pool) pool.Push(this);
            handler(answer, failure);
        }
    }

    internal void Show(LocalFullScreenAd ad, Action<Reward>? onReward)
    {
        EnsureMainThread();
        // The first reason that applies is reported. All of them are checked before any state
        // changes, so an ad refused because the screen is taken keeps WasShown false and can be
        // shown later.
        var failure = ad.IsDestroyed ? "The ad was destroyed."
            : ad.WasShown ? "The ad has already been shown."
            : Screen.Current is not null ? "Another full-screen ad is on the screen."
            : ad.Unit.ShowError;
        if (failure is not null)
        {
            ShowFailed(ad, failure);
            return;
        }
        ad.WasShown = true;
        shows[(int)ad.Format]++;
        Screen.Open(ad, onReward, Now);
        Log.Info(ShowingLine(ad.Creative));
        // The ad covers the game, which goes to the background until the ad closes.
        mainThread.Enqueue(pauseApplication);
        Raise(raiseShown, ad);
    }

    // Apart from Show: its closure's captures would be set up at every show, failed or not.
    void ShowFailed(LocalFullScreenAd ad, string failure)
    {
        Log.Info($"Ads: {ad.Format} could not be shown: {failure}");
        Raise(() => ad.RaiseFailed(new AdError(LoadAdError.InternalError, failure)));
    }

    /// <summary>
    /// The three events go out from one posted callback, which keeps them in this order on the
    /// callback thread.
    /// </summary>
    static void RaiseShown(object? state)
    {
        var ad = (LocalFullScreenAd)state!;
        ad.RaiseOpened();
        ad.RaiseImpression();
        ad.RaisePaid(HouseAdValue);
    }

    static void RaiseClosed(object? state) => ((LocalFullScreenAd)state!).RaiseClosed();

    static void RaiseClicked(object? state) => ((LocalFullScreenAd)state!).RaiseClicked();

    // The house creatives are served again and again: they and their lines are made when the service starts.
    Dictionary<AdCreative, string> ShowingLines()
    {
        // Keyed by instance, so a lookup never compares creatives by content; an instance not
        // listed here gets its line in ShowingLine.
        var lines = new Dictionary<AdCreative, string>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < HouseAds.Count; i++)
        {
            HouseAds.Pick(i, AdFormat.Banner);
            foreach (var format in (ReadOnlySpan<AdFormat>)[AdFormat.Interstitial, AdFormat.RewardedInterstitial, AdFormat.AppOpen])
                lines[HouseAds.Pick(i, format)] = $"Ads: showing {HouseAds.Pick(i, format)}";
        }
        return lines;
    }

    string ShowingLine(AdCreative creative)
    {
        if (!showingLines.TryGetValue(creative, out var line)) showingLines[creative] = line = $"Ads: showing {creative}";
        return line;
    }

    internal void EarnReward(Action<Reward> onReward)
    {
        // Counted when the reward is granted, not when the handler has run, so the count can be
        // ahead of what the game has seen.
        RewardsGranted++;
        var reward = new Reward("continue", 1);
        Raise(() => onReward(reward));
    }

    internal void Closed(LocalFullScreenAd ad)
    {
        Log.Info(closedLines[(int)ad.Format]);
        // The resume and the closed event run on different threads, so a handler cannot count on
        // the application being resumed already.
        mainThread.Enqueue(resumeApplication);
        Raise(raiseClosed, ad);
    }

    internal void Clicked(LocalFullScreenAd ad) => Raise(raiseClicked, ad);
}
