using System.Numerics;
using Busline.Engine;
using Busline.Game.Addons;
using Busline.Game.Content.Demo;
using Busline.Game.Tests.Level;

namespace Busline.Game.Tests.Addons;

/// <summary>The parking yard on real physics: the bus is set down before a thing and rolled into it.</summary>
public class ParkingModeTests
{
    /// <summary>The bus's nose stands this far behind its middle.</summary>
    const float Nose = 6.1f;

    static LevelGame Yard(int memoryMb = 4096, int level = 0, int opened = 0)
    {
        var game = new LevelGame(memoryMb);
        game.Set("currentlevelparking", level);
        game.Set("parkinglevels", opened);
        game.Start(ParkingYard.Name);
        return game;
    }

    /// <summary>Sets the bus down, nose a little short of <paramref name="z"/>, at <paramref name="x"/>, and rolls it forward.</summary>
    static void RollInto(LevelGame game, float x, float z, float speed = 2f)
    {
        game.Body.Transform.SetPositionAndRotation(new Vector3(x, 0.05f, z - Nose - 0.6f), Quaternion.Identity);
        game.Body.Velocity = new Vector3(0, 0, speed);
        game.Body.AngularVelocity = Vector3.Zero;
        game.Frames(40);
    }

    static void BackOff(LevelGame game)
    {
        game.Body.Transform.SetPositionAndRotation(game.Body.Transform.Position - new Vector3(0, 0, 6), Quaternion.Identity);
        game.Body.Velocity = Vector3.Zero;
        game.Frames(10);
    }

    static float BoardFace => ParkingYard.Bay.Z + ParkingYard.BayLength / 2 - 0.55f;

    public static TheoryData<int, int, int, (int, int), (int, int), int> Ends => new()
    {
        // level, opened, memory: keys after the first contact, after a second one, and the stored ad request.
        { 2, 2, 4096, (3, 3), (3, 3), 1 },
        { 0, 3, 4096, (3, 0), (3, 0), 1 },
        { 1, 0, 1024, (1, 2), (1, 2), 0 },
        { 4, 4, 512, (5, 5), (5, 5), 0 },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void Touching_the_end_point_shows_completion_and_opens_the_next_level_once(int level, int opened, int memoryMb,
        (int Opened, int Current) first, (int Opened, int Current) second, int adRequest)
    {
        using var game = Yard(memoryMb, level, opened);
        game.Set("Score", 1500);
        Assert.False(game.Shown("MissionCompletePanel"));

        RollInto(game, ParkingYard.Bay.X, BoardFace);
        Assert.True(game.Shown("MissionCompletePanel"));
        Assert.Equal(first, (game.Get("parkinglevels"), game.Get("currentlevelparking")));
        // The level's ad manager serves and clears the request in its next frame, so look for the write itself.
        Assert.Equal(adRequest == 1, game.Written("LvlCompleteAdCallDB", 1));
        // Parking completes without the level's own completion: no score, no flag, and the clock stops.
        Assert.Equal((1500, false, true), (game.Get("Score"), game.Level.MissionComplete, game.Level.PauseTime));
        Assert.Equal("Total Score  1500", game.Find("Total_Score").GetComponent<Busline.Engine.Ui.Label>()!.Text);
        var timer = game.Level.timer;
        game.Seconds(2);
        Assert.Equal(timer, game.Level.timer);

        BackOff(game);
        RollInto(game, ParkingYard.Bay.X, BoardFace);
        Assert.Equal(second, (game.Get("parkinglevels"), game.Get("currentlevelparking")));
        Assert.Equal(0, game.Log.ErrorCount);
    }

    [Fact]
    public void Knocking_a_cone_flashes_the_crash_warning_and_fails_nothing()
    {
        using var game = Yard();
        var icon = game.Find("CrashIcon");
        var sound = game.Find("CrashSound");
        Assert.False(icon.ActiveSelf);
        Assert.False(sound.ActiveSelf);

        // The first cone on the right of the lane.
        RollInto(game, 5.5f - 1.2f, -22f - 0.25f, speed: 1.5f);
        Assert.True(icon.ActiveSelf);
        Assert.True(sound.ActiveSelf);
        Assert.True(sound.GetComponent<Busline.Engine.Audio.AudioSource>()!.IsPlaying);
        Assert.False(game.Level.MissionFailed);
        Assert.False(game.Shown("MissonFailedPanel"));
        Assert.False(game.Shown("MissionCompletePanel"));
        Assert.Equal((0, 0), (game.Get("parkinglevels"), game.Get("currentlevelparking")));
        Assert.Equal(1f, Time.TimeScale);

        // The warning goes again, ready for the next knock.
        game.Seconds(2);
        Assert.False(icon.ActiveSelf);
        Assert.False(sound.ActiveSelf);
    }

    [Fact]
    public void Rolling_into_the_end_volume_stops_the_bus_dead_and_stores_nothing()
    {
        using var game = Yard(level: 2, opened: 2);
        var volume = Scenes.CreateObject("End Volume");
        volume.Tag = ParkingMode.EndPointTag;
        volume.Transform.Position = new Vector3(0, 1.5f, 0);
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(6, 3, 2);

        game.Body.Transform.SetPositionAndRotation(new Vector3(0, 0.05f, -Nose - 3), Quaternion.Identity);
        game.Body.Velocity = new Vector3(0, 0, 6);
        game.Frames(1);
        for (var i = 0; i < 50 && !game.Shown("MissionCompletePanel"); i++) game.Frames(1);
        Assert.True(game.Shown("MissionCompletePanel"));
        Assert.Equal(0f, game.Body.Velocity.Length(), 2);
        var stopped = game.Body.Transform.Position;
        game.Frames(30);
        Assert.Equal(stopped.Z, game.Body.Transform.Position.Z, 1);
        Assert.Equal((2, 2, 0), (game.Get("parkinglevels"), game.Get("currentlevelparking"), game.Get("LvlCompleteAdCallDB")));
    }

    [Fact]
    public void Driven_up_the_lane_on_the_keys_the_bus_squeezes_past_the_barriers_and_parks()
    {
        using var game = new LevelGame();
        var keys = new Cameras.HeldInput();
        game.Host.Input.Source = keys;
        game.Start(ParkingYard.Name);
        var bus = game.Body.Transform;
        keys.Hold(Engine.Inputs.Key.Up);
        while (bus.Position.Z < 5 && game.Host.Clock.GameTime < 30) game.Frames(1);
        keys.Hold(Engine.Inputs.Key.Up, false);
        // Coast in slowly: brake down to a walking pace, then let it creep up to the board.
        while (!game.Shown("MissionCompletePanel") && game.Host.Clock.GameTime < 60)
        {
            var speed = game.Body.Velocity.Z;
            keys.Hold(Engine.Inputs.Key.Down, speed > 3);
            keys.Hold(Engine.Inputs.Key.Up, speed < 1.5f);
            game.Frames(1);
        }
        Assert.True(game.Shown("MissionCompletePanel"), $"the bus stopped at {bus.Position}");
        Assert.False(game.Find("CrashIcon").ActiveSelf);
        Assert.InRange(bus.Position.X, -1f, 1f);
        Assert.Equal((1, 1), (game.Get("parkinglevels"), game.Get("currentlevelparking")));
    }
}
