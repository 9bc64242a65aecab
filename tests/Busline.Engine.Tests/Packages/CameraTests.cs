/*
 * Drives a bus through a simulated scene and checks where two kinds of camera end up: one that
 * trails the bus and cycles through views, and one that glides to a target's pose. The camera
 * under test is created in the callback given to BusRig, which runs while the rig is being built,
 * so the locals marked null! are filled before the first step. Time then moves only through the
 * rig's stepping and driving calls, and the assertions read the transforms left behind.
 */
using System.Numerics;
using Busline.Engine.Cameras;
using Busline.Engine.Inputs;

namespace Busline.Engine.Tests.Packages;

public class CameraTests
{
    static ChaseCamera Chase(Scene s, Transform target)
    {
        var cam = s.CreateObject("Main Camera");
        var chase = cam.AddComponent<ChaseCamera>();
        chase.Target = target;
        return chase;
    }

    [Fact]
    public void The_chase_camera_settles_behind_and_above_and_swings_round_behind_a_turn()
    {
        ChaseCamera chase = null!;
        // Roots[1] is the bus, so this relies on the rig creating it as the scene's second root.
        using var rig = new BusRig(extra: s => chase = Chase(s, s.Roots[1].Transform));
        var config = rig.Body.SceneObject.AddComponent<ChaseCameraConfig>();
        config.Distance = 12;
        config.Height = 5;
        rig.Steps(100);
        var cam = chase.Transform.Position;
        // The with binds tighter than the minus, so only the bus position loses its Y. The
        // camera's height is therefore measured from world zero: a camera at (0, 5, -12) passes
        // wherever the body's own origin sits above the road.
        Assert.Equal(new Vector3(0, 5, -12), cam - rig.Position with { Y = 0 } , new Approx(0.2f));
        Assert.True(Vector3.Dot(chase.Transform.Forward, Vector3.UnitZ) > 0.9f, "looks ahead along the bus");

        rig.AccelerateTo(20);
        rig.Controls(throttle: 0.4f, steer: 1);
        rig.Run(6);
        // Braking for six seconds after the turn lets the camera catch up, so the check is about
        // the final pose and not the lag in the bend.
        rig.Controls(brake: 1);
        rig.Run(6);
        var behind = rig.Position - rig.Body.Transform.Forward * 12;
        Assert.True(Vector3.Distance(behind with { Y = 0 }, chase.Transform.Position with { Y = 0 }) < 1.5f,
            $"camera at {chase.Transform.Position}, behind the bus is {behind}");
        Assert.False(chase.IsPulledIn);

        // Handed back after another camera had the view, it glides in from where that one left it.
        rig.Controls();
        // The camera is moved only while disabled, so enabling it has to start from this foreign
        // position, 60 m to the side.
        chase.Enabled = false;
        chase.Transform.Position = rig.Position + new Vector3(60, 20, 0);
        chase.Enabled = true;
        rig.Steps(1);
        // One step is too short to glide home; a camera less than 30 m from its place here must
        // have jumped.
        Assert.True(Vector3.Distance(chase.Transform.Position, behind) > 30f, "cut straight back");
        rig.Run(4);
        behind = rig.Position - rig.Body.Transform.Forward * 12;
        Assert.True(Vector3.Distance(chase.Transform.Position with { Y = 0 }, behind with { Y = 0 }) < 1f);
    }

    [Fact]
    public void A_wall_behind_the_bus_pulls_the_camera_in_front_of_it_within_the_frame_it_appears()
    {
        ChaseCamera chase = null!;
        using var rig = new BusRig(extra: s => chase = Chase(s, s.Roots[1].Transform));
        rig.Steps(100);
        Assert.True(chase.Transform.Position.Z < -10f);

        // A wall put up 8 m behind the bus, between it and the camera.
        var wall = rig.Scene.CreateObject("wall");
        // The wall is 0.5 m thick and centred on z = -8, so its face towards the bus is at -7.75,
        // the limit checked below. It stands from y = 0 to 6 and so covers the line from bus to
        // camera.
        wall.Transform.Position = new Vector3(0, 3, -8);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20, 6, 0.5f);
        // A single step is allowed, because easing in would leave the view behind the wall for
        // several frames.
        rig.Steps(1);
        Assert.True(chase.IsPulledIn);
        Assert.True(chase.Transform.Position.Z > -7.75f, $"camera behind the wall at {chase.Transform.Position}");
        Assert.True(chase.Transform.Position.Z < -2f, "but still behind the bus");
        rig.Steps(50);
        Assert.True(chase.Transform.Position.Z > -7.75f);

