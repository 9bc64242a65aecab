using Busline.Engine;
using Busline.Engine.Audio;
using Busline.Engine.Devices;
using Busline.Engine.Timing;
using Busline.Engine.Ui;
using Busline.Game.Ads;

namespace Busline.Game.Frontend;

/// <summary>
/// The main menu's controller: restores the settings and progress into the menu's panels when the menu opens, and
/// answers the settings, exit and privacy buttons. Level selection and the showroom are its other partial files.
/// Every reference is set by the menu scene.
/// </summary>
public sealed partial class MainMenuScript : Component
{
    public SceneObject? VibrationOnButton;
    public SceneObject? VibrationOffButton;
    public SceneObject? SoundOn;
    public SceneObject? SoundOff;
    public SceneObject? Steeringcontrols;
    public SceneObject? ButtonControls;
    public SceneObject? TiltControls;
    public List<SceneObject> English = [];
    public List<SceneObject> Chineese = [];

    /// <summary>The system language as read when the menu was last created.</summary>
    public static SystemLanguage SL;

    public bool isEnglish = true;
    public bool soundcontrol;
    public bool VibrationControl;
    public int Controls;
    public SceneObject? SoundObject;

    /// <summary>The first list, opened by "UnlockedLevels"; entry i is level i, so entry 0 stands empty.</summary>
    public List<SceneObject> LevelButtons = [];
    public List<SceneObject> LockBTN = [];

    /// <summary>The career list, opened by "UnlockedTowLevels".</summary>
    public List<SceneObject> LevelButtons1 = [];
    public List<SceneObject> LockBTN1 = [];

    /// <summary>The fly list, opened by "UnlockedFlyLevels".</summary>
    public List<SceneObject> LevelButtons2 = [];
    public List<SceneObject> LockBTN2 = [];

    public SceneObject? TowModeBtn;
    public SceneObject? TowModeLock;
    public SceneObject? FlyModeBtn;
    public SceneObject? FlyModeLock;
    public AudioSource? buttonClickSound;
    public SceneObject? ExitPanel;
    public SceneObject? MenuPanel;
    public SceneObject? LevelSelectionPanel;
    public Label? Score_Show;
    public SceneObject? HighlitedImg;
    public SceneObject? towHighlitedImg;
    public SceneObject? towHighlitedImg2;
    public SceneObject? privacypolicy;
    public string PrivacyPolicyUrl = GameLinks.PrivacyPolicy;

    /// <summary>Where the "more games" button leads; none is set, so the button opens nothing.</summary>
    public string MoreGamesUrl = "";

    internal static void ResetStatics() => SL = SystemLanguage.Unknown;

    public static bool IsChinese(SystemLanguage language) =>
        language is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional;

    protected override void OnCreate()
    {
        loading = new RoutineCycle(LoadStep, this);
        AudioListener.Volume = 1;
        SL = Device.SystemLanguage;
        isEnglish = !IsChinese(SL);
        StoredSettings.SetInt(StoredKeys.Language, isEnglish ? 0 : 1);
        TowModeLock?.SetActive(false);
        FlyModeLock?.SetActive(false);
        SetInteractable(TowModeBtn, true);
        SetInteractable(FlyModeBtn, true);
    }

    protected override void Start()
    {
        Device.VSyncCount = 0;
        Device.TargetFrameRate = 60;

        Current_schoolBusIndex = BusIndex(StoredSettings.GetInt(StoredKeys.Current_Bus));
        Current_PassengerBusIndex = BusIndex(StoredSettings.GetInt(StoredKeys.Current_BusPassenger));
        Current_FlyschoolBusIndex = StoredSettings.GetInt(StoredKeys.Current_FlyBus) is var fly && fly >= 0 && fly < Fly_SchoolBuses.Count ? fly : 0;
        ShowModel(SchoolBuses, Current_schoolBusIndex, true);

        if (Device.SystemMemoryMb > 512) AdsCallerManager.Instance?.MMLink();
        ShowScore();

        if (StoredSettings.GetInt(StoredKeys.NextS) == 1)
        {
            MenuPanel?.SetActive(false);
            // Stryker disable once Statement : the menu scene builds both panels shown, so only hiding one of them changes what is seen
            LevelSelectionPanel?.SetActive(true);
            StoredSettings.SetInt(StoredKeys.NextS, 0);
        }
        else
        {
            // Stryker disable once Statement : the menu scene builds both panels shown, so only hiding one of them changes what is seen
            MenuPanel?.SetActive(true);
            LevelSelectionPanel?.SetActive(false);
        }

        Open(LevelButtons, LockBTN, StoredKeys.UnlockedLevels);
        // Stryker disable once Statement : the selection state opens the career list to one past the same count, which covers every entry opened here
        Open(LevelButtons1, LockBTN1, StoredKeys.UnlockedTowLevels);
        // Stryker disable once Statement : the selection state opens the fly list to one past the same count, which covers every entry opened here
        Open(LevelButtons2, LockBTN2, StoredKeys.UnlockedFlyLevels);

        soundcontrol = StoredSettings.GetInt(StoredKeys.SoundControls) == 0;
        ShowSound();
        VibrationControl = StoredSettings.GetInt(StoredKeys.VibrationControls) == 1;
        ShowVibration();
        Controls = StoredSettings.GetInt(StoredKeys.Controls) switch
        {
            1 => 1,
            2 => 2,
            _ => 0,
        };
        ButtonControls?.SetActive(Controls == 0);
        Steeringcontrols?.SetActive(Controls == 1);
        TiltControls?.SetActive(Controls == 2);

        if (StoredSettings.GetInt(StoredKeys.UnlockedLevels) == 0) HighlitedImg?.SetActive(true);
        var tow = StoredSettings.GetInt(StoredKeys.UnlockedTowLevels);
        if (tow == 0) towHighlitedImg?.SetActive(true);
        if (tow == 2) towHighlitedImg2?.SetActive(true);

        Time.TimeScale = 1;
        // The player's chosen preset, or for auto the memory rule.
        Device.QualityLevel = Settings.PlayerSettings.QualityFor(Device.SystemMemoryMb);
    }

