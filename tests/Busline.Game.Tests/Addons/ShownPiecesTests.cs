using System.Numerics;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Engine.Ui;
using Busline.Engine.Vehicles;
using Busline.Game.Addons;
using Busline.Game.Tests.Cameras;

namespace Busline.Game.Tests.Addons;

/// <summary>The pieces a level shows for a while or keeps up to date: timed hides, the speed readout, the blast.</summary>
public class ShownPiecesTests
{
    const float Frame = 1f / 60f;

    [Theory]
    // realtime, time scale while shown, hidden after 1.4 s, hidden after 1.6 s
    [InlineData(false, 1f, false, true)]
    [InlineData(false, 0f, false, false)]
    [InlineData(true, 0f, false, true)]
    [InlineData(true, 1f, false, true)]
    public void A_timed_piece_hides_itself_after_its_seconds_counted_in_game_or_real_time(bool realtime, float timeScale, bool goneAt14, bool goneAt16)
    {
        SceneObject piece = null!;
        using var game = new CameraGame(scene =>
        {
            piece = scene.CreateObject("Warning");
            piece.SetActive(false);
            var show = piece.AddComponent<ShowFor>();
            show.Seconds = 1.5f;
            show.Realtime = realtime;
        });
        piece.SetActive(true);
        Time.TimeScale = timeScale;
        game.Frames(84, Frame);
        Assert.Equal(!goneAt14, piece.ActiveSelf);
        game.Frames(12, Frame);
        Assert.Equal(!goneAt16, piece.ActiveSelf);
        Time.TimeScale = 1;

        // Shown again, it counts again from the start.
        piece.SetActive(true);
        game.Frames(84, Frame);
        Assert.True(piece.ActiveSelf, "the second showing was cut short");
        game.Frames(12, Frame);
        Assert.False(piece.ActiveSelf, "the second showing never ended");
    }

    [Theory]
    // speed in km/h, shown text
    [InlineData(0f, "0 km/h")]
    [InlineData(10.4f, "10 km/h")]
    [InlineData(10.6f, "11 km/h")]
    [InlineData(299.6f, "300 km/h")]
    [InlineData(420f, "300 km/h")]
    public void The_speed_readout_rounds_to_whole_km_per_hour_up_to_300(float kmh, string shown)
    {
        SpeedReadout readout = null!;
        RigidBody body = null!;
        using var game = new CameraGame(scene =>
        {
            var bus = scene.CreateObject("Bus");
            body = bus.AddComponent<RigidBody>();
            body.UseGravity = false;
            var ui = scene.CreateObject("Readout");
            readout = ui.AddComponent<SpeedReadout>();
            readout.Vehicle = bus.AddComponent<VehicleController>();
            readout.Speed = scene.CreateObject("Speed").AddComponent<Label>();
            readout.Gear = scene.CreateObject("Gear").AddComponent<Label>();
        });
        body.Velocity = new Vector3(0, 0, kmh / 3.6f);
        // Shorter than a physics step: the speed read is the one set.
        game.Frames(1, 0.001f);
        Assert.Equal(shown, readout.Speed!.Text);
        Assert.Equal("1", readout.Gear!.Text);
    }

    [Fact]
    public void A_blast_swells_from_its_flash_fades_out_and_puts_itself_away_ready_for_the_next()
    {
        SceneObject blast = null!;
        MeshRenderer part = null!;
        using var game = new CameraGame(scene =>
        {
            blast = scene.CreateObject("Blast");
            blast.SetActive(false);
            var flame = scene.CreateObject("Flame", blast);
            part = flame.AddComponent<MeshRenderer>();
            part.Material = new Material("Flame", new Color(1f, 0.5f, 0.1f, 0.8f));
            blast.AddComponent<BlastEffect>();
        });
        float Size() => blast.Transform.LocalScale.X;
        blast.SetActive(true);
        Assert.Equal(0.6f, Size(), 3);
        Assert.Equal(0.8f, part.Material.Color.A, 3);

        game.Frames(27, Frame);
        Assert.Equal(7f, Size(), 2);
        var alpha = part.Material.Color.A;
        Assert.InRange(alpha, 0.05f, 0.79f);
        game.Frames(50, Frame);
        Assert.True(blast.ActiveSelf, "gone before its 1.4 s");
        Assert.True(part.Material.Color.A < alpha, "not fading");
        game.Frames(10, Frame);
        Assert.False(blast.ActiveSelf, "still up after 1.4 s");

        // The next blast starts from the flash at full colour again.
        blast.SetActive(true);
        Assert.Equal(0.6f, Size(), 3);
        Assert.Equal(0.8f, part.Material.Color.A, 3);
    }
}
