namespace Busline.Engine.Audio;

/// <summary>The sources playing in the running game, the one-shots of this frame, the listener's volume, and the device.</summary>
public sealed class AudioWorld : IHostSystem
{
    readonly GameHost host;
    readonly List<AudioSource> playing = new(32);
    readonly List<OneShot> oneShots = new(16);
    float volume = 1f;
    float master = 1f, music = 1f, effects = 1f;

    internal AudioWorld(GameHost host) => this.host = host;

    public int Order => SystemOrder.Audio;

    /// <summary>The global volume, 0 to 1, over every source.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    public bool Paused { get; set; }

    /// <summary>The player's master volume, 0 to 1, over the game's own <see cref="Volume"/>.</summary>
    public float MasterVolume
    {
        get => master;
        set => master = Math.Clamp(value, 0f, 1f);
    }

    public float MusicVolume
    {
        get => music;
        set => music = Math.Clamp(value, 0f, 1f);
    }

    public float EffectsVolume
    {
        get => effects;
        set => effects = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The player's sound switch: off, nothing is heard whatever the volumes.</summary>
    public bool Muted { get; set; }

    /// <summary>What the device plays everything at.</summary>
    public float OutputVolume => Paused || Muted ? 0 : volume * master;

    /// <summary>What the device plays a source at, under <see cref="OutputVolume"/>.</summary>
    public float VolumeOf(AudioSource source) => source.Mute ? 0 : source.Volume * (source.Music ? music : effects);

    public float VolumeOf(in OneShot shot) => shot.Volume * effects;

    public IAudioOutput? Output { get; private set; }

    /// <summary>Sources started and not yet finished (a stopped one leaves at the end of the frame).</summary>
    public IReadOnlyList<AudioSource> Playing => playing;

    public IReadOnlyList<OneShot> OneShots => oneShots;

    /// <summary>Every one-shot asked for since the start, for tests and the summary.</summary>
    public int OneShotCount { get; private set; }

    public void UseOutput(IAudioOutput output)
    {
        Output = output;
        if (!output.Ready) host.Log.Info("No sound device: the game runs silent");
    }

    internal void Track(AudioSource s)
    {
        if (s.VoiceSlot >= 0) return;
        s.VoiceSlot = playing.Count;
        playing.Add(s);
    }

    internal void PlayOneShot(AudioClip clip, float volumeScale, float pitch)
    {
        oneShots.Add(new OneShot(clip, volumeScale, pitch));
        OneShotCount++;
    }

    public void EndFrame()
    {
        var dt = Paused ? 0 : host.Clock.UnscaledDeltaTime;
        foreach (var s in playing) s.Advance(dt);
        if (Output is { Ready: true } output) output.Update(this);
        oneShots.Clear();
        for (var i = playing.Count - 1; i >= 0; i--)
        {
            var s = playing[i];
            if (s.IsPlaying && !s.IsDestroyed) continue;
            var last = playing.Count - 1;
            playing[i] = playing[last];
            playing[i].VoiceSlot = i;
            playing.RemoveAt(last);
            s.VoiceSlot = -1;
        }
    }

    public readonly record struct OneShot(AudioClip Clip, float Volume, float Pitch);
}
