using System.Numerics;
using Busline.Engine;

namespace Busline.Game.Content.Demo;

/// <summary>Drives its object round a circle on the physics step, facing the way it goes (a stand-in for traffic).</summary>
public sealed class OrbitMover : Component
{
    public Vector3 Centre;
    public float Radius = 10f;
    public float DegreesPerSecond = 30f;
    public float Angle;
    public float Height = 0.5f;

    protected override void FixedUpdate()
    {
        Angle += DegreesPerSecond * Time.DeltaTime;
        var a = Angle * Angles.Deg2Rad;
        Transform.Position = Centre + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        Transform.Rotation = Angles.FromEuler(0, Angle + (DegreesPerSecond >= 0 ? 90 : -90), 0);
    }
}
