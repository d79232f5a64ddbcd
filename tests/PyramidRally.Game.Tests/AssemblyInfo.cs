// Every game session shares the ads service's class-wide values (AdManager.m_inst, AdManager.rewardAd,
// AdManager.videoAdCallback: process-wide statics of services/AdManager.cs, not yet per engine), so the game's
// test classes run one at a time. Everything else a session holds is per engine; the engine's and the program's
// tests run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
