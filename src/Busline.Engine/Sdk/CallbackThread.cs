namespace Busline.Engine.Sdk;

/// <summary>
/// Where our ads service raises its load results and ad events: a worker of the thread pool, one callback at a
/// time in the order they were raised, never the game's main thread, as a phone's ads SDK does. While holding,
/// callbacks wait until <see cref="Release"/> hands them to the worker; what they raise in turn waits for the next
/// release.
/// </summary>
public sealed class CallbackThread
{
    readonly Action<Exception> fault;

    public CallbackThread(Action<Exception> fault)
    {
        this.fault = fault;
        worker = new Worker(this);
    }

    // Handed to the thread pool as it is: a work item made once, where a callback delegate would be wrapped anew.
    sealed class Worker(CallbackThread owner) : IThreadPoolWorkItem
    {
        public void Execute() => owner.Drain();
    }

    static readonly Action<object?> invoke = static action => ((Action)action!)();

    // Room for a burst of answers (the start-up preloads, a shown ad's events) from the start.
    readonly Queue<(Action<object?> Run, object? State)> queue = new(32);
    readonly Queue<(Action<object?> Run, object? State)> held = new(32);
    readonly object gate = new();
    readonly Worker worker;
    int outstanding;
    bool draining;
    bool holding;

    /// <summary>Callbacks wait for <see cref="Release"/> instead of going to the worker at once.</summary>
    public bool Holding
    {
        get
        {
            lock (gate) return holding;
        }
        set
        {
            lock (gate) holding = value;
        }
    }

    /// <summary>Callbacks waiting for a release.</summary>
    public int HeldCount
    {
        get
        {
            lock (gate) return held.Count;
        }
    }

    public void Post(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Post(invoke, callback);
    }

    /// <summary>Posts <paramref name="callback"/> with its state, so a callback made once needs no closure per post.</summary>
    public void Post(Action<object?> callback, object? state)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (gate)
        {
            if (holding)
            {
                held.Enqueue((callback, state));
                return;
            }
            queue.Enqueue((callback, state));
            outstanding++;
            if (draining) return;
            draining = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(worker, preferLocal: false);
    }

    /// <summary>
    /// Hands the callbacks held so far to the worker and waits until they have returned, so that the caller's thread
    /// stands still while they run; false when they took longer than <paramref name="patience"/> (a callback that
    /// hangs must not hang the caller).
    /// </summary>
    public bool Release(TimeSpan patience)
    {
        var start = false;
        lock (gate)
        {
            if (held.Count == 0) return true;
            outstanding += held.Count;
            while (held.Count > 0) queue.Enqueue(held.Dequeue());
            if (!draining) start = draining = true;
        }
        if (start) ThreadPool.UnsafeQueueUserWorkItem(worker, preferLocal: false);
        return WaitIdle(patience);
    }

    void Drain()
    {
        while (true)
        {
            (Action<object?> Run, object? State) next;
            lock (gate)
            {
                if (queue.Count == 0)
                {
                    draining = false;
                    return;
                }
                next = queue.Dequeue();
            }
            try
            {
                next.Run(next.State);
            }
            catch (Exception e)
            {
                fault(e);
            }
            finally
            {
                lock (gate)
                {
                    if (--outstanding == 0) Monitor.PulseAll(gate);
                }
            }
        }
    }

    /// <summary>Waits until every callback posted so far has returned; false when that took longer than <paramref name="timeout"/>.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (outstanding > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left)) return outstanding == 0;
            }
            return true;
        }
    }
}
