/*
 * Holds three sides of an ocean level: the check and build of its data, the autopilot's way round
 * mines, and the contract check of the finished scene. OceanLevel.Check proves the street chain
 * before it makes an OceanLayout, which the later position checks measure against. On the
 * autopilot, OceanStep finds the mines once, then has SteerClearOfMines rewrite the plan for each
 * new target, with ClearLine choosing how far to move sideways. CheckOcean looks over the tagged
 * volumes first and then the bus's UnderWaterGameController, whose tag names the autopilot uses
 * too.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Audio;
using Busline.Game.Addons;
using Busline.Game.Content.Levels;
using Busline.Game.Content.Modes.Ocean;
using Busline.Game.Level;

namespace Busline.Game.Content.Modes
{
    /// <summary>Ocean crossings: the water, the crossing triggers and the mines.</summary>
    public static class OceanLevel
    {
        public static IEnumerable<(string Path, string Message)> Check(LevelData level)
        {
            if (level.Ocean is not { } ocean) yield break;
            const string at = "$.ocean";
            if (!(ocean.Depth is >= 5 and <= 30)) yield return (at + ".depth", "the sea is 5 to 30 m deep: a bus must go fully under and still see the road");
            if (!(ocean.Shore >= ocean.Depth * 3 && ocean.Shore <= 150)) yield return (at + ".shore", $"a shore goes down at most 1 in 3 (at least {ocean.Depth * 3:0.#} m for {ocean.Depth:0.#} m of depth) and takes at most 150 m");
            if (ocean.Streets.Count == 0)
            {
                yield return (at + ".streets", "an ocean lists the streets under water, from the near shore to the far one");
                yield break;
            }

            // Holds each listed street in both directions, so a start, stop, route leg or mine may
            // name it either way round.
            var seen = new HashSet<string>();
            string? previousEnd = null;
            for (var i = 0; i < ocean.Streets.Count; i++)
            {
                var path = $"{at}.streets[{i}]";
                var name = ocean.Streets[i];
                if (CityLayout.SplitStreet(name) is not var (a, b) || !HasStreet(level, a, b))
                {
                    yield return (path, $"no street '{name}' (a street is named from-to by its junctions)");
                    yield break;
                }
                if (!seen.Add(a + "-" + b) || !seen.Add(b + "-" + a)) yield return (path, $"street {name} is listed twice");
                if (previousEnd != null && a != previousEnd)
                {
                    yield return (path, $"the crossing runs on from {previousEnd}; street {name} starts at {a}");
                    yield break;
                }
                previousEnd = b;
            }

            // Must come after the loop above, whose early exits guarantee at least one listed
            // street, each one existing and starting where the last ended.
            var sea = new OceanLayout(level);
            if (sea.Chain[0] == sea.Chain[^1])
            {
                yield return (at + ".streets", "the crossing must end on another shore than it starts from");
                yield break;
            }
            if (sea.BedEnd - sea.BedStart < 40)
                yield return (at + ".streets", $"between {sea.Chain[0]} and {sea.Chain[^1]} the sea has room for two {sea.Shore:0.#} m shores but not for 40 m of sea bed");

            var corridor = level.RoadWidth / 2 + level.PavementWidth;
            // Only junctions inside the chain have to stand on the bed. The first and last are the
            // shores' own and must keep clear of the water like other land junctions.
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

            for (var i = 0; i < level.Streets.Count; i++)
            {
                var s = level.Streets[i];
                if (seen.Contains(s.Name)) continue;
                // Both ends are looked up by name, so the level's streets must already refer to
                // junctions that exist.
                var (u, v) = (sea.U(Ground.At(level.Junctions[s.From])), sea.U(Ground.At(level.Junctions[s.To])));
                if (Math.Min(u, v) < sea.SeaEnd && Math.Max(u, v) > sea.SeaStart)
                    yield return ($"$.streets[{i}]", $"street {s.Name} runs into the sea but is not listed under ocean.streets");
            }

            if (level.Start is { } start && Wet(seen, start.Street)) yield return ("$.start.street", "the bus starts on the land, not on a street under water");
            for (var i = 0; i < level.Stops.Count; i++)
                if (Wet(seen, level.Stops[i].Street)) yield return ($"$.stops[{i}].street", "stops stand on the land, not on a street under water");
            for (var i = 0; i < level.Traffic.Count; i++)
            {
                var route = level.Traffic[i].Route;
                for (var j = 1; j < route.Count; j++)
                    if (seen.Contains(route[j - 1] + "-" + route[j]))
                        yield return ($"$.traffic[{i}].route[{j}]", $"traffic keeps to the land; {route[j - 1]}-{route[j]} is under water");
            }
            for (var i = 0; i < level.Volumes.Count; i++)
                if (level.Volumes[i].Street is { } street && Wet(seen, street))
                    yield return ($"$.volumes[{i}].street", "a street under water cannot be closed with barriers");

            // Each mine yields at most one fault: the first two tests skip to the next mine, and
            // the last three are alternatives.
            for (var i = 0; i < ocean.Mines.Count; i++)
            {
                var mine = ocean.Mines[i];
                var path = $"{at}.mines[{i}]";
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
}

namespace Busline.Game.Content
{
    public sealed partial class Autopilot
    {
        /// <summary>Room a passing bus keeps from a mine's middle: half the bus, the fuse's reach and a margin.</summary>
        internal const float MineClearance = 1.35f + OceanProps.MineRadius + 1.3f;

        /// <summary>Metres of the plan, before and after a mine, that the bus drives clear of it, and the swerve to get there.</summary>
        const float MineBefore = 16f, MineAfter = 20f, Swerve = 24f;

        /// <summary>
        /// Filled once by OceanStep and flattened like the plan's points, so the sideways distances
        /// ignore how high a mine floats.
        /// </summary>
        readonly List<Vector3> oceanMines = new();
        UnderWaterGameController? oceanWater;
        SeaRoad? oceanRoad;
        /// <summary>
        /// Kept apart from oceanWater because null is a valid answer there: without this flag a bus
        /// with no underwater controller would search the scene again on every step.
        /// </summary>
        bool oceanLooked;
        /// <summary>
        /// The target whose plan already has its swerves. Without it each step would run
        /// SteerClearOfMines again over points it had moved before.
        /// </summary>
        SceneObject? oceanSweptFor;

        /// <summary>
        /// In an ocean level: each new way to a stop swerves round the mines that stand in it, then the route-following
        /// drives it. After a blast the bus stands: nothing a player does there saves the level.
        /// </summary>
        bool OceanStep(InGameManagerScript level, float speed)
        {
            if (!oceanLooked)
            {
                oceanLooked = true;
                oceanWater = SceneObject.GetComponent<UnderWaterGameController>();
                oceanRoad = Scenes.FindObjectOfType<SeaRoad>();
                var found = new List<SceneObject>();
                Scenes.FindAllWithTag(UnderWaterGameController.MineTag, found);
                foreach (var m in found) oceanMines.Add(Flat(m.Transform.Position));
            }
            if (oceanWater == null || body == null) return false;
            // A blast is recognised by the drag on the bus's body. Returning true tells the caller
            // that this step has done the driving.
            if (body.Drag >= UnderWaterGameController.BlastDrag)
            {
                Stop(speed);
                return true;
            }
            // While the body is kinematic the target is not marked as swept, so the swerves are
            // still added on a later step once the bus is free.
            if (body.IsKinematic || NextMark(level) is not { } target || target == oceanSweptFor) return false;
            // The plan must belong to this target before it is edited, or the swerves would go
            // into the way to the previous one.
            if (target != plannedFor) Replan(target);
            SteerClearOfMines();
            oceanSweptFor = target;
            return false;
        }

        /// <summary>Adds a swerve to each straight of the plan that passes a mine closer than the bus can.</summary>
        void SteerClearOfMines()
        {
            if (oceanMines.Count == 0) return;
            var road = oceanRoad?.RoadWidth ?? 14f;
            var lane = road / 4;
            var swept = new List<Vector3>();
            // Points already passed are copied unchanged, so the index next still means the same
            // point when the list is replaced at the end.
            for (var i = 0; i < next; i++) swept.Add(points[i]);
            // The first leg to look at starts at the last point passed, or at the plan's start if
            // none has been, and not at the bus itself.
            var from = next == 0 ? planStart : points[next - 1];
            var windows = new List<(float From, float To)>();
            var passed = new List<float>();
            for (var i = next; i < points.Count; i++)
            {
                var to = points[i];
                var length = Vector3.Distance(from, to);
                // A leg of a metre or less gets no swerve, which also keeps the division below
                // away from a zero length.
                if (length > 1f)
                {
                    var along = (to - from) / length;
                    // The direction turned a quarter in the ground plane: heading along +Z gives
                    // +X. Positive values of across and shift therefore lie on this side.
                    var right = new Vector3(along.Z, 0, -along.X);
                    windows.Clear();
                    foreach (var m in oceanMines)
                    {
                        var s = Vector3.Dot(m - from, along);
                        var across = Vector3.Dot(m - from, right);
                        // Only mines beside this leg and too near its line open a window. One at
                        // 50 m along gives a window from 34 to 70 m, the stretch to be driven on
                        // the shifted line.
                        if (s < 0 || s > length || MathF.Abs(across) >= MineClearance) continue;
                        windows.Add((s - MineBefore, s + MineAfter));
                    }
                    // Merging compares neighbours only, so the windows must be in order. Going
                    // from the back lets RemoveAt drop an entry without disturbing those still to
                    // come. Mines at 50 and 100 m give 34 to 70 and 84 to 120; the gap of 14 m is
                    // under 48, so they become 34 to 120. Windows left apart have room for one
                    // swerve back and another out, which keeps the added points in order.
                    windows.Sort((x, y) => x.From.CompareTo(y.From));
                    // Mines too close together to swing back between are passed in one swerve.
                    for (var w = windows.Count - 1; w > 0; w--)
                        if (windows[w].From - windows[w - 1].To < 2 * Swerve)
                        {
                            windows[w - 1] = (windows[w - 1].From, MathF.Max(windows[w - 1].To, windows[w].To));
                            windows.RemoveAt(w);
                        }
                    foreach (var (a, b) in windows)
                    {
                        // The line must keep clear of every mine it passes, also those beside the lane it swerves into.
                        passed.Clear();
                        // Looks half a swerve beyond the window at both ends, so 34 to 70 m takes
                        // in mines between 22 and 82 m. Those far to the side count too, since the
                        // shifted line may come near them.
                        foreach (var m in oceanMines)
                            if (Vector3.Dot(m - from, along) is var s && s > a - Swerve / 2 && s < b + Swerve / 2) passed.Add(Vector3.Dot(m - from, right));
                        // The path's own line is the lane; the road runs from a lane's width left of it to a half lane right.
                        var shift = ClearLine(passed, -lane - road / 2 + 1.6f, road / 2 - lane - 1.6f);
                        // The swerve starts and ends on the path's own line, 24 m outside the
                        // window. If that point falls outside the leg it is left out: a window
                        // from 20 m would need a start at -4 m, so the bus goes straight from the
                        // leg's start to the shifted line.
                        if (a - Swerve > 0) swept.Add(from + along * (a - Swerve));
                        // The window is cut to the leg, because a mine near either end gives one
                        // that sticks out. On a 60 m leg a mine at 50 m holds the shift from 34 to
                        // 60 m.
                        swept.Add(from + along * MathF.Max(a, 0) + right * shift);
                        swept.Add(from + along * MathF.Min(b, length) + right * shift);
                        if (b + Swerve < length) swept.Add(from + along * (b + Swerve));
                    }
                }
                swept.Add(to);
                from = to;
            }
            points.Clear();
            points.AddRange(swept);
        }

        /// <summary>The line nearest the lane, between <paramref name="left"/> and <paramref name="right"/>, that keeps clear of every mine.</summary>
        static float ClearLine(List<float> mines, float left, float right)
        {
            // The fallback if no tried line lies within the limits: stay in the lane.
            var best = 0f;
            var bestRoom = float.NegativeInfinity;
            // Tries 0, -0.25, 0.25, -0.5 and so on out to 10 m either way, so at equal distance
            // the left line wins. If the clearance were 4 m, a mine at 0.5 with limits of -8.9 and
            // 1.9 would give -3.5.
            for (var k = 0; k <= 80; k++)
            {
                // Out from the lane, alternating sides: the first line clear of every mine is the nearest.
                var offset = (k + 1) / 2 * 0.25f * (k % 2 == 0 ? 1 : -1);
                // Skips rather than stops, because the limits are uneven: after the right side has
                // run out, lines further left may still fit.
                if (offset < left || offset > right) continue;
                var room = float.PositiveInfinity;
                foreach (var m in mines) room = MathF.Min(room, MathF.Abs(m - offset));
                if (room >= MineClearance) return offset;
                // Remembers the roomiest line in case none is clear, so the result can be nearer
                // to a mine than MineClearance. The strict comparison keeps the line nearer the
                // lane when two have equal room.
                if (room > bestRoom) (best, bestRoom) = (offset, room);
            }
            return best;
        }
    }

    public sealed partial class ContractChecker
    {
        static readonly string[] OceanTags = [UnderWaterGameController.MineTag, UnderWaterGameController.LandToOceanTag, UnderWaterGameController.OceanToLandTag];

        void CheckOcean(GameHost host, InGameManagerScript level)
        {
            var tagged = new Dictionary<string, int>();
            foreach (var o in all)
            {
                // The tag is tried first and then the name, so an object named like one of these
                // volumes but tagged otherwise is still found and reported below.
                var tag = Array.IndexOf(OceanTags, o.Tag) >= 0 ? o.Tag : Array.IndexOf(OceanTags, o.Name) >= 0 ? o.Name : null;
                if (tag is null) continue;
                if (o.GetComponent<Collider>() is not { IsTrigger: true }) Fault($"'{o.Name}' ({tag}) has no trigger collider");
                if (o.CompareTag(tag)) tagged[tag] = tagged.GetValueOrDefault(tag) + 1;
                else Fault($"'{o.Name}' is tagged '{o.Tag}', not '{tag}': the bus's underwater controller never sees it");
            }
            var water = level.bus?.GetComponent<UnderWaterGameController>();
            if (water is null)
            {
                // A bus without the controller is fine in a level with no such volumes, so the
                // check ends here without a fault in that case.
                if (tagged.Count > 0) Fault($"the level has {string.Join(", ", tagged.Keys)} volumes but the player's bus has no UnderWaterGameController");
                return;
            }
            if (!tagged.ContainsKey(UnderWaterGameController.LandToOceanTag)) Fault("the bus goes under water, but nothing is tagged 'LandToOcean'");
            if (!tagged.ContainsKey(UnderWaterGameController.OceanToLandTag)) Fault("the bus goes under water, but nothing is tagged 'OceanToLand'");
            Require(water.MineBlast, "UnderWaterGameController.MineBlast");
            Require(water.BusWaterTurbine, "UnderWaterGameController.BusWaterTurbine");
            Require(water.Land, "UnderWaterGameController.Land");
            Require(water.OutFromOcean, "UnderWaterGameController.OutFromOcean");
            Require(water.OceanPlane, "UnderWaterGameController.OceanPlane");
            if (water.OceanSkyBox is null) Fault("UnderWaterGameController.OceanSkyBox is not set");
            if (water.LandSkyBox is null) Fault("UnderWaterGameController.LandSkyBox is not set");
            // Compares the objects themselves and only when the ocean sky is set, so two missing
            // skies are reported as missing and not also as shared.
            if (water.OceanSkyBox is { } sky && ReferenceEquals(sky, water.LandSkyBox)) Fault("the ocean and the land share one sky");
            foreach (var (sound, field) in new[] { (water.ExplosionSound, "ExplosionSound"), (water.UnderWaterSound, "UnderWaterSound") })
            {
                Require(sound, "UnderWaterGameController." + field);
                // The clip must play on awake because the sound is started by showing its object.
                // A missing sound is left to the Require above.
                if (sound != null && sound.GetComponent<AudioSource>() is not { Clip: not null, PlayOnAwake: true })
                    Fault($"UnderWaterGameController.{field} '{sound.Name}' has no sound that plays when it is shown");
            }
            // Searches the whole tree under Land, since hiding Land takes everything below it
            // along.
            if (water.Land is { } land && land.GetComponentInChildren<RigidBody>() is { } body)
                Fault($"Land holds '{body.SceneObject.Name}', which moves; hiding the land would stop it");
            if (water.Land is { } l && l.FindDescendant(RoadNetworkName) != null) Fault("Land holds the road network, which the autopilot and the guidance need");
        }

        const string RoadNetworkName = "RoadNetwork";
    }
}
