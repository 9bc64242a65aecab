namespace Busline.Engine.Timing;

/// <summary>
/// Calls scheduled by operation name on the game clock. One queue ordered by due time serves the whole host, so a
/// frame with nothing due costs one look at its head; cancelled entries are dropped when they reach the head.
/// </summary>
internal sealed class GameScheduler
{
    /// <summary>A repeating call catches up at most this many periods in one frame, so a tiny period cannot stall a frame.</summary>
    const int MaxRepeatsPerFrame = 8;

    /// <summary>
    /// Calls made with the scheduler, so that a level's schedules (a traffic car's flash and horn, made again each time
    /// it brakes, the cancelled ones waiting in the queue until their time) take a recycled call, not a new one in play.
    /// </summary>
    const int Prepared = 256;

    readonly GameHost host;
    readonly PriorityQueue<ScheduledCall, (double Due, long Sequence)> queue = new(Prepared);
    readonly Stack<ScheduledCall> pool = new(Prepared);
    long sequence;

    public GameScheduler(GameHost host)
    {
        this.host = host;
        for (var i = 0; i < Prepared; i++) pool.Push(new ScheduledCall());
        // The queue's comparers (of due times, then of sequences for calls due together) are made at their first use:
        // have them now, not in the frame where two calls first wait.
        queue.Enqueue(pool.Peek(), (1, 1));
        queue.Enqueue(pool.Peek(), (1, 0));
        queue.Enqueue(pool.Peek(), (0, 0));
        queue.Clear();
    }

    /// <summary>Entries in the queue, cancelled ones included until they reach its head.</summary>
    public int QueuedCount => queue.Count;

    public void Schedule(Component owner, Action method, double delay, double period)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (!owner.IsActiveAndEnabled)
        {
            // A disabled component's calls would be cancelled at once; scheduling one is a scene error worth seeing.
            host.Log.Error($"{owner.Name}: {owner.GetType().Name} cannot schedule {method.Method.Name} while it is disabled or hidden");
            return;
        }
        // Stryker disable once Conditional : the pool only saves allocations; a fresh call is filled in the same way
        var call = pool.Count > 0 ? pool.Pop() : new ScheduledCall();
        call.Owner = owner;
        call.Name = method.Method.Name;
        call.Action = method;
        call.Due = host.Clock.GameTime + Math.Max(0, delay);
        call.Period = period;
        call.Sequence = sequence++;
        call.Cancelled = false;
        call.LastFrame = -1;
        Link(owner, call);
        queue.Enqueue(call, (call.Due, call.Sequence));
    }

    public static bool IsScheduled(Component owner, string name)
    {
        for (var c = owner.FirstScheduled; c is not null; c = c.NextOfOwner)
            if (c.Name == name) return true;
        return false;
    }

    public static void Cancel(Component owner, string name)
    {
        for (var c = owner.FirstScheduled; c is not null;)
        {
            var next = c.NextOfOwner;
            if (c.Name == name)
            {
                c.Cancelled = true;
                Unlink(c);
            }
            c = next;
        }
    }

    public static void CancelAll(Component owner)
    {
        for (var c = owner.FirstScheduled; c is not null;)
        {
            var next = c.NextOfOwner;
            c.Cancelled = true;
            Unlink(c);
            c = next;
        }
    }

    static void Link(Component owner, ScheduledCall call)
    {
        call.PreviousOfOwner = null;
        call.NextOfOwner = owner.FirstScheduled;
        if (owner.FirstScheduled is { } first) first.PreviousOfOwner = call;
        owner.FirstScheduled = call;
        call.Listed = true;
    }

    static void Unlink(ScheduledCall call)
    {
        if (!call.Listed) return;
        if (call.PreviousOfOwner is { } previous) previous.NextOfOwner = call.NextOfOwner;
        else call.Owner.FirstScheduled = call.NextOfOwner;
        if (call.NextOfOwner is { } next) next.PreviousOfOwner = call.PreviousOfOwner;
        call.NextOfOwner = call.PreviousOfOwner = null;
        call.Listed = false;
    }

    /// <summary>Runs every call that is due by now, earliest first; calls scheduled meanwhile wait for their time.</summary>
    public void RunDue()
    {
        var clock = host.Clock;
        // Time scale 0 holds every call, including those whose time came exactly as the pause began.
        if (clock.DeltaTime <= 0) return;
        var now = clock.GameTime + GameClock.Epsilon;
        var frame = clock.FrameCount;
        while (queue.TryPeek(out var call, out var key) && key.Due <= now)
        {
            queue.Dequeue();
            if (call.Cancelled)
            {
                // Stryker disable once Statement : the pool only saves allocations; a call left out of it is simply not reused
                Recycle(call);
                continue;
            }
            var repeats = call.Period >= 0;
            if (!repeats) Unlink(call);
            try
            {
                call.Action();
                AllocationTrace.MarkOf(call.Action.Target ?? call.Owner, call.Name);
            }
            catch (Exception e)
            {
                host.ComponentFailed(call.Owner, call.Name, e);
            }
            if (!repeats)
            {
                // Stryker disable once Statement : the pool only saves allocations; a call left out of it is simply not reused
                Recycle(call);
                continue;
            }
            if (call.Cancelled)
            {
                // Stryker disable once Statement : the pool only saves allocations; a call left out of it is simply not reused
                Recycle(call);
                continue;
            }
            if (call.LastFrame != frame) call.RunsThisFrame = 0;
            call.LastFrame = frame;
            call.RunsThisFrame++;
            call.Due = call.Period > 0 && call.RunsThisFrame < MaxRepeatsPerFrame
                ? call.Due + call.Period
                : Math.Max(call.Due + call.Period, clock.GameTime + 1e-6);
            call.Sequence = sequence++;
            queue.Enqueue(call, (call.Due, call.Sequence));
        }
    }

    // Stryker disable once Block : the pool only saves allocations; a call left out of it is simply not reused
    void Recycle(ScheduledCall call)
    {
        call.Owner = null!;
        call.Action = null!;
        // Stryker disable once Statement : the pool only saves allocations; without it the next call is made fresh
        pool.Push(call);
    }
}