    /// <summary>Quality presets by system memory: 0 up to 2048 MB, 2 up to 3072 MB, 5 above.</summary>
    public static int QualityFor(int memoryMb) => Busline.Engine.Rendering.QualityPreset.LevelForMemory(memoryMb);

    /// <summary>
    /// Opens entries 2 up to the stored count; 0 and 1 are open in the scene. A level that is not built yet stays
    /// locked whatever the count says, and the list ends where its entries end.
    /// </summary>
    static void Open(List<SceneObject> buttons, List<SceneObject> locks, string key)
    {
        for (var i = 2; i <= StoredSettings.GetInt(key) && i < buttons.Count; i++)
        {
            // Stryker disable once Statement : LevelButton closes a place without a level again before its first frame is drawn
            if (buttons[i].GetComponent<LevelButton>() is { Exists: false }) continue;
            // Stryker disable once all : LevelButton keeps every lock in step with its button each frame, before the first one is drawn
            if (i < locks.Count) locks[i].SetActive(false);
            SetInteractable(buttons[i], true);
        }
    }

    static void SetInteractable(SceneObject? o, bool on)
    {
        if (o?.GetComponent<Button>() is { } button) button.Interactable = on;
    }

    protected override void OnApplicationPause(bool paused) => Time.TimeScale = paused ? 0 : 1;

    protected override void OnDisable()
    {
        AdsCallerManager.Instance?.HideBanner();
        CancelAllScheduled();
    }

    public void ChangeLanguage(bool isEnglishh)
    {
        StoredSettings.SetInt(StoredKeys.Language, isEnglishh ? 0 : 1);
        isEnglish = isEnglishh;
        changeLanguage();
    }

    void changeLanguage()
    {
        for (var j = 0; j < Chineese.Count; j++)
        {
            Chineese[j].SetActive(!isEnglish);
            English[j].SetActive(isEnglish);
        }
    }

    public void ControlSound()
    {
        // The click comes first, so it is heard only when the sound was on before the press.
        playSound();
        soundcontrol = !soundcontrol;
        StoredSettings.SetInt(StoredKeys.SoundControls, soundcontrol ? 0 : 1);
        ShowSound();
        // Off mutes every sound of the game, not only the menu's music.
        GameHost.Running.Audio.Muted = !soundcontrol;
    }

    void ShowSound()
    {
        SoundOn?.SetActive(soundcontrol);
        SoundOff?.SetActive(!soundcontrol);
        SoundObject?.SetActive(soundcontrol);
    }

    public void ControlVibration()
    {
        playSound();
        VibrationControl = !VibrationControl;
        ShowVibration();
        StoredSettings.SetInt(StoredKeys.VibrationControls, VibrationControl ? 1 : 0);
    }

    void ShowVibration()
    {
        VibrationOnButton?.SetActive(VibrationControl);
        VibrationOffButton?.SetActive(!VibrationControl);
    }

    /// <summary>Steps the control scheme; the chooser stops at its ends instead of wrapping round.</summary>
    public void Next(bool next)
    {
        playSound();
        var to = next ? Controls + 1 : Controls - 1;
        if (to < 0 || to > 2) return;
        Controls = to;
        ButtonControls?.SetActive(Controls == 0);
        Steeringcontrols?.SetActive(Controls == 1);
        TiltControls?.SetActive(Controls == 2);
        StoredSettings.SetInt(StoredKeys.Controls, Controls);
    }

    public void PrivacyBtn()
    {
        StoredSettings.SetInt(StoredKeys.Privacypolicy, 1);
        privacypolicy?.SetActive(false);
    }

    public void Privacylink()
    {
        StoredSettings.SetInt(StoredKeys.Privacypolicy, 1);
        Device.OpenUrl(PrivacyPolicyUrl);
    }

    /// <summary>Opens the "more games" page when one is set; an empty address is not a page to open.</summary>
    public void MoreButton()
    {
        if (MoreGamesUrl.Length > 0) Device.OpenUrl(MoreGamesUrl);
    }

    public void ExitBtnClick()
    {
        ExitPanel?.SetActive(true);
        MenuPanel?.SetActive(false);
    }

    public void ExitNoClick()
    {
        ExitPanel?.SetActive(false);
        MenuPanel?.SetActive(true);
    }

    /// <summary>Ends the game; the platform's quit ends the process on every platform we ship.</summary>
    public void ExitYesClick() => Device.Quit();

    internal void playSound()
    {
        if (soundcontrol) buttonClickSound?.Play();
    }

    void ShowScore()
    {
        if (Score_Show != null) Score_Show.Text = StoredSettings.GetInt(StoredKeys.Score).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
