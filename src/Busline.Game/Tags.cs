using Busline.Engine.Rendering;

namespace Busline.Game;

/// <summary>
/// The tags the game's components recognise objects by. Level scenes, prefabs and the contract checker set
/// and test the same names, so each is spelled here once.
/// </summary>
public static class Tags
{
    public const string Player = "Player";
    public const string MainCamera = Camera.MainCameraTag;
    public const string Road = "road";

    // The route: stop marks, named volumes (by object name, see ObjectNames), hit counters.
    public const string StopMark = "triggerdetector";
    public const string Volume = "collider";
    public const string Hit = "hit";

    // Traffic and the race against the AI bus.
    public const string AiTraffic = "AiTraffic";
    /// <summary>What traffic cars queue behind besides the player: the AI bus wears it.</summary>
    public const string Traffic = "Traffic";
    public const string RacerStop = "RacerStop";
    public const string AiBus = "AiBus";
    public const string AiBusStop = "AiBusStop";
    public const string Increase = "Increase";
    public const string EndRace = "EndRace";

    // Career levels.
    public const string PickTow = "picktowbus";
    public const string DropTow = "droptowbus";
    public const string FuelPump = "fuelpump";
    public const string TrafficRace = "trafficrace";
    public const string WrongWay = "wrong";
    public const string BrokenBus = "BrokenBusMsg";

    // Fly levels.
    public const string FlyTrigger = "FlyTrigger";
    public const string FlyCheckpoint = "FlyCheckPiont";
    public const string LandTrigger = "LandTrigger";

    // Add-ons.
    public const string Balloon = "Balloon";
    public const string DirectionStart = "start";
    public const string DirectionStop = "stop";
    public const string ParkingProp = "ParkingProp";
    public const string ParkingEndPoint = "ParkingEndPoint";
    public const string Mine = "Mine";
    public const string LandToOcean = "LandToOcean";
    public const string OceanToLand = "OceanToLand";
}
