namespace Busline.Engine.Sdk;

/// <summary>
/// Where our ads service raises its load results and ad events: a worker of the thread pool, one callback at a
/// time in the order they were raised, never the game's main thread, as a phone's ads SDK does.
/// </summary>
public sealed class CallbackThread(Action<Exception> fault)
{
    readonly Queue<Action> queue = new();
    readonly object gate = new();
    int outstanding;
    bool draining;

    public void Post(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (gate)
        {
            queue.Enqueue(callback);
            outstanding++;
            if (draining) return;
            draining = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(_ => Drain(), null);
    }

    void Drain()
    {
        while (true)
        {
            Action next;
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
                next();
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
