using System.Numerics;
using BenchmarkDotNet.Attributes;
using Busline.Engine;
using Busline.Game;

namespace Busline.Bench;

/// <summary>
/// One physics step with <see cref="Stacked"/> static trigger volumes stacked in one place, as a level of stop marks or
/// balloons all at one point makes them, and a bus standing in them or away from them. The trigger pass should cost
/// with the overlaps there are (the bus's with each volume), not with the volumes' overlaps among themselves.
/// </summary>
[MemoryDiagnoser]
public class TriggerBenchmark
{
    GameHost host = null!;

    [Params(100, 1000)]
    public int Stacked;

    [Params(false, true)]
    public bool BusInside;

    [GlobalSetup]
    public void Setup()
    {
        var catalogue = new SceneCatalogue();
        catalogue.Add("Bench", SceneKind.Test, scene =>
        {
            for (var i = 0; i < Stacked; i++)
            {
                var mark = scene.CreateObject("mark" + i);
                mark.Tag = Tags.StopMark;
                mark.Transform.Position = new Vector3(0, 1, 0);
                var box = mark.AddComponent<BoxCollider>();
                box.Size = new Vector3(6, 3, 12);
                box.IsTrigger = true;
            }
            var bus = scene.CreateObject("bus");
            bus.Tag = Tags.Player;
            bus.Transform.Position = new Vector3(0, 1.2f, BusInside ? 0 : 100);
            bus.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 1.5f, 10);
            var body = bus.AddComponent<RigidBody>();
            body.IsKinematic = true;
        });
        host = new GameHost(new GameHostOptions { Catalogue = catalogue });
        host.Start("Bench");
        for (var i = 0; i < 10; i++) host.RunFixedStep();
    }

    [Benchmark]
    public void Step() => host.RunFixedStep();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
