// Runs of the game in this process share the console and the window library: one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
