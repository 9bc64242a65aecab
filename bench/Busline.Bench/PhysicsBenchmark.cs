using System.Numerics;
using BenchmarkDotNet.Attributes;
using Busline.Engine;
using Busline.Game;

namespace Busline.Bench;

/// <summary>
/// One physics step of a level's worth of physics: a road with 300 static boxes beside it, 200 kinematic traffic
/// cars driving circles by position, each casting its three sensor rays (600 rays), and one bus on four wheels.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmark
{
    GameHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var catalogue = new SceneCatalogue();
        catalogue.Add("Bench", SceneKind.Test, scene =>
        {
            var road = scene.CreateObject("road");
            road.Tag = Tags.Road;
            road.Transform.Position = new Vector3(0, -0.5f, 0);
            road.AddComponent<BoxCollider>().Size = new Vector3(1000, 1, 1000);

            for (var i = 0; i < 300; i++)
            {
                var prop = scene.CreateObject("prop" + i);
                prop.Transform.Position = new Vector3(-150 + (i % 30) * 10, 1, -150 + (i / 30) * 30 + 15);
                prop.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
            }

            for (var i = 0; i < 200; i++)
            {
                var car = scene.CreateObject("car" + i);
                car.Tag = Tags.AiTraffic;
                car.AddComponent<BoxCollider>().Size = new Vector3(2, 1.5f, 4);
                car.AddComponent<RigidBody>().IsKinematic = true;
                var driver = car.AddComponent<CircleDriver>();
                driver.Centre = new Vector3(-150 + (i % 20) * 15, 0.75f, -150 + (i / 20) * 30);
                driver.Angle = i * 0.37f;
                car.Transform.Position = driver.Centre;
            }

            var bus = scene.CreateObject("bus");
            bus.Tag = Tags.Player;
            bus.Transform.Position = new Vector3(0, 1.2f, 200);
            bus.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 1.5f, 10);
            var body = bus.AddComponent<RigidBody>();
            body.Mass = 8000;
            body.CenterOfMass = new Vector3(0, -0.5f, 0);
            for (var w = 0; w < 4; w++)
            {
                var o = scene.CreateObject("wheel" + w, bus);
                o.Transform.LocalPosition = new Vector3(w % 2 == 0 ? -1.1f : 1.1f, -0.4f, w < 2 ? 3.5f : -3.5f);
                var wheel = o.AddComponent<WheelCollider>();
                wheel.Radius = 0.5f;
                wheel.Spring = 150000;
                wheel.Damper = 15000;
                wheel.MotorTorque = w >= 2 ? 2000 : 0;
                wheel.SteerAngle = w < 2 ? 15 : 0;
            }
        });
        host = new GameHost(new GameHostOptions { Catalogue = catalogue });
        host.Start("Bench");
        for (var i = 0; i < 500; i++) host.RunFixedStep();
    }

    [Benchmark]
    public void Step() => host.RunFixedStep();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>A traffic car moved by its transform along a circle, looking ahead with three rays as traffic does.</summary>
    sealed class CircleDriver : Component
    {
        public Vector3 Centre;
        public float Angle;
        public int Hits;

        protected override void FixedUpdate()
        {
            Angle += 0.02f * 0.4f;
            var p = Centre + new Vector3(MathF.Cos(Angle) * 5, 0, MathF.Sin(Angle) * 5);
            var forward = new Vector3(-MathF.Sin(Angle), 0, MathF.Cos(Angle));
            Transform.SetPositionAndRotation(p, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -Angle));
            var right = Vector3.Cross(Vector3.UnitY, forward);
            var front = p + forward * 2.5f;
            if (Physics.Raycast(front, forward, out _, 6f)) Hits++;
            if (Physics.Raycast(front + right, forward, out _, 6f)) Hits++;
            if (Physics.Raycast(front - right, forward, out _, 6f)) Hits++;
        }
    }
}
