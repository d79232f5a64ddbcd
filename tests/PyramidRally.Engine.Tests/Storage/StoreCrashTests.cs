using System.Text.Json;
using Xunit.Abstractions;
using PyramidRally.Drills;
using PyramidRally.Engine.Storage;

namespace PyramidRally.Engine.Tests.Storage;

/// <summary>
/// Kills a real process (SIGKILL) that keeps writing to a store, at random moments, and checks that every write it
/// acknowledged is still in the file afterwards.
/// </summary>
public class StoreCrashTests(ITestOutputHelper output)
{
    private const int Rounds = 12;

    [Fact]
    public void KillNineKeepsEveryAcknowledgedWrite()
    {
        string probe = ProbeProcess.ProbePath();
        Assert.True(File.Exists(probe), $"store probe not built at {probe}");
        using var dir = new TempFolder();
        int seed = Environment.TickCount;
        var random = new Random(seed);
        int stored = 0;

        for (int round = 0; round < Rounds; round++)
        {
            // Round 0 kills right after the first acknowledgement; the others after up to a few hundred writes.
            int waitMs = round == 0 ? 0 : random.Next(1, 400);
            var (first, last, errors) = ProbeProcess.RunAndKill(probe, dir.Path, waitMs);
            string context = $"seed {seed}, round {round}, waited {waitMs} ms, acks {first}..{last}";
            Assert.True(first >= 0, $"{context}: the store probe never acknowledged a write: {errors}");

            Assert.True(errors.Length == 0, $"{context}: probe wrote errors: {errors}");
            Assert.True(first == stored + 1, $"{context}: probe started from {first}, store held {stored}");

            var log = new Log();
            var store = new FileKeyValueStore(dir.Path, log);
            int counter = store.GetInt("counter", -1);
            // Every acknowledged value is on disk; at most the one write in flight at the kill went further.
            Assert.True(counter >= last && counter <= last + 1, $"{context}: counter {counter}");
            Assert.Empty(log.Lines);
            Assert.EndsWith("钻石", store.GetString("filler"));
            using (JsonDocument.Parse(File.ReadAllBytes(store.FilePath))) { }
            Assert.DoesNotContain(dir.Names(), n => n.Contains("corrupt"));
            output.WriteLine($"{context}: counter {counter} after the kill");
            stored = counter;
        }
    }
}
