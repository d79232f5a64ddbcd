using System.Diagnostics;
using System.Globalization;
using PyramidRally.Engine;
using PyramidRally.Engine.Storage;
using PyramidRally.Game;

namespace PyramidRally.Drills;

/// <summary>
/// Kills (SIGKILL) a seeded bot run right after each of its store writes, at every write: run k is stopped as its
/// k-th write lands and killed there. What it left on disk must read without a word, and the change from the file
/// left by the kill before must be one whole action of the game (a level-up with its price, a purchase with its
/// price, a sign-in with its day and its diamonds, an arena unlocked and chosen, a reward), never half of one.
/// </summary>
public static class WriteKillDrill
{
    /// <summary>The hidden argument that makes the drills' program the bot run to be killed.</summary>
    public const string ChildArgument = "--bot-run-that-waits-after-each-write";

    /// <summary>The balance the run starts with, so the bot can level up and shop from its first hub visit.</summary>
    public const int StartingDiamonds = 2500;

    /// <summary>Runs the drill over the first <paramref name="maxWrites"/> writes (all of them when 0) of a bot run of <paramref name="matches"/> matches.</summary>
    public static DrillReport Run(int matches, int seed, TextWriter? output, int maxWrites = 0)
    {
        var report = new DrillReport("writes", output);
        report.Say($"a bot run of {matches} matches, seed {seed}, killed right after each store write");
        using var folder = new DrillFolder("writes");
        var before = StoreState.Of(StartingStore(folder.Path));
        for (int k = 1; maxWrites == 0 || k <= maxWrites; k++)
        {
            folder.Clear();
            StartingStore(folder.Path);
            var (reached, finished, errors) = RunUntilWrite(folder.Path, seed, matches, k);
            if (errors.Length > 0) report.Fail($"write {k}: the run wrote errors: {FirstLine(errors)}");
            if (finished && reached < k) break; // the run ended before a k-th write: every write was tried
            if (reached != k)
            {
                report.Fail($"write {k}: the run stopped after {reached} writes");
                break;
            }
            report.Count("kills");
            var log = new Log();
            var after = StoreState.Of(new FileKeyValueStore(folder.Path, log));
            if (log.Lines.Count > 0) report.Fail($"write {k}: reading after the kill logged: {log.Lines[0].Text}");
            var action = WholeActions.Classify(before, after);
            if (action is null)
            {
                report.Count("half-done actions");
                report.Fail($"write {k}: half an action on disk: {StoreState.Diff(before, after)}");
            }
            else report.Count("writes: " + action);
            before = after;
            if (output is not null && k % 25 == 0) report.Say($"{k} writes killed, {report.Failures.Count} failures");
        }
        report.Count("half-done actions", 0);
        report.Summarise();
        return report;
    }

    /// <summary>A fresh installation where the player agreed to the terms and has diamonds to spend.</summary>
    private static FileKeyValueStore StartingStore(string folder)
    {
        var store = new FileKeyValueStore(folder, new Log());
        store.WriteTogether(() =>
        {
            store.SetString(PrivacyPanel.Key, "agree");
            store.SetInt("diamonds", StartingDiamonds);
        });
        return store;
    }

    /// <summary>Starts the run, lets it go on after each write before the <paramref name="k"/>-th, and kills it there.</summary>
    private static (int reached, bool finished, string errors) RunUntilWrite(string folder, int seed, int matches, int k)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(WriteKillDrill).Assembly.Location);
        foreach (var a in new[] { ChildArgument, folder, seed.ToString(CultureInfo.InvariantCulture), matches.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        int reached = 0;
        bool finished = false;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (line == "done")
            {
                finished = true;
                break;
            }
            if (!line.StartsWith("write ", StringComparison.Ordinal)) continue;
            reached = int.Parse(line.AsSpan(6), CultureInfo.InvariantCulture);
            if (reached >= k) break;
            process.StandardInput.WriteLine("go");
            process.StandardInput.Flush();
        }
        // The run waits right after its k-th write: the kill lands exactly there.
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
        return (reached, finished, errors.Result);
    }

    /// <summary>The killed side: a headless bot run on the folder's store that stops after every write until told to go on.</summary>
    public static int Child(string folder, int seed, int matches)
    {
        var log = new Log();
        log.AddSink(new ConsoleLogSink(errorsOnly: true));
        var store = new WaitingStore(new FileKeyValueStore(folder, log));
        using (var session = new GameSession(new GameOptions { Seed = seed, SeedGiven = true, Headless = true, Bot = true, Matches = matches, Ads = "flaky" }, null, null, store))
        {
            for (int i = 0; i < 60 * 400 * matches && !session.Finished; i++) session.Tick(GameRun.FrameTime);
        }
        Console.Out.WriteLine("done");
        Console.Out.Flush();
        return 0;
    }

    private static string FirstLine(string text) => text.Split('\n')[0];

    /// <summary>Passes everything to the file store, and after each write that reaches the disk says so and waits for a line.</summary>
    private sealed class WaitingStore(FileKeyValueStore inner) : IKeyValueStore
    {
        private int m_depth;
        private int m_writes;
        private bool m_changed;

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public bool HasKey(string key) => inner.HasKey(key);
        public SaveProblem Problem => inner.Problem;
        public (int? Number, string? Text) Raw(string key) => inner.Raw(key);

        public void SetInt(string key, int value)
        {
            var was = inner.Raw(key);
            inner.SetInt(key, value);
            if (was != ((int?)value, (string?)null)) Wrote();
        }

        public void SetString(string key, string value)
        {
            var was = inner.Raw(key);
            inner.SetString(key, value);
            if (was != ((int?)null, (string?)value)) Wrote();
        }

        public void WriteTogether(Action change)
        {
            m_depth++;
            try
            {
                inner.WriteTogether(change);
            }
            finally
            {
                m_depth--;
            }
            // The inner store wrote the file once, at its end, if anything inside changed.
            if (m_depth == 0 && m_changed)
            {
                m_changed = false;
                Wrote();
            }
        }

        private void Wrote()
        {
            if (m_depth > 0)
            {
                m_changed = true;
                return;
            }
            m_writes++;
            Console.Out.WriteLine("write " + m_writes.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
            if (Console.In.ReadLine() is null) Environment.Exit(0);
        }
    }
}
