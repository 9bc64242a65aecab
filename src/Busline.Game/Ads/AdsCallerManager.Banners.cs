/*
 * Requests, shows and hides three ad banners: top, rectangle and small. A request passes the
 * device and connection gates, sets its counter to 1, replaces the old view, attaches handlers and
 * only then loads. The service's answers reach the game through OnMain, so counters and views are
 * touched on the main thread. The counters are static and shared with the manager's frame poll,
 * which hides a fresh top or rectangle banner and moves its counter to 2, usually before the load
 * answers.
 */
using Busline.Engine;
using Busline.Engine.Sdk;

namespace Busline.Game.Ads;

public partial class AdsCallerManager
{
    /// <summary>0 nothing pending or the last load failed; 1 just made, not hidden yet; 2 hidden once.</summary>
    internal static int BannerAdCounter;

    /// <summary>
    /// 0 nothing pending or the last load failed; 1 just requested; 2 passed by the poll or the
    /// load, even where the screen got no rectangle.
    /// </summary>
    internal static int BannerAdCounter_2;

    /// <summary>0 nothing pending or failed; 1 just made; 2 loaded while <see cref="UseBanner"/> is set.</summary>
    internal static int SmallBannerAdCounter_3;

    internal IBannerView? bannerView;
    internal IBannerView? RectangleBanner;
    internal IBannerView? SmallBanner;

    /// <summary>Failed loads of the rectangle and the small banner over the manager's life.</summary>
    internal int Bannercounter_2;
    internal int Bannercounter_3;

    /// <summary>
    /// Both sides must reach their minimum: 800 x 480 fits, 480 x 800 does not. Read afresh at each
    /// call, so a changed resolution counts.
    /// </summary>
    static bool RectangleFits
    {
        get
        {
            var screen = Device.CurrentResolution;
            return screen.Width >= 800 && screen.Height >= 480;
        }
    }

    // ---- top banner -------------------------------------------------------------------------------------------

    public void InitBanner()
    {
        if (!GatesPass) return;
        BannerAdCounter = 1;
        bannerView?.Destroy();
        var view = Ads.CreateBanner(AdmobBannerAdId, AdSize.AnchoredAdaptive(AdSize.FullWidth), AdPosition.Top);
        bannerView = view;
        view.OnBannerAdLoaded += () => OnMain(TopBannerLoaded);
        view.OnBannerAdLoadFailed += error => OnMain(() => TopBannerFailed(error));
        view.LoadAd(CreateAdRequest());
    }

    void TopBannerLoaded()
    {
        PrintStatus("Banner ad loaded.");
        // At 2 the poll has already hidden this banner; hiding again here would take away one that
        // ShowBanner has since put up.
        if (BannerAdCounter == 1)
        {
            bannerView?.Hide();
            BannerAdCounter = 2;
        }
    }

    void TopBannerFailed(LoadAdError error)
    {
        PrintStatus("Banner ad failed to load with error: " + error.GetMessage());
        // No retry here, unlike the other two banners: another InitBanner call is needed.
        BannerAdCounter = 0;
    }

    public void ShowBanner()
    {
        if (GatesPass) bannerView?.Show();
    }

    public void HideBanner() => bannerView?.Hide();

    // ---- rectangle banner ---------------------------------------------------------------------------------------

    public void RequestBanner_2()
    {
        if (!Use2ndBannerBool || !GatesPass) return;
        BannerAdCounter_2 = 1;
        // Too small a screen gets no rectangle; the frame poll moves the counter on all the same.
        if (!RectangleFits) return;
        RectangleBanner?.Destroy();
        var view = Ads.CreateBanner(AdmobRectangleBannerAdId, AdSize.MediumRectangle, AdPosition.BottomRight);
        RectangleBanner = view;
        view.OnBannerAdLoaded += () => OnMain(RectangleBannerLoaded);
        view.OnBannerAdLoadFailed += _ => OnMain(RectangleBannerFailed);
        view.LoadAd(CreateAdRequest());
    }

    void RectangleBannerLoaded()
    {
        if (BannerAdCounter_2 != 1) return;
        if (Use2ndBannerBool) RectangleBanner?.Hide();
        BannerAdCounter_2 = 2;
    }

    void RectangleBannerFailed()
    {
        BannerAdCounter_2 = 0;
        Bannercounter_2++;
        // Failures 1 and 2 ask again, the third stops. A successful load does not reset the count,
        // and a retry still has to pass the gates.
        if (Bannercounter_2 <= 2) RequestBanner_2();
    }

    public void ShowBanner_2()
    {
        if (GatesPass && Use2ndBannerBool && RectangleFits) RectangleBanner?.Show();
    }

    public void HideBanner_2()
    {
        // No gate on hiding, so a banner can still be taken down after the connection drops.
        if (Use2ndBannerBool) RectangleBanner?.Hide();
    }

    // ---- small banner -------------------------------------------------------------------------------------------

    public void InitSamllBanner()
    {
        if (!GatesPass) return;
        SmallBannerAdCounter_3 = 1;
        SmallBanner?.Destroy();
        var view = Ads.CreateBanner(AdmobSmallBannerAdId, AdSize.Banner, AdPosition.BottomLeft);
        SmallBanner = view;
        view.OnBannerAdLoaded += () => OnMain(SmallBannerLoaded);
        view.OnBannerAdLoadFailed += _ => OnMain(SmallBannerFailed);
        view.LoadAd(CreateAdRequest());
    }

    void SmallBannerLoaded()
    {
        // Only marks the load; the view is not hidden here.
        if (SmallBannerAdCounter_3 == 1 && UseBanner) SmallBannerAdCounter_3 = 2;
    }

    void SmallBannerFailed()
    {
        SmallBannerAdCounter_3 = 0;
        Bannercounter_3++;
        // Same limit as the rectangle's, on its own count.
        if (Bannercounter_3 <= 2) InitSamllBanner();
    }

    public void ShowSmallBanner()
    {
        if (GatesPass) SmallBanner?.Show();
    }

    public void HideSamllBanner() => SmallBanner?.Hide();
}
