using System.Numerics;
using Busline.Engine;

namespace Busline.Game.Content.Demo;

/// <summary>Swings the camera slowly round a point, looking at it: a showcase view.</summary>
public sealed class CameraOrbit : Component
{
    public Vector3 Target;
    public float Distance = 60f;
    public float Height = 30f;
    public float DegreesPerSecond = 6f;
    public float Angle;

    protected override void LateUpdate()
    {
        Angle += DegreesPerSecond * Time.DeltaTime;
        var a = Angle * Angles.Deg2Rad;
        Transform.Position = Target + new Vector3(MathF.Sin(a) * Distance, Height, -MathF.Cos(a) * Distance);
        Transform.LookAt(Target);
    }
}
