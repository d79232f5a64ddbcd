// Tests share the static current engine: run them one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
