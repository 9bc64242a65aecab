/*
 * Drives whole races in the real career levels, frame by frame, without a window. The nested Race
 * starts a host and finds the AI bus and the level manager, which the tests then watch. One test
 * leaves the player's bus standing so that the AI bus wins; the other adds the autopilot, which
 * has to win while the AI bus is still racing. Loops are capped by frames, since the game clock
 * can stop and would then never end them.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Engine.Logging;
using Busline.Game.Addons;
using Busline.Game.Content;
using Busline.Game.Content.Modes;
using Busline.Game.Content.Modes.Race;
using Busline.Engine.Ui;
using Busline.Game.Level;
using Busline.Game.Traffic;
using Xunit.Abstractions;

namespace Busline.Game.Tests.Content;

public class RaceLevelTests(ITestOutputHelper output)
{
    public static TheoryData<string> Races() => ["Career5", "Career7"];

    /// <summary>
    /// Owns one running game, and disposing it disposes the host. Level comes from a static
    /// instance, so only one Race should be alive at a time.
    /// </summary>
    sealed class Race : IDisposable
    {
        public readonly GameLog Log = new();
        public readonly GameHost Host;
        public readonly AICarScript Ai;
        public readonly InGameManagerScript Level;

        public Race(string name, AutopilotSystem? autopilot = null)
        {
            Host = new GameHost(new GameHostOptions { Catalogue = GameCatalogue.Create(), Log = Log, ResetStatics = GameStatics.Reset });
            // The autopilot joins before the scene starts, so it is there from the first frame of
            // the countdown.
            if (autopilot != null) Host.AddSystem(autopilot);
            Assert.True(Host.Start(name));
            // One frame runs before the lookups, so the fields are filled from a scene that is
            // already running.
            Host.RunFrames(1);
            Ai = Host.FindObjectOfType<AICarScript>()!;
            Level = InGameManagerScript.instance!;
        }

        public RigidBody AiBody => Ai.SceneObject.GetComponent<RigidBody>()!;

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [MemberData(nameof(Races))]
    public void Left_alone_the_player_loses_to_the_AI_bus_which_stops_for_its_passengers_and_finishes(string name)
    {
        using var race = new Race(name);
        // Minus one means not stopped yet; only the first stop is written down.
        var stoppedAt = -1.0;
        var lowest = float.MaxValue;
        var fastest = 0f;
        var frame = 0;
        var departure = Scenes.Find(RaceLevel.DepartureName, includeInactive: true)!;
        var countedDown = new List<string>();
        // The cap is 12,000 frames, 200 s at 60 frames a second. Reaching it ends the loop without
        // a finish, and the assertion after it reports where the bus was.
        while (!race.Ai.Aibus && frame < 60 * 200)
        {
            frame++;
            // A text is added only when it differs from the last one, so the 60 or so frames that
            // show the same second give one entry. The plate must be active and its label enabled,
            // which keeps out text that the player cannot see.
            if (departure.ActiveSelf && departure.FindChild("Seconds")!.GetComponent<Label>() is { Enabled: true, Text: var left } && (countedDown.Count == 0 || countedDown[^1] != left))
                countedDown.Add(left);
            race.Host.RunFrame(1f / 60);
            // A kinematic body is taken as the sign of standing at the stop. The first 4 s are
            // left out because the race's own countdown falls in them.
            if (stoppedAt < 0 && race.AiBody.IsKinematic && race.Host.Clock.GameTime > 4) stoppedAt = race.Host.Clock.GameTime;
            lowest = MathF.Min(lowest, race.Ai.Transform.Up.Y);
            fastest = MathF.Max(fastest, race.AiBody.Velocity.Length());
            if (frame % 300 == 0)
                output.WriteLine($"{race.Host.Clock.GameTime:0} s: at {race.Ai.Transform.Position}, waypoint {race.Ai.currentPathobj}/{race.Ai.path.Count}, speed {race.AiBody.Velocity.Length():0.0}");
        }
        output.WriteLine($"stopped at {stoppedAt:0.0} s, finished at {race.Host.Clock.GameTime:0.0} s, fastest {fastest:0.0} m/s, lowest up {lowest:0.00}");
        Assert.True(race.Ai.Aibus, $"no finish by {race.Host.Clock.GameTime:0} s; at {race.Ai.Transform.Position}, heading for {race.Ai.currentPathobj}");
        Assert.True(stoppedAt > 0, "it never stopped at its stop");
        // The wait at its stop counted down on the HUD, and the plate went with the last second.
        Assert.Equal(["7", "6", "5", "4", "3", "2", "1"], countedDown);
        Assert.False(departure.ActiveSelf);
        // Up.Y is 1 for an upright bus and falls with the cosine of its tilt, so 0.9 allows about
        // 25 degrees at the worst moment of the drive.
        Assert.True(lowest > 0.9f, "it tipped over");
        // The level gets two frames to answer the AI bus's finish before the panel is looked for.
        race.Host.RunFrames(2);
        Assert.True(race.Level.MissonFailedPanel!.ActiveSelf);
        // The speed buttons do not run the game on behind the failure panel.
        race.Host.RunFrames(30);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0, race.Log.ErrorCount);
    }

    /// <summary>
    /// Runs each race at normal speed and with its speed control in use, because the autopilot must
    /// also hold the road when game time runs faster.
    /// </summary>
    [Theory]
    [InlineData("Career5", false)]
    [InlineData("Career7", false)]
    [InlineData("Career5", true)]
    [InlineData("Career7", true)]
    public void The_autopilot_stands_through_the_countdown_and_beats_the_racing_AI_bus_to_the_race_stop(string name, bool fast)
    {
        using var race = new Race(name, new AutopilotSystem());
        var bus = race.Level.bus!;
        var start = bus.Transform.Position;
        // The two waits reach 2.9 s and about 3.4 s, either side of the change from 1 to GO at 3
        // s.
        race.Host.RunSeconds(2.9);
        Assert.True(Vector3.Distance(start, bus.Transform.Position) < 0.05f, "the bus moved during the countdown");
        Assert.Equal("1", race.Level.StartCountText!.Text);
        race.Host.RunSeconds(0.5);
        Assert.Equal("GO", race.Level.StartCountText!.Text);
        // A level has either the button to hold or the one to switch, so the second is looked for
        // only when the first is missing.
        if (fast)
        {
            // The level's speed control in use all the way: held down, or switched to double speed.
            if (Scenes.FindObjectOfType<BoostBtn>() is { } boost) boost.pressing = true;
            else Scenes.FindObjectOfType<BoostBtnOnOff>()!.Speed_Up();
        }

        // Bounded by frames too: a lost race stops the game clock behind the failure panel.
        for (var frames = 0; !race.Level.Playerbus && !race.Level.MissonFailedPanel!.ActiveSelf && frames < 60 * 150; frames++) race.Host.RunFrame(1f / 60);
        output.WriteLine($"{name}: at the race stop at {race.Host.Clock.GameTime:0.0} s, time scale {Time.TimeScale}; AI bus at waypoint {race.Ai.currentPathobj}/{race.Ai.path.Count}");
        Assert.True(race.Level.Playerbus, $"the bus never reached the race stop; the AI bus finished: {race.Ai.Aibus}");
        Assert.False(race.Ai.Aibus);
        // A race, not a walk-over: the AI bus has picked up its passengers and is on its way to the finish.
        Assert.True(race.Ai.AiFinishPiont!.ActiveSelf, "the AI bus had not left its stop");
        // Not kinematic means that the AI bus is no longer held at its stop; the speed check below
        // adds that it is truly under way.
        Assert.False(race.AiBody.IsKinematic);
        Assert.True(race.AiBody.Velocity.Length() > 2f, "the AI bus is not racing");
        if (fast) Assert.True(Time.TimeScale > 1);

        // Reaching the race stop does not finish the mission at once; 12 s leave time for the rest
        // before the result is read.
        race.Host.RunSeconds(12);
        Assert.True(race.Level.MissionComplete);
        Assert.False(race.Level.MissionFailed);
        Assert.Equal(0, race.Log.ErrorCount);
    }
}
