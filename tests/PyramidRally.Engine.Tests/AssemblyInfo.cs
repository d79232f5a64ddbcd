// Tests share the engine's static state (Engine.Current), so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
