namespace Busline.Engine.Timing;

/// <summary>
/// A routine a component runs again and again (a stop's door cycle) without making anything each time: the
/// component keeps one, and each start runs its step function from step 0 and reuses its handle. Step n runs on the
/// n-th resume and returns the wait before the next step, or null when the routine ends.
/// </summary>
public sealed class RoutineCycle : IEnumerator<Wait>
{
    readonly Func<int, Wait?> step;
    int next;
    Wait current;

    public RoutineCycle(Func<int, Wait?> step) => this.step = step;

    /// <summary>A cycle whose handle, and its owner's list of routines, are made now (at a scene's build), not at its first start.</summary>
    public RoutineCycle(Func<int, Wait?> step, Component owner)
        : this(step)
    {
        ArgumentNullException.ThrowIfNull(owner);
        owner.Routines ??= new(4);
        // Its owner may run every cycle it keeps at once (a bus's hides of touched cars), beside a few routines of its own.
        owner.Routines.EnsureCapacity(++owner.KeptCycles + 4);
        Handle = new Routine(owner, this);
        Handle.Finish();
    }

    /// <summary>The handle of the latest start; reused by the next start once this one has ended.</summary>
    internal Routine? Handle;

    /// <summary>Whether a start of this cycle still runs; starting it again then needs a cycle of its own.</summary>
    public bool IsRunning => Handle is { IsRunning: true };

    public Wait Current => current;
    object System.Collections.IEnumerator.Current => current;

    public bool MoveNext()
    {
        var wait = step(next++);
        if (wait is not { } w) return false;
        current = w;
        return true;
    }

    public void Reset()
    {
        next = 0;
        current = default;
    }

    public void Dispose() { }
}
