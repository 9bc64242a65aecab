using System.Numerics;
using Busline.Engine;
using Busline.Engine.Logging;
using Busline.Game.Traffic;

namespace Busline.Game.Tests.Traffic;

/// <summary>A one-scene game for traffic tests: build the scene, start it, step it, read the log.</summary>
internal sealed class TrafficWorld : IDisposable
{
    public readonly GameLog Log = new();
    public readonly GameHost Host;

    public TrafficWorld(Action<Scene> build)
    {
        var catalogue = new SceneCatalogue();
        catalogue.Add("Traffic", SceneKind.Test, build);
        // The game's class-wide state (the level, the driving buttons) starts clean, as in every game.
        Host = new GameHost(new GameHostOptions { Catalogue = catalogue, Log = Log, ResetStatics = GameStatics.Reset });
        Assert.True(Host.Start("Traffic"));
    }

    public double Now => Host.Clock.GameTime;

    /// <summary>Runs frames of 0.02 s (one physics step each) until the game clock reads <paramref name="seconds"/>.</summary>
    public void RunUntil(double seconds)
    {
        while (Now < seconds - 1e-6) Host.RunFrame(0.02f);
    }

    /// <summary>A path group at the root with waypoints at these world points, in order.</summary>
    public static SceneObject Path(Scene scene, string name, params Vector3[] points)
    {
        var group = scene.CreateObject(name);
        for (var i = 0; i < points.Length; i++) scene.CreateObject("wp" + i, group).Transform.Position = points[i];
        return group;
    }

    /// <summary>A bare traffic car with no body: it drives and senses, and nothing can touch it.</summary>
    public static AITraffic Car(Scene scene, SceneObject path, Vector3 position)
    {
        var o = scene.CreateObject("car");
        o.Tag = "AiTraffic";
        o.Transform.Position = position;
        var car = o.AddComponent<AITraffic>();
        car.PathGroup = path;
        var light = scene.CreateObject("BreakLight", o);
        light.SetActive(false);
        car.BreakLight = light;
        return car;
    }

    public static SceneObject Box(Scene scene, string name, string tag, Vector3 position, Vector3 size)
    {
        var o = scene.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    public void Dispose() => Host.Dispose();
}
