using Busline.Engine;
using Busline.Engine.Animation;
using Busline.Engine.Audio;
using Busline.Engine.Cameras;
using Busline.Engine.Minimap;
using Busline.Engine.Rendering;
using Busline.Engine.Timing;
using Busline.Engine.Ui;
using Busline.Engine.Vehicles;
using Busline.Game.Ads;
using Busline.Game.Route;

namespace Busline.Game.Level;

public sealed partial class InGameManagerScript
{
    protected override void OnCreate()
    {
        Device.VSyncCount = 0;
        // Opened without the start-up scenes, the level brings the ad manager that the splash would have made.
        var ads = AdsCallerManager.EnsureInstance();
        if (Device.SystemMemoryMb > 512) AdsScript = ads;
        // A level loaded under a full-screen ad (one asked for just before the load) starts in the background.
        inBackground = GameHost.Running.ApplicationPaused;
    }

    protected override void Start()
    {
        Time.TimeScale = 1;
        instance = this;
        PrepareCompletion();
        if (AiMode)
        {
            Time.TimeScale = 1;
            SetKinematic(bus, true);
            SetKinematic(AiBuss, true);
            Physics.IgnoreLayerCollision(14, 13);
            StartRoutine(StartCounter());
            Schedule(setEnivorment, 3f);
        }
        else
        {
            SetEnivorment();
        }
    }

    public void SetEnivorment()
    {
        ResetRun();
        ShowLanguage();
        FindInterface();
        CustomAnalytics.eventMessage(AnalyticsEvents.Start + SceneName);
        if (Usefuel) ShowFuelGauge();
        soundObject?.SetActive(StoredSettings.GetInt(StoredKeys.SoundControls) == 0);
        HideLaterMarks();
        ShowBus();
        if (Objectstate) StartObjective();
        if (Device.SystemMemoryMb > 512) LinkAds();
        if (Device.SystemMemoryMb <= 1024) SaveMemory();
        if (towingmodeon) ShowTowBus();
    }

    /// <summary>Releases the race's buses and clears what a previous run of the level left: pause, reward, next-scene flag, failure.</summary>
    void ResetRun()
    {
        if (AiMode)
        {
            SetKinematic(bus, false);
            SetKinematic(AiBuss, false);
        }
        Time.TimeScale = 1;
        StopBusyIndicators();
        IsAlreadyPaused = false;
        StoredSettings.SetInt(StoredKeys.GiveReward, 0);
        AudioListener.Volume = 1;
        StoredSettings.SetInt(StoredKeys.NextS, 0);
        MissionFailed = false;
    }

    void ShowLanguage()
    {
        if (StoredSettings.GetInt(StoredKeys.Language) == 1)
            for (var j = 0; j < English.Count; j++)
            {
                Chineese[j].SetActive(true);
                English[j].SetActive(false);
            }
    }

    /// <summary>The buttons and panels the level finds by name in its interface.</summary>
    void FindInterface()
    {
        Controls = Scenes.FindObjectOfType<MobileButtonSet>();
        timepanel = Scenes.Find(ObjectNames.TimePanel);
        pausemenuPanel?.SetActive(false);
        ButtonPause = Scenes.Find(ObjectNames.PauseButton);
        ChangeCamera = Scenes.Find(ObjectNames.ChangeCamera);
        ViewMap = Scenes.Find(ObjectNames.ViewMap);
        soundObject = Scenes.Find(ObjectNames.SoundObject);
    }

    /// <summary>A fuel level shows the full gauge in place of the timer.</summary>
    void ShowFuelGauge()
    {
        timepanel?.SetActive(false);
        FuelPanel?.SetActive(true);
        if (FuelPanel?.GetComponent<Image>() is { } gauge) gauge.FillAmount = 1;
    }

    /// <summary>Every stop mark from the current one on waits hidden, off the map too, until the route reaches it.</summary>
    void HideLaterMarks()
    {
        for (var i = currentActiveBussmark; i < bussmarks.Count; i++)
        {
            bussmarks[i].SetActive(false);
            bussmarks[i].GetComponent<MinimapItem>()?.Hide();
        }
    }

