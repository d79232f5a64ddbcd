using System.Diagnostics;
using PyramidRally.Engine.Storage;
using PyramidRally.Game;

// Frame cost of the game's own work (no drawing), measured headless on one core.
var matchSeconds = args.Length > 0 && int.TryParse(args[0], out var s) ? s : 30;
using var session = new GameSession(new GameOptions { Seed = 7, Headless = true, Matches = 1, Bot = true }, null, null, new MemoryKeyValueStore());
var dt = 1f / 60f;
// Into the match.
for (var i = 0; i < 120; i++) session.Tick(dt);
var sw = Stopwatch.StartNew();
var gcBefore = GC.CollectionCount(0);
var allocBefore = GC.GetAllocatedBytesForCurrentThread();
var frames = matchSeconds * 60;
for (var i = 0; i < frames; i++) session.Tick(dt);
sw.Stop();
var allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
Console.WriteLine($"frames            {frames}");
Console.WriteLine($"mean frame (ms)   {sw.Elapsed.TotalMilliseconds / frames:F3}");
Console.WriteLine($"bytes per frame   {allocated / frames}");
Console.WriteLine($"gen0 collections  {GC.CollectionCount(0) - gcBefore}");
