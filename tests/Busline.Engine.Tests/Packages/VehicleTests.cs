using System.Numerics;
using Busline.Engine.Vehicles;
using Xunit.Abstractions;

namespace Busline.Engine.Tests.Packages;

public class VehicleTests(ITestOutputHelper output)
{
    [Fact]
    public void Figures()
    {
        using var rig = new BusRig();
        rig.Steps(50);
        output.WriteLine($"rest {rig.Position} v {rig.Body.Velocity}");
        rig.Controls(throttle: 1);
        var t50 = rig.Until(() => rig.Speed >= 50, 30);
        output.WriteLine($"0-50 {t50}s gear {rig.Vehicle.Gear}");
        var top = rig.Until(() => false, 40);
        output.WriteLine($"top {rig.Speed} gear {rig.Vehicle.Gear} rpm {rig.Vehicle.EngineRpm}");
    }

    [Fact]
    public void Brake()
    {
        using var rig = new BusRig();
        rig.Steps(50);
        rig.AccelerateTo(50);
        var from = rig.Position;
        rig.Controls(brake: 1);
        var t = rig.Until(() => rig.Speed < 0.5f, 20);
        output.WriteLine($"brake {t}s {Vector3.Distance(from, rig.Position)} m up {rig.Body.Transform.Up}");
    }

    [Fact]
    public void Circle()
    {
        using var rig = new BusRig();
        rig.Steps(50);
        rig.AccelerateTo(12);
        rig.Controls(throttle: 0.3f, steer: 1);
        rig.Run(4);
        var min = rig.Position; var max = rig.Position;
        for (var i = 0; i < 1000; i++) { rig.Steps(1); min = Vector3.Min(min, rig.Position); max = Vector3.Max(max, rig.Position); if (rig.Speed > 15) rig.Controls(steer: 1); else rig.Controls(throttle: 0.3f, steer: 1); }
        output.WriteLine($"circle {max - min} speed {rig.Speed} up {rig.Body.Transform.Up}");
    }
}
