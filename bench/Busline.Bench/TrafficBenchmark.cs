using System.Numerics;
using BenchmarkDotNet.Attributes;
using Busline.Engine;
using Busline.Game;
using Busline.Game.Content;
using Busline.Game.Traffic;

namespace Busline.Bench;

/// <summary>
/// 300 traffic cars (cars, vans and trucks) on 30 looping paths, with a ground, 200 static boxes, a dynamic bus
/// parked across one loop, so that its cars queue behind it and flash and honk, and the AI bus racing a lap round
/// them all on its four wheels. Nothing else runs in the scene, so <see cref="Frame"/> is the traffic's whole cost of
/// a frame of one physics step: every car's move, the AI bus's wheels and drive, the world step that carries the 300
/// kinematic bodies and the two buses, and every car's and the AI bus's three sensor rays. <see cref="FramePerCar"/>
/// is the same frame divided by the cars; <see cref="Sensors"/> is the cars' rays alone and <see cref="AiBus"/> the
/// AI bus's frame work alone (steering, drive, rays, torque). (Moves are not measured apart from the world step: cars
/// moved without it would sense each other's stale bodies and jam.)
/// </summary>
[MemoryDiagnoser]
public class TrafficBenchmark
{
    const int Loops = 30;
    const int CarsPerLoop = 10;
    const int Cars = Loops * CarsPerLoop;

    GameHost host = null!;
    readonly AITraffic[] cars = new AITraffic[Cars];
    AICarScript ai = null!;

    [GlobalSetup]
    public void Setup()
    {
        var catalogue = new SceneCatalogue();
        catalogue.Add("Bench", SceneKind.Test, Build);
        host = new GameHost(new GameHostOptions { Catalogue = catalogue });
        host.Start("Bench");
        host.RunFrames(1000, 0.02f);
    }

    void Build(Scene scene)
    {
        var ground = scene.CreateObject("ground");
        ground.Tag = Tags.Road;
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(1000, 1, 1000);

        for (var i = 0; i < 200; i++)
        {
            var box = scene.CreateObject("box" + i);
            box.Transform.Position = new Vector3(-240 + (i % 20) * 24, 1.5f, -165 + (i / 20) * 34);
            box.AddComponent<BoxCollider>().Size = new Vector3(3, 3, 3);
        }

        var kinds = Enum.GetValues<TrafficCarKind>();
        for (var loop = 0; loop < Loops; loop++)
        {
            var centre = new Vector3(-200 + (loop % 6) * 80, 0, -150 + (loop / 6) * 68);
            var path = LoopPath(scene, "path" + loop, centre);
            for (var c = 0; c < CarsPerLoop; c++)
            {
                var start = c * 2;
                var n = loop * CarsPerLoop + c;
                var car = TrafficCarModels.CreateCar(scene, "car" + n, kinds[n % kinds.Length], path,
                    path.Children[start].Transform.Position, paint: n);
                car.currentPathObject = start + 1;
                cars[n] = car;
            }
        }

        // The bus stands across the first loop's near side.
        var bus = scene.CreateObject("bus");
        bus.Tag = Tags.Player;
        bus.Transform.Position = new Vector3(-200, 1.5f, -150 - 22);
        bus.AddComponent<BoxCollider>().Size = new Vector3(10, 3, 2.5f);
        bus.AddComponent<RigidBody>().Mass = 8000;

        // The AI bus laps a 600 × 520 rectangle round the traffic.
        var lap = scene.CreateObject("race path");
        var racing = new[] { new Vector3(-300, 0, -260), new Vector3(-300, 0, 260), new Vector3(300, 0, 260), new Vector3(300, 0, -260) };
        var w = 0;
        for (var side = 0; side < 4; side++)
            for (var k = 0; k < 52; k++)
                scene.CreateObject("rp" + w++, lap).Transform.Position = Vector3.Lerp(racing[side], racing[(side + 1) % 4], k / 52f);
        lap.AddComponent<PathO>().BakePath();
        ai = AiBusPrefab.Create(scene, "AI Bus", new Vector3(-300, 0.05f, -250), 0, lap, null);
    }

    /// <summary>A 60 × 44 loop with a waypoint every 10 units or so: 20 waypoints.</summary>
    static SceneObject LoopPath(Scene scene, string name, Vector3 centre)
    {
        var group = scene.CreateObject(name);
        var corners = new[] { new Vector3(-30, 0, -22), new Vector3(30, 0, -22), new Vector3(30, 0, 22), new Vector3(-30, 0, 22) };
        var n = 0;
        for (var side = 0; side < 4; side++)
        {
            var from = corners[side];
            var to = corners[(side + 1) % 4];
            for (var k = 0; k < 5; k++)
                scene.CreateObject("wp" + n++, group).Transform.Position = centre + Vector3.Lerp(from, to, k / 5f);
        }
        return group;
    }

    [Benchmark]
    public void Frame() => host.RunFrame(0.02f);

    [Benchmark(OperationsPerInvoke = Cars)]
    public void FramePerCar() => host.RunFrame(0.02f);

    [Benchmark]
    public void Sensors()
    {
        for (var i = 0; i < cars.Length; i++) cars[i].CheckSensors();
    }

    [Benchmark]
    public void AiBus()
    {
        ai.GetSteer();
        ai.Move();
        ai.Sensors();
        ai.SetTorque();
        ai.EngineSound();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
