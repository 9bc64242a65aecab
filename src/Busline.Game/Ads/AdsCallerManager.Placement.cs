using Busline.Engine;

namespace Busline.Game.Ads;

public partial class AdsCallerManager
{
    /// <summary>Busline's own ad units, as our house-ad service knows them; the same on every platform.</summary>
    public const string HouseTopBanner = "busline-house-top-banner";
    public const string HouseRectangleBanner = "busline-house-rectangle";
    public const string HouseSmallBanner = "busline-house-small-banner";
    public const string HouseInterstitial = "busline-house-interstitial";
    public const string HouseRewarded = "busline-house-rewarded";
    public const string HouseAppOpen = "busline-house-app-open";

    /// <summary>
    /// The ad manager as a start-up scene holds it: Busline's units, the top and the rectangle banner. With it goes
    /// the device check that decides whether this device may load ads, which must run before the first request.
    /// </summary>
    public static AdsCallerManager Place(Scene scene, string name = "AdsManager")
    {
        ArgumentNullException.ThrowIfNull(scene);
        // Configured before its creation runs, which copies the units.
        using var batch = GameHost.Running.DeferCreation();
        var o = scene.CreateObject(name);
        o.AddComponent<PlayservicesChecker>();
        var m = o.AddComponent<AdsCallerManager>();
        m.Android_AdmobAppId = m.ios_AdmobAppId = "busline-house";
        m.Android_AdmobBannerAdId = m.ios_AdmobBannerAdId = HouseTopBanner;
        m.Android_AdmobRectangleBannerAdId = m.ios_AdmobRectangleBannerAdId = HouseRectangleBanner;
        m.Android_AdmobSmallBannerAdId = m.ios_AdmobSmallBannerAdId = HouseSmallBanner;
        m.Android_AdmobIntestritialAdId = m.ios_AdmobIntestritialAdId = HouseInterstitial;
        m.Android_RewardedAdmobIntestritialAdID = m.ios_RewardedAdmobIntestritialAdID = HouseRewarded;
        m.Android_OpenAdId = m.ios_OpenAdId = HouseAppOpen;
        m.UseBanner = true;
        m.Use2ndBannerBool = true;
        return m;
    }

    /// <summary>
    /// The shared manager; a level opened without the start-up scenes (straight from the command line) places one
    /// of its own, which then lives on like the start-up scene's.
    /// </summary>
    public static AdsCallerManager EnsureInstance() => Instance ?? Place(Scenes.Active);
}
