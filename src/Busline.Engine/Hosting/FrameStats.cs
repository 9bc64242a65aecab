namespace Busline.Engine;

/// <summary>Time and managed allocation of every frame of a run, for the summary's figures.</summary>
public sealed class FrameStats
{
    readonly List<float> milliseconds = new(4096);
    readonly List<long> allocated = new(4096);

    public int Frames => milliseconds.Count;

    internal void Record(double ms, long bytes)
    {
        milliseconds.Add((float)ms);
        allocated.Add(bytes);
    }

    public (double Median, double P99, double Max) FrameMilliseconds()
    {
        if (milliseconds.Count == 0) return (0, 0, 0);
        var sorted = milliseconds.ToArray();
        Array.Sort(sorted);
        return (Percentile(sorted, 0.5), Percentile(sorted, 0.99), sorted[^1]);
    }

    /// <summary>Mean bytes allocated per frame over the later half of the run, when loading and warm-up are over.</summary>
    public double SteadyAllocatedBytesPerFrame()
    {
        if (allocated.Count == 0) return 0;
        var from = allocated.Count / 2;
        long sum = 0;
        for (var i = from; i < allocated.Count; i++) sum += allocated[i];
        return (double)sum / (allocated.Count - from);
    }

    static double Percentile(float[] sorted, double q)
    {
        var rank = q * (sorted.Length - 1);
        var lo = (int)Math.Floor(rank);
        var hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }
}
