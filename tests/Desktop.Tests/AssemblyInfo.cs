// Tests share class-wide engine state (the current engine, registries), so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
