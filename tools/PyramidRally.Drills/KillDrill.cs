using System.Text.Json;
using PyramidRally.Engine;
using PyramidRally.Engine.Storage;

namespace PyramidRally.Drills;

/// <summary>
/// Kills (SIGKILL) a process that keeps writing to a store, at random moments, and checks after each kill that the
/// store holds every write the process acknowledged, reads without a word and left no damaged copy.
/// </summary>
public static class KillDrill
{
    public static DrillReport Run(int kills, int seed, TextWriter? output)
    {
        var report = new DrillReport("kill", output);
        string probe = ProbeProcess.ProbePath();
        if (!File.Exists(probe))
        {
            report.Fail($"store probe not built at {probe}");
            report.Summarise();
            return report;
        }
        report.Say($"{kills:N0} kills of {Path.GetFileName(probe)}, seed {seed}");
        var random = new Random(seed);
        using var folder = new DrillFolder("kill");
        int stored = 0;
        for (int round = 0; round < kills; round++)
        {
            // Some kills land right after the first acknowledgement, the rest after up to a few hundred writes.
            int waitMs = random.Next(5) == 0 ? 0 : random.Next(1, 400);
            var (first, last, errors) = ProbeProcess.RunAndKill(probe, folder.Path, waitMs);
            string context = $"kill {round}, after {waitMs} ms, acks {first}..{last}";
            report.Count("kills");
            if (first < 0) { report.Fail($"{context}: the probe never acknowledged a write: {errors}"); continue; }
            if (errors.Length > 0) report.Fail($"{context}: the probe wrote errors: {errors}");
            if (first != stored + 1) report.Fail($"{context}: the probe started from {first}, the store held {stored}");

            var log = new Log();
            var store = new FileKeyValueStore(folder.Path, log);
            int counter = store.GetInt("counter", -1);
            // Every acknowledged value is on disk; at most the one write in flight at the kill went further.
            if (counter < last) { report.Count("lost writes", last - counter); report.Fail($"{context}: the store holds {counter}"); }
            else if (counter > last + 1) report.Fail($"{context}: the store holds {counter}, past the write in flight");
            if (counter == last + 1) report.Count("kills inside a write that still landed");
            if (log.Lines.Count > 0) report.Fail($"{context}: reading after the kill logged: {log.Lines[0].Text}");
            if (!store.GetString("filler").EndsWith("钻石", StringComparison.Ordinal)) report.Fail($"{context}: the filler is damaged");
            try { using (JsonDocument.Parse(File.ReadAllBytes(store.FilePath))) { } }
            catch (JsonException e) { report.Fail($"{context}: the file is not JSON: {e.Message}"); }
            if (Directory.EnumerateFiles(folder.Path, "*corrupt*").Any()) report.Fail($"{context}: a damaged copy was kept");
            report.Count("acknowledged writes", Math.Max(0, last - first + 1));
            stored = Math.Max(counter, 0);
            if (output is not null && (round + 1) % 100 == 0) report.Say($"{round + 1} kills, counter {stored}, {report.Failures.Count} failures");
        }
        report.Count("lost writes", 0);
        report.Summarise();
        return report;
    }
}
