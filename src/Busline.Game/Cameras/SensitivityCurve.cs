namespace Busline.Game.Cameras;

/// <summary>
/// A curve through keys in time order, cubic (Hermite) between neighbours, flat beyond the first and last key:
/// the free camera's mapping of mouse speed to look speed.
/// </summary>
public sealed class SensitivityCurve
{
    readonly CurveKey[] keys;

    public SensitivityCurve(params CurveKey[] keys)
    {
        for (var i = 1; i < keys.Length; i++)
            if (!(keys[i].Time > keys[i - 1].Time)) throw new ArgumentException("curve keys must be in rising time order", nameof(keys));
        this.keys = keys;
    }

    public float Evaluate(float t)
    {
        if (keys.Length == 0) return 0;
        if (t <= keys[0].Time) return keys[0].Value;
        var last = keys[^1];
        if (t >= last.Time) return last.Value;
        var i = 1;
        while (keys[i].Time < t) i++;
        var a = keys[i - 1];
        var b = keys[i];
        var span = b.Time - a.Time;
        var s = (t - a.Time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * a.Value
            + (s3 - 2 * s2 + s) * span * a.OutTangent
            + (-2 * s3 + 3 * s2) * b.Value
            + (s3 - s2) * span * b.InTangent;
    }
}
