/*
 * Checks how a rigid body answers to forces, freezing, drag, centre of mass, hiding and a moving
 * parent. The tests share a pattern: the build callback stores the body in a local variable, the
 * scene runs for a counted number of steps of 0.02 s, and position or velocity is compared with
 * hand-worked bounds. Properties are often changed between steps, because switching a live body is
 * part of what is tested.
 */
using System.Numerics;

namespace Busline.Engine.Tests.Physics;

public class RigidBodyTests
{
    [Fact]
    public void A_kinematic_body_holds_still_under_gravity_and_forces_and_falls_once_dynamic_again()
    {
        RigidBody? body = null;
        using var g = new PhysicsGame((_, s) => body = PhysicsGame.Body(PhysicsGame.Box(s, "bus", new Vector3(0, 10, 0)), kinematic: true));
        for (var i = 0; i < 50; i++)
        {
            body!.AddForce(new Vector3(1000, 1000, 0));
            // The point lies off the body's centre, so this push would also turn a dynamic body.
            body.AddForceAtPosition(new Vector3(0, 0, 500), new Vector3(1, 11, 0));
            g.Steps(1);
        }
        // Compared exactly: a held body may not drift even by rounding.
        Assert.Equal(new Vector3(0, 10, 0), body!.Transform.Position);
        Assert.Equal(Quaternion.Identity, body.Transform.Rotation);

        body.IsKinematic = false;
        g.Steps(50);
        // One second of free fall from rest: about 4.9 m.
        Assert.InRange(10 - body.Transform.Position.Y, 4.3f, 5.1f);
        // The pushes along X made while the body was kinematic must not be saved up and released
        // when it turns dynamic.
        Assert.Equal(0, body.Transform.Position.X, 3);

        // Switched while falling: the body has to stop where it is and lose its speed, not carry
        // on once released.
        body.IsKinematic = true;
        var held = body.Transform.Position;
        g.Steps(20);
        Assert.Equal(held, body.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.None)]
    [InlineData(RigidbodyConstraints.FreezePositionX)]
    [InlineData(RigidbodyConstraints.FreezePositionY)]
    [InlineData(RigidbodyConstraints.FreezePositionZ)]
    [InlineData(RigidbodyConstraints.FreezeRotationX)]
    [InlineData(RigidbodyConstraints.FreezeRotationY)]
    [InlineData(RigidbodyConstraints.FreezeRotationZ)]
    [InlineData(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotationY)]
    [InlineData(RigidbodyConstraints.FreezeAll)]
    public void Each_constraint_freezes_the_world_axes_it_names_and_no_other(RigidbodyConstraints frozen)
    {
        RigidBody? body = null;
        using var g = new PhysicsGame((_, s) => body = PhysicsGame.Body(PhysicsGame.Box(s, "bus", new Vector3(0, 10, 0))));
        g.Steps(1);
        // Fifty steps make a second, so the 25 below last half of one. Rising at 2 m/s gives +1 m
        // in that time and gravity takes about 1.2 m, so even the Y axis ends more than 0.1 m from
        // its start when it is free.
        body!.Velocity = new Vector3(2, 2, 2);
        body.AngularVelocity = new Vector3(1, 1, 1);
        body.Constraints = frozen;
        var start = body.Transform.Position;
        g.Steps(25);

        var moved = body.Transform.Position - start;
        // Rotation is judged by the spin that remains, not by the angle turned.
        var w = body.AngularVelocity;
        Check(RigidbodyConstraints.FreezePositionX, moved.X);
        Check(RigidbodyConstraints.FreezePositionY, moved.Y);
        Check(RigidbodyConstraints.FreezePositionZ, moved.Z);
        Check(RigidbodyConstraints.FreezeRotationX, w.X);
        Check(RigidbodyConstraints.FreezeRotationY, w.Y);
        Check(RigidbodyConstraints.FreezeRotationZ, w.Z);
        // With nothing free to turn, the orientation must be exactly the one it started with.
        if (frozen == RigidbodyConstraints.FreezeAll) Assert.Equal(Quaternion.Identity, body.Transform.Rotation);

        // Released, everything moves again: it falls.
        body.Constraints = RigidbodyConstraints.None;
        var y = body.Transform.Position.Y;
        g.Steps(10);
        Assert.True(body.Transform.Position.Y < y - 0.05f);

        // Tests both directions: a named axis may change by less than 0.0001, and an axis not
        // named must change by more than 0.1. Freezing too much fails just as freezing too little
        // does.
        void Check(RigidbodyConstraints axis, float change)
        {
            if ((frozen & axis) != 0) Assert.True(MathF.Abs(change) < 1e-4f, $"{axis} changed by {change}");
            else Assert.True(MathF.Abs(change) > 0.1f, $"{axis} did not change ({change})");
        }
    }

