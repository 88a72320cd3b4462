// Tests share the engine's static clock, input and scene manager, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
