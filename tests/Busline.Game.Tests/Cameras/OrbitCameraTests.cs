using System.Numerics;
using Busline.Engine;
using Busline.Game.Cameras;

namespace Busline.Game.Tests.Cameras;

public class OrbitCameraTests
{
    // At 0.02 s a frame and xSpeed 75, every 10 pixels of drag a frame turn the rig by 15 degrees.
    const float PixelsFor15Degrees = 100f;

    static CameraGame Rig(out CameraRotate rotate, bool limitCamera = true)
    {
        CameraRotate? made = null;
        var game = new CameraGame(scene =>
        {
            var rig = scene.CreateObject("Rig");
            rig.Transform.EulerAngles = new Vector3(20, 0, 5);
            made = rig.AddComponent<CameraRotate>();
            made.xSpeed = 10; // the first frame fixes it at 75 whatever the scene says
            made.limitCamera = limitCamera;
            var cam = scene.CreateObject("CarCam", rig);
            cam.Transform.LocalEulerAngles = new Vector3(10, 30, 0);
            made.CarCamObj = cam.Transform;
        });
        rotate = made!;
        return game;
    }

    static float Signed(float degrees) => degrees > 180 ? degrees - 360 : degrees;

    [Fact]
    public void The_first_drag_frame_jumps_from_0_to_minus_67_and_keeps_the_rig_tilt()
    {
        using var game = Rig(out var rotate);
        var rig = game.Find("Rig").Transform;
        game.Input.Move = new Vector2(1, 0);
        game.Frames(3);
        Assert.Equal(0f, Signed(rig.EulerAngles.Y), 3); // no press on the panel: nothing turns

        rotate.Click1();
        game.Frames(1);
        Assert.Equal(75f, rotate.xSpeed);
        Assert.Equal(-67f, rotate.HeldXrotation);
        Assert.Equal(new Vector3(20, -67, 5), new Vector3(rig.EulerAngles.X, Signed(rig.EulerAngles.Y), rig.EulerAngles.Z), new Vec3Tolerance(0.01f));
    }

    [Theory]
    [InlineData(true, -PixelsFor15Degrees, 8, -160f)] // -67, -82 … -172 is held at -160
    [InlineData(true, PixelsFor15Degrees, 5, -67f)]
    [InlineData(true, -PixelsFor15Degrees, 3, -97f)]
    [InlineData(false, -PixelsFor15Degrees, 30, -450f)]
    [InlineData(false, PixelsFor15Degrees, 2, 30f)]
    public void Dragging_stays_within_the_limits_only_while_limitCamera_is_set(bool limitCamera, float pixels, int frames, float expected)
    {
        using var game = Rig(out var rotate, limitCamera);
        rotate.Click1();
        game.Input.Move = new Vector2(pixels, 0);
        game.Frames(frames);
        Assert.Equal(expected, rotate.HeldXrotation, 3);
        Assert.Equal(Angles.Wrap360(expected), game.Find("Rig").Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Releasing_stops_the_turn_and_resetCam_clears_the_camera_but_not_the_held_angle()
    {
        using var game = Rig(out var rotate);
        var rig = game.Find("Rig").Transform;
        var cam = game.Find("CarCam").Transform;
        rotate.Click1();
        game.Input.Move = new Vector2(-PixelsFor15Degrees, 0);
        game.Frames(3);
        rotate.click2();
        game.Frames(5);
        Assert.Equal(-97f, rotate.HeldXrotation, 3);

        rotate.resetCam();
        Assert.Equal(Quaternion.Identity, cam.LocalRotation);
        rig.EulerAngles = Vector3.Zero; // something else swung the rig meanwhile

        // The next drag carries on from the held angle, not from where the rig or the camera stand.
        game.Input.Move = Vector2.Zero;
        rotate.Click1();
        game.Frames(1);
        Assert.Equal(-97f, Signed(rig.EulerAngles.Y), 2);
        Assert.Equal(Quaternion.Identity, cam.LocalRotation);
    }

    [Fact]
    public void The_showcase_rotator_turns_about_its_own_vertical_axis()
    {
        CameraRotator? rotator = null;
        using var game = new CameraGame(scene =>
        {
            var o = scene.CreateObject("Showcase");
            o.Transform.EulerAngles = new Vector3(30, 0, 0);
            rotator = o.AddComponent<CameraRotator>();
            rotator.speed = 90;
        });
        var t = game.Find("Showcase").Transform;
        var up = t.Up;
        var right = t.Right;
        game.Frames(50); // one second
        Assert.Equal(up, t.Up, new Vec3Tolerance(1e-3f));
        Assert.Equal(right, t.Forward, new Vec3Tolerance(1e-3f));
    }
}
