namespace Busline.Engine.Audio;

/// <summary>
/// Every sound of the game, made in code so that nothing is taken from elsewhere: the same samples on every run.
/// Each clip is made once, on first use.
/// </summary>
public static class GeneratedClips
{
    public const int Rate = 22050;

    static readonly Lazy<AudioClip> doorChime = new(() => Make("DoorChime", 0.9f, DoorChimeAt));
    static readonly Lazy<AudioClip> horn = new(() => Make("Horn", 0.6f, HornAt));
    static readonly Lazy<AudioClip> engineHum = new(() => Make("EngineHum", 1f, EngineAt));
    static readonly Lazy<AudioClip> click = new(() => Make("ButtonClick", 0.05f, ClickAt));
    static readonly Lazy<AudioClip> explosion = new(() => Make("Explosion", 1.6f, ExplosionAt));
    static readonly Lazy<AudioClip> water = new(() => Make("WaterAmbience", 4f, WaterAt));
    static readonly Lazy<AudioClip> music = new(() => Make("MenuMusic", 8f, MusicAt));

    /// <summary>Two falling tones, as bus doors sound before they move.</summary>
    public static AudioClip DoorChime => doorChime.Value;

    public static AudioClip Horn => horn.Value;

    /// <summary>One second of engine that loops seamlessly; its pitch follows the engine's speed.</summary>
    public static AudioClip EngineHum => engineHum.Value;

    public static AudioClip ButtonClick => click.Value;

    public static AudioClip Explosion => explosion.Value;

    /// <summary>Four seconds of waves that loop.</summary>
    public static AudioClip WaterAmbience => water.Value;

    /// <summary>Eight seconds, four bars of a light tune, that loop.</summary>
    public static AudioClip MenuMusic => music.Value;

    static readonly Dictionary<string, AudioClip> tunes = new();

    /// <summary>
    /// A looping tune: one lead note per <paramref name="noteSeconds"/> through <paramref name="melody"/> (0 rests), over
    /// a bass note per four lead notes. The same name gives the same clip, made once.
    /// </summary>
    public static AudioClip Tune(string name, float[] melody, float[] bass, float noteSeconds)
    {
        if (melody.Length == 0 || bass.Length == 0 || !(noteSeconds > 0)) throw new ArgumentException($"tune '{name}' needs notes and a note length");
        lock (tunes)
        {
            if (tunes.TryGetValue(name, out var clip)) return clip;
            var bar = noteSeconds * 4;
            var seconds = MathF.Max(melody.Length * noteSeconds, bass.Length * bar);
            clip = Make(name, seconds, (_, t) =>
            {
                var hz = melody[(int)(t / noteSeconds) % melody.Length];
                var nt = t % noteSeconds;
                var lead = hz > 0 ? Envelope(nt, 0.01f, noteSeconds * 0.96f) * (Sine(hz, t) + 0.2f * Sine(2 * hz, t)) : 0;
                var low = 0.6f * Sine(bass[(int)(t / bar) % bass.Length], t) * Envelope(t % bar, 0.02f, bar);
                return 0.25f * (lead + low);
            });
            tunes[name] = clip;
            return clip;
        }
    }

    static AudioClip Make(string name, float seconds, Func<int, float, float> sample)
    {
        var n = (int)(seconds * Rate);
        var s = new float[n];
        for (var i = 0; i < n; i++) s[i] = Math.Clamp(sample(i, (float)i / Rate), -1f, 1f);
        return new AudioClip(name, Rate, s);
    }

    static float Sine(float hz, float t) => MathF.Sin(2 * MathF.PI * hz * t);

    static float Envelope(float t, float attack, float length) =>
        t < attack ? t / attack : MathF.Max(0, 1 - (t - attack) / (length - attack));

    static float DoorChimeAt(int i, float t)
    {
        var first = t < 0.45f ? Envelope(t, 0.01f, 0.45f) * (Sine(659.3f, t) + 0.3f * Sine(1318.5f, t)) : 0;
        var u = t - 0.4f;
        var second = u > 0 ? Envelope(u, 0.01f, 0.5f) * (Sine(523.3f, u) + 0.3f * Sine(1046.5f, u)) : 0;
        return 0.45f * (first + second);
    }

    static float HornAt(int i, float t)
    {
        var env = MathF.Min(1, t / 0.02f) * MathF.Min(1, (0.6f - t) / 0.05f);
        // Two detuned square-ish tones, as a bus horn has.
        var a = MathF.Tanh(3 * Sine(311f, t));
        var b = MathF.Tanh(3 * Sine(370f, t));
        return 0.3f * env * (a + b);
    }

    static float EngineAt(int i, float t)
    {
        // Whole cycles per second only, so the loop has no click.
        return 0.35f * (Sine(40, t) + 0.5f * Sine(80, t) + 0.25f * Sine(120, t) + 0.15f * MathF.Tanh(4 * Sine(20, t)));
    }

    static float ClickAt(int i, float t) => 0.6f * MathF.Exp(-t * 120) * Sine(1800, t);

    static float ExplosionAt(int i, float t) => 0.9f * MathF.Exp(-t * 2.5f) * (Noise(i / 3) * 0.8f + 0.4f * Sine(45 - 15 * t, t));

    static float WaterAt(int i, float t)
    {
        var swell = 0.5f + 0.5f * Sine(0.5f, t);
        return 0.25f * (0.4f + 0.6f * swell) * Smooth(i);
    }

    static readonly float[] Melody = [523.3f, 659.3f, 784f, 659.3f, 587.3f, 698.5f, 880f, 698.5f, 523.3f, 659.3f, 784f, 1046.5f, 987.8f, 784f, 587.3f, 523.3f];
    static readonly float[] Bass = [130.8f, 174.6f, 130.8f, 196f];

    static float MusicAt(int i, float t)
    {
        var note = (int)(t / 0.5f) % Melody.Length;
        var nt = t % 0.5f;
        var lead = Envelope(nt, 0.01f, 0.48f) * (Sine(Melody[note], t) + 0.2f * Sine(2 * Melody[note], t));
        var bar = (int)(t / 2f) % Bass.Length;
        var bass = 0.6f * Sine(Bass[bar], t) * Envelope(t % 2f, 0.02f, 2f);
        return 0.25f * (lead + bass);
    }

    static float Noise(int i)
    {
        unchecked
        {
            var h = (uint)i * 2654435761u;
            h ^= h >> 15;
            h *= 2246822519u;
            h ^= h >> 13;
            return (h & 0xFFFF) / 32768f - 1f;
        }
    }

    /// <summary>Noise with the hiss taken off, for the sea.</summary>
    static float Smooth(int i)
    {
        var k = i / 16;
        var f = (i % 16) / 16f;
        return Noise(k) * (1 - f) + Noise(k + 1) * f;
    }
}