    /// <summary>
    /// At drag 1 the speed after a second is 20 / e ≈ 7.36. At drag 100 a plain factor of 1 - 100 ×
    /// 0.02 = -1 per step would only flip the velocity and keep its size, so the last case needs a
    /// form that stays stable.
    /// </summary>
    [Theory]
    [InlineData(0f, 19.9f, 20.01f)]
    [InlineData(1f, 7.2f, 7.5f)] // e^-1 of 20 after one second
    [InlineData(100f, 0f, 0.001f)] // a mine hit: the bus stops at once
    public void Drag_is_a_rate_per_second_and_a_drag_of_100_stops_a_fast_body_within_a_second(float drag, float low, float high)
    {
        RigidBody? body = null;
        using var g = new PhysicsGame((_, s) =>
        {
            body = PhysicsGame.Body(PhysicsGame.Box(s, "bus", new Vector3(0, 5, 0)), gravity: false);
            body.Velocity = new Vector3(0, 0, 20);
        });
        g.Steps(1);
        body!.Drag = drag;
        g.Steps(50);
        Assert.InRange(body.Velocity.Length(), low, high);
    }

    [Fact]
    public void Drag_100_stops_a_bus_driving_on_the_ground()
    {
        RigidBody? body = null;
        using var g = new PhysicsGame((_, s) =>
        {
            PhysicsGame.Floor(s);
            body = PhysicsGame.Body(PhysicsGame.Box(s, "bus", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 6)), mass: 8000);
        });
        // Lets the bus come to rest on the floor before it is given its speed.
        g.Steps(30);
        body!.Velocity = new Vector3(0, 0, 20);
        body.Drag = 100;
        var at = body.Transform.Position.Z;
        g.Steps(50);
        Assert.True(body.Velocity.Length() < 0.01f);
        // At 20 m/s it would cover 20 m in this second. The lower bound also rules out being
        // thrown backwards.
        Assert.InRange(body.Transform.Position.Z - at, 0f, 1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_push_through_the_centre_of_mass_moves_without_turning_and_the_transform_keeps_its_place(bool lowered)
    {
        RigidBody? body = null;
        using var g = new PhysicsGame((_, s) =>
        {
            var bus = PhysicsGame.Box(s, "bus", new Vector3(3, 10, 0), new Vector3(2, 2, 6));
            // The roof has no body of its own, so its collider counts towards the bus's body. Its
            // centre is 1.5 m above that of the bus.
            PhysicsGame.Box(s, "roof", new Vector3(3, 11.5f, 0), new Vector3(2, 1, 6), parent: bus);
            body = PhysicsGame.Body(bus, gravity: false, mass: 100);
            if (lowered) body.CenterOfMass = new Vector3(0, -0.8f, 0);
        });
        g.Steps(1);
        // Without a set centre the solid volumes decide: 2/3 of it in the body box, 1/3 in the roof above.
        var expected = lowered ? new Vector3(0, -0.8f, 0) : new Vector3(0, 0.5f, 0);
        // The boxes hold 24 and 12 m³, so the centre lies at (24 × 0 + 12 × 1.5) / 36 = 0.5 above
        // the object's origin.
        Assert.True(Vector3.Distance(expected, body!.CenterOfMass) < 1e-4f, $"centre at {body.CenterOfMass}");
        // The centre of mass is apart from the object's origin here, and that offset must not leak
        // into the transform.
        Assert.True(Vector3.Distance(new Vector3(3, 10, 0), body.Transform.Position) < 1e-4f);

        // An impulse of 500 on a mass of 100 adds 5 m/s, the speed expected below. It passes
        // through the centre, so it has no lever arm to turn the body.
        body.AddForceAtPosition(new Vector3(500, 0, 0), body.WorldCenterOfMass, ForceMode.Impulse);
        g.Steps(10);
        Assert.True(body.AngularVelocity.Length() < 1e-4f);
        Assert.Equal(5f, body.Velocity.X, 3);

        // One metre above the centre the same impulse gives a turning moment of (0, 1, 0) × (500,
        // 0, 0) = (0, 0, -500), hence a negative spin about Z.
        body.AddForceAtPosition(new Vector3(500, 0, 0), body.WorldCenterOfMass + new Vector3(0, 1, 0), ForceMode.Impulse);
        g.Steps(1);
        Assert.True(body.AngularVelocity.Z < -0.1f, $"spin {body.AngularVelocity}");
    }

    [Fact]
    public void A_hidden_body_leaves_the_world_and_falls_from_where_it_is_when_shown()
    {
        RigidBody? body = null;
        using var g = new PhysicsGame((_, s) =>
        {
            PhysicsGame.Floor(s);
            body = PhysicsGame.Body(PhysicsGame.Box(s, "broken bus", new Vector3(0, 5, 0)));
        });
        g.Steps(10);
        // The floor has only a collider, so the crate is the one body counted.
        Assert.Equal(1, g.World.BodyCount);
        body!.SceneObject.SetActive(false);
        // Moved while out of the world: when shown again it must start from here, not from where
        // it was hidden.
        body.Transform.Position = new Vector3(10, 3, 0);
        g.Steps(10);
        Assert.Equal(0, g.World.BodyCount);
        // The ray may hit the floor, which reaches this far; it only must not hit the hidden body.
        Assert.False(Engine.Physics.Raycast(new Vector3(10, 10, 0), -Vector3.UnitY, out var hit) && hit.Collider.Name == "broken bus");

        body.SceneObject.SetActive(true);
        g.Steps(100);
        Assert.Equal(1, g.World.BodyCount);
        var p = body.Transform.Position;
        Assert.InRange(p.Y, 0.45f, 0.55f);
        Assert.Equal(10f, p.X, 2);
    }

    /// <summary>
    /// How the parent moves in the test below. The last kind starts dynamic and is made kinematic
    /// halfway, which covers the change of mode while a child is attached.
    /// </summary>
    public enum ParentMotion { DynamicByVelocity, KinematicByVelocity, KinematicByTransform, DynamicHeldOnTheWay }

    [Theory]
    [InlineData(ParentMotion.DynamicByVelocity)]
    [InlineData(ParentMotion.KinematicByVelocity)]
    [InlineData(ParentMotion.KinematicByTransform)]
    [InlineData(ParentMotion.DynamicHeldOnTheWay)]
    public void A_kinematic_child_body_stands_where_its_moving_parent_carries_it_after_every_step(ParentMotion motion)
    {
        // A bus at 20 m/s (0.4 m a step) with a kinematic volume on a child: the volume keeps its place under the bus,
        // and rays and the trigger pass find it where the bus is now, not where it was a step ago.
        RigidBody? bus = null, volume = null;
        using var g = new PhysicsGame((_, s) =>
        {
            var o = PhysicsGame.Box(s, "bus", new Vector3(0, 2, 0), new Vector3(2, 2, 10));
            bus = PhysicsGame.Body(o, kinematic: motion is ParentMotion.KinematicByVelocity or ParentMotion.KinematicByTransform, gravity: false, mass: 8000);
            if (motion == ParentMotion.KinematicByTransform) o.AddComponent<Mover>().Step = new Vector3(0, 0, 0.4f);
            else bus.Velocity = new Vector3(0, 0, 20);
            var child = PhysicsGame.Zone(s, "door volume", Vector3.Zero, new Vector3(0.9f, 2, 0.9f));
            child.SetParent(o, keepWorldPose: false);
            // Set after parenting, so these are coordinates in the bus's own space. At x = 1.5 the
            // volume spans 1.05 to 1.95, clear of the bus's side at 1, so a ray from above meets
            // only the volume.
            child.Transform.LocalPosition = new Vector3(1.5f, 0, 3);
            volume = PhysicsGame.Body(child, kinematic: true, gravity: false);
        });
        var worst = 0f;
        for (var i = 0; i < 40; i++)
        {
            if (motion == ParentMotion.DynamicHeldOnTheWay && i == 20) bus!.IsKinematic = true;
            g.Steps(1);
            var expected = bus!.Transform.TransformPoint(new Vector3(1.5f, 0, 3));
            // Takes the worse of two errors: where the physics world has the volume and where its
            // transform says it is. Lagging one step behind would show as 0.4 m against the 0.01 m
            // allowed.
            worst = MathF.Max(worst, MathF.Max(Vector3.Distance(expected, volume!.WorldCenterOfMass), Vector3.Distance(expected, volume.Transform.Position)));
            // Starts 5 m above the volume's centre and needs hitTriggers, since the volume is a
            // trigger that solid-only rays pass through.
            Assert.True(Engine.Physics.Raycast(expected + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10, hitTriggers: true)
                && hit.Collider.Name == "door volume", $"step {i}: no volume under the ray at {expected}");
        }
        // Forty steps of 0.4 m make 16 m; the bus held after twenty gets 8 m. Without this check a
        // bus that never moved would pass.
        Assert.True(bus!.Transform.Position.Z > (motion == ParentMotion.DynamicHeldOnTheWay ? 7f : 15f), $"the bus did not move: {bus.Transform.Position}");
        Assert.True(worst < 0.01f, $"the volume trailed its bus by {worst} m");
        Assert.Equal(0, g.ErrorCount);
    }
}
