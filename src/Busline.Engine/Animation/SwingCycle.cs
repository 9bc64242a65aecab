using System.Numerics;

namespace Busline.Engine.Animation;

/// <summary>Swings its part to and fro about one local axis while the parameter is on (legs and arms of a walker); settles back when off.</summary>
public sealed class SwingCycle : AnimatorDriver
{
    public Vector3 Axis = Vector3.UnitX;

    /// <summary>Degrees either side of the rest pose.</summary>
    public float Amplitude = 25f;

    /// <summary>Swings per second.</summary>
    public float Frequency = 1.6f;

    /// <summary>0 to 1 of a cycle, so that left and right limbs move against each other.</summary>
    public float Phase;

    Quaternion rest = Quaternion.Identity;
    float cycle;
    float weight;

    protected internal override void Start()
    {
        base.Start();
        rest = Transform.LocalRotation;
    }

    protected internal override void Update()
    {
        if (Signal is not { } on) return;
        var dt = Time.DeltaTime;
        weight = on ? MathF.Min(1f, weight + dt * 4f) : MathF.Max(0f, weight - dt * 4f);
        if (weight == 0f)
        {
            cycle = 0f;
            Transform.LocalRotation = rest;
            return;
        }
        cycle += dt * Frequency;
        var angle = MathF.Sin((cycle + Phase) * 2f * MathF.PI) * Amplitude * weight;
        Transform.LocalRotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.Normalize(Axis), angle * Angles.Deg2Rad), rest);
    }
}
