using Busline.Engine;
using Busline.Engine.Sdk;

namespace Busline.Game.Ads;

public partial class AdsCallerManager
{
    internal IAppOpenAd? appOpenAd;

    /// <summary>How long a loaded app-open ad may be offered.</summary>
    internal readonly TimeSpan APPOPEN_TIMEOUT = TimeSpan.FromHours(4);

    /// <summary>Local time, so moving the device clock moves the end of the offer with it.</summary>
    internal DateTime appOpenExpireTime;

    internal bool isShowingAppOpenAd;

    /// <summary>Held, showable by the service, and still fresh.</summary>
    public bool IsAppOpenAdAvailable => appOpenAd is not null && appOpenAd.CanShowAd() && Device.Now < appOpenExpireTime;

    /// <summary>Drops the held ad and loads a new one; not held back by the device check or the connection.</summary>
    public void RequestAndLoadAppOpenAd()
    {
        if (appOpenAd is not null) DestroyAppOpenAd();
        MakeHandlers();
        Ads.LoadAppOpen(OpenAdId, ScreenOrientation.LandscapeLeft, CreateAdRequest(), appOpenAnswer);
    }

    // Made once with the others (MakeHandlers).
    Action<IAppOpenAd?, LoadAdError?> appOpenAnswer = null!;
    FullScreenStatus appOpenStatus = null!;

    void MakeAppOpenHandlers()
    {
        var answers = new MainHandoff<(IAppOpenAd?, LoadAdError?)>(() => Ads.MainThread, a => AppOpenLoaded(a.Item1, a.Item2));
        appOpenAnswer = (ad, error) => answers.Post((ad, error));
        Action opened = () =>
        {
            PrintStatus("App open ad opened.");
            isShowingAppOpenAd = true;
        };
        Action closed = () =>
        {
            PrintStatus("App open ad closed.");
            isShowingAppOpenAd = false;
        };
        appOpenStatus = new FullScreenStatus(this, "App open ad", null, () => OnMain(opened), () => OnMain(closed));
    }

    void AppOpenLoaded(IAppOpenAd? ad, LoadAdError? error)
    {
        if (error is not null)
        {
            PrintStatus("App open ad failed to load with error: " + error.GetMessage());
            return;
        }
        if (ad is null)
        {
            PrintStatus("App open ad failed to load.");
            return;
        }
        PrintStatus("App Open ad loaded. Please background the app and return.");
        appOpenAd = ad;
        appOpenExpireTime = Device.Now + APPOPEN_TIMEOUT;
        appOpenStatus.Follow(ad);
    }

    public void DestroyAppOpenAd()
    {
        if (appOpenAd is null) return;
        appOpenAd.Destroy();
        appOpenAd = null;
    }

    public void ShowAppOpenAd()
    {
        if (isShowingAppOpenAd) return;
        if (IsAppOpenAdAvailable)
        {
            appOpenAd!.Show();
            return;
        }
        RequestAndLoadAppOpenAd();
    }
}
