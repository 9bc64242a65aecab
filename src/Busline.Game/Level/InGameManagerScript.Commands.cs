using Busline.Engine;
using Busline.Engine.Audio;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Game.Addons;
using Busline.Game.Ads;
using Busline.Game.Route;

namespace Busline.Game.Level;

public sealed partial class InGameManagerScript
{
    public static readonly Color SchemeChosen = Color.Green;
    public static readonly Color SchemeOther = Color.White;

    // Set by the commands that leave the scene; the load happens at the end of the frame.
    bool leaving;

    public void pauseButton()
    {
        loading_Screen?.SetActive(true);
        // Stryker disable once Statement,Boolean : with the time scale at 0 the countdown takes nothing off, and resume clears the flag
        PauseTime = true;
        AudioListener.Volume = 0;
        BannerAdsShow();
        if (Device.SystemMemoryMb > 1024) StoredSettings.SetInt(StoredKeys.PauseAdCallDB, 1);
        if (FlymodeOn)
        {
            FlyingControls?.SetActive(false);
            // Stryker disable once Statement : in flight the driving controls are hidden already, and resume leaves them so
            MobileDriveControls?.SetActive(false);
        }
        pausemenuPanel?.SetActive(true);
        if (Body is { } body) body.IsKinematic = true;
        CustomAnalytics.eventMessage(AnalyticsEvents.Paused + SceneName);
        switch (StoredSettings.GetInt(StoredKeys.Controls))
        {
            case 1: ColourSchemes(Stering_control); break;
            case 2: ColourSchemes(Tilt_control); break;
            case 0: ColourSchemes(Button_control); break;
        }
        IsAlreadyPaused = true;
        Time.TimeScale = 0;
    }

    public void ResumeButton()
    {
        Time.TimeScale = 1;
        IsAlreadyPaused = false;
        PauseTime = false;
        if (Body is { } body) body.IsKinematic = false;
        AudioListener.Volume = 1;
        pausemenuPanel?.SetActive(false);
        if (!GameController.onetimebool) DriveButtons.show();
        // Stryker disable once Equality : below 513 MB the level never links the ad manager (AdsScript stays null), so at exactly 512 the call does nothing either way
        if (Device.SystemMemoryMb > 512)
        {
            BannerAdsHide();
            Schedule(bannerAdsHide, 3f);
        }
        if (FlymodeOn) FlyingControls?.SetActive(true);
        CustomAnalytics.eventMessage(AnalyticsEvents.Resume + SceneName);
    }

    public void Restart()
    {
        leaving = true;
        Time.TimeScale = 1;
        // Stryker disable once Statement,Boolean : this level is being left, and leaving sets normal time at the frame's end whatever the pause
        IsAlreadyPaused = false;
        CustomAnalytics.eventMessage(AnalyticsEvents.Restart + SceneName);
        Scenes.Load(Scenes.ActiveBuildIndex);
    }

    public void LoadScene(string SceneName)
    {
        leaving = true;
        Time.TimeScale = 1;
        // Stryker disable once Equality : below 513 MB the level never links the ad manager (AdsScript stays null), so at exactly 512 the call does nothing either way
        if (Device.SystemMemoryMb > 512) BannerAdsHide();
        Scenes.Load(SceneName);
    }

    public void NextBtn_Click(string SceneName)
    {
        leaving = true;
        Time.TimeScale = 1;
        CustomAnalytics.eventMessage(AnalyticsEvents.Next + InGameManagerScript.SceneName);
        StoredSettings.SetInt(StoredKeys.NextS, 1);
        // Stryker disable once Equality : below 513 MB the level never links the ad manager (AdsScript stays null), so at exactly 512 the call does nothing either way
        if (Device.SystemMemoryMb > 512) BannerAdsHide();
        if (Device.SystemMemoryMb > 1024) StoredSettings.SetInt(StoredKeys.LvlCompleteAdCallDB, 1);
        Scenes.Load(SceneName);
    }

