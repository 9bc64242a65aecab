using System.Numerics;

namespace Busline.Engine;

/// <summary>Where a wheel touches the ground this step, and how it is loaded and slipping.</summary>
public readonly struct WheelHit
{
    internal WheelHit(Collider collider, Vector3 point, Vector3 normal, Vector3 forwardDir, Vector3 sidewaysDir, float force,
        float forwardSlip, float sidewaysSlip)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        ForwardDir = forwardDir;
        SidewaysDir = sidewaysDir;
        Force = force;
        ForwardSlip = forwardSlip;
        SidewaysSlip = sidewaysSlip;
    }

    public Collider Collider { get; }

    public Vector3 Point { get; }

    public Vector3 Normal { get; }

    /// <summary>The tyre's rolling direction on the ground, steering included.</summary>
    public Vector3 ForwardDir { get; }

    public Vector3 SidewaysDir { get; }

    /// <summary>Suspension load in newtons.</summary>
    public float Force { get; }

    /// <summary>Tyre surface speed minus ground speed along <see cref="ForwardDir"/>, m/s: positive when spinning, negative when locked.</summary>
    public float ForwardSlip { get; }

    /// <summary>Sideways ground speed of the contact, m/s.</summary>
    public float SidewaysSlip { get; }
}
