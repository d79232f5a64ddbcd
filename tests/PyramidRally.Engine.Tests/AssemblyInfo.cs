// Tests share the running engine (Engine.Current), so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
