using System.Numerics;
using Busline.Engine;
using Busline.Game.Addons;
using Busline.Game.Content.Modes.Ocean;
using Busline.Game.Level;

namespace Busline.Game.Content;

public sealed partial class Autopilot
{
    /// <summary>Room a passing bus keeps from a mine's middle: half the bus, the fuse's reach and a margin.</summary>
    internal const float MineClearance = 1.35f + OceanProps.MineRadius + 1.3f;

    /// <summary>Metres of the plan, before and after a mine, that the bus drives clear of it, and the swerve to get there.</summary>
    const float MineBefore = 16f, MineAfter = 20f, Swerve = 24f;

    readonly List<Vector3> oceanMines = new(32);
    // Kept for each new way: the first look and the swerves come in play, after the level's opening.
    readonly List<SceneObject> oceanFound = new(32);
    readonly List<Vector3> swept = new(128);
    readonly List<(float From, float To)> windows = new(16);
    readonly List<float> passed = new(32);
    static readonly Comparison<(float From, float To)> ByFrom = (x, y) => x.From.CompareTo(y.From);
    UnderWaterGameController? oceanWater;
    SeaRoad? oceanRoad;
    bool oceanLooked;
    SceneObject? oceanSweptFor;

    /// <summary>
    /// In an ocean level: each new way to a stop swerves round the mines that stand in it, then the route-following
    /// drives it. After a blast the bus stands: nothing a player does there saves the level.
    /// </summary>
    internal bool OceanStep(InGameManagerScript level, float speed)
    {
        if (!oceanLooked)
        {
            oceanLooked = true;
            oceanWater = SceneObject.GetComponent<UnderWaterGameController>();
            oceanRoad = Scenes.FindObjectOfType<SeaRoad>();
            Scenes.FindAllWithTag(UnderWaterGameController.MineTag, oceanFound);
            foreach (var m in oceanFound) oceanMines.Add(Flat(m.Transform.Position));
            oceanFound.Clear();
        }
        if (oceanWater == null || body == null) return false;
        if (body.Drag >= UnderWaterGameController.BlastDrag)
        {
            Stop(speed);
            return true;
        }
        if (body.IsKinematic || NextMark(level) is not { } target || target == oceanSweptFor) return false;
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
        swept.Clear();
        for (var i = 0; i < next; i++) swept.Add(points[i]);
        var from = next == 0 ? planStart : points[next - 1];
        for (var i = next; i < points.Count; i++)
        {
            var to = points[i];
            var length = Vector3.Distance(from, to);
            if (length > 1f)
            {
                var along = (to - from) / length;
                var right = new Vector3(along.Z, 0, -along.X);
                windows.Clear();
                foreach (var m in oceanMines)
                {
                    var s = Vector3.Dot(m - from, along);
                    var across = Vector3.Dot(m - from, right);
                    if (s < 0 || s > length || MathF.Abs(across) >= MineClearance) continue;
                    windows.Add((s - MineBefore, s + MineAfter));
                }
                windows.Sort(ByFrom);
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
                    foreach (var m in oceanMines)
                        if (Vector3.Dot(m - from, along) is var s && s > a - Swerve / 2 && s < b + Swerve / 2) passed.Add(Vector3.Dot(m - from, right));
                    // The path's own line is the lane; the road runs from a lane's width left of it to a half lane right.
                    var shift = ClearLine(passed, -lane - road / 2 + 1.6f, road / 2 - lane - 1.6f);
                    if (a - Swerve > 0) swept.Add(from + along * (a - Swerve));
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
        var best = 0f;
        var bestRoom = float.NegativeInfinity;
        for (var k = 0; k <= 80; k++)
        {
            // Out from the lane, alternating sides: the first line clear of every mine is the nearest.
            var offset = (k + 1) / 2 * 0.25f * (k % 2 == 0 ? 1 : -1);
            if (offset < left || offset > right) continue;
            var room = float.PositiveInfinity;
            foreach (var m in mines) room = MathF.Min(room, MathF.Abs(m - offset));
            if (room >= MineClearance) return offset;
            if (room > bestRoom) (best, bestRoom) = (offset, room);
        }
        return best;
    }
}
