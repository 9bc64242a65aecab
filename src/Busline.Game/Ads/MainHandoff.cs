using System.Collections.Concurrent;
using Busline.Engine.Sdk;

namespace Busline.Game.Ads;

/// <summary>
/// Hands values raised on the service's thread to a handler on the main thread, in order, through one delegate
/// made once, so an answer or a status costs no closure of its own.
/// </summary>
sealed class MainHandoff<T>
{
    readonly ConcurrentQueue<T> values = new();
    readonly Func<IMainThreadQueue> queue;
    readonly Action<T> handle;
    readonly Action run;

    public MainHandoff(Func<IMainThreadQueue> queue, Action<T> handle)
    {
        this.queue = queue;
        this.handle = handle;
        run = Run;
    }

    public void Post(T value)
    {
        values.Enqueue(value);
        queue().Enqueue(run);
    }

    // Each posted value queued one run, so a run always finds its value.
    void Run()
    {
        if (values.TryDequeue(out var value)) handle(value);
    }
}
