namespace Busline.Engine;

/// <summary>The parts of a frame whose times the summary reports; the last three only where a window draws.</summary>
public enum FramePhase
{
    Input,
    Physics,
    Update,
    LateUpdate,
    RenderCollect,
    Draw,
    Present,
}

/// <summary>
/// Time and managed allocation of the frames of a run, for the summary's figures. Frame times go into a fixed
/// log-scale histogram (0.5 % wide bins), so an hour-long soak or a benchmark's millions of frames cost no memory.
/// </summary>
public sealed class FrameStats
{
    /// <summary>
    /// Frames of loading and warm-up left out of the steady-state allocation figure: the run's first frames, and
    /// the frame of every later scene load with the frames after it (a window run plays on through menus and levels).
    /// </summary>
    public const int WarmUpFrames = 60;

    const double MinMs = 0.001;
    const double Ratio = 1.01;
    static readonly double LogRatio = Math.Log(Ratio);
    readonly long[] bins = new long[1700];
    readonly Histogram[] phases = new Histogram[Enum.GetValues<FramePhase>().Length];
    long frames;
    double maxMs;
    long steadyBytes;
    long steadyFrames;
    long steadyAllocatingFrames;
    long warmUpLeft = WarmUpFrames;
    long allBytes;
    long presents;
    long firstPresent;
    long firstSteadyPresent;
    long lastPresent;

    public long Frames => frames;

    /// <summary>Milliseconds from the start of the process to the end of its first frame (drawn, in a window), once known.</summary>
    public double? FirstFrameAfterStartMs { get; private set; }

    /// <summary>Told by the runner when its first frame is done (presented, in a window): the milliseconds since the process started.</summary>
    public void FirstFrameDone(double msSinceProcessStart) => FirstFrameAfterStartMs ??= msSinceProcessStart;

    /// <summary>
    /// Set by a runner that times whole frames itself (update, drawing and the swap, as a window does); the host's
    /// own timing of the update alone is then left out.
    /// </summary>
    public bool TimedByRunner { get; set; }

    internal void Record(double ms, long bytes)
    {
        if (!TimedByRunner) Add(ms, bytes);
    }

    /// <summary>One whole frame timed by the runner.</summary>
    public void RecordFrame(double ms, long bytes) => Add(ms, bytes);

    void Add(double ms, long bytes)
    {
        frames++;
        if (ms > maxMs) maxMs = ms;
        bins[Bin(ms)]++;
        allBytes += bytes;
        if (warmUpLeft > 0) warmUpLeft--;
        else
        {
            steadyBytes += bytes;
            steadyFrames++;
            if (bytes > 0) steadyAllocatingFrames++;
        }
    }

    static int Bin(double ms)
    {
        if (!(ms > MinMs)) return 0;
        var b = (int)(Math.Log(ms / MinMs) / LogRatio) + 1;
        return Math.Min(b, 1699);
    }

    static double BinMiddle(int bin) => bin == 0 ? MinMs : MinMs * Math.Pow(Ratio, bin - 0.5);

    /// <summary>Adds the time one phase of the current frame took.</summary>
    public void RecordPhase(FramePhase phase, double ms) => (phases[(int)phase] ??= new Histogram()).Add(ms);

    /// <summary>The median milliseconds per frame of a phase; null for a phase this run never timed.</summary>
    public double? PhaseMedian(FramePhase phase) => phases[(int)phase] is { Count: > 0 } h ? h.Quantile(0.5) : null;

    /// <summary>A scene was built in the frame being recorded: it and the next warm-up frames are not steady.</summary>
    public void SceneLoaded() => warmUpLeft = frames == 0 ? WarmUpFrames : WarmUpFrames + 1;

    /// <summary>A picture reached the screen at <paramref name="timestamp"/> (a <see cref="System.Diagnostics.Stopwatch"/> reading).</summary>
    public void RecordPresent(long timestamp)
    {
        presents++;
        if (presents == 1) firstPresent = timestamp;
        if (presents == WarmUpFrames + 1) firstSteadyPresent = timestamp;
        lastPresent = timestamp;
    }

    /// <summary>Pictures shown per second once warm-up is over (over the whole run when it is shorter); null without a window.</summary>
    public double? PresentsPerSecond()
    {
        if (presents < 2) return null;
        var from = presents > WarmUpFrames + 1 ? firstSteadyPresent : firstPresent;
        var count = presents > WarmUpFrames + 1 ? presents - WarmUpFrames - 1 : presents - 1;
        var seconds = System.Diagnostics.Stopwatch.GetElapsedTime(from, lastPresent).TotalSeconds;
        return seconds > 0 ? count / seconds : null;
    }

    public (double Median, double P99, double Max) FrameMilliseconds() =>
        frames == 0 ? (0, 0, 0) : (Math.Min(Quantile(0.5), maxMs), Math.Min(Quantile(0.99), maxMs), maxMs);

    double Quantile(double q)
    {
        var rank = (long)Math.Ceiling(q * frames);
        long seen = 0;
        for (var i = 0; i < bins.Length; i++)
        {
            seen += bins[i];
            if (seen >= rank && seen > 0) return BinMiddle(i);
        }
        return maxMs;
    }

    /// <summary>Mean bytes allocated per frame once warm-up is over (over every frame in a run shorter than that).</summary>
    public double SteadyAllocatedBytesPerFrame() =>
        steadyFrames > 0 ? (double)steadyBytes / steadyFrames : frames > 0 ? (double)allBytes / frames : 0;

    /// <summary>
    /// How many frames after warm-up allocated anything: a mean above 0 from a few events (a level's end, an ad's answer)
    /// reads differently from a little every frame.
    /// </summary>
    public long SteadyAllocatingFrames => steadyAllocatingFrames;

    /// <summary>Milliseconds in the same log-scale bins as the frame times.</summary>
    sealed class Histogram
    {
        readonly long[] bins = new long[1700];

        public long Count { get; private set; }

        public void Add(double ms)
        {
            bins[Bin(ms)]++;
            Count++;
        }

        public double Quantile(double q)
        {
            var rank = (long)Math.Ceiling(q * Count);
            long seen = 0;
            for (var i = 0; i < bins.Length; i++)
            {
                seen += bins[i];
                if (seen >= rank && seen > 0) return BinMiddle(i);
            }
            return 0;
        }
    }
}
