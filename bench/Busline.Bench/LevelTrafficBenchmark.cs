using BenchmarkDotNet.Attributes;
using Busline.Engine;
using Busline.Game.Content;
using Busline.Game.Content.Levels;

namespace Busline.Bench;

/// <summary>
/// Level8 as shipped (16 traffic cars on six loops) and with its loops filled to 200 and 500 cars (on copies of its
/// loops where one would pass the reader's limit of 40 a route), the bus standing at its start: <see cref="Frame"/> is a whole headless frame of 1/60 s, <see cref="PhysicsStep"/> one physics step
/// (every FixedUpdate with the cars' sensors and moves, the world step, the pose record), and
/// <see cref="RenderCollect"/> what the renderer's collect asks of the engine each frame: every renderer's draw matrix,
/// blended between steps for the moving ones, and each camera's drawn pose. 0 bytes each.
/// </summary>
[MemoryDiagnoser]
public class LevelTrafficBenchmark
{
    GameHost host = null!;

    [Params(16, 200, 500)]
    public int Cars;

    [GlobalSetup]
    public void Setup()
    {
        var data = LevelFile.Load(LevelFile.PathOf("Level8"));
        var shipped = 0;
        foreach (var loop in data.Traffic) shipped += loop.Cars;
        // Each loop's share of the cars as the level spreads them, on as many copies of the loop as keep every copy
        // within the reader's 40 cars a route; the last copy takes what rounding left.
        var loops = new List<TrafficData>(data.Traffic);
        var copies = 1;
        foreach (var loop in loops) copies = Math.Max(copies, (int)MathF.Ceiling((float)Cars * loop.Cars / shipped / 40f));
        data.Traffic.Clear();
        var placed = 0;
        for (var c = 0; c < copies; c++)
            foreach (var loop in loops)
                data.Traffic.Add(new TrafficData { Route = loop.Route, Speed = loop.Speed, Cars = (int)MathF.Round((float)Cars * loop.Cars / shipped / copies) });
        foreach (var loop in data.Traffic) placed += loop.Cars;
        data.Traffic[^1].Cars += Cars - placed;
        var catalogue = GameCatalogue.Create();
        catalogue.Add("Level8 Traffic", SceneKind.Test, scene => LevelBuilder.Build(scene, data));
        host = new GameHost(new GameHostOptions { Catalogue = catalogue });
        host.Start("Level8 Traffic");
        host.RunFrames(900);
    }

    [Benchmark]
    public void Frame() => host.RunFrame(1f / 60f);

    [Benchmark]
    public void PhysicsStep() => host.RunFixedStep();

    [Benchmark]
    public float RenderCollect()
    {
        var fraction = host.Clock.StepFraction;
        var sum = 0f;
        var renderers = host.Rendering.Renderers;
        for (var i = 0; i < renderers.Count; i++) sum += renderers[i].DrawMatrix(fraction).M41;
        var cameras = host.Rendering.CamerasInDrawOrder();
        for (var i = 0; i < cameras.Count; i++) sum += cameras[i].DrawPose(fraction).Position.X;
        return sum;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
