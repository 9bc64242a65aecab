namespace Busline.Engine.Inputs;

/// <summary>Where input comes from: the window's devices, a replay file, or nothing (headless).</summary>
public interface IInputSource
{
    /// <summary>Brings <paramref name="frame"/> up to date for frame number <paramref name="frameNumber"/> (1 for the first frame).</summary>
    void Poll(InputFrame frame, long frameNumber);
}

/// <summary>No devices: nothing is ever pressed.</summary>
public sealed class NoInput : IInputSource
{
    public static readonly NoInput Instance = new();

    public void Poll(InputFrame frame, long frameNumber) { }
}
