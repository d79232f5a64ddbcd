using System.Diagnostics;
using PyramidRally.Engine;
using PyramidRally.Engine.Storage;

namespace PyramidRally.Drills;

/// <summary>
/// Damages real stores at random and starts the game on each: the game must run (hub, then the start of a match),
/// say what it dropped in an error line, and lose the balance or an owned item only with a line naming it.
/// </summary>
public static class StoreFuzzer
{
    /// <summary>A single store that takes longer than this to load and play a few seconds counts as a hang.</summary>
    public static readonly TimeSpan HangAfter = TimeSpan.FromSeconds(60);

    public static DrillReport Run(int stores, int seed, TextWriter? output)
    {
        var report = new DrillReport("fuzz", output);
        report.Say($"{stores:N0} damaged stores, seed {seed}");
        var random = new Random(seed);
        var real = RealStores.Make(8, seed);
        report.Say($"{real.Count} real stores made by the game, {real.Min(r => r.Bytes.Length):N0} to {real.Max(r => r.Bytes.Length):N0} bytes");
        using var folder = new DrillFolder("fuzz");
        int current = -1;
        string currentWhat = "";
        var started = Stopwatch.StartNew();
        long stamp = 0;

        // Hangs: a store that never finishes is reported by a watchdog, and the drill stops there.
        using var done = new CancellationTokenSource();
        var watchdog = new Thread(() =>
        {
            while (!done.Token.WaitHandle.WaitOne(1000))
            {
                if (Interlocked.Read(ref stamp) is var s && s > 0 && started.ElapsedMilliseconds - s > HangAfter.TotalMilliseconds)
                {
                    report.Count("hangs");
                    report.Fail($"store #{current} ({currentWhat}) still running after {HangAfter.TotalSeconds} s");
                    report.Summarise();
                    output?.Flush();
                    Environment.Exit(3);
                }
            }
        })
        { IsBackground = true };
        watchdog.Start();

        for (int i = 0; i < stores; i++)
        {
            var baseStore = real[random.Next(real.Count)];
            var damage = new StoreDamage(baseStore.Bytes, random);
            byte[] bytes = damage.Apply();
            current = i;
            currentWhat = string.Join(", ", damage.Done.Select(d => d.Kind + (d.Key.Length > 0 ? " " + d.Key : "")));
            foreach (var d in damage.Done) report.Count("damage: " + d.Kind);
            folder.Clear();
            File.WriteAllBytes(folder.File(FileKeyValueStore.FileName), bytes);
            Interlocked.Exchange(ref stamp, started.ElapsedMilliseconds);
            RunOne(i, seed + i, folder.Path, baseStore.Facts, damage.Done, currentWhat, report);
            Interlocked.Exchange(ref stamp, 0);
            report.Count("stores");
            if (output is not null && (i + 1) % 1000 == 0) report.Say($"{i + 1:N0} stores, {report.Failures.Count} failures, {started.Elapsed.TotalMinutes:F1} min");
        }
        done.Cancel();
        report.Count("crashes", 0);
        report.Count("hangs", 0);
        report.Summarise();
        return report;
    }

    private static void RunOne(int index, int seed, string folder, StoreFacts before, List<Damage> damage, string what, DrillReport report)
    {
        GameRun? run = null;
        try
        {
            run = new GameRun(folder, seed);
            run.Frames(40);
            run.Press("Canvas/StartPanel/BtnStart");
            run.Frames(30);
            run.Press("Canvas/FreeTryPanel/Frame/BtnGiveup");
            run.Frames(120);
            var gm = run.Game;
            if (gm is null)
            {
                report.Fail($"store #{index} ({what}): no game manager after start");
                return;
            }
            if (!gm.m_bStart) report.Count("matches not started");
            Check(index, what, before, RealStores.Read(gm), damage, run.Errors, report);
        }
        catch (Exception e)
        {
            report.Count("crashes");
            report.Fail($"store #{index} ({what}): {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
        finally
        {
            run?.Dispose();
        }
    }

    internal static void Check(int index, string what, StoreFacts before, StoreFacts after, List<Damage> damage, IReadOnlyList<LogLine> errors, DrillReport report)
    {
        // Random bytes can undo or hide other damage (a key changed is just an unknown key), so they waive this check.
        if (damage.Any(d => d.Noticeable) && !damage.Any(d => d.Key == "*"))
        {
            if (errors.Count == 0) report.Fail($"store #{index} ({what}): damaged, and not a word in the log");
            else report.Count("stores with error lines");
        }

        if (damage.Any(d => d.Kind == "filed under the other type")) report.Count("stores with a value filed under the other type");

        // Damage to the file as a whole may cost any entry; so may a break in the text, which the store reports as such.
        bool wholeFile = (damage.Any(d => d.Key is "" or "*") && errors.Count > 0)
            || errors.Any(l => l.Text.Contains("anything after it is lost", StringComparison.Ordinal));
        bool Explained(string key) =>
            wholeFile
            || errors.Any(l => l.Text.Contains(key, StringComparison.Ordinal))
            || damage.Any(d => d.Key == key && !d.Noticeable);

        if (after.Diamonds != before.Diamonds)
        {
            if (Explained("diamonds")) report.Count("balances changed, with a line");
            else report.Fail($"store #{index} ({what}): balance {before.Diamonds} became {after.Diamonds} without a line naming \"diamonds\"");
        }
        Owned("velmorasClothes", before.OwnedClothes, after.OwnedClothes);
        Owned("velmorasPompom", before.OwnedPompoms, after.OwnedPompoms);

        void Owned(string key, int[] had, int[] has)
        {
            var lost = had.Except(has).ToArray();
            if (lost.Length == 0) return;
            if (Explained(key)) report.Count("owned items lost, with a line");
            else report.Fail($"store #{index} ({what}): owned {key} items {string.Join(",", lost)} lost without a line naming \"{key}\"");
        }
    }
}
