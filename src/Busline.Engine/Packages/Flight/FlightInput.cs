using Busline.Engine.Inputs;

namespace Busline.Engine.Flight;

/// <summary>
/// The player's flight controls: steering from the "Steer" axis, climb from the "Vertical" axis (up and down keys, the
/// left stick, or the on-screen flight buttons through the same named controls).
/// </summary>
public sealed class FlightInput : Component
{
    /// <summary>-1 turns left, 1 right.</summary>
    public float Steer { get; private set; }

    /// <summary>-1 descends, 1 climbs.</summary>
    public float Climb { get; private set; }

    protected internal override void Update()
    {
        Steer = Math.Clamp(Input.GetAxis(DrivingKeyMap.Steer), -1f, 1f);
        Climb = Math.Clamp(Input.GetAxis(DrivingKeyMap.Vertical), -1f, 1f);
    }

    protected internal override void OnDisable()
    {
        Steer = 0;
        Climb = 0;
    }
}
