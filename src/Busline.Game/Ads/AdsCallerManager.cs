using Busline.Engine;
using Busline.Engine.Sdk;

namespace Busline.Game.Ads;

/// <summary>
/// The one way the game uses ads. The first manager created stays for the whole run; one made by loading its scene
/// again removes itself. Levels ask for full-screen ads across a scene change through stored flags, served here
/// the next frame. The ads service answers on its own thread: every effect of its answers is handed to the main
/// thread through its queue, so nothing of the game is touched from there.
/// </summary>
public partial class AdsCallerManager : Component
{
    public string Android_AdmobAppId = "";
    public string Android_AdmobBannerAdId = "";
    public string Android_AdmobRectangleBannerAdId = "";
    public string Android_AdmobSmallBannerAdId = "";
    public string Android_AdmobIntestritialAdId = "";
    public string Android_RewardedAdmobIntestritialAdID = "";
    public string Android_OpenAdId = "";

    public string ios_AdmobAppId = "";
    public string ios_AdmobBannerAdId = "";
    public string ios_AdmobRectangleBannerAdId = "";
    public string ios_AdmobSmallBannerAdId = "";
    public string ios_AdmobIntestritialAdId = "";
    public string ios_RewardedAdmobIntestritialAdID = "";
    public string ios_OpenAdId = "";

    /// <summary>Request the top banner at start-up.</summary>
    public bool UseBanner;

    /// <summary>Use the rectangle banner at all.</summary>
    public bool Use2ndBannerBool;

    /// <summary>Last status message of the ad handlers, for display or inspection.</summary>
    public string statusText = "";

    static AdsCallerManager? _instance;

    internal string AdmobAppId = "";
    internal string AdmobBannerAdId = "";
    internal string AdmobRectangleBannerAdId = "";
    internal string AdmobSmallBannerAdId = "";
    internal string AdmobIntestritialAdId = "";
    internal string RewardedAdmobAdID = "";
    internal string OpenAdId = "";

    internal int npaValue;

    IAdsService? adsService;

    /// <summary>The shared manager; found in the loaded scenes and kept across loads on first use.</summary>
    public static AdsCallerManager? Instance
    {
        get
        {
            if (_instance is null && Scenes.FindObjectOfType<AdsCallerManager>() is { } found)
            {
                _instance = found;
                Scenes.KeepAcrossLoads(found.SceneObject);
            }
            return _instance;
        }
    }

    IAdsService Ads => adsService ??= GameHost.Running.Sdk.Ads;

    /// <summary>Clears the class-wide state when a game starts, so one game's manager never serves the next.</summary>
    internal static void ResetStatics()
    {
        _instance = null;
        BannerAdCounter = 0;
        BannerAdCounter_2 = 0;
        SmallBannerAdCounter_3 = 0;
    }

    protected override void OnCreate()
    {
        adsService = GameHost.Running.Sdk.Ads;
        npaValue = StoredSettings.GetInt(StoredKeys.npa);
        AdmobAppId = Android_AdmobAppId;
        AdmobBannerAdId = Android_AdmobBannerAdId;
        AdmobRectangleBannerAdId = Android_AdmobRectangleBannerAdId;
        AdmobSmallBannerAdId = Android_AdmobSmallBannerAdId;
        AdmobIntestritialAdId = Android_AdmobIntestritialAdId;
        RewardedAdmobAdID = Android_RewardedAdmobIntestritialAdID;
        OpenAdId = Android_OpenAdId;
        StoredSettings.SetInt(StoredKeys.RewardWacthed, 0);
        MakeHandlers();

        if (_instance is null)
        {
            _instance = this;
            Scenes.KeepAcrossLoads(SceneObject);
            // The ads speak the language the player chose in the game, not only the device's.
            if (GameHost.Running.SdkInUse?.Views is { } views) views.ChineseText = ChineseChosen;
        }
        else if (_instance != this)
        {
            SceneObject.Destroy();
        }
    }

    // Before the menu has first stored the language (the splash's consent form), the device's stands.
    static bool ChineseChosen() =>
        StoredSettings.TryGetInt(StoredKeys.Language, out var language)
            ? language == 1
            : Frontend.MainMenuScript.IsChinese(Device.SystemLanguage);

    protected override void Start()
    {
        BannerAdCounter = 0;
        BannerAdCounter_2 = 0;
        Schedule(DelaySett, 0.2f);
    }

    void DelaySett() => Ads.Initialize(HandleInitCompleteAction);

    /// <summary>Raised on the service's thread; the status is not looked at, the preloads always follow.</summary>
    void HandleInitCompleteAction(InitializationStatus status) => Ads.MainThread.Enqueue(AfterInitialization);

    void AfterInitialization()
    {
        statusText = "Initialization complete.";
        if (StoredSettings.GetInt(StoredKeys.LowerDvc) == 0) RequestAndLoadRewardedInterstitialAd();
        if (UseBanner)
        {
            InitBanner();
            if (Use2ndBannerBool) RequestBanner_2();
        }
        RequestInterstitial();
        RequestAndLoadAppOpenAd();
    }

    /// <summary>The frame poll: fresh banners hidden once, then the stored ad calls, one interstitial a frame at most.</summary>
    protected override void Update()
    {
        if (BannerAdCounter == 1)
        {
            bannerView?.Hide();
            BannerAdCounter = 2;
        }
        if (BannerAdCounter_2 == 1)
        {
            if (Use2ndBannerBool) RectangleBanner?.Hide();
            BannerAdCounter_2 = 2;
        }

        if (StoredSettings.GetInt(StoredKeys.LoadAdCallDB) == 1)
        {
            StoredSettings.SetInt(StoredKeys.LoadAdCallDB, 0);
        }
        else if (StoredSettings.GetInt(StoredKeys.PauseAdCallDB) == 1)
        {
            LevelCompleteAdCall();
            StoredSettings.SetInt(StoredKeys.PauseAdCallDB, 0);
        }
        else if (StoredSettings.GetInt(StoredKeys.LvlCompleteAdCallDB) == 1)
        {
            LevelCompleteAdCall();
            StoredSettings.SetInt(StoredKeys.LvlCompleteAdCallDB, 0);
        }
        else if (StoredSettings.GetInt(StoredKeys.LvlFailedAdCallDB) == 1)
        {
            LevelCompleteAdCall();
            StoredSettings.SetInt(StoredKeys.LvlFailedAdCallDB, 0);
        }

        if (StoredSettings.GetInt(StoredKeys.RewardAdCallDB) == 1)
        {
            RewardedAdShowMultiple();
            StoredSettings.SetInt(StoredKeys.RewardAdCallDB, 0);
        }
    }
}