    /// <summary>Shows the chosen bus (entry 1 of its list), which the chase camera follows.</summary>
    void ShowBus()
    {
        Current_bus = 1;
        var buses = Pass_Bus ? Passenger_Buses : School_Buses;
        if (buses.Count > Current_bus)
        {
            buses[Current_bus].SetActive(true);
            if (MainCamera?.GetComponent<ChaseCamera>() is { } chase) chase.Target = buses[Current_bus].Transform;
        }

        bus = Scenes.FindWithTag(Tags.Player);
    }

    /// <summary>The objective opens the level: the bus held, the camera's fly-past, no timer until it is read.</summary>
    void StartObjective()
    {
        SetKinematic(bus, true);
        Blackpanel?.SetActive(true);
        MapBtnOffPanel?.SetActive(true);
        useTimer = false;
        Schedule(show_objective, 6f);
        SetChaseCamera(false);
        SetCameraAnimator(true);
        ButtonPause?.SetActive(false);
    }

    /// <summary>The ad manager is linked and the banners hidden, and hidden again once the level has settled.</summary>
    void LinkAds()
    {
        AdsScript ??= AdsCallerManager.Instance;
        AdsScript?.MGLink();
        BannerAdsHide();
        Schedule(bannerAdsHide, 3f);
    }

    /// <summary>A device of 1024 MB or less draws less far and hides the seat detail.</summary>
    void SaveMemory()
    {
        if (MainCameraView is { } view) view.FarClipPlane = 170;
        Seat?.SetActive(false);
    }

    void ShowTowBus()
    {
        BusController?.Towbushide();
        if (DropTowLevel) BusController?.Towbusshow();
    }

    /// <summary>The race countdown: the buses are released by the set-up at "GO".</summary>
    public IEnumerator<Wait> StartCounter()
    {
        if (StartCountText == null) yield break;
        StartCountText.Text = "3";
        yield return Wait.Seconds(1);
        StartCountText.Text = "2";
        yield return Wait.Seconds(1);
        StartCountText.Text = "1";
        yield return Wait.Seconds(1);
        StartCountText.Text = "GO";
        yield return Wait.Seconds(1);
        StartCountText.Enabled = false;
    }

    /// <summary>
    /// Whatever changed the time scale during the frame, a pause in force wins; but once the level is being left,
    /// normal time wins, so the next scene never starts frozen by this frame's panel step.
    /// </summary>
    protected override void LateUpdate()
    {
        if (leaving) Time.TimeScale = 1;
        else if (IsAlreadyPaused || inBackground) Time.TimeScale = 0;
    }

    /// <summary>
    /// While the application is in the background (a full-screen ad covers it) time stands still, even when a
    /// reward handed over meanwhile puts the player back on the road: the timer starts again only when the game is
    /// seen again.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        inBackground = paused;
        Time.TimeScale = paused || IsAlreadyPaused ? 0 : 1;
    }

    bool inBackground;

    protected override void OnDisable()
    {
        CancelAllScheduled();
        StopAllRoutines();
        BannerAdsHide();
    }

    public void BannerAdsShow()
    {
        if (RateUs_Panel is { ActiveSelf: true } || AdsScript == null) return;
        AdsScript.ShowBanner();
        AdsScript.ShowBanner_2();
    }

    public void show_banner_adds() => BannerAdsShow();

    public void BannerAdsHide()
    {
        AdsScript?.HideBanner_2();
        AdsScript?.HideBanner();
    }

    GameController? BusController => gamescript ?? bus?.GetComponent<GameController>();

    static void SetKinematic(SceneObject? target, bool kinematic)
    {
        if (target?.GetComponent<RigidBody>() is { } body) body.IsKinematic = kinematic;
    }

    void SetChaseCamera(bool on)
    {
        if (MainCamera?.GetComponent<ChaseCamera>() is { } chase) chase.Enabled = on;
    }

    void SetCameraAnimator(bool on)
    {
        if (MainCamera?.GetComponent<Animator>() is { } animator) animator.Enabled = on;
    }

    /// <summary>The menu's loading spinner may have been carried into the level; it stops here.</summary>
    static void StopBusyIndicators()
    {
        var spinners = new List<BusyIndicator>();
        Scenes.FindObjectsOfType(spinners);
        foreach (var s in spinners) s.Enabled = false;
    }
}