        wall.Destroy();
        rig.Steps(100);
        Assert.False(chase.IsPulledIn);
        Assert.True(chase.Transform.Position.Z < -10f, "eases back out once the wall is gone");
    }

    [Fact]
    public void The_camera_button_cycles_chase_cockpit_wheel_and_back()
    {
        ChaseCamera chase = null!;
        SceneObject seat = null!, wheel = null!;
        using var rig = new BusRig(extra: s =>
        {
            var bus = s.Roots[1];
            // The wheel view is created before the seat, yet the cockpit is expected first, so the
            // cycle must not depend on creation order.
            wheel = s.CreateObject("WheelView", bus);
            wheel.Transform.LocalPosition = new Vector3(1.6f, 0.8f, 2.7f);
            wheel.AddComponent<CameraViewPoint>().Kind = CameraViewKind.Wheel;
            seat = s.CreateObject("Seat", bus);
            seat.Transform.LocalPosition = new Vector3(-0.7f, 2.4f, 5.2f);
            // Kind is left at its default, which the expected sequence needs to be Cockpit.
            seat.AddComponent<CameraViewPoint>();
            chase = Chase(s, bus.Transform);
        });
        rig.Steps(20);
        Assert.Equal(CameraViewKind.Chase, chase.View);
        var kinds = new List<CameraViewKind>();
        for (var i = 0; i < 3; i++)
        {
            // The button is down for one step and up for the next, so that the next pass of the
            // loop counts as a new press.
            Input.SetVirtualButton(DrivingKeyMap.Camera, true);
            rig.Steps(1);
            Input.SetVirtualButton(DrivingKeyMap.Camera, false);
            rig.Steps(1);
            kinds.Add(chase.View);
            // A fixed view must sit on its mount at once, without gliding; the pattern skips the
            // check when no view point is in use.
            if (chase.ViewPoint is { } p) Assert.Equal(p.Transform.Position, chase.Transform.Position, new Approx(1e-4f));
        }
        Assert.Equal([CameraViewKind.Cockpit, CameraViewKind.Wheel, CameraViewKind.Chase], kinds);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(10f, 3f)]
    public void The_follow_camera_settles_on_the_pose_its_target_sets(float distance, float height)
    {
        FollowCamera follow = null!;
        Transform target = null!;
        using var rig = new BusRig(extra: s =>
        {
            var mark = s.CreateObject("StopView");
            mark.Transform.Position = new Vector3(30, 4, 50);
            mark.Transform.EulerAngles = new Vector3(10, 120, 0);
            target = mark.Transform;
            follow = s.CreateObject("BusCamera").AddComponent<FollowCamera>();
            follow.Target = target;
            follow.Distance = distance;
            follow.Height = height;
        });
        rig.Steps(5);
        Assert.False(follow.IsSettled);
        Assert.True(Vector3.Distance(follow.Transform.Position, target.Position) > 5f, "glides rather than jumps");
        rig.Run(10);
        Assert.True(follow.IsSettled);
        // The target is pitched by 10 degrees, so stepping back along its forward axis also
        // changes the height before the 3 m are added.
        var place = target.Position - target.Forward * distance + new Vector3(0, height, 0);
        if (distance == 0)
        {
            // Compared without tolerance: settling has to finish on the target's own values, not
            // merely close to them.
            Assert.Equal(target.Position, follow.Transform.Position);
            Assert.Equal(target.Rotation, follow.Transform.Rotation);
        }
        else
        {
            Assert.Equal(place, follow.Transform.Position, new Approx(1e-3f));
            Assert.True(Vector3.Dot(follow.Transform.Forward, Vector3.Normalize(target.Position - place)) > 0.9999f, "looks at the target");
        }
    }

    sealed class Approx(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Closeness within a tolerance is not transitive, so no hash of the value could agree with
        /// Equals; one constant keeps the contract.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
