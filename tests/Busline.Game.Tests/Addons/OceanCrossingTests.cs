using System.Numerics;
using Busline.Engine;
using Busline.Engine.Inputs;
using Busline.Engine.Rendering;
using Busline.Game.Addons;
using Busline.Game.Tests.Cameras;
using Busline.Game.Tests.Level;

namespace Busline.Game.Tests.Addons;

public class OceanCrossingTests
{
    sealed class Crossing : IDisposable
    {
        public readonly LevelGame Game = new();
        public readonly HeldInput Keys = new();

        public Crossing()
        {
            Game.Host.Input.Source = Keys;
            Game.Start(OceanCrossing.Name);
        }

        public UnderWaterGameController Water => Game.Level.bus!.GetComponent<UnderWaterGameController>()!;

        public Transform Bus => Game.Body.Transform;

        public bool UnderWater => ReferenceEquals(RenderSettings.Skybox, Water.OceanSkyBox);

        /// <summary>Sets the bus down on the road at <paramref name="z"/>, facing along it, rolling at <paramref name="speed"/>.</summary>
        public void Place(float x, float z, float speed) => Game.PutBus(new Vector3(x, OceanCrossing.GroundAt(z) + 0.05f, z), speed);

        /// <summary>Drives down the middle of the road on the keys, steering back whenever the bus wanders.</summary>
        public void DriveUntil(Func<bool> done, float seconds)
        {
            // Counted in frames, not game time: a level that stops its clock must not hold the test.
            for (var frame = 0; frame < seconds * 60 && !done(); frame++)
            {
                var ahead = Bus.Position + Bus.Forward * 15;
                var steer = -ahead.X;
                Keys.Hold(Key.Up, Game.Body.Velocity.Length() < 16);
                Keys.Hold(Key.Right, steer > 0.3f);
                Keys.Hold(Key.Left, steer < -0.3f);
                Game.Frames(1);
            }
            Keys.Hold(Key.Up, false);
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void Driven_across_the_bus_goes_under_water_and_out_again_collecting_every_balloon_and_reaches_the_last_stop()
    {
        using var run = new Crossing();
        var water = run.Water;
        var landFog = RenderSettings.FogColor;
        Assert.False(run.UnderWater);
        Assert.False(water.BusWaterTurbine!.ActiveSelf);
        Assert.False(water.UnderWaterSound!.ActiveSelf);
        Assert.False(water.OutFromOcean!.ActiveSelf);
        Assert.True(water.Land!.ActiveSelf);
        Assert.True(water.OceanPlane!.ActiveSelf);

        run.DriveUntil(() => run.Bus.Position.Z > OceanCrossing.NearDive + 8, 30);
        Assert.True(run.UnderWater);
        Assert.Equal(OceanCrossing.OceanFog, RenderSettings.FogColor);
        Assert.True(RenderSettings.FogEndDistance < 100);
        Assert.True(water.BusWaterTurbine.ActiveSelf);
        Assert.True(water.UnderWaterSound.ActiveSelf);
        Assert.False(water.Land.ActiveSelf);
        Assert.False(water.OceanPlane.ActiveSelf);
        Assert.True(water.UnderWaterSound.GetComponent<Engine.Audio.AudioSource>()!.IsPlaying);

        run.DriveUntil(() => run.Bus.Position.Z > OceanCrossing.FarSurface + 8, 60);
        Assert.False(run.UnderWater);
        Assert.Equal(landFog, RenderSettings.FogColor);
        Assert.False(water.BusWaterTurbine.ActiveSelf);
        Assert.False(water.UnderWaterSound.ActiveSelf);
        Assert.True(water.OutFromOcean.ActiveSelf);
        Assert.True(water.OceanPlane.ActiveSelf);
        Assert.False(water.Land.ActiveSelf);
        Assert.NotEqual(100f, run.Game.Body.Drag);

        run.DriveUntil(() => run.Game.Level.MissionComplete, 30);
        Assert.True(run.Game.Level.MissionComplete);
        Assert.Equal(OceanCrossing.BalloonZ.Length, run.Game.Level.bus!.GetComponent<Balloon>()!.score);
        Assert.Equal(OceanCrossing.BalloonZ.Length.ToString(), run.Game.Find("BalloonScore").GetComponent<Engine.Ui.Label>()!.Text);
        Assert.Empty(Scenes.Find("Balloons")!.Children);
        Assert.Equal(0, run.Game.Log.ErrorCount);
    }

    [Fact]
    public void Going_back_into_the_ocean_swaps_the_water_look_in_again_but_never_brings_the_first_land_back()
    {
        using var run = new Crossing();
        var water = run.Water;
        run.Place(0, OceanCrossing.NearDive - 3, 6);
        run.Game.Frames(30);
        Assert.True(run.UnderWater);
        run.Place(0, OceanCrossing.FarSurface - 3, 6);
        run.Game.Frames(30);
        Assert.False(run.UnderWater);

        // Backing down the far shore into the sea again.
        run.Place(0, OceanCrossing.FarDive + 3, -6);
        run.Bus.Rotation = Quaternion.Identity;
        run.Game.Frames(30);
        Assert.True(run.UnderWater);
        Assert.Equal(OceanCrossing.OceanFog, RenderSettings.FogColor);
        Assert.True(water.BusWaterTurbine!.ActiveSelf);
        Assert.True(water.UnderWaterSound!.ActiveSelf);
        Assert.False(water.OceanPlane!.ActiveSelf);
        Assert.False(water.Land!.ActiveSelf);
        Assert.True(water.OutFromOcean!.ActiveSelf);
    }

    [Fact]
    public void A_mine_blasts_the_bus_to_a_stop_at_once_and_the_failure_panel_follows_three_seconds_later()
    {
        using var run = new Crossing();
        var water = run.Water;
        var mine = OceanCrossing.RoadMines[0];
        run.Place(mine.X, mine.Z - 12, 8);
        for (var i = 0; i < 200 && !water.MineBlast!.ActiveSelf; i++) run.Game.Frames(1);
        var blastAt = run.Game.Host.Clock.GameTime;
        Assert.True(water.MineBlast!.ActiveSelf);
        Assert.True(water.ExplosionSound!.ActiveSelf);
        Assert.Equal(100f, run.Game.Body.Drag);
        run.Game.Frames(10);
        Assert.True(run.Game.Body.Velocity.Length() < 0.5f, $"still moving at {run.Game.Body.Velocity}");

        run.Game.Frames((int)((blastAt + 2.9 - run.Game.Host.Clock.GameTime) * 60));
        Assert.False(run.Game.Shown("MissonFailedPanel"));
        run.Game.Seconds(0.2);
        Assert.True(run.Game.Shown("MissonFailedPanel"));
        run.Game.Frames(2);
        Assert.Equal(0f, Time.TimeScale);
        // The panel is shown straight away: the level's failure flag and its failure events stay out of it.
        Assert.False(run.Game.Level.MissionFailed);
        Assert.DoesNotContain(run.Game.Events, e => e.StartsWith("fail_", StringComparison.Ordinal));
        Assert.Equal(100f, run.Game.Body.Drag);
    }

    [Fact]
    public void Two_mines_within_three_seconds_bring_the_failure_panel_up_with_the_first()
    {
        using var run = new Crossing();
        var water = run.Water;
        var first = OceanCrossing.RoadMines[0];
        var second = OceanCrossing.RoadMines[1];
        run.Place(first.X, first.Z - 7.5f, 4);
        for (var i = 0; i < 200 && !water.MineBlast!.ActiveSelf; i++) run.Game.Frames(1);
        var blastAt = run.Game.Host.Clock.GameTime;
        // The first blast has burnt out by the time the bus is set down against the second mine.
        run.Game.Seconds(1.6);
        Assert.False(water.MineBlast!.ActiveSelf);
        run.Place(second.X, second.Z - 7.2f, 0);
        run.Game.Frames(5);
        Assert.True(water.MineBlast.ActiveSelf);
        Assert.True(water.ExplosionSound!.ActiveSelf);
        run.Game.Frames((int)((blastAt + 3.1 - run.Game.Host.Clock.GameTime) * 60));
        Assert.True(run.Game.Shown("MissonFailedPanel"));
        run.Game.Frames(200);
        Assert.True(run.Game.Shown("MissonFailedPanel"));
        Assert.Equal(0, run.Game.Log.ErrorCount);
    }
}
