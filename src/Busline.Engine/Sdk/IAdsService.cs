namespace Busline.Engine.Sdk;

/// <summary>
/// The ads service as the game's ad manager uses it. Loads, shows and creation must be asked for on the main
/// thread; results and ad events come back on the service's callback thread, and the main-thread queue brings
/// their effects back to the game.
/// </summary>
public interface IAdsService
{
    /// <summary>Starts the service; <paramref name="onComplete"/> is raised on the callback thread.</summary>
    void Initialize(Action<InitializationStatus> onComplete);

    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);

    /// <summary>Loads an interstitial; the callback gets the ad, or an error, or (from a broken source) neither.</summary>
    void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, LoadAdError?> onLoaded);

    void LoadRewardedInterstitial(string adUnitId, AdRequest request, Action<IRewardedInterstitialAd?, LoadAdError?> onLoaded);

    void LoadAppOpen(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, LoadAdError?> onLoaded);

    /// <summary>The adapter of the second ad source, which takes its consent flags before each request.</summary>
    IMediationAdapter Mediation { get; }

    /// <summary>Runs queued actions on the main thread, once per frame.</summary>
    IMainThreadQueue MainThread { get; }
}
