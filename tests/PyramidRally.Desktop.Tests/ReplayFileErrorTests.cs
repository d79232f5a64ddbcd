/*
 * Runs the built program as a process of its own through ProgramRun and judges it by exit code,
 * stderr and stdout. Exit code 2 stands for a recording path that cannot be written, 1 for a
 * damaged or truncated replay, and 0 for one that merely stops after a whole line. Run adds the
 * headless flag and keeps the home and data folders under m_root, which Dispose deletes. The
 * replay test first records a real match, since its broken files are cut from those lines.
 */
namespace PyramidRally.Desktop.Tests;

/// <summary>Replays on the command line: a recording that cannot be written is a usage error, a damaged replay is refused where it is damaged.</summary>
public sealed class ReplayFileErrorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so tests never share this folder.
    /// </summary>
    private readonly string m_root = Directory.CreateTempSubdirectory("pyramid-rally-replay-").FullName;

    public void Dispose() => Directory.Delete(m_root, recursive: true);

    private (int exit, string stdout, string stderr) Run(params string[] args) =>
        ProgramRun.Run(Path.Combine(m_root, "home"), [.. args, "--headless", "--data-dir", Path.Combine(m_root, "data")]);

    [Fact]
    public void Recording_to_a_path_that_cannot_be_written_is_a_usage_error_naming_it_before_anything_starts()
    {
        var file = Path.Combine(m_root, "a-file");
        File.WriteAllText(file, "x");
        // Four ways to fail: the parent folder is missing, the path is itself a folder, its parent
        // is a regular file, and /proc does not let files be created.
        string[] paths = [Path.Combine(m_root, "missing", "run.replay"), m_root, Path.Combine(file, "run.replay"), "/proc/self/run.replay"];
        foreach (var path in paths)
        {
            var (exit, stdout, stderr) = Run("--record", path, "--matches", "1", "--seed", "1");
            Assert.True(exit == 2, $"{path}: exit {exit}, stderr {stderr}");
            var line = Assert.Single(stderr.TrimEnd('\n').Split('\n'));
            Assert.StartsWith($"pyramid-rally: --record {path}: cannot write there (", line);
            Assert.DoesNotContain("match 1", stdout);
            // Nothing in the test creates the data folder, so its presence would mean the program
            // had got past checking its arguments.
            Assert.False(Directory.Exists(Path.Combine(m_root, "data")), "the run started");
        }
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Fact]
    public void A_damaged_replay_is_refused_naming_its_line_and_one_cut_at_a_line_plays_up_to_there_and_says_so()
    {
        var replay = Path.Combine(m_root, "run.replay");
        var recorded = Run("--record", replay, "--matches", "1", "--seed", "3", "--bot");
        Assert.True(recorded.exit == 0, recorded.stderr);
        var lines = File.ReadAllLines(replay);
        // The index counts from 0 while the program's messages count lines from 1, hence the + 1
        // below.
        var firstStep = Array.FindIndex(lines, l => l.StartsWith("step ", StringComparison.Ordinal));

        var damaged = Path.Combine(m_root, "damaged.replay");
        // Only the first number is replaced: the search for a space starts at 5, just past "step
        // ", so "step 0.5 x" becomes "step 1e999999 x". This needs a second field on the line.
        File.WriteAllLines(damaged, lines.Select((l, i) => i == firstStep ? "step 1e999999" + l[l.IndexOf(' ', 5)..] : l));
        var (exit, stdout, stderr) = Run("--replay", damaged);
        Assert.Equal(1, exit);
        Assert.StartsWith($"pyramid-rally: cannot play {damaged}: line {firstStep + 1} of the replay is damaged (the number \"1e999999\" is out of range)", stderr);
        Assert.DoesNotContain("match 1", stdout);

        var cut = Path.Combine(m_root, "cut.replay");
        // The kept lines end at number firstStep + 50, so the fragment is line firstStep + 51. It
        // has no newline after it, unlike a finished line.
        File.WriteAllText(cut, string.Join('\n', lines.Take(firstStep + 50)) + "\nstep 0");
        (exit, _, stderr) = Run("--replay", cut);
        Assert.Equal(1, exit);
        Assert.Contains($"line {firstStep + 51} of the replay breaks off mid-way: the file is truncated", stderr);

        var stopped = Path.Combine(m_root, "stopped.replay");
        // WriteAllLines ends the last line with a newline, so every line here is whole and only
        // the end line is missing. That is reported but still played.
        File.WriteAllLines(stopped, lines.Take(firstStep + 50));
        (exit, _, stderr) = Run("--replay", stopped);
        Assert.True(exit == 0, stderr);
        Assert.Contains("replay: the recording stops after frame ", stderr);
        Assert.Contains(" without its end line: the recorded run was cut off there, and is played up to that point", stderr);
    }
}
