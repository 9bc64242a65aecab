namespace Busline.Engine.Timing;

/// <summary>
/// The game clock of one host: scaled and unscaled frame time, the fixed physics step and its accumulator.
/// "How many steps are owed" is kept apart from running a step, so tests and headless runs can drive steps directly.
/// </summary>
public sealed class GameClock
{
    public const float FixedStep = 0.02f;

    /// <summary>Comparisons against due times forgive float round-off in summed frame times.</summary>
    internal const double Epsilon = 1e-9;

    float timeScale = 1f;
    double accumulator;

    /// <summary>Longest frame the clock accepts; a longer stall (a debugger, a loading hitch) counts as this much.</summary>
    public float MaxDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Most physics steps one frame may run; the rest of the debt is dropped so a slow machine does not spiral.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>The pause switch: 0 holds game time, physics, scheduled calls and routines.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "the time scale must be 0 or more");
            timeScale = value;
        }
    }

    /// <summary>Scaled duration of the current frame; inside a physics step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedStep : FrameDeltaTime;

    /// <summary>Scaled duration of the current frame, also inside physics steps.</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the host started (scaled).</summary>
    public double GameTime { get; private set; }

    /// <summary>Real seconds of frames since the host started (unscaled).</summary>
    public double UnscaledTime { get; private set; }

    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Game time at the last physics step, for interpolating drawn poses.</summary>
    public double FixedTime { get; private set; }

    /// <summary>How far the clock stands between two physics steps, 0 to 1.</summary>
    public float StepFraction => (float)(accumulator / FixedStep);

    /// <summary>Starts a frame of <paramref name="unscaledSeconds"/> real time.</summary>
    internal void BeginFrame(float unscaledSeconds)
    {
        if (!(unscaledSeconds >= 0)) unscaledSeconds = 0;
        unscaledSeconds = Math.Min(unscaledSeconds, MaxDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = unscaledSeconds;
        FrameDeltaTime = unscaledSeconds * timeScale;
        UnscaledTime += unscaledSeconds;
        GameTime += FrameDeltaTime;
        accumulator += FrameDeltaTime;
    }

    /// <summary>The physics steps this frame owes, capped; takes them off the debt.</summary>
    internal int TakeStepsOwed()
    {
        var owed = (int)Math.Floor((accumulator + Epsilon) / FixedStep);
        if (owed <= 0) return 0;
        accumulator -= owed * (double)FixedStep;
        if (accumulator < 0) accumulator = 0;
        if (owed > MaxStepsPerFrame)
        {
            owed = MaxStepsPerFrame;
            accumulator = 0;
        }
        return owed;
    }

    internal void StepTaken() => FixedTime += FixedStep;
}
