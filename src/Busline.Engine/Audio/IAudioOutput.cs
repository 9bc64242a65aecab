namespace Busline.Engine.Audio;

/// <summary>A sound device: after each frame it makes the playing sources and one-shots heard.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>False when there is no device; the game then runs silent.</summary>
    bool Ready { get; }

    void Update(AudioWorld world);
}
