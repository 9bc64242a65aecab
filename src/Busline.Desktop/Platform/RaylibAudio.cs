using Busline.Engine.Audio;
using Raylib_cs;

namespace Busline.Desktop.Platform;

/// <summary>
/// Makes the game's sources heard through the sound device. Each clip is loaded once; each playing source gets a
/// voice of its own (an alias of the clip's sound), so two sources can play one clip at different pitches.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioOutput
{
    readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    readonly List<AudioSource> finished = new();
    readonly Sound[] oneShotVoices = new Sound[8];
    readonly bool[] oneShotUsed = new bool[8];
    int nextOneShot;

    public RaylibAudio()
    {
        // Opening a device on a machine without any makes the sound library print a page of errors; look first.
        if (!MightHaveDevice()) return;
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
    }

    /// <summary>False only when there is certainly nothing to play on: no sound cards, no sound server, no ALSA set-up of the user's.</summary>
    public static bool MightHaveDevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        var home = Environment.GetEnvironmentVariable("HOME");
        return File.Exists("/etc/asound.conf") || (!string.IsNullOrEmpty(home) && File.Exists(Path.Combine(home, ".asoundrc")));
    }

    public bool Ready { get; }

    public void Update(AudioWorld world)
    {
        Raylib.SetMasterVolume(world.OutputVolume);
        var playing = world.Playing;
        for (var i = 0; i < playing.Count; i++)
        {
            var source = playing[i];
            if (source.Clip is not { } clip || !source.IsPlaying) continue;
            if (!voices.TryGetValue(source, out var voice) || !ReferenceEquals(voice.Clip, clip))
            {
                if (voices.ContainsKey(source)) Release(source);
                voice = new Voice(clip, Raylib.LoadSoundAlias(SoundOf(clip)), -1);
            }
            Raylib.SetSoundVolume(voice.Sound, world.VolumeOf(source));
            Raylib.SetSoundPitch(voice.Sound, source.Pitch);
            if (voice.Serial != source.PlaySerial)
            {
                Raylib.PlaySound(voice.Sound);
                voice = voice with { Serial = source.PlaySerial };
            }
            else if (source.Loop && !Raylib.IsSoundPlaying(voice.Sound)) Raylib.PlaySound(voice.Sound);
            voices[source] = voice;
        }
        finished.Clear();
        foreach (var (source, _) in voices)
            if (!source.IsPlaying || source.IsDestroyed) finished.Add(source);
        foreach (var source in finished) Release(source);

        var shots = world.OneShots;
        for (var i = 0; i < shots.Count; i++)
        {
            var slot = nextOneShot;
            nextOneShot = (nextOneShot + 1) % oneShotVoices.Length;
            if (oneShotUsed[slot]) Raylib.UnloadSoundAlias(oneShotVoices[slot]);
            oneShotVoices[slot] = Raylib.LoadSoundAlias(SoundOf(shots[i].Clip));
            oneShotUsed[slot] = true;
            Raylib.SetSoundVolume(oneShotVoices[slot], world.VolumeOf(shots[i]));
            Raylib.SetSoundPitch(oneShotVoices[slot], shots[i].Pitch);
            Raylib.PlaySound(oneShotVoices[slot]);
        }
    }

    void Release(AudioSource source)
    {
        var voice = voices[source];
        Raylib.StopSound(voice.Sound);
        Raylib.UnloadSoundAlias(voice.Sound);
        voices.Remove(source);
    }

    Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var sound)) return sound;
        var pcm = clip.ToPcm16();
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        sounds.Add(clip, sound);
        return sound;
    }

    public void Dispose()
    {
        if (Ready)
        {
            foreach (var v in voices.Values) Raylib.UnloadSoundAlias(v.Sound);
            for (var i = 0; i < oneShotVoices.Length; i++)
                if (oneShotUsed[i]) Raylib.UnloadSoundAlias(oneShotVoices[i]);
            foreach (var s in sounds.Values) Raylib.UnloadSound(s);
            Raylib.CloseAudioDevice();
        }
        voices.Clear();
        sounds.Clear();
    }

    readonly record struct Voice(AudioClip Clip, Sound Sound, int Serial);
}
