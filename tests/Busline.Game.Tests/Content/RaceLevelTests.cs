using System.Numerics;
using Busline.Engine;
using Busline.Engine.Logging;
using Busline.Game.Content;
using Busline.Game.Level;
using Busline.Game.Traffic;
using Xunit.Abstractions;

namespace Busline.Game.Tests.Content;

public class RaceLevelTests(ITestOutputHelper output)
{
    public static TheoryData<string> Races() => ["Career5", "Career7"];

    sealed class Race : IDisposable
    {
        public readonly GameLog Log = new();
        public readonly GameHost Host;
        public readonly AICarScript Ai;
        public readonly InGameManagerScript Level;

        public Race(string name, AutopilotSystem? autopilot = null)
        {
            Host = new GameHost(new GameHostOptions { Catalogue = GameCatalogue.Create(), Log = Log, ResetStatics = GameStatics.Reset });
            if (autopilot != null) Host.AddSystem(autopilot);
            Assert.True(Host.Start(name));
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
        var stoppedAt = -1.0;
        var lowest = float.MaxValue;
        var fastest = 0f;
        var frame = 0;
        while (!race.Ai.Aibus && race.Host.Clock.GameTime < 200)
        {
            frame++;
            race.Host.RunFrame(1f / 60);
            if (stoppedAt < 0 && race.AiBody.IsKinematic && race.Host.Clock.GameTime > 4) stoppedAt = race.Host.Clock.GameTime;
            lowest = MathF.Min(lowest, race.Ai.Transform.Up.Y);
            fastest = MathF.Max(fastest, race.AiBody.Velocity.Length());
            if (frame % 300 == 0)
                output.WriteLine($"{race.Host.Clock.GameTime:0} s: at {race.Ai.Transform.Position}, waypoint {race.Ai.currentPathobj}/{race.Ai.path.Count}, speed {race.AiBody.Velocity.Length():0.0}");
        }
        output.WriteLine($"stopped at {stoppedAt:0.0} s, finished at {race.Host.Clock.GameTime:0.0} s, fastest {fastest:0.0} m/s, lowest up {lowest:0.00}");
        Assert.True(race.Ai.Aibus, $"no finish by {race.Host.Clock.GameTime:0} s; at {race.Ai.Transform.Position}, heading for {race.Ai.currentPathobj}");
        Assert.True(stoppedAt > 0, "it never stopped at its stop");
        Assert.True(lowest > 0.9f, "it tipped over");
        race.Host.RunFrames(2);
        Assert.True(race.Level.MissonFailedPanel!.ActiveSelf);
        Assert.Equal(0, race.Log.ErrorCount);
    }
}
