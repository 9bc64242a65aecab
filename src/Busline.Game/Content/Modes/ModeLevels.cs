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
    public static IEnumerable<(string Path, string Message)> Check(LevelData level)
    {
        foreach (var p in CareerLevel.Check(level)) yield return p;
        foreach (var p in RaceLevel.Check(level)) yield return p;
        foreach (var p in OceanLevel.Check(level)) yield return p;
        foreach (var p in FlightLevel.Check(level)) yield return p;
        foreach (var p in ParkingLevel.Check(level)) yield return p;
    }

    public static void Build(LevelParts parts)
    {
        CareerLevel.Build(parts);
        RaceLevel.Build(parts);
        OceanLevel.Build(parts);
        FlightLevel.Build(parts);
        ParkingLevel.Build(parts);
    }
}
