using System.Numerics;
using System.Text.Json.Serialization;

namespace Busline.Game.Content.Levels;

/// <summary>
/// One level as its file gives it. Positions are metres on the ground, [x, z]; a place on a street is the street's
/// name ("A-B", from junction A towards junction B) and how far along it, 0 at A to 1 at B; driving on it means
/// driving from A towards B in the right-hand lane.
/// </summary>
public sealed partial class LevelData
{
    /// <summary>The schema the file names for its editor; the game does not read it.</summary>
    [JsonPropertyName("$schema")]
    public string? Schema { get; set; }
    public string Name { get; set; } = "";
    public string Kind { get; set; } = "";
    public string Title { get; set; } = "";
    public string TitleChinese { get; set; } = "";
    /// <summary>Seconds to finish the route in; 0 runs no timer.</summary>
    public float TimeLimit { get; set; }
    /// <summary>The first-timer's hints: the drive-on message after each stop and the hand over the accelerator.</summary>
    public bool Guided { get; set; }
    /// <summary>
    /// The progress count of the level's own list that finishing (or skipping) it grants: "UnlockedLevels" for a
    /// route, the skip button's count for career and fly levels, whose completion counts up by itself.
    /// </summary>
    public int Unlock { get; set; }
    public float RoadWidth { get; set; } = 14f;
    public float PavementWidth { get; set; } = 4f;
    public int Seed { get; set; } = 1;
    public Dictionary<string, float[]> Junctions { get; set; } = new();
    public List<StreetData> Streets { get; set; } = new();
    public List<BuildingData> Buildings { get; set; } = new();
    public PlaceData? Start { get; set; }
    /// <summary>Passengers seated in the bus when the level starts, for the first stops that let people off.</summary>
    public int Aboard { get; set; }
    public List<StopData> Stops { get; set; } = new();
    public List<TrafficData> Traffic { get; set; } = new();
    /// <summary>Junctions the guidance arrow leads through, in order; left out, the arrow follows the autopilot's way.</summary>
    public List<string>? Guidance { get; set; }
    public List<VolumeData> Volumes { get; set; } = new();
}

public sealed class StreetData
{
    public string From { get; set; } = "";
    public string To { get; set; } = "";
    /// <summary>Which sides get a row of buildings: "both", "left", "right" or "none".</summary>
    public string Buildings { get; set; } = "both";
    public bool Trees { get; set; } = true;
    public bool Lights { get; set; } = true;

    [JsonIgnore]
    public string Name => From + "-" + To;
}

public sealed class BuildingData
{
    public float[] At { get; set; } = [];
    /// <summary>Width, height and depth in metres.</summary>
    public float[] Size { get; set; } = [];
    public float Heading { get; set; }
    public string Look { get; set; } = "office";
}

public class PlaceData
{
    public string Street { get; set; } = "";
    public float At { get; set; }
}

public sealed class StopData : PlaceData
{
    /// <summary>Passes through the bus door that close it again.</summary>
    public int Passengers { get; set; }
    /// <summary>True: people get on here; false: they get off.</summary>
    public bool Board { get; set; } = true;
    /// <summary>The figures who walk; left out, one per passenger.</summary>
    public int? Walkers { get; set; }
}

public sealed class TrafficData
{
    /// <summary>Junctions the cars drive round, first and last the same.</summary>
    public List<string> Route { get; set; } = new();
    public int Cars { get; set; } = 1;
    /// <summary>Metres per physics step at cruising speed (0.2 is 36 km/h).</summary>
    public float Speed { get; set; } = 0.2f;
}

public sealed class VolumeData
{
    /// <summary>"blocked": the street is closed by barriers here; "edge": leaving the map there fails the level.</summary>
    public string Kind { get; set; } = "";
    public string? Street { get; set; }
    public float? At { get; set; }
    public float[]? Centre { get; set; }
    public float[]? Size { get; set; }
}

/// <summary>A point of the ground plane as the level's scene wants it.</summary>
internal static class Ground
{
    public static Vector3 At(float[] xz, float y = 0) => new(xz[0], y, xz[1]);
}
