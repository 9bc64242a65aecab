namespace Busline.Game.Cameras;

/// <summary>One key of a <see cref="SensitivityCurve"/>: a value at a time, with the slopes coming in and going out.</summary>
public readonly record struct CurveKey(float time, float value, float inTangent, float outTangent);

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
            if (!(keys[i].time > keys[i - 1].time)) throw new ArgumentException("curve keys must be in rising time order", nameof(keys));
        this.keys = keys;
    }

    public ReadOnlySpan<CurveKey> Keys => keys;

    public float Evaluate(float t)
    {
        if (keys.Length == 0) return 0;
        if (t <= keys[0].time) return keys[0].value;
        var last = keys[^1];
        if (t >= last.time) return last.value;
        var i = 1;
        while (keys[i].time < t) i++;
        var a = keys[i - 1];
        var b = keys[i];
        var span = b.time - a.time;
        var s = (t - a.time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * a.value
            + (s3 - 2 * s2 + s) * span * a.outTangent
            + (-2 * s3 + 3 * s2) * b.value
            + (s3 - s2) * span * b.inTangent;
    }
}
