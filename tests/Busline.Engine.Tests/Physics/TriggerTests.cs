/*
 * Checks when trigger zones report enter, stay and exit, who hears them and in what order.
 * Recorders on the zone and the visitor write to the shared event list, which the tests compare
 * after a counted number of steps, often clearing it first to isolate a phase. Visitors move by
 * velocity or by a Mover that shifts their transform. The last test also measures memory, so it
 * uses the counting component at the end in place of a Recorder, which builds strings.
 */
using System.Numerics;

namespace Busline.Engine.Tests.Physics;

public class TriggerTests
{
    public enum Visitor { Dynamic, KinematicByTransform, KinematicByVelocity }

    // A visitor crosses a 2 m static zone at 5 m/s (0.1 m per step), from x = -3 to x = 3.
    static PhysicsGame Crossing(Visitor kind)
    {
        return new PhysicsGame((g, s) =>
        {
            g.Record(PhysicsGame.Zone(s, "zone", Vector3.Zero, new Vector3(2, 2, 2)));
            var ball = s.CreateObject("ball");
            ball.Tag = "Player";
            ball.Transform.Position = new Vector3(-3, 0, 0);
            ball.AddComponent<SphereCollider>().Radius = 0.25f;
            var body = PhysicsGame.Body(ball, kinematic: kind != Visitor.Dynamic, gravity: false);
            g.Record(ball);
            // The velocity drives both the dynamic and the kinematic kind; only the transform kind
            // gets a Mover.
            if (kind == Visitor.KinematicByTransform) ball.AddComponent<Mover>().Step = new Vector3(0.1f, 0, 0);
            else body.Velocity = new Vector3(5, 0, 0);
        });
    }

    [Theory]
    [InlineData(Visitor.Dynamic)]
    [InlineData(Visitor.KinematicByTransform)]
    [InlineData(Visitor.KinematicByVelocity)]
    public void A_body_crossing_a_zone_enters_stays_each_step_and_leaves_and_both_sides_hear_it(Visitor kind)
    {
        using var g = Crossing(kind);
        // Three steps bring the ball's front edge to x = -2.45, still short of the zone's side at
        // -1, so nothing may be heard yet.
        g.Steps(3);
        Assert.Empty(g.Events);
        g.Steps(80);

        var zone = g.Folded("zone");
        var ball = g.Folded("ball");
        // Enter, one folded run of stays and exit. A gap in the overlap or a second enter would
        // leave more entries.
        Assert.Equal(3, zone.Count);
        Assert.Equal("zone:enter:ball", zone[0]);
        Assert.StartsWith("zone:stay:ballx", zone[1], StringComparison.Ordinal);
        Assert.Equal("zone:exit:ball", zone[2]);
        // The ball overlaps the zone from x = -1.25 to 1.25: about 25 steps, the first being the enter.
        var stays = int.Parse(zone[1]["zone:stay:ballx".Length..]);
        Assert.InRange(stays, 22, 26);
        // The ball must hear the same sequence with the same number of stays as the zone.
        Assert.Equal(new[] { "ball:enter:zone", $"ball:stay:zonex{stays}", "ball:exit:zone" }, ball);
        Assert.Equal(0, g.ErrorCount);
    }

    /// <summary>
    /// Ways to end an overlap. The first four are applied by the test from outside; in the last,
    /// the zone's own enter callback destroys the visitor during the step.
    /// </summary>
    public enum Removal { HideVisitor, DestroyVisitor, HideZone, DisableZoneCollider, DestroyedByZoneCallback }

    [Theory]
    [InlineData(Removal.HideVisitor)]
    [InlineData(Removal.DestroyVisitor)]
    [InlineData(Removal.HideZone)]
    [InlineData(Removal.DisableZoneCollider)]
    [InlineData(Removal.DestroyedByZoneCallback)]
    public void Hiding_or_destroying_either_side_ends_the_overlap_without_exit_and_showing_enters_again(Removal removal)
    {
        Recorder? zoneRecorder = null;
        using var g = new PhysicsGame((g, s) =>
        {
            zoneRecorder = g.Record(PhysicsGame.Zone(s, "zone", Vector3.Zero, new Vector3(4, 4, 4)));
            var walker = PhysicsGame.Box(s, "walker", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), "Passenger");
            PhysicsGame.Body(walker, kinematic: true);
            g.Record(walker);
        });
        var zone = g.Host.Find("zone")!;
        var walker = g.Host.Find("walker")!;
        if (removal == Removal.DestroyedByZoneCallback)
        {
            // As a balloon is collected: the callback destroys the other side at once.
            g.Events.Clear();
            zoneRecorder!.OnEnter = (_, other) => other.SceneObject.Destroy();
            // Hidden for a step and shown again, so that a fresh enter comes with the callback in
            // place.
            walker.SetActive(false);
            g.Steps(1);
            walker.SetActive(true);
        }
        g.Steps(3);
        // Holds for the callback case too, because the recorder logs the enter before it runs the
        // callback.
        Assert.Contains("zone:enter:walker", g.Events);

