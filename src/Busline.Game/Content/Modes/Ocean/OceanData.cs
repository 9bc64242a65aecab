namespace Busline.Game.Content.Levels;

public sealed partial class LevelData
{
    /// <summary>The stretch of the level's road that runs under the sea; null on dry land.</summary>
    public OceanData? Ocean { get; set; }
}

/// <summary>
/// A sea between two shores of the city that the road crosses on the sea bed. Its streets run one after the other
/// from a junction on the near shore to one on the far shore; junctions between them stand on the sea bed.
/// </summary>
public sealed class OceanData
{
    /// <summary>The streets under water, in crossing order, each named from the shore it is entered from ("A-B").</summary>
    public List<string> Streets { get; set; } = new();
    /// <summary>Metres from the land down to the sea bed.</summary>
    public float Depth { get; set; } = 10f;
    /// <summary>Metres each shore takes to go down to the sea bed.</summary>
    public float Shore { get; set; } = 50f;
    public List<MineData> Mines { get; set; } = new();
}

/// <summary>A sea mine on its chain over a street under water.</summary>
public sealed class MineData
{
    public string Street { get; set; } = "";
    /// <summary>How far along the street as named, 0 at its first junction to 1 at its second.</summary>
    public float At { get; set; }
    /// <summary>Metres right of the street's middle for a driver going the way it is named (the right lane's middle is a quarter road width).</summary>
    public float Offset { get; set; }
}
