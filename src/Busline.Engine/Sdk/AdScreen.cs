namespace Busline.Engine.Sdk;

/// <summary>
/// The full-screen ad that is up, for the window to draw and close. Headless, or while the settings give the ad a
/// time on the screen, it closes by itself; a rewarded ad earns its reward when its countdown ends, and closing it
/// earlier forfeits the reward. Main thread only.
/// </summary>
public sealed class AdScreen
{
    readonly LocalAdsService service;
    Action<Reward>? onReward;
    double openedAt;
    double now;

    /// <summary>
    /// However long a rewarded ad's countdown, its close button comes after this long at the most: closed before the
    /// countdown ends, it simply grants no reward. Nothing keeps a player in an ad for good.
    /// </summary>
    public const double ClosableAfterSeconds = 30;

    internal AdScreen(LocalAdsService service) => this.service = service;

    /// <summary>Whether the ad on the screen offers its close button now.</summary>
    public bool CanClose => Current is not null && (onReward is null || now - openedAt >= ClosableAfterSeconds);

    /// <summary>The ad on the screen, or null.</summary>
    public LocalFullScreenAd? Current { get; private set; }

    public AdCreative? Creative => Current?.Creative;

    /// <summary>
    /// A player is there to close the ad: it stays up until its close button is pressed, whatever the settings'
    /// time on the screen. The window sets this while its input is live.
    /// </summary>
    public bool PlayerCloses { get; set; }

    /// <summary>Seconds until the reward is earned; null when no rewarded ad is counting down.</summary>
    public double? RewardSecondsLeft => Current is not null && onReward is not null
        ? Math.Max(0, openedAt + service.Settings.RewardSeconds - now)
        : null;

    /// <summary>Closes the ad on the screen (the player clicked its close button).</summary>
    public void Close()
    {
        service.EnsureMainThread();
        if (Current is not { } ad) return;
        Current = null;
        onReward = null;
        service.Closed(ad);
    }

    /// <summary>The player clicked the ad itself.</summary>
    public void Click()
    {
        service.EnsureMainThread();
        if (Current is { } ad) service.Clicked(ad);
    }

    internal void Open(LocalFullScreenAd ad, Action<Reward>? reward, double time)
    {
        Current = ad;
        onReward = reward;
        openedAt = time;
        now = time;
    }

    internal void Advance(double time)
    {
        now = time;
        if (Current is null) return;
        var settings = service.Settings;
        if (onReward is { } earn && time >= openedAt + settings.RewardSeconds)
        {
            onReward = null;
            service.EarnReward(earn);
        }
        if (PlayerCloses || settings.ShownSeconds is not { } shown) return;
        var upFor = Current.Format == AdFormat.RewardedInterstitial ? Math.Max(shown, Math.Min(settings.RewardSeconds, ClosableAfterSeconds)) : shown;
        if (time >= openedAt + upFor) Close();
    }
}
