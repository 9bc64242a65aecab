// The game keeps class-wide state (the running level, the ad manager): its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
