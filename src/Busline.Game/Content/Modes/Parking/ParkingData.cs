namespace Busline.Game.Content.Levels;

public sealed partial class LevelData
{
    /// <summary>A parking level's lot, the coned course across it, the props and the marked bay it ends in.</summary>
    public ParkingData? Parking { get; set; }
}

/// <summary>
/// The course of a parking level. The lane runs through <see cref="Course"/>'s corners, rounded to
/// <see cref="TurnRadius"/>, between two rows of cones <see cref="LaneWidth"/> apart; its last corner lies on the bay's
/// line in front of its mouth, so that the bus drives the last stretch straight in.
/// </summary>
public sealed class ParkingData
{
    public ParkingLotData? Lot { get; set; }
    /// <summary>The lane's corners, [x, z], from where the bus starts to the straight before the bay.</summary>
    public List<float[]> Course { get; set; } = new();
    /// <summary>Metres between the two rows of cones; 0 lays no cones.</summary>
    public float LaneWidth { get; set; } = 10f;
    /// <summary>The radius the lane's middle turns at in its corners.</summary>
    public float TurnRadius { get; set; } = 16f;
    /// <summary>Metres between cones along a row.</summary>
    public float ConeSpacing { get; set; } = 4.5f;
    public ParkingBayData? Bay { get; set; }
    public List<ParkingPropData> Props { get; set; } = new();
}

/// <summary>The tarmac of the lot: its centre [x, z] and size [width, depth].</summary>
public sealed class ParkingLotData
{
    public float[] Centre { get; set; } = [];
    public float[] Size { get; set; } = [];
}

/// <summary>The marked bay: its middle, the way a bus parked in it faces (degrees, 0 along +z), its size.</summary>
public sealed class ParkingBayData
{
    public float[] At { get; set; } = [];
    public float Heading { get; set; }
    public float Width { get; set; } = 4.6f;
    public float Length { get; set; } = 14f;
    /// <summary>Unmarked bays drawn on either side of the marked one, in the same row.</summary>
    public int Row { get; set; }
}

/// <summary>An obstacle: "cone", "barrier", "car", "van" or "bus", where it stands and the way it faces.</summary>
public sealed class ParkingPropData
{
    public string Kind { get; set; } = "";
    public float[] At { get; set; } = [];
    public float Heading { get; set; }
    /// <summary>A barrier's length across the way it faces.</summary>
    public float Length { get; set; } = 3.9f;
    /// <summary>A parked car's paint, by number.</summary>
    public int Paint { get; set; }
}
