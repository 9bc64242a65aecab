using System.Numerics;
using BenchmarkDotNet.Attributes;
using Busline.Engine;
using Busline.Engine.Rendering;
using Busline.Game.Content;

namespace Busline.Bench;

/// <summary>
/// The headless share of a frame of the benchmark city (2,000 static buildings, 50 movers, a screen of UI): the
/// host's frame with input, UI layout and hit testing and the pose record, then what the renderer asks of every
/// renderer each frame (its draw matrix) and a second layout as the painter does. Allocation should be 0 bytes.
/// </summary>
[MemoryDiagnoser]
public class BenchCityBenchmark
{
    GameHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(new GameHostOptions { Catalogue = GameCatalogue.Create() });
        host.Start(Game.Content.Demo.DemoScenes.BenchCity);
        host.RunFrames(600);
    }

    [Benchmark]
    public float Frame()
    {
        host.RunFrame(1f / 60f);
        var fraction = host.Clock.StepFraction;
        var sum = 0f;
        var renderers = host.Rendering.Renderers;
        for (var i = 0; i < renderers.Count; i++) sum += renderers[i].DrawMatrix(fraction).Translation.X;
        host.Ui.Layout();
        return sum + host.Ui.DrawList.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