        // The callback case has no branch: its walker is already destroyed.
        switch (removal)
        {
            case Removal.HideVisitor: walker.SetActive(false); break;
            case Removal.DestroyVisitor: walker.Destroy(); break;
            case Removal.HideZone: zone.SetActive(false); break;
            case Removal.DisableZoneCollider: zone.GetComponent<BoxCollider>()!.Enabled = false; break;
        }
        // Cleared after the removal, so the five steps that follow must bring neither a stay nor
        // an exit.
        g.Events.Clear();
        g.Steps(5);
        Assert.Empty(g.Events);
        Assert.Equal(0, g.ErrorCount);

        // A destroyed object cannot be shown again, so these two cases end here.
        if (removal is Removal.DestroyVisitor or Removal.DestroyedByZoneCallback)
        {
            Assert.True(walker.IsDestroyed);
            return;
        }
        // Switches on all three whichever one was off, so the remaining cases share one ending.
        walker.SetActive(true);
        zone.SetActive(true);
        zone.GetComponent<BoxCollider>()!.Enabled = true;
        g.Steps(2);
        // Two steps: the first gives the enter and the second a stay, not another enter. In both,
        // the zone hears before the walker.
        Assert.Equal(new[] { "zone:enter:walker", "walker:enter:zone", "zone:stay:walker", "walker:stay:zone" }, g.Events);
    }

    [Fact]
    public void A_body_that_falls_asleep_inside_a_zone_keeps_staying()
    {
        RigidBody? box = null;
        using var g = new PhysicsGame((g, s) =>
        {
            PhysicsGame.Floor(s);
            g.Record(PhysicsGame.Zone(s, "stopmark", new Vector3(0, 1, 0), new Vector3(4, 2, 4)));
            box = PhysicsGame.Body(PhysicsGame.Box(s, "bus", new Vector3(0, 0.6f, 0)));
        });
        g.Steps(200);
        // Confirms the precondition: if the box were still awake, the rest would prove nothing
        // about sleeping bodies.
        Assert.True(box!.IsSleeping);
        g.Events.Clear();
        g.Steps(10);
        // Exactly one stay per step, with no exit or new enter mixed in.
        Assert.Equal(Enumerable.Repeat("stopmark:stay:bus", 10), g.Events);
    }

    [Fact]
    public void A_kinematic_walker_meets_a_volume_on_another_kinematic_body_whose_object_hears_it_too()
    {
        using var g = new PhysicsGame((g, s) =>
        {
            // Raised so that the ground overlaps both the door volume, which reaches down to y =
            // 0, and the walker. That gives the checks for "floor" something to catch.
            PhysicsGame.Floor(s, top: 0.2f);
            var bus = PhysicsGame.Box(s, "bus", new Vector3(0, 1, 0), new Vector3(2, 1, 6), "Player");
            PhysicsGame.Body(bus, kinematic: true);
            g.Record(bus);
            var door = PhysicsGame.Zone(s, "entrence", new Vector3(1.5f, 0.5f, 0), new Vector3(1, 1, 1), "collider");
            door.SetParent(bus);
            // The door has no body of its own and belongs to the bus's body, which is why the
            // bus's recorder hears its overlaps as well.
            g.Record(door);
            var walker = s.CreateObject("walker");
            walker.Transform.Position = new Vector3(4, 0.5f, 0);
            walker.AddComponent<CapsuleCollider>().Height = 1.8f;
            walker.GetComponent<CapsuleCollider>()!.Radius = 0.3f;
            PhysicsGame.Body(walker, kinematic: true);
            walker.AddComponent<Mover>().Step = new Vector3(-0.05f, 0, 0);
            g.Record(walker).Enabled = false;
        });
        // The walker's edge starts at x = 3.7 and reaches the door's side at 2 after about 34
        // steps. After 60 it stands at x = 1, still inside, so stays have been heard.
        g.Steps(60);
        // The door's own object and the bus that carries it both hear the walker; the walker's disabled recorder hears
        // nothing; the static ground under everyone is no trigger's business.
        Assert.Equal(new[] { "entrence:enter:walker", "bus:enter:walker" }, g.Events.GetRange(0, 2));
        Assert.Contains("bus:stay:walker", g.Events);
        Assert.DoesNotContain(g.Events, e => e.StartsWith("walker:", StringComparison.Ordinal));
        Assert.DoesNotContain(g.Events, e => e.Contains("floor", StringComparison.Ordinal));
    }

    [Fact]
    public void Bodies_entering_a_zone_together_are_heard_in_the_same_order_however_many_zones_the_scene_has()
    {
        // Three balls cross one zone side by side. With no other zone the zone's side is the cheaper one to ask the
        // tree from; with four more (far away) the balls' side is: the events must not depend on which side it was.
        List<string> Run(int extraZones)
        {
            using var g = new PhysicsGame((g, s) =>
            {
                g.Record(PhysicsGame.Zone(s, "zone", Vector3.Zero, new Vector3(2, 2, 2)));
                for (var i = 0; i < extraZones; i++) PhysicsGame.Zone(s, "far" + i, new Vector3(50 + 5 * i, 0, 0), Vector3.One);
                // Created in the order b, a, c, which is sorted neither by name nor by z. The
                // balls share their x and speed, so they touch the zone in the same step, and the
                // expected order can only match the order of creation.
                foreach (var (name, z) in new[] { ("b", 0f), ("a", -0.5f), ("c", 0.5f) })
                {
                    var ball = s.CreateObject(name);
                    ball.Transform.Position = new Vector3(-3, 0, z);
                    ball.AddComponent<SphereCollider>().Radius = 0.25f;
                    PhysicsGame.Body(ball, kinematic: true, gravity: false);
                    ball.AddComponent<Mover>().Step = new Vector3(0.1f, 0, 0);
                }
            });
            g.Steps(80);
            return g.Events;
        }

        var zoneSide = Run(0);
        // The three enters of that step come before any stay, and the stays begin with b again.
        Assert.Equal(new[] { "zone:enter:b", "zone:enter:a", "zone:enter:c", "zone:stay:b" }, zoneSide.GetRange(0, 4));
        Assert.Equal(3, zoneSide.Count(e => e.StartsWith("zone:exit:", StringComparison.Ordinal)));
        // The whole list is compared, so the order within stays and exits must agree too, not just
        // the enters.
        Assert.Equal(zoneSide, Run(4));
    }

    [Fact]
    public void Colliders_and_bodies_shown_and_hidden_again_and_again_make_nothing_new_and_still_meet_what_they_should()
    {
        // As at a bus stop: a mark, a wall and a walker, each hidden when the scene is built and shown in play.
        SceneObject mark = null!, wall = null!, walker = null!;
        EnterCount enters = null!;
        using var g = new PhysicsGame((g, s) =>
        {
            PhysicsGame.Floor(s);
            mark = PhysicsGame.Zone(s, "mark", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
            enters = mark.AddComponent<EnterCount>();
            wall = PhysicsGame.Box(s, "wall", new Vector3(10, 1, 0), new Vector3(1, 2, 10));
            walker = PhysicsGame.Box(s, "walker", new Vector3(0, 0.5f, 0), new Vector3(0.5f, 1, 0.5f), "Passenger");
            PhysicsGame.Body(walker, kinematic: true);
            mark.SetActive(false);
            wall.SetActive(false);
            walker.SetActive(false);
        });
        g.Steps(2);
        // Given room for its three entries up front, because growing the list would count as
        // allocation in the measured part.
        var seen = new List<(bool Hit, bool Entered)>(3);
        // One round of showing, checking and hiding. Results are stored, not asserted, so that the
        // assertions' own allocations stay out of the measurement.
        void Cycle(bool record)
        {
            var before = enters.Count;
            mark.SetActive(true);
            wall.SetActive(true);
            walker.SetActive(true);
            g.Steps(2);
            // The wall's near face is 9.5 m away. The ray starts inside the mark, but that is a
            // trigger, which a ray passes by default.
            var hit = Busline.Engine.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, 20f);
            // Exactly one enter per round: none would mean the shown mark or walker was missed,
            // two that the overlap was reported afresh in the second step.
            var entered = enters.Count == before + 1;
            mark.SetActive(false);
            wall.SetActive(false);
            walker.SetActive(false);
            g.Steps(2);
            // With the wall hidden the same ray must find nothing, which shows that the wall left
            // the world.
            var through = !Busline.Engine.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, 20f);
            if (record) seen.Add((hit && through, entered));
        }
        // A round outside the measurement takes the costs of first use, such as compiling methods
        // and growing buffers.
        Cycle(record: false);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 3; i++) Cycle(record: true);
        // Read before any assertion runs. The counter covers the current thread only.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.All(seen, cycle => Assert.Equal((true, true), cycle));
        Assert.Equal(0, g.ErrorCount);
    }
}

/// <summary>Counts what enters its zone, without making anything.</summary>
internal sealed class EnterCount : Component
{
    /// <summary>
    /// Grows by one per enter. Adding to an int creates no object, which the zero-allocation check
    /// relies on.
    /// </summary>
    public int Count;

    protected internal override void OnTriggerEnter(Collider other) => Count++;
}
