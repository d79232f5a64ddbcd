using System.Diagnostics;
using System.Text.Json;
using Xunit.Abstractions;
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
        string probe = ProbePath();
        Assert.True(File.Exists(probe), $"store probe not built at {probe}");
        using var dir = new TempFolder();
        int seed = Environment.TickCount;
        var random = new Random(seed);
        int stored = 0;

        for (int round = 0; round < Rounds; round++)
        {
            // Round 0 kills right after the first acknowledgement; the others after up to a few hundred writes.
            int waitMs = round == 0 ? 0 : random.Next(1, 400);
            var (first, last, errors) = RunAndKill(probe, dir.Path, waitMs);
            string context = $"seed {seed}, round {round}, waited {waitMs} ms, acks {first}..{last}";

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

    private static (int first, int last, string errors) RunAndKill(string probe, string folder, int waitMs)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(probe);
        start.ArgumentList.Add(folder);

        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        int first = -1, last = -1;
        using var acked = new ManualResetEventSlim();
        var reader = new Thread(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                if (!line.StartsWith("ack ", StringComparison.Ordinal)) continue;
                int n = int.Parse(line.AsSpan(4));
                if (first < 0) first = n;
                Volatile.Write(ref last, n);
                acked.Set();
            }
        });
        reader.Start();

        bool started = acked.Wait(TimeSpan.FromSeconds(15));
        if (waitMs > 0) Thread.Sleep(waitMs);
        process.Kill(); // SIGKILL on Unix
        process.WaitForExit();
        reader.Join(); // lines printed before the kill are acknowledged writes too
        Assert.True(started, "the store probe never acknowledged a write: " + errors.Result);
        return (first, last, errors.Result);
    }

    /// <summary>The probe is built next to this test project: tests/PyramidRally.StoreProbe/bin/{configuration}/{framework}/.</summary>
    private static string ProbePath()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = output.Name;
        string configuration = output.Parent!.Name;
        string testsFolder = output.Parent.Parent!.Parent!.Parent!.FullName;
        return Path.Combine(testsFolder, "PyramidRally.StoreProbe", "bin", configuration, framework, "PyramidRally.StoreProbe.dll");
    }
}
