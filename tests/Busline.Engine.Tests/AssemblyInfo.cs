// Each test owns its host, but the hosts share class-wide state through the facades' thread: keep tests apart.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
