namespace Busline.Engine;

/// <summary>
/// Time and managed allocation of the frames of a run, for the summary's figures. Frame times go into a fixed
/// log-scale histogram (0.5 % wide bins), so an hour-long soak or a benchmark's millions of frames cost no memory.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames of loading and warm-up left out of the steady-state allocation figure.</summary>
    public const int WarmUpFrames = 60;

    const double MinMs = 0.001;
    const double Ratio = 1.01;
    static readonly double LogRatio = Math.Log(Ratio);
    readonly long[] bins = new long[1700];
    long frames;
    double maxMs;
    long steadyBytes;
    long steadyFrames;
    long allBytes;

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
        if (frames > WarmUpFrames)
        {
            steadyBytes += bytes;
            steadyFrames++;
        }
    }

    static int Bin(double ms)
    {
        if (!(ms > MinMs)) return 0;
        var b = (int)(Math.Log(ms / MinMs) / LogRatio) + 1;
        return Math.Min(b, 1699);
    }

    static double BinMiddle(int bin) => bin == 0 ? MinMs : MinMs * Math.Pow(Ratio, bin - 0.5);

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
}