    public void Skipunlock()
    {
        Raise(UseLevelUnlock, StoredKeys.UnlockedLevels, LevelUnlockNo);
        Raise(UseTowLevelUnlock, StoredKeys.UnlockedTowLevels, TowLevelUnlockNo);
        Raise(UseFlyLevelUnlock, StoredKeys.UnlockedFlyLevels, FlyLevelUnlockNo);

        static void Raise(bool use, string key, int to)
        {
            if (use) StoredSettings.RaiseInt(key, to);
        }
    }

    public void ShowMap()
    {
        Time.TimeScale = 0;
        // The map view hides the whole HUD, and the frame's steps show these again behind it.
        // Stryker disable once Statement : hidden with the HUD behind the map
        DriveButtons.hide();
        MainCamera?.SetActive(false);
        // Stryker disable once Statement : hidden with the HUD behind the map
        ChangeCamera?.SetActive(false);
        // Stryker disable once Statement : hidden with the HUD behind the map
        ButtonPause?.SetActive(false);
        ViewMap?.SetActive(false);
        if (useTimer) timepanel?.SetActive(false);
    }

    public void Steering_controls() => ChooseScheme(1, Stering_control, wheel: true, tilt: false);

    public void Tilt_controls() => ChooseScheme(2, Tilt_control, wheel: false, tilt: true);

    public void Button_controls() => ChooseScheme(0, Button_control, wheel: false, tilt: false);

    void ChooseScheme(int scheme, SceneObject? chosen, bool wheel, bool tilt)
    {
        StoredSettings.SetInt(StoredKeys.Controls, scheme);
        ColourSchemes(chosen);
        if ((vehicle_controller ?? bus?.GetComponent<Engine.Vehicles.VehicleController>()) is { } vehicle)
        {
            vehicle.SteeringWheelSteering = wheel;
            vehicle.TiltSteering = tilt;
        }
    }

    void ColourSchemes(SceneObject? chosen)
    {
        Paint(Button_control);
        Paint(Stering_control);
        Paint(Tilt_control);

        void Paint(SceneObject? button)
        {
            if (button?.GetComponent<Image>() is { } image) image.Color = button == chosen ? SchemeChosen : SchemeOther;
        }
    }

    public void Continue()
    {
        if (Body is { } body) body.IsKinematic = false;
        AudioListener.Volume = 1;
        if (!GameController.onetimebool) DriveButtons.show();
        ChangeCamera?.SetActive(true);
        ButtonPause?.SetActive(true);
        ViewMap?.SetActive(true);
        if (useTimer) timepanel?.SetActive(true);
        // Stryker disable once Statement : every frame ends with the bus unconstrained already
        ReleaseBus();
        MissionFailed = false;
        TimeFinished = false;
        timeShowed = true;
        if (useTimer && TimeFinishedPanel is { ActiveSelf: true }) TimeFinishedPanel.SetActive(false);
        if (BusCrashedPanel is { ActiveSelf: true }) BusCrashedPanel.SetActive(false);
        if (MissonFailedPanel is { ActiveSelf: true }) MissonFailedPanel.SetActive(false);
        FailReason = FailureReason.None;
        Time.TimeScale = 1;
    }

    public void ContinueTime()
    {
        CustomAnalytics.eventMessage(AnalyticsEvents.ContinueTime + SceneName);
        RewardCounter = 1;
        AdsScript?.RewardedAdShowMultiple();
    }

    public void ContinueHits()
    {
        CustomAnalytics.eventMessage(AnalyticsEvents.ContinueHits + SceneName);
        RewardCounter = 2;
        AdsScript?.RewardedAdShowMultiple();
    }

    /// <summary>
    /// Declines the time-out offer. The offer counts as used, so the time-out that the spent timer raises again
    /// leads to the failure panel instead of bringing the declined offer straight back.
    /// </summary>
    public void CompleteFail()
    {
        if (TimeFinished) TimeFinished = false;
        timeShowed = true;
        // Stryker disable once Equality : below 513 MB the level never links the ad manager (AdsScript stays null), so at exactly 512 the call does nothing either way
        if (Device.SystemMemoryMb > 512) AdsScript?.ShowInterStitialAd();
    }

    public void MissionFailed_NoBtnClick()
    {
        BannerAdsShow();
        if (Device.SystemMemoryMb > 1024) StoredSettings.SetInt(StoredKeys.PauseAdCallDB, 1);
    }
}
