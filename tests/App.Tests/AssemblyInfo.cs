// Raylib has one window per process: tests that open one must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
