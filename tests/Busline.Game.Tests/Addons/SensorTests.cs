/*
 * Drives three gameplay components through a small simulated game and checks what they leave
 * behind: a bus heading, material colours, a score and its label. Each test builds its scene in a
 * callback given to CameraGame, moves objects by setting their positions, then runs a few frames
 * so that physics can report the contacts before anything is asserted. A position change therefore
 * shows its effect only after the next Frames call. Mover and Volume supply the touching bodies,
 * and Heading packages the stage shared by the direction tests.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Engine.Vehicles;
using Busline.Game.Addons;
using Busline.Game.Tests.Cameras;

namespace Busline.Game.Tests.Addons;

/// <summary>The direction and fade sensors and the balloon collector, each on a small stage of its own.</summary>
public class SensorTests
{
    const float Frame = 1f / 60f;

    /// <summary>A kinematic box that the test moves by hand, so its trigger contacts come exactly where it is put.</summary>
    static SceneObject Mover(Scene scene, string name, string tag = SceneObject.Untagged)
    {
        var o = scene.CreateObject(name);
        o.Tag = tag;
        o.AddComponent<RigidBody>().IsKinematic = true;
        o.AddComponent<BoxCollider>().Size = Vector3.One;
        return o;
    }

    /// <summary>
    /// Makes a trigger box reaching 2 units from its centre along each axis. With a unit-sized
    /// Mover, contact ends roughly 2.5 units out, so the jumps of 20 units used in the tests land
    /// clearly inside or clearly outside a volume.
    /// </summary>
    static SceneObject Volume(Scene scene, string tag, Vector3 at)
    {
        var o = scene.CreateObject(tag + " volume");
        o.Tag = tag;
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4, 4, 4);
        return o;
    }

    /// <summary>
    /// Stage for the direction tests: a bus at the origin facing one angle and told to reach
    /// another, with a start volume around it and a stop volume 40 units ahead. Construction ends
    /// with the bus already inside the stretch, so a test can assert at once.
    /// </summary>
    sealed class Heading : IDisposable
    {
        public readonly CameraGame Game;
        /// <summary>
        /// Assigned inside the scene callback rather than in the constructor body, hence the
        /// null-forgiving initialisers.
        /// </summary>
        public CheckPlayerDirection Check = null!;
        public VehicleUIController Left = null!, Right = null!;

        public Heading(float from, float to)
        {
            Game = new CameraGame(scene =>
            {
                var bus = Mover(scene, "Bus");
                bus.Transform.EulerAngles = new Vector3(0, from, 0);
                Check = bus.AddComponent<CheckPlayerDirection>();
                Check.yangle = to;
                Left = scene.CreateObject("LeftBtn").AddComponent<VehicleUIController>();
                Right = scene.CreateObject("RightBtn").AddComponent<VehicleUIController>();
                Check.LeftBTn = Left;
                Check.RightBtn = Right;
                Volume(scene, CheckPlayerDirection.StartTag, new Vector3(0, 0, 0));
                Volume(scene, CheckPlayerDirection.StopTag, new Vector3(0, 0, 40));
            });
            // The first physics step (0.02 s) finds the bus inside the start volume.
            Game.Frames(2, Frame);
        }

        public float Y => Check.Transform.LocalEulerAngles.Y;

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// The pairs cover a plain turn down from 90 to 0 and three that cross the 0/360 seam: 0 to 270
    /// is a turn of -90, 350 to 10 is +20 and 10 to 350 is -20.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f)]
    [InlineData(0f, 270f)]
    [InlineData(350f, 10f)]
    [InlineData(10f, 350f)]
    public void Inside_the_stretch_the_heading_closes_about_8_percent_a_frame_the_short_way_round(float from, float to)
    {
        using var h = new Heading(from, to);
        Assert.True(h.Check.start);
        // Measured here instead of taken from the arguments, since the constructor's frames may
        // already have turned the bus.
        var gap = Angles.DeltaAngle(h.Y, to);
        h.Game.Frames(1, Frame);
        // One frame removes 5 × 1/60 of the remaining gap, so a gap of 60 degrees becomes 55.
        Assert.Equal(gap * (1 - 5f / 60f), Angles.DeltaAngle(h.Y, to), 1);

        var shortWay = Math.Abs(Angles.DeltaAngle(from, to));
        for (var i = 0; i < 120; i++)
        {
            // A turn the long way from 350 to 10 would pass 180, which is 170 degrees from both
            // ends and far beyond the 20 allowed.
            h.Game.Frames(1, Frame);
            // Never further from either end than the short arc between them.
            Assert.True(Math.Abs(Angles.DeltaAngle(h.Y, from)) <= shortWay + 0.01f && Math.Abs(Angles.DeltaAngle(h.Y, to)) <= shortWay + 0.01f, $"{h.Y}");
        }
        // After 120 more frames the factor 11/12 has shrunk even a 90 degree gap to about 0.003
        // degrees, which rounds to zero at one decimal.
        Assert.Equal(0f, Angles.DeltaAngle(h.Y, to), 1);
    }

    [Fact]
    public void Holding_a_steering_button_suspends_the_correction_for_that_frame_only_and_a_stopped_clock_holds_it()
    {
        using var h = new Heading(90, 0);
        foreach (var button in new[] { h.Left, h.Right })
        {
            var y = h.Y;
            button.PointerDown();
            h.Game.Frames(3, Frame);
            Assert.Equal(y, h.Y, 3);
            button.PointerUp();
            h.Game.Frames(1, Frame);
            // The heading falls from 90 towards 0 without crossing the seam, so a plain comparison
            // works. The gap is still wide enough here for a single frame to turn more than one
            // degree.
            Assert.True(h.Y < y - 1, $"{h.Y} did not move on from {y}");
        }

        var held = h.Y;
        Time.TimeScale = 0;
        h.Game.Frames(30, Frame);
        Assert.Equal(held, h.Y, 3);
        Time.TimeScale = 1;
        h.Game.Frames(1, Frame);
        Assert.True(h.Y < held);
    }

    [Fact]
    public void Leaving_the_start_volume_keeps_the_stretch_and_only_leaving_a_stop_volume_ends_it()
    {
        using var h = new Heading(90, 0);
        var bus = h.Check.Transform;
        // Between the two volumes, touching neither: the start volume has been left, yet the flag
        // must stay set.
        bus.Position = new Vector3(0, 0, 20);
        h.Game.Frames(2, Frame);
        Assert.True(h.Check.start);
        // Entering the stop volume must change nothing; the flag drops only after the next move
        // takes the bus out again.
        bus.Position = new Vector3(0, 0, 40);
        h.Game.Frames(2, Frame);
        Assert.True(h.Check.start);
        bus.Position = new Vector3(0, 0, 60);
        h.Game.Frames(2, Frame);
        Assert.False(h.Check.start);
        var y = h.Y;
        h.Game.Frames(10, Frame);
        Assert.Equal(y, h.Y, 3);
    }

    [Fact]
    public void The_fade_sensor_rides_with_its_target_and_restores_every_material_after_several_entries()
    {
        var roof = new Material("Roof", new Color(0.8f, 0.2f, 0.2f));
        var wall = new Material("Wall", new Color(0.9f, 0.9f, 0.8f));
        // Paired by index with the materials: entry 0 is the roof's colour at alpha 0.25, entry 1
        // the wall's at 0.3.
        Color[] faded = [new(0.8f, 0.2f, 0.2f, 0.25f), new(0.9f, 0.9f, 0.8f, 0.3f)];
        Color[] real = [roof.Color, wall.Color];
        FadeSensor sensor = null!;
        SceneObject bus = null!, target = null!;
        using var game = new CameraGame(scene =>
        {
            var shelter = scene.CreateObject("Shelter");
            shelter.Transform.Position = new Vector3(5, 0, 0);
            target = scene.CreateObject("Target", shelter);
            target.Transform.LocalPosition = new Vector3(0, 0, 10);
            target.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
            var o = scene.CreateObject("FadeSensor", shelter);
            // This offset must not survive: the sensor is expected exactly on the target, not
            // beside it.
            o.Transform.LocalPosition = new Vector3(1, 2, 3);
            o.AddComponent<BoxCollider>().IsTrigger = true;
            o.GetComponent<BoxCollider>()!.Size = new Vector3(4, 4, 4);
            sensor = o.AddComponent<FadeSensor>();
            sensor.target = target.Transform;
            sensor.fadingMaterial = [roof, wall];
            // Spread into new collections, so the expected values stay separate from what the
            // sensor holds.
            sensor.fadingcolor = [.. faded];
            sensor.realcolor = [.. real];
            // The bus's shell is a child of the tagged bus, as on the real one.
            bus = Mover(scene, "Bus", FadeSensor.PlayerTag);
            // With the bus's own box gone, contact can come only through the child shell, so the
            // sensor has to recognise the player from a collider that does not sit on the tagged
            // object.
            bus.GetComponent<BoxCollider>()!.Destroy();
            var shell = scene.CreateObject("Body Collider", bus);
            shell.AddComponent<BoxCollider>().Size = Vector3.One;
            bus.Transform.Position = new Vector3(-50, 0, 0);
        });
        game.Frames(1);
        Assert.Null(sensor.SceneObject.Parent);
        // The shelter's 5 along x plus the target's local 10 along z, in world space, as the
        // sensor has left its parent by now.
        Assert.Equal(new Vector3(5, 0, 10), sensor.Transform.Position);
        Assert.Equal(30f, sensor.Transform.EulerAngles.Y, 2);

        // Repeated so that a colour lost or overwritten during one fade would show up in a later
        // round.
        for (var entry = 0; entry < 3; entry++)
        {
            bus.Transform.Position = new Vector3(5, 0, 10);
            game.Frames(2);
            Assert.Equal(faded, new[] { roof.Color, wall.Color });
            bus.Transform.Position = new Vector3(-50, 0, 0);
            game.Frames(2);
            Assert.Equal(real, new[] { roof.Color, wall.Color });
        }

        // Checks that following continues after the first frame and without a shared parent.
        target.Transform.LocalPosition = new Vector3(0, 0, 30);
        game.Frames(1);
        Assert.Equal(new Vector3(5, 0, 30), sensor.Transform.Position);
    }

    [Fact]
    public void Balloons_count_once_each_on_the_board_which_keeps_its_scene_text_until_the_first()
    {
        Balloon collector = null!;
        Label board = null!;
        using var game = new CameraGame(scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            board = scene.CreateObject("Board", canvas).AddComponent<Label>();
            board.Text = "Balloons";
            canvas.AddComponent<UIManager>().balloonScoreBoard = board;
            // Two colliders on the collector: a balloon touching both in one step still counts once.
            var bus = Mover(scene, "Bus");
            scene.CreateObject("Front", bus).AddComponent<BoxCollider>().Center = new Vector3(0, 0, 0.6f);
            collector = bus.AddComponent<Balloon>();
            bus.Transform.Position = new Vector3(0, 0, -20);
            // Balloons stand 10 units apart with a radius of 1.5, so the bus touches no more than
            // one at each stop.
            for (var i = 0; i < 3; i++)
            {
                var b = scene.CreateObject("Balloon " + i);
                b.Tag = Balloon.BalloonTag;
                b.Transform.Position = new Vector3(0, 0, i * 10);
                var s = b.AddComponent<SphereCollider>();
                s.IsTrigger = true;
                s.Radius = 1.5f;
            }
            // A trigger with another tag at the fourth stop, which must neither score nor
            // disappear.
            var other = scene.CreateObject("Not a balloon");
            other.Tag = "Finish";
            other.Transform.Position = new Vector3(0, 0, 30);
            other.AddComponent<SphereCollider>().IsTrigger = true;
        });
        game.Frames(2);
        // The bus still waits at z = -20, short of the first balloon, so the label must show its
        // scene text rather than a zero.
        Assert.Equal((0, "Balloons"), (collector.score, board.Text));
        for (var i = 0; i < 4; i++)
        {
            collector.Transform.Position = new Vector3(0, 0, i * 10);
            game.Frames(3);
            // Expected scores are 1, 2, 3 and 3 again, the last stop being the object that is not
            // a balloon.
            Assert.Equal(Math.Min(i + 1, 3), collector.score);
        }
        Assert.Equal("3", board.Text);
        Assert.Null(Scenes.Find("Balloon 2"));
        Assert.NotNull(Scenes.Find("Not a balloon"));
    }
}
