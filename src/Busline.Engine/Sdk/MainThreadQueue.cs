using System.Collections.Concurrent;
using Busline.Engine.Logging;

namespace Busline.Engine.Sdk;

/// <summary>
/// The SDKs' hand-over to the main thread. Each frame runs what was queued before the frame's turn came; what those
/// actions queue in turn waits for the next frame, so a handler that re-queues itself cannot stall a frame.
/// </summary>
public sealed class MainThreadQueue(GameLog log) : IMainThreadQueue
{
    readonly ConcurrentQueue<Action> queue = new();

    public int Count => queue.Count;

    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    /// <summary>Runs the actions queued so far; one that throws is logged and the rest still run.</summary>
    public void RunPending()
    {
        for (var n = queue.Count; n > 0 && queue.TryDequeue(out var action); n--)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                log.Error($"Main-thread action threw {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
