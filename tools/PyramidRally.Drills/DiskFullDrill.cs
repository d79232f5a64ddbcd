using System.Diagnostics;
using System.Globalization;
using PyramidRally.Engine;
using PyramidRally.Engine.Storage;
using PyramidRally.Game;

namespace PyramidRally.Drills;

/// <summary>
/// Bot runs on a data folder that is a small tmpfs (mounting one needs root), filled to the last byte at a random
/// moment: the run must go on without a crash, the log and the store must each say so once, the screen must show
/// the notice, the store file must stay the last good one, and once room is made again every change kept in memory
/// must reach the disk.
/// </summary>
public static class DiskFullDrill
{
    public const string FillerName = "filler.bin";

    public static DrillReport Run(int rounds, int seed, TextWriter? output)
    {
        var report = new DrillReport("disk", output);
        report.Say($"{rounds} bot runs on a 4 MB tmpfs filled at a random moment, seed {seed}");
        var random = new Random(seed);
        using var folder = new DrillFolder("disk");
        for (int round = 0; round < rounds; round++)
        {
            if (!Environment.IsPrivilegedProcess)
            {
                // Only root mounts a tmpfs; CI runs as root.
                report.Say("skipped: mounting a tmpfs needs root");
                report.Count("skipped, not root");
                break;
            }
            if (!Mount(folder.Path, out var why))
            {
                // A container without the right to mount refuses even root: said, not failed.
                if (why.Contains("permission denied", StringComparison.OrdinalIgnoreCase) || why.Contains("not permitted", StringComparison.OrdinalIgnoreCase))
                {
                    report.Say($"skipped: this machine refuses a tmpfs mount even to root ({why.Trim()})");
                    report.Count("skipped, cannot mount");
                }
                else report.Fail($"a tmpfs could not be mounted on {folder.Path}: {why}");
                break;
            }
            try
            {
                Round(round, seed + round, random.Next(300, 6000), folder.Path, report);
            }
            finally
            {
                Unmount(folder.Path);
            }
        }
        report.Count("crashes", 0);
        report.Summarise();
        return report;
    }

    private static void Round(int round, int seed, int fillAtFrame, string dir, DrillReport report)
    {
        string context = $"round {round} (seed {seed}, full at frame {fillAtFrame})";
        report.Count("runs");
        byte[] lastGood;
        int frames = 0;
        using (var run = new GameRun(dir, seed, matches: 2, bot: true, ads: "flaky"))
        {
            try
            {
                while (frames < fillAtFrame && !run.Session.Finished) Step(run, ref frames);
                var storePath = Path.Combine(dir, FileKeyValueStore.FileName);
                lastGood = File.ReadAllBytes(storePath);
                Fill(dir);
                // A busy stretch of the game's log: the lines use up the room left in the log file's last page, so
                // its next ones meet the full disk.
                for (int i = 0; i < 100; i++) run.Engine.Log.Info("drill: a line to use up the log file's last page on the full disk, number " + i.ToString(CultureInfo.InvariantCulture));
                // Play on: the rest of the run, or at least a whole match's worth of frames.
                int end = frames + 60 * 120;
                while (!run.Session.Finished && frames < end) Step(run, ref frames);
                var lines = run.Engine.Log.Lines.Select(l => l.Text).ToList();
                int storeLines = lines.Count(l => l.StartsWith("store file ", StringComparison.Ordinal) && l.Contains("could not be written", StringComparison.Ordinal));
                int logLines = lines.Count(l => l.StartsWith("log file ", StringComparison.Ordinal) && l.Contains("cannot be written", StringComparison.Ordinal));
                var store = (FileKeyValueStore)((TrackedStore)run.Engine.Store).Inner;
                if (store.HasUnsavedChanges)
                {
                    report.Count("runs with changes kept in memory");
                    if (storeLines != 1) report.Fail($"{context}: {storeLines} store error lines, not one");
                    if (run.Session.SaveProblem != SaveProblem.DiskFull) report.Fail($"{context}: the store's problem reads {run.Session.SaveProblem}");
                    run.Engine.MakeCurrent();
                    if (GameObject.Find("Canvas/SaveNotice") is null) report.Fail($"{context}: no notice on screen");
                }
                if (logLines > 1) report.Fail($"{context}: {logLines} log error lines, not one");
                if (logLines == 1) report.Count("runs whose log met the full disk");
                if (!File.ReadAllBytes(storePath).AsSpan().SequenceEqual(lastGood)) report.Fail($"{context}: the store file changed on a full disk");

                // Room again: the retry writes what memory holds, without waiting for another change.
                File.Delete(Path.Combine(dir, FillerName));
                for (int i = 0; i <= GameSession.RetryWriteSteps; i++) Step(run, ref frames);
                if (store.HasUnsavedChanges) report.Fail($"{context}: changes still in memory after room was made");
                else
                {
                    var readBack = new Log();
                    var disk = new FileKeyValueStore(dir, readBack);
                    if (readBack.Lines.Count > 0) report.Fail($"{context}: the store file written again reads with: {readBack.Lines[0].Text}");
                    if (disk.GetInt("diamonds", -1) != store.GetInt("diamonds", -2)) report.Fail($"{context}: the balance on disk is not the game's");
                    report.Count("runs that wrote again");
                }
            }
            catch (Exception e)
            {
                report.Count("crashes");
                report.Fail($"{context}: {e.GetType().Name}: {e.Message}");
                return;
            }
            if (run.Engine.Log.Lines.FirstOrDefault(l => l.Text.Contains("Exception", StringComparison.Ordinal)) is { Text: { } bad })
                report.Fail($"{context}: an exception in the log: {bad}");
        }
    }

    private static void Step(GameRun run, ref int frames)
    {
        run.Session.Tick(GameRun.FrameTime);
        frames++;
    }

    /// <summary>Writes a file until the disk has no byte left.</summary>
    private static void Fill(string dir)
    {
        using var stream = new FileStream(Path.Combine(dir, FillerName), FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var block = new byte[64 * 1024];
        for (int size = block.Length; size >= 1; size /= 2)
        {
            try
            {
                while (true) stream.Write(block, 0, size);
            }
            catch (IOException)
            {
                // Full at this size: the smaller pieces next.
            }
        }
    }

    private static bool Mount(string dir, out string why) => Command("mount", ["-t", "tmpfs", "-o", "size=4m,mode=0700", "tmpfs", dir], out why);

    private static void Unmount(string dir) => Command("umount", [dir], out _);

    private static bool Command(string name, string[] args, out string output)
    {
        try
        {
            var start = new ProcessStartInfo(name) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in args) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            output = p.StandardError.ReadToEnd() + p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            output = e.Message;
            return false;
        }
    }
}
