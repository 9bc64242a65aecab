using Busline.Engine.Vehicles;

namespace Busline.Game;

/// <summary>
/// Every key of the stored progress and settings, spelled as saved players' stores already hold them: a new
/// spelling would read 0 for everyone. Read and write them only through these names.
/// </summary>
public static class StoredKeys
{
    public const string Score = "Score";
    public const string Language = "Language";
    /// <summary>The control scheme; the vehicle package reads it itself, so its name lives there.</summary>
    public const string Controls = VehicleController.ControlsKey;
    public const string SoundControls = "SoundControls";
    public const string VibrationControls = "VibrationControls";
    public const string Privacypolicy = "Privacypolicy";

    public const string UnlockedLevels = "UnlockedLevels";
    public const string UnlockedTowLevels = "UnlockedTowLevels";
    public const string UnlockedFlyLevels = "UnlockedFlyLevels";
    public const string parkinglevels = "parkinglevels";
    public const string currentlevel = "currentlevel";
    public const string currentlevelparking = "currentlevelparking";
    public const string NextS = "NextS";
    /// <summary>The best time of each level, in hundredths of a second: this prefix + the level's scene name.</summary>
    public const string BestTimePrefix = "BestTime";
    /// <summary>The on-screen driving controls: 0 (or never stored) automatic, 1 always shown, 2 never.</summary>
    public const string TouchControls = "TouchControls";

    public const string Current_Bus = "Current_Bus";
    public const string Current_BusPassenger = "Current_BusPassenger";
    public const string Current_FlyBus = "Current_FlyBus";
    /// <summary>Ownership of showroom bus i is this prefix + i; bus 0 is always owned.</summary>
    public const string SchoolBusPrefix = "SchoolBus";
    public const string PassengerBusPrefix = "PassengerBus";
    /// <summary>
    /// A player's own level from the data folder's levels/ is completed when this prefix + its file name (without
    /// .json) is 1. No other key holds a ':', so none can clash with it.
    /// </summary>
    public const string CustomLevelPrefix = "Custom:";

    public const string GiveReward = "GiveReward";
    public const string RewardWacthed = "RewardWacthed";
    public const string AdScreenShow = "AdScreenShow";
    public const string LowerDvc = "LowerDvc";
    public const string PServicesDB = "PServicesDB";
    public const string npa = "npa";
    public const string LoadAdCallDB = "LoadAdCallDB";
    public const string PauseAdCallDB = "PauseAdCallDB";
    public const string LvlCompleteAdCallDB = "LvlCompleteAdCallDB";
    public const string LvlFailedAdCallDB = "LvlFailedAdCallDB";
    public const string RewardAdCallDB = "RewardAdCallDB";

    // The desktop settings (Settings/PlayerSettings.cs gives their ranges and defaults).
    public const string MasterVolume = "MasterVolume";
    public const string MusicVolume = "MusicVolume";
    public const string EffectsVolume = "EffectsVolume";
    /// <summary>-1, or never written: the quality the device's memory gives; 0 to 5: that preset.</summary>
    public const string GraphicsQuality = "GraphicsQuality";
    public const string Fullscreen = "Fullscreen";
    public const string WindowWidth = "WindowWidth";
    public const string WindowHeight = "WindowHeight";
    public const string SteeringSensitivity = "SteeringSensitivity";
    /// <summary>A key binding is this prefix + the action's name + its slot (1 or 2); a pad binding the pad prefix + the action's name.</summary>
    public const string KeyBindingPrefix = "Key";
    public const string PadBindingPrefix = "Pad";
    /// <summary>This prefix + a menu list's name: its first level has shown the key help once.</summary>
    public const string KeyHelpSeenPrefix = "KeyHelpSeen";
}
