using Busline.Engine;
using Busline.Engine.Ui;
using Busline.Engine.Vehicles;

namespace Busline.Game.Addons;

/// <summary>The bus's speed in km/h and its gear, beside the pedals. The texts are made once, so a frame never allocates one.</summary>
public sealed class SpeedReadout : Component
{
    static readonly string[] Speeds = MakeSpeeds();
    static readonly string[] Gears = ["R", "1", "2", "3", "4", "5", "6", "7", "8"];

    public VehicleController? Vehicle;
    public Label? Speed;
    public Label? Gear;

    protected override void Update()
    {
        if (Vehicle == null) return;
        var kmh = Math.Clamp((int)MathF.Round(Vehicle.CurrentSpeed), 0, Speeds.Length - 1);
        if (Speed != null && !ReferenceEquals(Speed.Text, Speeds[kmh])) Speed.Text = Speeds[kmh];
        var gear = Gears[Math.Clamp(Vehicle.IsReversing ? 0 : Vehicle.Gear, 0, Gears.Length - 1)];
        if (Gear != null && !ReferenceEquals(Gear.Text, gear)) Gear.Text = gear;
    }

    static string[] MakeSpeeds()
    {
        var s = new string[301];
        for (var i = 0; i < s.Length; i++) s[i] = i + " km/h";
        return s;
    }
}
