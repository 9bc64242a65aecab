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
}
