namespace Busline.Engine.Audio;

/// <summary>
/// Plays a clip from its object. Whether it is playing is kept here on the game's own clock, so a game without a
/// sound device (tests, headless runs, a machine without one) behaves the same as one with.
/// </summary>
public sealed class AudioSource : Component
{
    float pitch = 1f;
    float volume = 1f;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed: 2 plays an octave higher in half the time.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = Math.Clamp(value, 0.05f, 4f);
    }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    /// <summary>Music follows the player's music volume; every other source is an effect and follows the effects volume.</summary>
    public bool Music { get; set; }

    public bool PlayOnAwake { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; private set; }

    /// <summary>Counts calls of <see cref="Play"/>, so that the sound device restarts the clip on each.</summary>
    public int PlaySerial { get; private set; }

    internal int VoiceSlot = -1;

    public void Play()
    {
        if (Clip is null) return;
        IsPlaying = true;
        Time = 0;
        PlaySerial++;
        Host.Audio.Track(this);
    }

    public void Stop()
    {
        IsPlaying = false;
        Time = 0;
    }

    /// <summary>Plays a clip once over whatever this source plays, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Host.Audio.PlayOneShot(clip, Mute ? 0 : Volume * Math.Clamp(volumeScale, 0f, 1f), Pitch);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    internal void Advance(float seconds)
    {
        if (!IsPlaying || Clip is null) return;
        Time += seconds * pitch;
        if (Time < Clip.Length) return;
        if (Loop) Time %= Clip.Length;
        else Stop();
    }
}
