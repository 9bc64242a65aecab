using BenchmarkDotNet.Attributes;
using Busline.Engine;
using Busline.Game.Content;
using Busline.Game.Content.Demo;

namespace Busline.Bench;

/// <summary>
/// Level8 as shipped (16 traffic cars on six loops) and the "BenchTraffic" scene's layout with 200 and 500 cars
/// (copies of Level8's city side by side, each with Level8's loops and its share of the cars), the bus standing at its
/// start: <see cref="Frame"/> is a whole headless frame of 1/60 s, <see cref="PhysicsStep"/> one physics step (every
/// FixedUpdate with the cars' sensors and moves, the world step, the pose record), and <see cref="RenderCollect"/>
/// what the renderer's collect asks of the engine each frame: every renderer's draw matrix, blended between steps for
/// the moving ones, and each camera's drawn pose. 0 bytes each.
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
        var data = BenchTraffic.Data(Cars);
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
