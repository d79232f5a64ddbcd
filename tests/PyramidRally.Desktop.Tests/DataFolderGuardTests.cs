/*
 * Runs DataFolderGuard against real directories under a temporary root and checks both the guard
 * object it returns and the failure text it gives instead. Acquire takes a folder for one holder;
 * the folder stays taken until that guard is disposed, so the tests control contention through the
 * guards' lifetimes. The last test starts the whole program with bad folders and checks that the
 * same refusals reach stderr and the exit code. xUnit builds a new instance for each case, so
 * cases share no files: the constructor makes the root and Dispose removes it.
 */
using PyramidRally.Desktop.Platform;

namespace PyramidRally.Desktop.Tests;

// Unix modes, links and /proc: these cases are for Unix.
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFolderGuardTests : IDisposable
{
    private const UnixFileMode Mode0600 = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    /// <summary>
    /// On a directory the execute bit is the right to enter it, so folders need 0700 where a plain
    /// file needs only 0600.
    /// </summary>
    private const UnixFileMode Mode0700 = Mode0600 | UnixFileMode.UserExecute;

    private readonly string m_root = Path.Combine(Path.GetTempPath(), "pyramid-rally-guard-" + Guid.NewGuid().ToString("N"));

    public DataFolderGuardTests() => Directory.CreateDirectory(m_root);

    public void Dispose()
    {
        foreach (var dir in Directory.GetDirectories(m_root, "*", SearchOption.AllDirectories).Append(m_root))
            File.SetUnixFileMode(dir, Mode0700);
        Directory.Delete(m_root, recursive: true);
    }

    /// <summary>Folders the game cannot keep progress in, made so that root cannot get past them either.</summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "file", "is a file, not a folder" },
        { "file/under", "cannot be made (" },
        { "/sys/pyramid-rally-cannot-be-here", "cannot be made (" },
        { "/proc/self", "cannot be written (" },
        { "store-folder", "holds a folder named store.json where the progress file goes" },
    };

    /// <summary>
    /// Rows with a relative name are placed under the test's own root, and absolute rows name
    /// kernel file systems that turn down new entries even from root. The reason is matched as a
    /// fragment because the text in the brackets after it comes from the system.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void AFolderThatCannotHoldProgressIsRefusedInOneLineNamingIt(string folder, string reason)
    {
        // Both obstacles are laid out for every row, so a row only has to name the one it runs
        // into.
        File.WriteAllText(Path.Combine(m_root, "file"), "not a folder");
        Directory.CreateDirectory(Path.Combine(m_root, "store-folder", "store.json"));
        // For example, "file/under" becomes a path whose parent is the regular file made above, so
        // no directory can be created there.
        string path = Path.IsPathRooted(folder) ? folder : Path.Combine(m_root, folder);

        // A refusal returns null, which using accepts; if a guard came back by mistake, it would
        // still be released before the root is deleted.
        using var guard = DataFolderGuard.Acquire(path, out string failure);

        Assert.Null(guard);
        // The space after the path matters: it proves that the name ends there and is not the
        // start of a longer one.
        Assert.StartsWith($"the data folder {Path.GetFullPath(path)} ", failure);
        Assert.Contains(reason, failure);
        Assert.DoesNotContain('\n', failure);
    }

    [Fact]
    public void AnUnreadableFolderIsRefused()
    {
        string folder = Path.Combine(m_root, "closed");
        Directory.CreateDirectory(folder);
        // Without the read bit the folder can be entered and written to but not listed, which
        // singles out the "cannot be read" refusal from the "cannot be written" one.
        File.SetUnixFileMode(folder, UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // Root reads through the mode bits; for it this case cannot happen.
        try
        {
            _ = Directory.GetFileSystemEntries(folder);
            return;
        }
        catch (UnauthorizedAccessException)
        {
        }
        using var guard = DataFolderGuard.Acquire(folder, out string failure);
        Assert.Null(guard);
        Assert.StartsWith($"the data folder {folder} cannot be read (", failure);
    }

    [Fact]
    public void OneGamePerFolderUntilTheFirstLetsGo()
    {
        // None of these three levels exists yet, so the guard has to create all of them; the last
        // one also has a space in its name.
        string folder = Path.Combine(m_root, "made", "for", "the game");
        // Held without using, because the release in the middle of the test is the step being
        // tested.
        var first = DataFolderGuard.Acquire(folder, out _);
        Assert.NotNull(first);
        Assert.Equal(folder, first.Folder);
        // Every level the guard made is owner-only, and so is the lock file.
        Assert.Equal(Mode0700, File.GetUnixFileMode(Path.Combine(m_root, "made")));
        Assert.Equal(Mode0700, File.GetUnixFileMode(folder));
        string lockFile = Path.Combine(folder, DataFolderGuard.LockName);
        Assert.Equal(Mode0600, File.GetUnixFileMode(lockFile));

        // The second attempt comes from the same process, so the lock has to exclude another
        // holder here as well as in another process.
        using (var second = DataFolderGuard.Acquire(folder, out string failure))
        {
            Assert.Null(second);
            Assert.StartsWith($"the data folder {folder} is busy: another Pyramid Rally is running on it", failure);
        }

        // Nothing else changes between the refused attempt and the next one, so this release alone
        // must free the folder.
        first.Dispose();
        using var third = DataFolderGuard.Acquire(folder, out _);
        Assert.NotNull(third);
    }

    [Fact]
    public void ALinkInPlaceOfTheLockFileIsNotFollowed()
    {
        string outside = Path.Combine(m_root, "precious.txt");
        File.WriteAllText(outside, "keep me");
        string folder = Path.Combine(m_root, "data");
        Directory.CreateDirectory(folder);
        // If the guard opened the lock file through this link, it could create, truncate or write
        // a file outside the data folder.
        File.CreateSymbolicLink(Path.Combine(folder, DataFolderGuard.LockName), outside);

        using var guard = DataFolderGuard.Acquire(folder, out _);

        // The link is no reason to refuse: the guard is still granted, the target keeps its text,
        // and a null LinkTarget shows that an ordinary file now stands where the link was.
        Assert.NotNull(guard);
        Assert.Equal("keep me", File.ReadAllText(outside));
        Assert.Null(new FileInfo(Path.Combine(folder, DataFolderGuard.LockName)).LinkTarget);
    }

    /// <summary>The program itself: refused starts end before the hub with one line and a non-zero code.</summary>
    [Fact]
    public void TheProgramRefusesBadFoldersBeforeTheHub()
    {
        string busy = Path.Combine(m_root, "busy");
        // Kept until the end of the method, so the child process started below finds the folder
        // taken by this one.
        using var held = DataFolderGuard.Acquire(busy, out _);
        Assert.NotNull(held);

        // Exit code 2 marks a bad command line, while RefusedExitCode marks a well-formed folder
        // that the guard turned down. The guard's lines are matched up to the opening bracket,
        // since what follows varies.
        var cases = new (string[] args, int code, string line)[]
        {
            (["--data-dir", ""], 2, "pyramid-rally: --data-dir needs a folder, not an empty name"),
            (["--data-dir", "  "], 2, "pyramid-rally: --data-dir needs a folder, not an empty name"),
            (["--data-dir", busy], DataFolderGuard.RefusedExitCode, $"pyramid-rally: the data folder {busy} is busy: another Pyramid Rally is running on it ("),
            (["--data-dir", "/proc/self"], DataFolderGuard.RefusedExitCode, "pyramid-rally: the data folder /proc/self cannot be written ("),
        };
        foreach (var (args, code, line) in cases)
        {
            // Asking for one short headless match gives a start that was wrongly accepted
            // something to print, which the check on stdout would catch.
            var (exit, stdout, stderr) = RunProgram([.. args, "--headless", "--matches", "1", "--seed", "1"], Path.Combine(m_root, "home"));
            string context = string.Join(" ", args.Select(a => $"\"{a}\""));
            Assert.True(exit == code, $"{context}: exit {exit}, stderr {stderr}");
            Assert.True(stderr.StartsWith(line, StringComparison.Ordinal), $"{context}: stderr {stderr}");
            // One line about the problem (a usage error adds the pointer to --help).
            Assert.Single(stderr.TrimEnd('\n').Split('\n'), l => !l.StartsWith("Try ", StringComparison.Ordinal));
            Assert.DoesNotContain("match 1", stdout);
        }
        // The guard is still held here, and its lock file must be the only entry: the refused
        // start left nothing behind in a folder that another game is using.
        Assert.Equal([DataFolderGuard.LockName], Directory.GetFileSystemEntries(busy).Select(Path.GetFileName));
    }

    private static (int exit, string stdout, string stderr) RunProgram(string[] args, string home) => ProgramRun.Run(home, args);
}
