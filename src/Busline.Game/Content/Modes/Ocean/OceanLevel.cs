/*
 * Checks a level's ocean section and starts OceanBuilder for a level that has one. Check yields a
 * path and a message per fault, in steps whose order matters: Crossing proves the chain of streets
 * and fills the set of wet street names, then OceanLayout is made from the level, and the later
 * steps read one or both. A fault that leaves no usable chain ends the run, while others are
 * collected together. Results are yielded lazily, so a check runs only as the caller enumerates
 * it.
 */
using Busline.Game.Content.Levels;

namespace Busline.Game.Content.Modes.Ocean;

/// <summary>Ocean crossings: the water, the crossing triggers and the mines.</summary>
public static class OceanLevel
{
    public static IEnumerable<(string Path, string Message)> Check(LevelData level)
    {
        if (level.Ocean is not { } ocean) yield break;
        foreach (var problem in Size(ocean)) yield return problem;
        // Crossing fills this while its results are enumerated, so the loop below has to finish
        // before the later checks look streets up in it.
        var seen = new HashSet<string>();
        foreach (var (path, message, last) in Crossing(level, ocean, seen))
        {
            yield return (path, message);
            if (last) yield break;
        }

        var sea = new OceanLayout(level);
        if (sea.Chain[0] == sea.Chain[^1])
        {
            yield return (At + ".streets", "the crossing must end on another shore than it starts from");
            yield break;
        }
        if (sea.BedEnd - sea.BedStart < 40)
            yield return (At + ".streets", $"between {sea.Chain[0]} and {sea.Chain[^1]} the sea has room for two {sea.Shore:0.#} m shores but not for 40 m of sea bed");

        foreach (var problem in Junctions(level, sea)) yield return problem;
        foreach (var problem in UnlistedStreets(level, sea, seen)) yield return problem;
        foreach (var problem in OnLand(level, seen)) yield return problem;
        foreach (var problem in Mines(ocean, sea, seen)) yield return problem;
    }

    /// <summary>Where the ocean section stands in the file, for the faults' paths.</summary>
    const string At = "$.ocean";

    static IEnumerable<(string Path, string Message)> Size(OceanData ocean)
    {
        // The range is negated as a whole so that a NaN, which fails every comparison, would be
        // reported and not slip through.
        if (!(ocean.Depth is >= 5 and <= 30)) yield return (At + ".depth", "the sea is 5 to 30 m deep: a bus must go fully under and still see the road");
        // A depth of 10 m allows shores of 30 to 150 m. A depth above 50 m fails here whatever the
        // shore, because three times it is already more than 150.
        if (!(ocean.Shore >= ocean.Depth * 3 && ocean.Shore <= 150)) yield return (At + ".shore", $"a shore goes down at most 1 in 3 (at least {ocean.Depth * 3:0.#} m for {ocean.Depth:0.#} m of depth) and takes at most 150 m");
    }

    /// <summary>The streets under water, one chain from shore to shore; the last fault stops the checks that need the chain.</summary>
    static IEnumerable<(string Path, string Message, bool Last)> Crossing(LevelData level, OceanData ocean, HashSet<string> seen)
    {
        if (ocean.Streets.Count == 0)
        {
            yield return (At + ".streets", "an ocean lists the streets under water, from the near shore to the far one", true);
            yield break;
        }

        string? previousEnd = null;
        for (var i = 0; i < ocean.Streets.Count; i++)
        {
            var path = $"{At}.streets[{i}]";
            var name = ocean.Streets[i];
            if (CityLayout.SplitStreet(name) is not var (a, b) || !HasStreet(level, a, b))
            {
                yield return (path, $"no street '{name}' (a street is named from-to by its junctions)", true);
                yield break;
            }
            // Both directions are stored so that later lookups work whichever way a street is
            // written. After A-B, listing B-A fails the first Add and is reported, but a duplicate
            // alone does not end the walk.
            if (!seen.Add(a + "-" + b) || !seen.Add(b + "-" + a)) yield return (path, $"street {name} is listed twice", false);
            if (previousEnd != null && a != previousEnd)
            {
                yield return (path, $"the crossing runs on from {previousEnd}; street {name} starts at {a}", true);
                yield break;
            }
            previousEnd = b;
        }
    }

