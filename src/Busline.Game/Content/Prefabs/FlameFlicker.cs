using System.Numerics;
using Busline.Engine;

namespace Busline.Game.Content.Prefabs;

/// <summary>A jet flame that flickers in length while it is shown.</summary>
public sealed class FlameFlicker : Component
{
    Vector3 rest;
    float t;

    protected override void Start() => rest = Transform.LocalScale;

    protected override void Update()
    {
        t += Time.DeltaTime;
        var k = 1f + 0.18f * MathF.Sin(t * 37f) + 0.1f * MathF.Sin(t * 23f + 1.3f);
        Transform.LocalScale = new Vector3(rest.X, rest.Y * k, rest.Z);
    }
}
