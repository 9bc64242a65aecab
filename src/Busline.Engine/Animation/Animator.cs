using System.Numerics;

namespace Busline.Engine.Animation;

/// <summary>
/// Bool parameters that the game sets ("doorsopen", "walk", "OpenWings") and the parts of the model read through
/// their drivers; and an optional clip that plays from its start each time the animator is enabled (a scripted camera
/// move). Disabled, the animator holds its clip and its drivers stop.
/// </summary>
public sealed class Animator : Component
{
    // Room for a figure's few parameters made with it, so the first set at a stop makes nothing.
    readonly Dictionary<string, bool> bools = new(4, StringComparer.Ordinal);

    /// <summary>Played on this object's transform while the animator is enabled.</summary>
    public AnimationClip? Clip;

    /// <summary>Playback speed of the clip; 1 is as authored.</summary>
    public float Speed = 1f;

    /// <summary>Seconds into the clip.</summary>
    public float ClipTime { get; private set; }

    public void SetBool(string name, bool value)
    {
        ArgumentNullException.ThrowIfNull(name);
        bools[name] = value;
    }

    /// <summary>A parameter that was never set reads false.</summary>
    public bool GetBool(string name) => bools.GetValueOrDefault(name);

    protected internal override void OnEnable()
    {
        ClipTime = 0;
        if (Clip != null) Apply();
    }

    protected internal override void Update()
    {
        if (Clip is null) return;
        ClipTime += Time.DeltaTime * Speed;
        Apply();
    }

    void Apply()
    {
        var (position, rotation) = Clip!.Sample(ClipTime);
        Transform.LocalPosition = position;
        Transform.LocalRotation = rotation;
    }
}

/// <summary>Key poses of a transform over time; sampled with straight lines between positions and the short way between rotations.</summary>
public sealed class AnimationClip
{
    readonly List<(float Time, Vector3 Position, Quaternion Rotation)> keys = new();

    public bool Loop { get; init; }

    public float Length => keys.Count == 0 ? 0 : keys[^1].Time;

    /// <summary>Adds a key pose; keys must come in time order.</summary>
    public AnimationClip Key(float time, Vector3 localPosition, Quaternion localRotation)
    {
        if (keys.Count > 0 && time < keys[^1].Time) throw new ArgumentException($"key at {time} s comes before the last key at {keys[^1].Time} s", nameof(time));
        keys.Add((time, localPosition, Quaternion.Normalize(localRotation)));
        return this;
    }

    public AnimationClip Key(float time, Vector3 localPosition, Vector3 eulerDegrees) => Key(time, localPosition, Angles.FromEuler(eulerDegrees));

    public (Vector3 Position, Quaternion Rotation) Sample(float time)
    {
        if (keys.Count == 0) return (Vector3.Zero, Quaternion.Identity);
        if (Loop && Length > 0) time %= Length;
        if (time <= keys[0].Time) return (keys[0].Position, keys[0].Rotation);
        for (var i = 1; i < keys.Count; i++)
        {
            var (t1, p1, r1) = keys[i];
            if (time > t1) continue;
            var (t0, p0, r0) = keys[i - 1];
            var f = t1 > t0 ? (time - t0) / (t1 - t0) : 1f;
            return (Vector3.Lerp(p0, p1, f), Quaternion.Slerp(r0, r1, f));
        }
        return (keys[^1].Position, keys[^1].Rotation);
    }
}
