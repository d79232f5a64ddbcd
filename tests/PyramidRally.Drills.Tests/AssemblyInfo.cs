// The drills run the game, which keeps process-wide state (Engine.Current, the singletons): one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
