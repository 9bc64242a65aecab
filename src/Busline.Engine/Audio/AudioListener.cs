namespace Busline.Engine.Audio;

/// <summary>The ears of the game: one global volume and a pause for every sound.</summary>
public static class AudioListener
{
    public static float Volume
    {
        get => GameHost.Running.Audio.Volume;
        set => GameHost.Running.Audio.Volume = value;
    }

    public static bool Pause
    {
        get => GameHost.Running.Audio.Paused;
        set => GameHost.Running.Audio.Paused = value;
    }
}
