/*
 * Runs small physics scenes and checks which contacts are reported, to whom, with what details and
 * at what memory cost. Objects are set up in the callback passed to PhysicsGame; those given to
 * Record write their contacts as "name:begin:tag" or "name:end:tag" into a shared event list. The
 * tests advance a fixed number of steps and compare that list, or the contact kept by an object's
 * Recorder, with what the layout must produce.
 */
using System.Numerics;

namespace Busline.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void A_kinematic_car_pushing_a_dynamic_bus_begins_and_ends_a_contact_that_both_sides_hear_with_tags()
    {
        RigidBody? bus = null;
        // The g inside the callback is the game handed in; the outer one is not assigned until the
        // constructor returns.
        using var g = new PhysicsGame((g, s) =>
        {
            PhysicsGame.Floor(s);
            var player = PhysicsGame.Box(s, "bus", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), "Player");
            bus = PhysicsGame.Body(player, mass: 100);
            g.Record(player);
            var car = PhysicsGame.Box(s, "car", new Vector3(-3, 0.5f, 0), new Vector3(2, 1, 2), "AiTraffic");
            PhysicsGame.Body(car, kinematic: true);
            // The car's front starts at x = -2 and the bus's rear is at -1, so at 0.05 m a step
            // they touch after about 20 of the 60 steps, leaving the rest for pushing.
            car.AddComponent<Mover>().Step = new Vector3(0.05f, 0, 0);
            g.Record(car);
        });
        g.Steps(60);
        // Both boxes also touch the floor, so the road's events are filtered out. The order of the
        // remaining two matters to the comparison.
        Assert.Equal(new[] { "bus:begin:AiTraffic", "car:begin:Player" }, g.Events.FindAll(e => !e.Contains(":begin:road") && !e.Contains(":end:road")));
        Assert.True(bus!.Transform.Position.X > 0.3f, "the car pushed the bus");

        var toBus = g.Host.Find("bus")!.GetComponent<Recorder>()!.Contacts.Find(c => c.Tag == "AiTraffic");
        Assert.Equal("car", toBus.Name);
        Assert.NotNull(toBus.RigidBody);
        // 0.05 m in a 0.02 s step is 2.5 m/s, so a kinematic body must report the speed of its
        // movement.
        Assert.True(toBus.RelativeVelocity.X > 2f, $"car approached at {toBus.RelativeVelocity}");
        Assert.True(toBus.Normal.X > 0.9f, $"normal {toBus.Normal} should point from the car to the bus");
        // The bus's rear face is at x = -1 when they meet, with 0.2 m allowed either way.
        Assert.InRange(toBus.Point.X, -1.2f, -0.8f);

        // Drops the begin events so that the next comparison holds only what happens on parting.
        g.Events.Clear();
        g.Host.Find("car")!.GetComponent<Mover>()!.Step = new Vector3(-0.1f, 0, 0);
        g.Steps(20);
        Assert.Equal(new[] { "bus:end:AiTraffic", "car:end:Player" }, g.Events.FindAll(e => !e.Contains("road")));
    }

    [Fact]
    public void A_box_landing_on_a_road_mesh_begins_one_contact_however_many_triangles_it_touches()
    {
        using var g = new PhysicsGame((g, s) =>
        {
            var road = s.CreateObject("road");
            road.Tag = "road";
            // Eleven points a metre apart span 10 m, so this offset centres the flat mesh on the
            // origin.
            road.Transform.Position = new Vector3(-5, 0, -5);
            var heights = new float[11 * 11];
            road.AddComponent<MeshCollider>().SetHeights(heights, 11, 11, 1f);
            // The box covers x and z from -1 to 2, which is nine cells of the mesh, so several
            // triangles are touched at once.
            var box = PhysicsGame.Box(s, "bus", new Vector3(0.5f, 2, 0.5f), new Vector3(3, 1, 3), "Player");
            PhysicsGame.Body(box);
            g.Record(box);
        });
        g.Steps(100);
        // The whole list is compared, so a repeated begin or an end from a small bounce would fail
        // too.
        Assert.Equal(new[] { "bus:begin:road" }, g.Events);
        Assert.InRange(g.Host.Find("bus")!.Transform.Position.Y, 0.45f, 0.55f);
        var landing = g.Host.Find("bus")!.GetComponent<Recorder>()!.Contacts[0];
        Assert.True(landing.Normal.Y > 0.9f, $"normal {landing.Normal}");
        Assert.True(landing.Impulse.Y > 0, $"impulse {landing.Impulse}");
        // The road has a collider but no body, so there is none to report.
        Assert.Null(landing.RigidBody);
    }

    // Jitter only collides pairs with a dynamic body; kinematic traffic passes through kinematic traffic and scenery.
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, false, true)]
    public void Contacts_need_a_dynamic_body_on_one_side(bool firstKinematic, bool secondKinematic, bool touch)
    {
        using var g = new PhysicsGame((g, s) =>
        {
            var a = PhysicsGame.Box(s, "a", new Vector3(-2, 5, 0), tag: "A");
            // Both move at 2 m/s from 4 m apart, so their centres would meet after one second, 50
            // steps. Without gravity or a floor, nothing else can produce an event.
            PhysicsGame.Body(a, firstKinematic, gravity: false).Velocity = new Vector3(2, 0, 0);
            g.Record(a);
            var b = PhysicsGame.Box(s, "b", new Vector3(2, 5, 0), tag: "B");
            PhysicsGame.Body(b, secondKinematic, gravity: false).Velocity = new Vector3(-2, 0, 0);
        });
        g.Steps(60);
        Assert.Equal(touch, g.Events.Contains("a:begin:B"));
    }
    [Fact]
    public void Bodies_meeting_for_the_first_time_allocate_nothing_in_the_step()
    {
        // As traffic meeting the bus: a pair meets first (code paths warm), then four bodies run into one another.
        var group = new RigidBody[4];
        using var g = new PhysicsGame((g, s) =>
        {
            PhysicsGame.Floor(s);
            // This pair runs 40 m away along z, so it warms the code without touching the four
            // measured bodies.
            for (var i = 0; i < 2; i++)
                PhysicsGame.Body(PhysicsGame.Box(s, "warm" + i, new Vector3(i == 0 ? -1.5f : 1.5f, 0.5f, 40)), gravity: true).Velocity = new Vector3(i == 0 ? 3 : -3, 0, 0);
            for (var i = 0; i < group.Length; i++)
            {
                // Places the bodies at x = -9, -3, 3 and 9, the left two moving right and the
                // right two left. In the 20 warm-up steps the inner ones close at most 3.2 m of
                // their 6 m, which leaves their meeting to the measured steps.
                group[i] = PhysicsGame.Body(PhysicsGame.Box(s, "car" + i, new Vector3(-9 + 6 * i, 0.5f, 0)), gravity: true);
                group[i].Velocity = new Vector3(i < 2 ? 4 : -4, 0, 0);
            }
        });
        g.Steps(20);
        // The counter covers the current thread only. Nothing but the stepping may stand between
        // the two readings, as its allocations would be counted too.
        var before = GC.GetAllocatedBytesForCurrentThread();
        g.Steps(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Proves that the bodies did collide; without that, zero bytes would say nothing about new
        // contacts.
        Assert.True(group[0].Velocity.X < 3.5f && group[3].Velocity.X > -3.5f, "the outer bodies were stopped by the inner ones");
        Assert.Equal(0, allocated);
    }
}
