using System.Numerics;
using Busline.Game.Content.Levels;

namespace Busline.Game.Content.Modes.Ocean;

/// <summary>
/// Where a level's sea lies: a band across the whole map between the crossing's two shore junctions, measured along
/// the crossing's main axis from the near shore junction. The land stays flat; each shore goes down a straight slope
/// to the flat sea bed. Works from the file alone, so the checks and the builder agree on every height.
/// </summary>
public sealed class OceanLayout
{
    /// <summary>Flat road past the shore junction's pavements before the shore starts down.</summary>
    public const float Beach = 4f;

    /// <summary>Where the sea's surface stands: a little below the land, so the shore's edge shows.</summary>
    public const float WaterLevel = -0.4f;

    /// <summary>A mine keeps this far from the junctions at the ends of its street: room to see it and swerve.</summary>
    public const float MineFromJunction = 45f;

    readonly LevelData level;

    public OceanLayout(LevelData level)
    {
        this.level = level;
        var ocean = level.Ocean!;
        Depth = ocean.Depth;
        Shore = ocean.Shore;
        var chain = new List<string>();
        foreach (var name in ocean.Streets)
        {
            var (a, b) = CityLayout.SplitStreet(name)!.Value;
            if (chain.Count == 0) chain.Add(a);
            chain.Add(b);
        }
        Chain = chain;
        Near = At(chain[0]);
        Far = At(chain[^1]);
        var d = Far - Near;
        Axis = MathF.Abs(d.X) > MathF.Abs(d.Z) ? new Vector3(MathF.Sign(d.X), 0, 0) : new Vector3(0, 0, MathF.Sign(d.Z));
        Length = Vector3.Dot(d, Axis);
        var corridor = level.RoadWidth / 2 + level.PavementWidth;
        SeaStart = corridor + Beach;
        SeaEnd = Length - corridor - Beach;
    }

    /// <summary>The junctions of the crossing in order: the near shore's, those on the sea bed, the far shore's.</summary>
    public IReadOnlyList<string> Chain { get; }

    public Vector3 Near { get; }

    public Vector3 Far { get; }

    /// <summary>Unit vector along X or Z from the near shore towards the far one.</summary>
    public Vector3 Axis { get; }

    /// <summary>Across the sea, to the right of a driver crossing it.</summary>
    public Vector3 Across => CityLayout.RightOf(Axis);

    public float Depth { get; }

    public float Shore { get; }

    /// <summary>From the near shore junction to the far one, along the axis.</summary>
    public float Length { get; }

    /// <summary>Where (along the axis) the near shore starts down and the far shore comes up onto the land.</summary>
    public float SeaStart { get; }

    public float SeaEnd { get; }

    public float BedStart => SeaStart + Shore;

    public float BedEnd => SeaEnd - Shore;

    public Vector3 At(string junction) => Ground.At(level.Junctions[junction]);

    /// <summary>How far along the axis from the near shore junction a point lies.</summary>
    public float U(Vector3 p) => Vector3.Dot(p - Near, Axis);

    public bool InSea(Vector3 p) => U(p) is var u && u > SeaStart && u < SeaEnd;

    public bool OnBed(Vector3 p) => U(p) is var u && u >= BedStart && u <= BedEnd;

    /// <summary>The height of the ground at a point: 0 on the land, down to minus the depth on the sea bed.</summary>
    public float GroundAt(Vector3 p) => GroundAtU(U(p));

    public float GroundAtU(float u)
    {
        if (u <= SeaStart || u >= SeaEnd) return 0;
        if (u < BedStart) return -Depth * (u - SeaStart) / Shore;
        if (u <= BedEnd) return -Depth;
        return -Depth * (SeaEnd - u) / Shore;
    }

    /// <summary>Where along the axis the near (or far) shore's ground lies <paramref name="below"/> m under the land.</summary>
    public float ShoreAt(float below, bool near) => near ? SeaStart + Shore * below / Depth : SeaEnd - Shore * below / Depth;

    /// <summary>The point on the ground at <paramref name="u"/> along the axis and <paramref name="across"/> from the crossing's line.</summary>
    public Vector3 Point(float u, float across) => Near + Axis * u + Across * across + new Vector3(0, GroundAtU(u), 0);

    /// <summary>The mine's anchor on the sea bed; null when its street is not one of the city's.</summary>
    public Vector3? MineAnchor(MineData mine)
    {
        if (CityLayout.SplitStreet(mine.Street) is not var (a, b) || !level.Junctions.ContainsKey(a) || !level.Junctions.ContainsKey(b)) return null;
        var (from, to) = (At(a), At(b));
        var direction = Vector3.Normalize(to - from);
        var along = level.RoadWidth / 2 + (Vector3.Distance(from, to) - level.RoadWidth) * mine.At;
        var p = from + direction * along + CityLayout.RightOf(direction) * mine.Offset;
        return p with { Y = GroundAt(p) };
    }

    /// <summary>Metres from a mine to the nearer junction at the ends of its street, along the street.</summary>
    public float FromEnds(MineData mine)
    {
        var (a, b) = CityLayout.SplitStreet(mine.Street)!.Value;
        var length = Vector3.Distance(At(a), At(b));
        var along = level.RoadWidth / 2 + (length - level.RoadWidth) * mine.At;
        return MathF.Min(along, length - along);
    }
}
