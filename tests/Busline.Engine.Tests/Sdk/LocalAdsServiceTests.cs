using Busline.Engine.Devices;
using Busline.Engine.Sdk;

namespace Busline.Engine.Tests.Sdk;

public class LocalAdsServiceTests
{
    static readonly AdRequest Request = new AdRequest.Builder().AddKeyword("game").Build();

    [Theory]
    [InlineData("default", "filled")]
    [InlineData("fill 0", "No fill.")]
    [InlineData("load error", "Broken source.")]
    [InlineData("empty", "neither")]
    [InlineData("offline", "Network error.")]
    public void A_load_is_answered_after_its_latency_on_a_worker_thread(string setup, string outcome)
    {
        var settings = new AdsServiceSettings { LoadSeconds = 0.5 };
        switch (setup)
        {
            case "fill 0": settings.Interstitial.FillRate = 0; break;
            case "load error": settings.Interstitial.LoadError = "Broken source."; break;
            case "empty": settings.Interstitial.AnswerEmpty = true; break;
        }
        using var sdk = new SdkHost(settings);
        if (setup == "offline") sdk.Device.InternetReachability = NetworkReachability.NotReachable;
        var answers = new Answers<string>();

        sdk.Ads.LoadInterstitial("unit", Request, (ad, error) =>
            answers.Add(error?.GetMessage() ?? (ad is null ? "neither" : "filled")));
        sdk.Seconds(0.45);
        Assert.Empty(answers.Items);
        sdk.Seconds(0.1);

        var (value, thread) = Assert.Single(answers.Items);
        Assert.Equal(outcome, value);
        Assert.NotEqual(sdk.MainThread, thread);
    }

    [Fact]
    public void Fill_draws_follow_the_seed()
    {
        static List<bool> Run()
        {
            var settings = new AdsServiceSettings { Seed = 7 };
            settings.Interstitial.FillRate = 0.5;
            using var sdk = new SdkHost(settings);
            var fills = new Answers<bool>();
            for (var i = 0; i < 20; i++) sdk.Ads.LoadInterstitial("unit", Request, (ad, _) => fills.Add(ad is not null));
            sdk.Seconds(1);
            return fills.Values;
        }

        var first = Run();
        Assert.Equal(20, first.Count);
        Assert.Contains(true, first);
        Assert.Contains(false, first);
        Assert.Equal(first, Run());
    }

    [Fact]
    public void A_shown_ad_pauses_the_game_raises_its_events_in_order_and_closes_by_itself()
    {
        using var sdk = new SdkHost(new AdsServiceSettings { ShownSeconds = 2 });
        var pauses = sdk.Host.Find("Root")!.AddComponent<PauseProbe>();
        var ad = Loaded(sdk);
        var events = new Answers<string>();
        ad.OnAdFullScreenContentOpened += () => events.Add("opened");
        ad.OnAdImpressionRecorded += () => events.Add("impression");
        ad.OnAdPaid += v => events.Add($"paid {v.CurrencyCode} {v.Value}");
        ad.OnAdFullScreenContentClosed += () => events.Add("closed");
        ad.OnAdFullScreenContentFailed += e => events.Add("failed: " + e.GetMessage());

        ad.Show();
        Assert.False(ad.CanShowAd());
        ad.Show();
        sdk.Frames(1);
        Assert.True(sdk.Host.ApplicationPaused);
        Assert.Same(ad, sdk.Ads.Screen.Current);
        Assert.Equal("Career mode", sdk.Ads.Screen.Creative!.Title);

        sdk.Seconds(2.05);
        Assert.Null(sdk.Ads.Screen.Current);
        Assert.False(sdk.Host.ApplicationPaused);
        Assert.Equal(new[] { true, false }, pauses.Seen);
        // One callback thread raises them in the order they happened: the second show failed while the first was up.
        Assert.Equal(new[] { "opened", "impression", "paid XXX 0", "failed: The ad has already been shown.", "closed" }, events.Values);
        Assert.All(events.Items, e => Assert.NotEqual(sdk.MainThread, e.Thread));
    }

    [Fact]
    public void Loading_showing_and_closing_again_makes_nothing_on_the_main_thread_and_every_load_gives_a_new_ad()
    {
        using var sdk = new SdkHost(new AdsServiceSettings { ShownSeconds = 1 });
        // The log keeps its last lines; filled, its buffer no longer grows.
        for (var i = 0; i < 2000; i++) sdk.Log.Info("filler");
        var request = new AdRequest.Builder().AddKeyword("game").Build();
        IInterstitialAd? loaded = null;
        var seen = new List<IInterstitialAd>(16);
        var closed = 0;
        Action onClosed = () => Interlocked.Increment(ref closed);
        Action<IInterstitialAd?, LoadAdError?> onLoaded = (ad, _) =>
        {
            ad!.OnAdFullScreenContentClosed += onClosed;
            Volatile.Write(ref loaded, ad);
        };
        long Round()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            sdk.Ads.LoadInterstitial("unit", request, onLoaded);
            sdk.Seconds(0.4);
            var ad = Volatile.Read(ref loaded)!;
            seen.Add(ad);
            ad.Show();
            sdk.Seconds(1.1);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The first rounds also grow the service's queues to what a round needs.
        Round();
        Round();
        var third = Round();
        var fourth = Round();
        Assert.Equal(0, third);
        Assert.Equal(0, fourth);
        // More loads than the ads made ahead, in one scene: they are made on the spot then.
        for (var i = 0; i < 8; i++) Round();

        Assert.Equal(12, Volatile.Read(ref closed));
        Assert.Equal(12, sdk.Ads.ShowsOf(AdFormat.Interstitial));
        // Every load still answers with an ad of its own, as the phones' services do: a shown one stays shown.
        Assert.Equal(12, seen.Distinct().Count());
        Assert.All(seen, ad => Assert.False(ad.CanShowAd()));
        Assert.Equal(12, sdk.Ads.Loads.Count);
    }

