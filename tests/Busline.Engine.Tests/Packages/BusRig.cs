using System.Numerics;
using Busline.Engine.Inputs;
using Busline.Engine.Tests.Core;
using Busline.Engine.Vehicles;

namespace Busline.Engine.Tests.Packages;

/// <summary>
/// A 12 m city bus of one box on four wheels, on a wide flat road, driven only through the named controls, one
/// physics step per frame. Extra scenery goes in through <c>extra</c>.
/// </summary>
internal sealed class BusRig : IDisposable
{
    public const int BusLayer = 8;

    readonly TestGame game = new();

    public RigidBody Body = null!;
    public VehicleController Vehicle = null!;
    public Scene Scene = null!;

    public BusRig(Action<Scene>? extra = null, VehicleTuning? tuning = null)
    {
        game.Scene("Yard", s =>
        {
            Scene = s;
            var floor = s.CreateObject("road");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(3000, 1, 3000);

            var bus = s.CreateObject("Bus");
            bus.Layer = BusLayer;
            bus.Transform.Position = new Vector3(0, 0.05f, 0);
            Body = bus.AddComponent<RigidBody>();
            var shell = s.CreateObject("Shell", bus);
            shell.Layer = BusLayer;
            shell.Transform.LocalPosition = new Vector3(0, 1.95f, 0);
            shell.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 3f, 12f);
            foreach (var (name, x, z) in new[] { ("FL", -1.05f, 2.7f), ("FR", 1.05f, 2.7f), ("RL", -1.05f, -3.3f), ("RR", 1.05f, -3.3f) })
            {
                var w = s.CreateObject(name, bus);
                w.Layer = BusLayer;
                w.Transform.LocalPosition = new Vector3(x, 0.65f, z);
                w.AddComponent<WheelCollider>();
            }
            Vehicle = bus.AddComponent<VehicleController>();
            if (tuning != null) Vehicle.Tuning = tuning;
            extra?.Invoke(s);
        });
        game.Start("Yard");
    }

    public GameHost Host => game.Host;

    public Vector3 Position => Body.Transform.Position;

    /// <summary>km/h as the vehicle reports it.</summary>
    public float Speed => Vehicle.CurrentSpeed;

    public float Seconds { get; private set; }

    public void Steps(int n)
    {
        game.Frames(n, 0.02f);
        Seconds += n * 0.02f;
    }

    public void Run(float seconds) => Steps((int)MathF.Round(seconds / 0.02f));

    /// <summary>Steps until <paramref name="done"/> holds or the time runs out; the game seconds it took, or NaN.</summary>
    public float Until(Func<bool> done, float limit)
    {
        var start = Seconds;
        while (Seconds - start < limit)
        {
            Steps(1);
            if (done()) return Seconds - start;
        }
        return float.NaN;
    }

    public void Controls(float throttle = 0, float brake = 0, float steer = 0, bool handbrake = false)
    {
        Input.SetVirtualAxis(DrivingKeyMap.Throttle, throttle);
        Input.SetVirtualAxis(DrivingKeyMap.Brake, brake);
        Input.SetVirtualAxis(DrivingKeyMap.Steer, steer);
        Input.SetVirtualButton(DrivingKeyMap.Handbrake, handbrake);
    }

    /// <summary>Full throttle until the bus reaches <paramref name="kmh"/>, steering as given.</summary>
    public void AccelerateTo(float kmh, float steer = 0)
    {
        Controls(throttle: 1, steer: steer);
        Assert.False(float.IsNaN(Until(() => Speed >= kmh, 60)), $"never reached {kmh} km/h, at {Speed}");
    }

    public void Dispose() => game.Dispose();
}
