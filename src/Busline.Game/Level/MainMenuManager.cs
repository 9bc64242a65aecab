using Busline.Engine;
using Busline.Engine.Ui;
using Busline.Game.Ads;

namespace Busline.Game.Level;

/// <summary>
/// The mode and level the player picked in the menu. The menu's component publishes itself in <see cref="instance"/>;
/// that object stays reachable after the menu scene is gone, so the level reads the choices of the last menu visit
/// from it, and the next menu visit replaces it.
/// </summary>
public sealed class MainMenuManager : Component
{
    public static MainMenuManager? instance;

    /// <summary>The interstitial at menu start has been asked for in this run.</summary>
    public static bool firsttime;

    public bool CareerMode;
    public bool FlyingMode;
    public bool ParkingMode;
    public int careerlevelnumber;
    public int parkinglevelnumber;
    public int flylevelnumber;
    public List<SceneObject> CareerModeLevels = [];
    public List<SceneObject> FlyingModeLevels = [];
    public List<SceneObject> ParkingModeLevels = [];
    public string PrivacyPolicyUrl = GameLinks.PrivacyPolicy;

    internal static void ResetStatics()
    {
        instance = null;
        firsttime = false;
    }

    protected override void Start()
    {
        instance = this;
        Schedule(adshow, 0.5f);
        CareerMode = false;
        FlyingMode = false;
        ParkingMode = false;
        Open(ParkingModeLevels, StoredKeys.parkinglevels);
        Open(CareerModeLevels, StoredKeys.UnlockedTowLevels);
        Open(FlyingModeLevels, StoredKeys.UnlockedFlyLevels);
    }

    /// <summary>Entry 0 is open in the scene; entries 1 up to the stored count open here, as far as the list reaches.</summary>
    static void Open(List<SceneObject> levels, string key)
    {
        for (var i = 1; i <= StoredSettings.GetInt(key) && i < levels.Count; i++)
            if (levels[i].GetComponent<Button>() is { } button) button.Interactable = true;
    }

    void adshow()
    {
        if (firsttime) return;
        AdsCallerManager.Instance?.ShowInterStitialAd();
        firsttime = true;
    }

    public void setcareermode(bool on) => CareerMode = on;

    public void setflymode(bool on) => FlyingMode = on;

    public void setparkmode(bool on) => ParkingMode = on;

    public void setlevelnum(int number)
    {
        careerlevelnumber = number;
        StoredSettings.SetInt(StoredKeys.currentlevel, number);
        AdsCallerManager.Instance?.ShowInterStitialAd();
    }

    public void setparkinglevelnum(int number)
    {
        parkinglevelnumber = number;
        StoredSettings.SetInt(StoredKeys.currentlevelparking, number);
        AdsCallerManager.Instance?.ShowInterStitialAd();
    }

    public void setflylevelnum(int number) => flylevelnumber = number;

    public void levelSelect(string sceneName) => Scenes.Load(sceneName);

    public void Privacylink()
    {
        StoredSettings.SetInt(StoredKeys.Privacypolicy, 1);
        Device.OpenUrl(PrivacyPolicyUrl);
    }

    /// <summary>Ends the game; the platform's quit ends the process on every platform we ship.</summary>
    public void ExitYesClick() => Device.Quit();
}