    [Fact]
    public void The_first_answers_of_a_level_make_nothing_on_the_main_thread_and_each_app_open_ad_is_new()
    {
        using var sdk = new SdkHost(new AdsServiceSettings { LoadSeconds = 0.5 });
        for (var i = 0; i < 2000; i++) sdk.Log.Info("filler");
        sdk.Seconds(0.2);
        var appOpen = new Answers<IAppOpenAd?>();
        Action<IAppOpenAd?, LoadAdError?> onAppOpen = (ad, _) => appOpen.Add(ad);
        var filled = 0;
        Action onBanner = () => Interlocked.Increment(ref filled);
        Action<IInterstitialAd?, LoadAdError?> onInterstitial = (ad, _) => Interlocked.Increment(ref filled);
        Action<IRewardedInterstitialAd?, LoadAdError?> onRewarded = (ad, _) => Interlocked.Increment(ref filled);
        // The loads a level makes as it starts.
        sdk.Ads.LoadRewardedInterstitial("rewarded", Request, onRewarded);
        foreach (var size in (ReadOnlySpan<AdSize>)[AdSize.Banner, AdSize.MediumRectangle])
        {
            var banner = sdk.Ads.CreateBanner("banner " + size.Height, size, AdPosition.Top);
            banner.OnBannerAdLoaded += onBanner;
            banner.LoadAd(Request);
        }
        sdk.Ads.LoadInterstitial("interstitial", Request, onInterstitial);
        sdk.Ads.LoadAppOpen("app open", ScreenOrientation.LandscapeLeft, Request, onAppOpen);
        sdk.Seconds(0.2);
        Assert.Equal(0, Volatile.Read(ref filled));

        var before = GC.GetAllocatedBytesForCurrentThread();
        sdk.Seconds(0.4);
        var answering = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, answering);
        Assert.Equal(4, Volatile.Read(ref filled));
        // The banner shows its creative where it sits, as before.
        var shown = sdk.Ads.Banners[1].Creative!;
        Assert.Equal((AdPosition.Top, 300, 250), (shown.Position, shown.Width, shown.Height));
        sdk.Ads.LoadAppOpen("app open", ScreenOrientation.Portrait, Request, onAppOpen);
        sdk.Seconds(0.6);
        var ads = appOpen.Values;
        Assert.Equal(2, ads.Count);
        Assert.NotSame(ads[0], ads[1]);
        Assert.Equal(new[] { ScreenOrientation.LandscapeLeft, ScreenOrientation.Portrait }, ads.Select(a => ((LocalAppOpenAd)a!).Orientation));
    }

    [Fact]
    public void Without_a_time_on_screen_the_ad_waits_for_the_window_and_a_rewarded_one_counts_down()
    {
        using var sdk = new SdkHost(new AdsServiceSettings { ShownSeconds = null, RewardSeconds = 3 });
        var ad = Loaded<IRewardedInterstitialAd>(sdk, (s, cb) => s.LoadRewardedInterstitial("unit", Request, cb));
        var rewards = new Answers<Reward>();
        ad.Show(rewards.Add);
        sdk.Seconds(1);
        Assert.Equal(2, sdk.Ads.Screen.RewardSecondsLeft!.Value, 0.05);

        sdk.Seconds(30);
        var (reward, thread) = Assert.Single(rewards.Items);
        Assert.NotEqual(sdk.MainThread, thread);
        Assert.True(reward.Amount > 0);
        Assert.Same(ad, sdk.Ads.Screen.Current);
        Assert.Null(sdk.Ads.Screen.RewardSecondsLeft);

        sdk.Ads.Screen.Close();
        sdk.Frames(1);
        Assert.Null(sdk.Ads.Screen.Current);
        Assert.False(sdk.Host.ApplicationPaused);
    }

    [Fact]
    public void A_handler_that_touches_the_game_from_the_callback_thread_fails_there_and_is_reported_on_the_main_thread()
    {
        using var sdk = new SdkHost(new AdsServiceSettings());
        var ad = Loaded(sdk);
        ad.OnAdFullScreenContentOpened += () => StoredSettings.SetInt("Touched", 1);

        ad.Show();
        sdk.Frames(2);

        Assert.Equal(0, sdk.Host.Store.GetInt("Touched"));
        Assert.Contains(sdk.Log.Lines(Logging.LogLevel.Error), l => l.StartsWith("An ad callback threw InvalidOperationException", StringComparison.Ordinal));
        Assert.Same(ad, sdk.Ads.Screen.Current);
    }

    [Fact]
    public void Ads_and_consent_are_asked_for_on_the_main_thread_only()
    {
        using var sdk = new SdkHost(new AdsServiceSettings());
        var ads = sdk.Ads;
        var consent = sdk.Consent;
        var thrown = new List<Exception?>();
        // A thread of its own: waiting on a task could run it inline on this very thread.
        var worker = new Thread(() =>
        {
            thrown.Add(Record.Exception(() => ads.LoadInterstitial("unit", Request, (_, _) => { })));
            thrown.Add(Record.Exception(() => consent.RequestConsentInfoUpdate(new ConsentRequestParameters(), _ => { })));
            thrown.Add(Record.Exception(() => consent.LoadConsentForm((_, _) => { })));
        });
        worker.Start();
        worker.Join();
        Assert.All(thrown, e => Assert.IsType<InvalidOperationException>(e));
        Assert.Empty(ads.Loads);
        sdk.Seconds(1);
        Assert.Null(consent.LastParameters);
        Assert.Equal(0, consent.FormsLoaded);
    }

    [Theory]
    [InlineData("adaptive", AdPosition.Top, 0, 0, 1280, 90)]
    [InlineData("rectangle", AdPosition.BottomRight, 980, 470, 300, 250)]
    [InlineData("banner", AdPosition.BottomLeft, 0, 670, 320, 50)]
    public void Banners_are_placed_by_size_and_position_and_visible_once_loaded(string size, AdPosition position, int x, int y, int w, int h)
    {
        using var sdk = new SdkHost(new AdsServiceSettings());
        var adSize = size switch { "adaptive" => AdSize.AnchoredAdaptive(AdSize.FullWidth), "rectangle" => AdSize.MediumRectangle, _ => AdSize.Banner };
        var banner = (LocalBannerView)sdk.Ads.CreateBanner("unit", adSize, position);
        var loaded = new Answers<string>();
        banner.OnBannerAdLoaded += () => loaded.Add("loaded");
        banner.OnAdImpressionRecorded += () => loaded.Add("impression");
        Assert.True(banner.IsVisible);

        banner.LoadAd(Request);
        sdk.Seconds(0.5);

        Assert.Equal((x, y, w, h), (banner.X, banner.Y, banner.Width, banner.Height));
        Assert.Equal(new[] { "loaded", "impression" }, loaded.Values);
        Assert.Equal((position, w, h), (banner.Creative!.Position!.Value, banner.Creative.Width, banner.Creative.Height));
    }

    [Fact]
    public void A_destroyed_banner_reports_nothing_more()
    {
        using var sdk = new SdkHost(new AdsServiceSettings());
        var banner = sdk.Ads.CreateBanner("unit", AdSize.Banner, AdPosition.BottomLeft);
        var events = new Answers<string>();
        banner.OnBannerAdLoaded += () => events.Add("loaded");
        banner.OnBannerAdLoadFailed += _ => events.Add("failed");
        banner.LoadAd(Request);
        banner.Destroy();
        sdk.Seconds(1);
        Assert.Empty(events.Items);
        Assert.Empty(sdk.Ads.Banners);
    }

    [Fact]
    public void Actions_queued_by_queued_actions_wait_a_frame_and_a_failing_one_stops_no_other()
    {
        using var sdk = new SdkHost(new AdsServiceSettings());
        var queue = sdk.Host.Sdk.MainThread;
        var ran = new List<string>();
        queue.Enqueue(() => throw new InvalidOperationException("boom"));
        queue.Enqueue(() =>
        {
            ran.Add("first");
            queue.Enqueue(() => ran.Add("second"));
        });

        sdk.Frames(1);
        Assert.Equal(new[] { "first" }, ran);
        sdk.Frames(1);
        Assert.Equal(new[] { "first", "second" }, ran);
        Assert.Equal("Main-thread action threw InvalidOperationException: boom", Assert.Single(sdk.Log.Lines(Logging.LogLevel.Error)));
    }

    static IInterstitialAd Loaded(SdkHost sdk) => Loaded<IInterstitialAd>(sdk, (s, cb) => s.LoadInterstitial("unit", Request, cb));

    static T Loaded<T>(SdkHost sdk, Action<LocalAdsService, Action<T?, LoadAdError?>> load) where T : class
    {
        T? loaded = null;
        load(sdk.Ads, (ad, _) => loaded = ad);
        sdk.Seconds(0.5);
        return loaded ?? throw new InvalidOperationException("nothing loaded");
    }

    sealed class PauseProbe : Component
    {
        public readonly List<bool> Seen = new();

        protected internal override void OnApplicationPause(bool paused) => Seen.Add(paused);
    }
}
