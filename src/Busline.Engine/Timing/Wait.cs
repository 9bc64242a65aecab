namespace Busline.Engine.Timing;

internal enum WaitKind : byte
{
    NextFrame,
    Seconds,
    Realtime,
}

/// <summary>
/// What a routine waits for before its next step. Game-clock waits hold while the time scale is 0;
/// <see cref="Realtime"/> runs on the unscaled clock for menus that animate during a pause.
/// </summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly double Duration;

    Wait(WaitKind kind, double duration)
    {
        Kind = kind;
        Duration = duration;
    }

    /// <summary>The next frame in which game time moves.</summary>
    public static Wait NextFrame => default;

    public static Wait Seconds(double seconds) => new(WaitKind.Seconds, Math.Max(0, seconds));

    public static Wait Realtime(double seconds) => new(WaitKind.Realtime, Math.Max(0, seconds));

    public override string ToString() => Kind switch
    {
        WaitKind.Seconds => $"Wait.Seconds({Duration})",
        WaitKind.Realtime => $"Wait.Realtime({Duration})",
        _ => "Wait.NextFrame",
    };
}
