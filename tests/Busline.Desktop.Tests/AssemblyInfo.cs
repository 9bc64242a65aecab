// The test classes run side by side: each game they start takes its share of the cores (and a display of its own,
// for a window) before it starts, and runs of the game inside this process take GameProcess.Here, one at a time.
// So the cores bound the work, not the threads: a test waiting for its share holds a thread, not a core.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 64)]

namespace Busline.Desktop.Tests;

internal static class ThreadsForWaiting
{
    /// <summary>Tests that start several games at once wait for each on a pool thread: have enough from the start.</summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Init() => ThreadPool.SetMinThreads(Math.Max(64, Environment.ProcessorCount), Math.Max(64, Environment.ProcessorCount));
}
