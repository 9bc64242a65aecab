using System.Numerics;
using Busline.Engine;
using Busline.Engine.Logging;
using Busline.Game.Content;
using Busline.Game.Content.Demo;
using Busline.Game.Level;
using Busline.Game.Traffic;

namespace Busline.Game.Tests.Content;

public class AiRaceYardTests
{
    sealed class Yard : IDisposable
    {
        public readonly GameLog Log = new();
        public readonly GameHost Host;
        public readonly AICarScript Ai;
        public readonly InGameManagerScript Level;

        public Yard()
        {
            Host = new GameHost(new GameHostOptions { Catalogue = GameCatalogue.Create(), Log = Log });
            Assert.True(Host.Start(AiRaceYard.Name));
            Host.RunFrames(1, 0.02f);
            Ai = Host.FindObjectOfType<AICarScript>()!;
            Level = InGameManagerScript.instance!;
        }

        public RigidBody AiBody => Ai.SceneObject.GetComponent<RigidBody>()!;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Left_alone_the_player_loses_the_AI_bus_drives_its_lap_stops_for_its_passengers_and_finishes_first()
    {
        using var yard = new Yard();
        var start = yard.Ai.Transform.Position;
        yard.Host.RunSeconds(2.9, 0.02f);
        Assert.True(yard.AiBody.IsKinematic, "held through the countdown");
        Assert.Equal(start, yard.Ai.Transform.Position);

        var waypoints = new List<int> { yard.Ai.currentPathobj };
        var stopped = false;
        var lowest = float.MaxValue;
        while (!yard.Ai.Aibus && yard.Host.Clock.GameTime < 150)
        {
            yard.Host.RunFrame(0.02f);
            if (yard.Ai.currentPathobj != waypoints[^1]) waypoints.Add(yard.Ai.currentPathobj);
            stopped |= yard.AiBody.IsKinematic;
            lowest = MathF.Min(lowest, yard.Ai.Transform.Up.Y);
        }

        Assert.True(yard.Ai.Aibus, $"no finish by {yard.Host.Clock.GameTime:0} s; at {yard.Ai.Transform.Position}, heading for {yard.Ai.currentPathobj}");
        Assert.True(stopped, "it stopped at its stop");
        Assert.False(yard.Ai.DummyPassenger1!.ActiveSelf);
        Assert.False(yard.Ai.DummyPassenger2!.ActiveSelf);
        Assert.True(yard.Ai.AiFinishPiont!.ActiveSelf);
        // Every waypoint in order, none skipped: it kept to its lane.
        for (var i = 1; i < waypoints.Count; i++) Assert.Equal(waypoints[i - 1] + 1, waypoints[i]);
        Assert.True(waypoints.Count > yard.Ai.path.Count * 3 / 4, $"only {waypoints.Count} of {yard.Ai.path.Count} waypoints");
        Assert.True(lowest > 0.95f, "it stayed upright");

        yard.Host.RunFrames(2, 0.02f);
        Assert.True(yard.Level.MissonFailedPanel!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0, yard.Log.ErrorCount);
    }

    [Fact]
    public void The_player_reaching_the_race_stop_first_wins_and_the_AI_bus_finishing_later_changes_nothing()
    {
        using var yard = new Yard();
        yard.Host.RunSeconds(4, 0.02f);
        var bus = yard.Level.bus!;
        bus.Transform.Position = new Vector3(-AiRaceYard.OuterLane, 0.05f, AiRaceYard.FinishZ + 1);
        yard.Host.RunFrames(3, 0.02f);
        Assert.True(yard.Level.Playerbus);
        // The race is won at the stop and the level completes a few seconds later.
        Assert.False(yard.Level.MissionComplete);
        yard.Host.RunSeconds(7.1f, 0.02f);
        Assert.True(yard.Level.MissionComplete);

        // The AI bus arrives at its finish (shown for it by now) after the player.
        yard.Ai.AiFinishPiont!.SetActive(true);
        yard.Ai.Transform.Position = yard.Ai.AiFinishPiont.Transform.Position + new Vector3(0, 0.05f, 0);
        yard.Host.RunFrames(3, 0.02f);
        Assert.False(yard.Ai.Aibus);
        Assert.False(yard.Level.MissionFailed);
        Assert.True(yard.Level.MissionCompletePanel!.ActiveSelf);
        Assert.Equal(0, yard.Log.ErrorCount);
    }
}
