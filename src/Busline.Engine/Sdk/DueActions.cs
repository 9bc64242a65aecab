namespace Busline.Engine.Sdk;

/// <summary>
/// Work of our services that waits on the host's unscaled clock (load latency, form answers), run on the main
/// thread when due, in the order it was asked for. Unscaled, because ads load while the game is paused.
/// </summary>
internal sealed class DueActions(Action<Exception> fault)
{
    static readonly Action<object?> invoke = static action => ((Action)action!)();

    readonly List<(double At, long Serial, Action<object?> Run, object? State)> pending = new(16);
    readonly List<(double At, long Serial, Action<object?> Run, object? State)> ready = new(16);
    long serial;

    public int Count => pending.Count;

    public void At(double time, Action action) => At(time, invoke, action);

    /// <summary>Runs <paramref name="action"/> with its state when due, so an action made once needs no closure per use.</summary>
    public void At(double time, Action<object?> action, object? state) => pending.Add((time, serial++, action, state));

    /// <summary>Runs what is due at <paramref name="now"/>; what those actions ask for waits for the next call.</summary>
    public void RunDue(double now)
    {
        if (pending.Count == 0) return;
        for (var i = pending.Count - 1; i >= 0; i--)
        {
            if (pending[i].At > now) continue;
            ready.Add(pending[i]);
            pending.RemoveAt(i);
        }
        if (ready.Count == 0) return;
        ready.Sort(static (a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Serial.CompareTo(b.Serial));
        foreach (var item in ready)
        {
            try
            {
                item.Run(item.State);
                AllocationTrace.MarkOf(Named(item));
            }
            catch (Exception e)
            {
                // One failing answer must not take the others, or the frame, with it.
                fault(e);
            }
        }
        ready.Clear();
    }

    // For the allocation probe: a plain action is named by itself, not by the wrapper that runs it.
    static Delegate Named((double At, long Serial, Action<object?> Run, object? State) item) => item.State as Delegate ?? item.Run;
}
