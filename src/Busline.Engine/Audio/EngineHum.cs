namespace Busline.Engine.Audio;

/// <summary>
/// The engine note of a vehicle: loops the engine clip on the object's <see cref="AudioSource"/> (added if missing)
/// with a pitch that follows <see cref="Value"/>, 0 at idle to 1 at full revs.
/// </summary>
public sealed class EngineHum : Component
{
    float value;
    AudioSource? source;

    public float IdlePitch { get; set; } = 0.6f;

    public float FullPitch { get; set; } = 2.2f;

    public float Volume { get; set; } = 0.5f;

    public float Value
    {
        get => value;
        set => this.value = Math.Clamp(value, 0f, 1f);
    }

    public AudioSource? Source => source;

    protected internal override void OnEnable()
    {
        source ??= SceneObject.GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        source.Clip ??= GeneratedClips.EngineHum;
        source.Loop = true;
        source.Volume = Volume;
        Follow();
        if (!source.IsPlaying) source.Play();
    }

    protected internal override void Update() => Follow();

    void Follow()
    {
        if (source != null) source.Pitch = IdlePitch + (FullPitch - IdlePitch) * value;
    }

    protected internal override void OnDisable() => source?.Stop();
}