    static IEnumerable<(string Path, string Message)> Junctions(LevelData level, OceanLayout sea)
    {
        // Half the road plus one pavement, the reach of a junction's square from its middle. With
        // a 14 m road and 3 m pavements it is 10 m, so if the sea starts at 100, a land junction
        // at 89 passes and one at 95 is a fault.
        var corridor = level.RoadWidth / 2 + level.PavementWidth;
        // The chain's two ends stand on land and are left out, so they get the land junctions'
        // test below. A chain of two leaves this set empty.
        var underWater = new HashSet<string>(sea.Chain.Skip(1).Take(sea.Chain.Count - 2));
        foreach (var (name, xz) in level.Junctions)
        {
            var p = Ground.At(xz);
            if (underWater.Contains(name))
            {
                if (!sea.OnBed(p)) yield return ($"$.junctions.{name}", $"junction {name} under water must stand on the sea bed, past the shores");
            }
            // A land junction's square and pavements keep off the shores.
            else if (sea.U(p) > sea.SeaStart - corridor && sea.U(p) < sea.SeaEnd + corridor)
                yield return ($"$.junctions.{name}", $"junction {name} stands in the sea or on its shore; only the crossing's own junctions may");
        }
    }

    static IEnumerable<(string Path, string Message)> UnlistedStreets(LevelData level, OceanLayout sea, HashSet<string> seen)
    {
        for (var i = 0; i < level.Streets.Count; i++)
        {
            var s = level.Streets[i];
            if (seen.Contains(s.Name)) continue;
            var (u, v) = (sea.U(Ground.At(level.Junctions[s.From])), sea.U(Ground.At(level.Junctions[s.To])));
            // Tests whether two ranges overlap, so a street with both ends on land is still caught
            // when it spans the sea: with the sea from 100 to 300, a street from 50 to 350 is a
            // fault. One that only touches 100 from the land side is not.
            if (Math.Min(u, v) < sea.SeaEnd && Math.Max(u, v) > sea.SeaStart)
                yield return ($"$.streets[{i}]", $"street {s.Name} runs into the sea but is not listed under ocean.streets");
        }
    }

    /// <summary>The start, the stops, the traffic and the closed streets stay on the land.</summary>
    static IEnumerable<(string Path, string Message)> OnLand(LevelData level, HashSet<string> seen)
    {
        if (level.Start is { } start && Wet(seen, start.Street)) yield return ("$.start.street", "the bus starts on the land, not on a street under water");
        for (var i = 0; i < level.Stops.Count; i++)
            if (Wet(seen, level.Stops[i].Street)) yield return ($"$.stops[{i}].street", "stops stand on the land, not on a street under water");
        for (var i = 0; i < level.Traffic.Count; i++)
        {
            var route = level.Traffic[i].Route;
            // Starts at 1 because each leg needs the junction before it, and the fault points at
            // the junction where the wet leg ends. A route of fewer than two junctions has no legs
            // to test.
            for (var j = 1; j < route.Count; j++)
                if (seen.Contains(route[j - 1] + "-" + route[j]))
                    yield return ($"$.traffic[{i}].route[{j}]", $"traffic keeps to the land; {route[j - 1]}-{route[j]} is under water");
        }
        for (var i = 0; i < level.Volumes.Count; i++)
            if (level.Volumes[i].Street is { } street && Wet(seen, street))
                yield return ($"$.volumes[{i}].street", "a street under water cannot be closed with barriers");
    }

    static IEnumerable<(string Path, string Message)> Mines(OceanData ocean, OceanLayout sea, HashSet<string> seen)
    {
        for (var i = 0; i < ocean.Mines.Count; i++)
        {
            var mine = ocean.Mines[i];
            var path = $"{At}.mines[{i}]";
            // An unknown street or a bad position skips the rest for this mine, since the distance
            // and anchor below are worked out from the mine's place on its street.
            if (!seen.Contains(mine.Street))
            {
                yield return (path + ".street", $"mine on '{mine.Street}', which is not a street under water");
                continue;
            }
            if (!(mine.At is >= 0 and <= 1))
            {
                yield return (path + ".at", "at is how far along the street, from 0 to 1");
                continue;
            }
            if (!(MathF.Abs(mine.Offset) <= 40)) yield return (path + ".offset", "a mine stands at most 40 m either side of the street's middle");
            else if (sea.FromEnds(mine) < OceanLayout.MineFromJunction)
                yield return (path + ".at", $"a mine keeps {OceanLayout.MineFromJunction:0} m from the junctions at its street's ends, where a bus turns");
            else if (sea.MineAnchor(mine) is { } anchor && !sea.OnBed(anchor))
                yield return (path + ".at", "a mine floats over the sea bed, not over a shore");
        }
    }

    static bool HasStreet(LevelData level, string a, string b) =>
        level.Streets.Exists(s => (s.From == a && s.To == b) || (s.From == b && s.To == a));

    static bool Wet(HashSet<string> underWater, string street) => underWater.Contains(street);

    public static void Build(LevelParts parts)
    {
        if (parts.Data.Ocean is null) return;
        new OceanBuilder(parts).Build();
    }
}
