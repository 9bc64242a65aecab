using Busline.Engine;
using Busline.Engine.Vehicles;
using Busline.Game.Content.Levels;
using Busline.Game.Level;

namespace Busline.Game.Content.Modes;

/// <summary>What the level builder has put up when the level's own parts (tow zones, flight, bays, ocean) are added.</summary>
public sealed record LevelParts(
    Scene Scene,
    CityLayout City,
    SceneObject CityRoot,
    LevelData Data,
    InGameManagerScript Level,
    SceneObject Bus,
    SceneObject MainCamera,
    SceneObject Canvas);

/// <summary>
/// The parts of a level beyond its streets, stops and traffic, each kept by its own builder: the file checks of each
/// and the scene parts of each, in a fixed order, so that a level may combine them.
/// </summary>
public static class ModeLevels
{
    /// <summary>Every mode, in the order the stages ask them. A new mode is a folder beside these and a line here.</summary>
    public static readonly ILevelMode[] All =
    [
        new Career.CareerLevelMode(),
        new Race.RaceLevelMode(),
        new Ocean.OceanLevelMode(),
        new Flight.FlightLevelMode(),
        new Parking.ParkingLevelMode(),
    ];

    public static IEnumerable<(string Path, string Message)> Check(LevelData level)
    {
        foreach (var mode in All)
            foreach (var p in mode.Check(level)) yield return p;
    }

    public static void Build(LevelParts parts)
    {
        foreach (var mode in All) mode.Build(parts);
    }
}
