using System.Numerics;
using Busline.Engine;
using Busline.Game.Route;

namespace Busline.Game.Tests.Route;

public class GuidanceTests
{
    static (RouteScene Route, lookAtDest Arrow, Transform[] Points) Arrow(float reach = 1f) => Arrow(out _, reach);

    /// <summary>
    /// A path of points 30 m apart along Z, and an arrow of its own that the test moves by hand; 0.8 s after the arrow
    /// was made, which is <paramref name="made"/> on the game clock.
    /// </summary>

    static (RouteScene Route, lookAtDest Arrow, Transform[] Points) Arrow(out double made, float reach = 1f)
    {
        var route = new RouteScene();
        var scene = route.Game.Host.ActiveScene;
        var group = scene.CreateObject("Guide Path");
        var points = new Transform[3];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = scene.CreateObject("Guide Point " + i, group).Transform;
            points[i].Position = new Vector3(0, 0, 30 * i);
        }
        route.Level.checkpoints = group.Transform;
        var arrow = scene.CreateObject("Test Arrow").AddComponent<lookAtDest>();
        arrow.DstanceFromPoint = reach;
        arrow.Transform.Position = new Vector3(0, 0, -20);
        made = route.Game.Host.Clock.GameTime;
        route.Game.Seconds(0.8);
        return (route, arrow, points);
    }

    [Theory]
    [InlineData(1.0f, 1)]
    [InlineData(1.01f, 0)]
    public void A_point_counts_as_reached_at_exactly_the_reach_distance(float offset, int counter)
    {
        var (route, arrow, points) = Arrow();
        using var _ = route;
        Assert.Same(points[0], arrow.Target);
        arrow.Transform.Position = points[0].Position + new Vector3(offset, 0, 0);
        route.Game.Seconds(0.6);
        Assert.Equal(counter, arrow.counter);
        Assert.Same(points[counter], arrow.Target);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, at most 2 s; the game time it held at.</summary>
    static double When(RouteScene route, Func<bool> done)
    {
        Assert.True(route.Until(done, 2), "never happened");
        return route.Game.Host.Clock.GameTime;
    }

    [Fact]
    public void Reach_is_tested_every_half_second_from_1_s_after_the_arrow_starts()
    {
        var (route, arrow, points) = Arrow(out var made);
        using var _ = route;
        var steps = new List<double>();
        foreach (var p in points)
        {
            // Waiting on the point: the arrow steps on at the first test after it got there.
            arrow.Transform.Position = p.Position;
            var seen = arrow.counter;
            steps.Add(When(route, () => arrow.counter != seen || !arrow.SceneObject.ActiveSelf) - made);
        }
        Assert.Equal(1.0, steps[0], 0.04);
        Assert.Equal(0.5, steps[1] - steps[0], 0.02);
        Assert.Equal(0.5, steps[2] - steps[1], 0.02);
    }

    [Theory]
    // Driven through point 1 at 5 m/s, so within reach for 0.4 s, starting this long after a test:
    // wholly between two tests it is missed; across a test it is reached.
    [InlineData(0.05, false)]
    [InlineData(0.3, true)]
    public void A_point_passed_between_two_tests_is_missed_and_the_arrow_points_back_at_it(double enterAfterTest, bool reached)
    {
        var (route, arrow, points) = Arrow();
        using var _ = route;
        arrow.Transform.Position = points[0].Position;
        var test = When(route, () => arrow.counter == 1);
        Assert.Same(points[1], arrow.Target);

        const float speed = 5f;
        var clock = route.Game.Host.Clock;
        var enter = points[1].Position.Z - arrow.DstanceFromPoint;
        while (clock.GameTime < test + 1.2)
        {
            var z = enter + speed * (float)(clock.GameTime - test - enterAfterTest);
            arrow.Transform.Position = new Vector3(0, 0, z);
            route.Game.Frames(1);
        }
        Assert.True(arrow.Transform.Position.Z > points[1].Position.Z + 2, "the arrow is not past the point");

        Assert.Same(reached ? points[2] : points[1], arrow.Target);
        var facing = Vector3.Dot(arrow.Transform.Forward, reached ? Vector3.UnitZ : -Vector3.UnitZ);
        Assert.True(facing > 0.99f, $"facing {arrow.Transform.Forward}");
    }

    [Fact]
    public void Reaching_the_last_point_puts_the_arrow_away_for_good()
    {
        var (route, arrow, points) = Arrow();
        using var _ = route;
        foreach (var p in points)
        {
            arrow.Transform.Position = p.Position;
            route.Game.Seconds(0.6);
        }
        Assert.Equal(2, arrow.counter);
        Assert.False(arrow.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_arrow_turns_only_about_the_vertical_even_toward_a_point_above_it()
    {
        var (route, arrow, points) = Arrow();
        using var _ = route;
        points[0].Position = new Vector3(20, 15, 0);
        route.Game.Seconds(2);
        var forward = arrow.Transform.Forward;
        Assert.Equal(0f, forward.Y, 1e-3f);
        Assert.True(Vector3.Dot(forward, Vector3.Normalize(new Vector3(20, 0, 20))) > 0.99f, $"facing {forward}");
    }

    [Fact]
    public void Unsmoothed_the_arrow_looks_straight_at_the_point_at_once_and_smoothed_it_swings_round()
    {
        var (route, arrow, points) = Arrow();
        using var _ = route;
        var from = arrow.Transform.Forward;
        points[0].Position = new Vector3(20, 15, 0);
        route.Game.Frames(1);
        var swung = Vector3.Dot(arrow.Transform.Forward, Vector3.Normalize(new Vector3(20, 0, 20)));
        Assert.True(swung < 0.99f && Vector3.Dot(arrow.Transform.Forward, from) < 0.9999f, $"facing {arrow.Transform.Forward}");

        arrow.smooth = false;
        route.Game.Frames(1);
        var straight = Vector3.Normalize(new Vector3(20, 15, 20));
        Assert.True(Vector3.Dot(arrow.Transform.Forward, straight) > 0.9999f, $"facing {arrow.Transform.Forward}");
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_start_counter_outside_the_path_gives_no_point_to_turn_to(int counter)
    {
        using var route = new RouteScene();
        var scene = route.Game.Host.ActiveScene;
        var group = scene.CreateObject("Guide Path");
        for (var i = 0; i < 3; i++) scene.CreateObject("P" + i, group).Transform.Position = new Vector3(10 * i, 0, 10);
        route.Level.checkpoints = group.Transform;
        var arrow = scene.CreateObject("Test Arrow").AddComponent<lookAtDest>();
        arrow.counter = counter;
        var facing = arrow.Transform.Rotation;
        route.Game.Seconds(2);
        Assert.Equal(3, arrow.path.Count);
        Assert.Null(arrow.Target);
        Assert.Equal(facing, arrow.Transform.Rotation);
        Assert.True(arrow.SceneObject.ActiveSelf);
        Assert.Equal(0, route.Game.Log.ErrorCount);
    }

    [Fact]
    public void The_path_is_every_active_point_under_the_group_each_before_its_children()
    {
        using var route = new RouteScene();
        var scene = route.Game.Host.ActiveScene;
        var group = scene.CreateObject("Guide Path");
        var a = scene.CreateObject("A", group);
        var a1 = scene.CreateObject("A1", a);
        scene.CreateObject("B", group).SetActive(false);
        var c = scene.CreateObject("C", group);
        route.Level.checkpoints = group.Transform;
        var arrow = scene.CreateObject("Test Arrow").AddComponent<lookAtDest>();
        arrow.counter = 1;
        route.Game.Seconds(0.8);
        Assert.Equal(["A", "A1", "C"], arrow.path.Select(p => p.SceneObject.Name));
        Assert.Same(a1.Transform, arrow.Target);
        Assert.NotNull(c);
    }

    [Fact]
    public void The_arrow_bobs_0_6_a_step_between_the_turning_points_and_starts_down_again_when_shown_again()
    {
        using var route = new RouteScene();
        var o = route.Game.Host.ActiveScene.CreateObject("Bobbing Arrow");
        o.Transform.LocalPosition = new Vector3(0, 5, 0);
        o.SetActive(false);
        var bob = o.AddComponent<ArrowController>();
        bob.maxArrowDistance = 2;
        o.SetActive(true);
        var steps = new List<int>();
        var heights = new List<float>();
        for (var i = 0; i < 16; i++)
        {
            route.Game.Seconds(0.1);
            steps.Add(bob.Steps);
            heights.Add(o.Transform.LocalPosition.Y);
        }
        Assert.Equal([-1, -2, -3, -2, -1, 0, 1, 2, 3, 2, 1, 0, -1, -2, -3, -2], steps);
        Assert.Equal(5f - 1.8f, heights.Min(), 1e-3f);
        Assert.Equal(5f + 1.8f, heights.Max(), 1e-3f);

        o.SetActive(false);
        o.SetActive(true);
        route.Game.Seconds(0.1);
        Assert.Equal(-1, bob.Steps);
    }
}
