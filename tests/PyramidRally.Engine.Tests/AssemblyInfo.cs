// Tests share the running engine (Engine.Current) and other static state.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
