using System.Numerics;
using Busline.Engine;
using Busline.Engine.Inputs;
using Busline.Engine.Navigation;
using Busline.Engine.Rendering;
using Busline.Game.Cameras;

namespace Busline.Game.Tests.Cameras;

public class SteadyFrameTests
{
    [Fact]
    public void Every_camera_and_effect_at_work_allocates_nothing_per_frame()
    {
        CameraRotate? rotate = null;
        using var game = new CameraGame(scene =>
        {
            var rig = scene.CreateObject("Rig");
            rotate = rig.AddComponent<CameraRotate>();
            rotate.limitCamera = false;
            rotate.CarCamObj = scene.CreateObject("CarCam", rig).Transform;
            scene.CreateObject("Showcase").AddComponent<CameraRotator>().speed = 20;

            var free = scene.CreateObject("Free");
            free.AddComponent<Camera>();
            free.AddComponent<SimpleCameraController2>();
            free.AddComponent<CameraFarScript>();

            var water = scene.CreateObject("Water");
            water.AddComponent<MeshRenderer>();
            water.AddComponent<AnimatedUVs>();

            var bus = scene.CreateObject("Bus");
            var line = scene.CreateObject("NavLine", bus);
            line.AddComponent<NavAgent>();
            line.AddComponent<LineRenderer>();
            line.AddComponent<Test>();
            var pump = scene.CreateObject("Pump");
            pump.Tag = "fuelpump";
            pump.Transform.Position = new Vector3(0, 0, 80);
            // A goal deep in the tree, so that the tag search walks children.
            var yard = scene.CreateObject("Yard");
            var stop = scene.CreateObject("Stop", scene.CreateObject("Stops", yard));
            stop.Tag = "RacerStop";
        });
        rotate!.Click1();
        game.Input.Hold(Key.W);
        game.Input.Hold(MouseButton.Right);
        game.Input.Move = new Vector2(3, -2);
        game.Frames(400);
        Assert.Equal(0, game.Host.Stats.SteadyAllocatedBytesPerFrame());
    }
}
