using System.Diagnostics;

namespace Busline.Engine;

/// <summary>
/// A developer's probe for bytes allocated in steady frames (BUSLINE_ALLOC_TRACE=1): the frame loop marks the end of
/// each piece of work, and the bytes the thread allocated since the last mark are put down to that piece. Off, a mark
/// is one test of a static field. At the end of the run the pieces that allocated are written out with the frames
/// they allocated in and the stack of their first allocating frame. The marks are compiled in only in a build with
/// ALLOC_TRACE defined (<c>dotnet publish -p:AllocTrace=true</c>), so the shipped frame loop carries none of them.
/// </summary>
public static class AllocationTrace
{
    public static readonly bool On = Environment.GetEnvironmentVariable("BUSLINE_ALLOC_TRACE") is { Length: > 0 };

    sealed class Entry
    {
        public long Bytes;
        public long Frames;
        public long LastFrame = -1;
        public long FirstFrame;
        public string? Stack;
    }

    static readonly Dictionary<string, Entry> entries = new();
    static long last;
    static long frame;

    /// <summary>Frames before this one are loading and warm-up, not counted (BUSLINE_ALLOC_TRACE_FROM sets it).</summary>
    public static long FromFrame { get; set; } = GivenFrom() ?? FrameStats.WarmUpFrames;

    static long? GivenFrom() =>
        long.TryParse(Environment.GetEnvironmentVariable("BUSLINE_ALLOC_TRACE_FROM"), out var from) ? from : null;

    /// <summary>
    /// A scene is built in frame <paramref name="frameNumber"/>: its load and warm-up are not counted, as the first
    /// scene's are not; unless BUSLINE_ALLOC_TRACE_FROM asked for every frame from a given one.
    /// </summary>
    [Conditional("ALLOC_TRACE")]
    public static void SceneLoaded(long frameNumber)
    {
        if (On && frameNumber > 0 && GivenFrom() is null)
            FromFrame = Math.Max(FromFrame, frameNumber + FrameStats.WarmUpFrames + 1);
    }

    /// <summary>Starts a frame: what was allocated since the last mark belongs to no piece.</summary>
    [Conditional("ALLOC_TRACE")]
    public static void BeginFrame(long frameNumber)
    {
        if (!On) return;
        frame = frameNumber;
        last = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Puts the bytes allocated since the last mark down to <paramref name="label"/>.</summary>
    [Conditional("ALLOC_TRACE")]
    public static void Mark(string label)
    {
        if (!On) return;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - last;
        if (bytes > 0 && frame >= FromFrame)
        {
            if (!entries.TryGetValue(label, out var e)) entries[label] = e = new Entry { FirstFrame = frame, Stack = Environment.StackTrace };
            e.Bytes += bytes;
            if (e.LastFrame != frame) e.Frames++;
            e.LastFrame = frame;
        }
        last = GC.GetAllocatedBytesForCurrentThread();
    }

    static readonly Dictionary<(Type, string), string> labels = new();

    /// <summary>Puts the bytes allocated since the last mark down to <paramref name="member"/> of <paramref name="owner"/>'s type.</summary>
    [Conditional("ALLOC_TRACE")]
    public static void MarkOf(object? owner, string member)
    {
        if (!On) return;
        var type = owner?.GetType() ?? typeof(void);
        if (!labels.TryGetValue((type, member), out var label))
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread() - last;
            labels[(type, member)] = label = $"{type.FullName}.{member}";
            last = GC.GetAllocatedBytesForCurrentThread() - bytes;
        }
        Mark(label);
    }

    /// <summary>
    /// Puts the bytes allocated since the last mark down to <paramref name="run"/>'s method. The method is asked for
    /// after the bytes are taken: its first <see cref="Delegate.Method"/> makes the reflection object, the probe's own work.
    /// </summary>
    [Conditional("ALLOC_TRACE")]
    public static void MarkOf(Delegate run)
    {
        if (!On) return;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - last;
        var (owner, member) = (run.Target, run.Method.Name);
        last = GC.GetAllocatedBytesForCurrentThread() - bytes;
        MarkOf(owner, member);
    }

    /// <summary>Leaves what was allocated since the last mark out (the probe's own work).</summary>
    [Conditional("ALLOC_TRACE")]
    public static void Skip()
    {
        if (On) last = GC.GetAllocatedBytesForCurrentThread();
    }

    [Conditional("ALLOC_TRACE")]
    public static void Write(TextWriter to, long frames)
    {
        if (!On) return;
        to.WriteLine($"allocation trace: {entries.Count} pieces allocated in frames {FromFrame}..{frames}");
        foreach (var (label, e) in entries.OrderByDescending(p => p.Value.Bytes))
        {
            to.WriteLine($"  {e.Bytes,10} B in {e.Frames,6} frames (first {e.FirstFrame}): {label}");
            to.WriteLine(string.Join('\n', (e.Stack ?? "").Split('\n').Skip(2).Take(14).Select(l => "        " + l.Trim())));
        }
    }
}
