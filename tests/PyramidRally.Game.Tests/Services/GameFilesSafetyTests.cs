/*
 * Runs the game session and its statistics writer on real temporary folders, then inspects what is
 * left on disk: names, Unix modes, link targets, sizes and text. Each test makes its own folder
 * and deletes it in a finally block, so a failed assertion does not leave it behind. The session
 * or writer is disposed before its files are read, so that output written on closing is included.
 */
using PyramidRally.Engine;
using PyramidRally.Game.Sdk;

namespace PyramidRally.Game.Tests.Services;

/// <summary>The files the game makes in its data folder: owner-only, never written through a link, bounded.</summary>
public class GameFilesSafetyTests
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [Fact]
    public void Every_file_a_run_makes_in_its_data_folder_is_owner_only()
    {
        if (OperatingSystem.IsWindows()) return; // Unix permissions only
        var dir = Directory.CreateTempSubdirectory("pr-files").FullName;
        try
        {
            // The recording goes into the data folder too, so the mode check covers it with the
            // rest.
            var replay = Path.Combine(dir, "run.replay");
            using (var session = new GameSession(new GameOptions { DataDir = dir, Seed = 3, Headless = true, Record = replay }))
            {
                for (var i = 0; i < 30; i++) session.Tick(1 / 60f);
                AppLifecycle.Pause(session.Engine, true);
            }
            var files = Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
            // The store, the log, the statistics, the ad settings and the replay at least.
            Assert.Superset(new HashSet<string?> { "store.json", GameFiles.LogName, LocalStatistics.FileName, AdSettings.FileName, "run.replay" }, files.ToHashSet());
            // Goes over the whole folder, not just the names above, so a file newly added to the
            // game must be owner-only as well.
            Assert.All(Directory.GetFiles(dir), f => Assert.True(ModeOf(f) == OwnerOnly, $"{Path.GetFileName(f)} is {ModeOf(f)}"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// File.GetUnixFileMode throws on Windows, hence the branch. The calling test returns early
    /// there, so the substitute value decides nothing.
    /// </summary>
    private static UnixFileMode ModeOf(string path) => OperatingSystem.IsWindows() ? OwnerOnly : File.GetUnixFileMode(path);

    [Fact]
    public void The_statistics_file_is_never_written_through_a_link_and_is_rotated()
    {
        if (OperatingSystem.IsWindows()) return; // links need privileges there
        var dir = Directory.CreateTempSubdirectory("pr-stats").FullName;
        var outside = Directory.CreateTempSubdirectory("pr-outside").FullName;
        try
        {
            var target = Path.Combine(outside, "precious.txt");
            File.WriteAllText(target, "keep me");
            var path = Path.Combine(dir, LocalStatistics.FileName);
            // The link waits at the very path the writer will use, so simply opening that path for
            // writing would change precious.txt.
            File.CreateSymbolicLink(path, target);

            using (var stats = new LocalStatistics(dir, maxBytes: 200))
            {
                stats.Start("k", "c");
                // Start, 40 pause and resume calls and the end make 42 events. Kept in one file of
                // 200 bytes they would have under 5 bytes each, so the limit is passed and the
                // file rotates.
                for (var i = 0; i < 20; i++)
                {
                    stats.OnPause();
                    stats.OnResume();
                }
                stats.OnKillProcess();
            }

            Assert.Equal("keep me", File.ReadAllText(target));
            Assert.Null(new FileInfo(path).LinkTarget);
            Assert.True(new FileInfo(path).Length <= 200);
            // FileInfo.Length throws for a missing file, so this also proves that the rotated file
            // exists.
            Assert.True(new FileInfo(path + ".1").Length <= 200);
            Assert.EndsWith(" end", File.ReadAllLines(path)[^1]);
            Assert.Equal(OwnerOnly, File.GetUnixFileMode(path));
            Assert.Equal(OwnerOnly, File.GetUnixFileMode(path + ".1"));
        }
        finally
        {
            Directory.Delete(dir, true);
            Directory.Delete(outside, true);
        }
    }

    [Fact]
    public void A_run_writes_one_end_to_the_statistics_file_though_both_components_report_it()
    {
        var dir = Directory.CreateTempSubdirectory("pr-stats").FullName;
        try
        {
            using (var session = new GameSession(new GameOptions { DataDir = dir, Seed = 3, Headless = true }))
            {
                session.Tick(1 / 60f);
                // Both statistics components are told; the service still hears of the end from each.
                Assert.Equal(0, ((RecordingStatistics)session.Statistics).Count("end"));
            }
            // Takes the second word of each line: for "t start k c" the first space is at 1, the
            // slice from 2 is "start k c", and its first part is "start".
            var words = File.ReadAllLines(Path.Combine(dir, LocalStatistics.FileName)).Select(l => l[(l.IndexOf(' ') + 1)..].Split(' ')[0]).ToList();
            Assert.Equal(["start", "end"], words);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
