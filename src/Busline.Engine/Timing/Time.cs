using Busline.Engine.Timing;

namespace Busline.Engine;

/// <summary>The running game's clock, as components read it.</summary>
public static class Time
{
    static GameClock Clock => GameHost.Running.Clock;

    /// <summary>0 pauses, 1 is normal play, 2 or 3 fast-forward.</summary>
    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static float FixedDeltaTime => GameClock.FixedStep;

    /// <summary>Game seconds since the start.</summary>
    public static float GameTime => (float)Clock.GameTime;

    public static float UnscaledTime => (float)Clock.UnscaledTime;

    public static long FrameCount => Clock.FrameCount;
}
