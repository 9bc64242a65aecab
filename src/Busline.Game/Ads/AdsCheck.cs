using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Game.Content.Demo;
using Busline.Game.Content.Prefabs;

namespace Busline.Game.Ads;

/// <summary>
/// "AdsCheck": the drive yard with a column of buttons that ask the ad manager for each kind of ad and start the
/// consent flow, so that every ad and the consent form can be looked at (and clicked) in the window on demand.
/// </summary>
public static class AdsCheck
{
    public const string Name = "AdsCheck";

    static readonly Color Blue = new(0.1f, 0.42f, 0.85f);
    static readonly Color Dark = new(0.08f, 0.1f, 0.14f, 0.72f);

    public static void Build(Scene scene)
    {
        DriveYard.Build(scene);
        AdsCallerManager.EnsureInstance();
        var consent = scene.CreateObject("Consent").AddComponent<UmpManagerz>();

        var canvas = Widgets.Canvas(scene, "Ads Check", sortOrder: 10);
        Widgets.Panel(canvas, "Panel", new Vector2(0, 0.5f), new Vector2(16, -20), new Vector2(256, 438), Dark, corner: 16);
        var y = -194f;
        Button(canvas, "ShowInterstitialButton", "Interstitial", ref y, () => AdsCallerManager.Instance?.ShowInterStitialAd());
        Button(canvas, "ShowRewardedButton", "Rewarded", ref y, () => AdsCallerManager.Instance?.RewardedAdShowMultiple());
        Button(canvas, "ShowAppOpenButton", "App open", ref y, () => AdsCallerManager.Instance?.ShowAppOpenAd());
        Button(canvas, "ShowBannersButton", "Show banners", ref y, () =>
        {
            AdsCallerManager.Instance?.ShowBanner();
            AdsCallerManager.Instance?.ShowBanner_2();
        });
        Button(canvas, "HideBannersButton", "Hide banners", ref y, () =>
        {
            AdsCallerManager.Instance?.HideBanner_2();
            AdsCallerManager.Instance?.HideBanner();
            AdsCallerManager.Instance?.HideSamllBanner();
        });
        Button(canvas, "SmallBannerButton", "Small banner", ref y, () => AdsCallerManager.Instance?.InitSamllBanner());
        Button(canvas, "ConsentButton", "Consent form", ref y, consent.GDPRCaller);
    }

    static void Button(Engine.SceneObject canvas, string name, string caption, ref float y, Action click)
    {
        Widgets.Button(canvas, name, caption, new Vector2(0, 0.5f), new Vector2(32, y), new Vector2(224, 48), Blue, 22)
            .OnClick.AddListener(click);
        y += 58;
    }
}
