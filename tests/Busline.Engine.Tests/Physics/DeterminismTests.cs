/*
 * Builds one crowded physics scene twice from the same code and checks that both runs end in
 * identical state. Run sets up crates, a traffic car, a wheeled bus and a hiding zone in its own
 * PhysicsGame, steps it 400 times and returns a hash taken after step 60, the final hash and the
 * JSON summary text. The test compares the two results field by field, then parses one summary to
 * see that it reports the final hash.
 */
using System.Numerics;
using System.Text.Json;

namespace Busline.Engine.Tests.Physics;

public class DeterminismTests
{
    /// <summary>A busy little street: a driving car, a pile of crates, traffic pushing through them, a zone that hides what it catches.</summary>
    static (ulong Hash, ulong Early, string Summary) Run()
    {
        using var g = new PhysicsGame((g, s) =>
        {
            PhysicsGame.Floor(s);
            // Three columns and four rows: i % 3 - 1 gives x from -1 to 1, and the integer
            // division i / 3 gives the row. Crate 7 stands at x = 0, y = 0.5 + 2 × 1.05 = 2.6, so
            // the rows start 5 cm apart and have to settle.
            for (var i = 0; i < 12; i++)
                PhysicsGame.Body(PhysicsGame.Box(s, "crate" + i, new Vector3((i % 3) - 1, 0.5f + i / 3 * 1.05f, 8), tag: "ParkingProp"));
            var car = PhysicsGame.Box(s, "car", new Vector3(-6, 0.5f, 8), new Vector3(2, 1, 4), "AiTraffic");
            PhysicsGame.Body(car, kinematic: true);
            // 0.04 m a step is 2 m/s. The car's leading face starts at x = -5, meets the crates at
            // x = -1.5 near step 88 and the pit at x = 5 near step 250, both after the early hash
            // is taken.
            car.AddComponent<Mover>().Step = new Vector3(0.04f, 0, 0);
            var bus = PhysicsGame.Box(s, "bus", new Vector3(0, 1, -5), new Vector3(2, 1, 5), "Player");
            var body = PhysicsGame.Body(bus, mass: 1500);
            body.AngularVelocity = new Vector3(0, 0.3f, 0);
            for (var i = 0; i < 4; i++)
            {
                var w = s.CreateObject("wheel" + i, bus);
                w.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.9f : 0.9f, -0.3f, i < 2 ? 1.8f : -1.8f);
                var wheel = w.AddComponent<WheelCollider>();
                wheel.Radius = 0.4f;
                wheel.MotorTorque = i >= 2 ? 300 : 0;
                wheel.SteerAngle = i < 2 ? 10 : 0;
            }
            var zone = PhysicsGame.Zone(s, "pit", new Vector3(6, 0.5f, 8), new Vector3(2, 2, 6));
            g.Record(zone).OnEnter = (_, other) => other.SceneObject.SetActive(false);
        });
        g.Steps(60);
        var early = g.Host.PhysicsStateHash();
        g.Steps(340);
        using var json = new MemoryStream();
        RunSummary.Write(json, g.Host, 0);
        return (g.Host.PhysicsStateHash(), early, System.Text.Encoding.UTF8.GetString(json.ToArray()));
    }

    [Fact]
    public void The_same_scene_stepped_twice_ends_in_the_same_state_hash_and_the_summary_carries_it()
    {
        var first = Run();
        var second = Run();
        Assert.Equal(first.Hash, second.Hash);
        Assert.Equal(first.Early, second.Early);
        // Guards against a hash that ignores the state: a constant would pass the two checks above
        // but fails here.
        Assert.NotEqual(first.Early, first.Hash);
        var summary = JsonDocument.Parse(first.Summary).RootElement;
        // The summary holds the hash as 16 lower-case hex digits, padded with leading zeros.
        Assert.Equal(first.Hash.ToString("x16"), summary.GetProperty("stateHash").GetString());
    }
}
