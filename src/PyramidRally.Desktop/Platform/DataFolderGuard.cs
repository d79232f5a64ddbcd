using System.Text;
using PyramidRally.Engine.Storage;
using PyramidRally.Game;

namespace PyramidRally.Desktop.Platform;

/// <summary>
/// The checks on the data folder before the game starts, and the lock that keeps one game per folder. The folder
/// must exist or be made, be readable and writable, and hold no unreadable store file; the lock file is held
/// (an exclusive advisory lock, dropped by the system however the program ends) for as long as the game runs.
/// </summary>
internal sealed class DataFolderGuard : IDisposable
{
    public const string LockName = "pyramid-rally.lock";

    private readonly FileStream m_lock;

    private DataFolderGuard(string folder, FileStream lockFile)
    {
        Folder = folder;
        m_lock = lockFile;
    }

    /// <summary>The data folder's full path.</summary>
    public string Folder { get; }

    /// <summary>Exit code of a start refused for its data folder.</summary>
    public const int RefusedExitCode = 3;

    /// <summary>
    /// The program's start: checks and locks the folder the options name and points the options at its full path.
    /// On failure it says so in one line (and in a window unless headless) and returns null.
    /// </summary>
    public static DataFolderGuard? ForProgram(GameOptions options)
    {
        var guard = Acquire(options.DataDir, out string failure);
        if (guard is not null)
        {
            options.DataDir = guard.Folder;
            return guard;
        }
        Console.Error.WriteLine("pyramid-rally: " + failure);
        if (options.Headless) return null;
        // The small window only where a window can open (a broken driver would take the program down with it);
        // elsewhere the system's own box, where there is one.
        if (WindowCanOpen()) MessagePanel.Show(failure, options.Screenshot);
        else Startup.PlayerNotice.ShowBox(Startup.PlayerNotice.CannotStart, failure, options);
        return null;
    }

    /// <summary>A window can open here: a display, raylib, and an OpenGL 3.3 window in a copy of the program.</summary>
    internal static bool WindowCanOpen() =>
        Startup.DisplayCheck.Check(Environment.GetEnvironmentVariable, Startup.DisplayCheck.UsesX11OrWayland) is null
        && Startup.BuildFiles.CheckRaylib(Startup.BuildFiles.ProgramFolder, Startup.BuildFiles.RaylibLoads) is null
        && Startup.WindowProbe.Start().Finish().Failure is null;

    /// <summary>Checks and locks the folder; on failure returns null and one line for the player naming the folder.</summary>
    public static DataFolderGuard? Acquire(string? overrideDir, out string failure)
    {
        failure = "";
        string folder;
        try
        {
            folder = DataFolder.Locate(GameFiles.FolderName, overrideDir);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or IOException or System.Security.SecurityException)
        {
            failure = $"the data folder \"{overrideDir}\" is not a usable path ({e.Message})";
            return null;
        }

        string? problem = Check(folder);
        if (problem is not null)
        {
            failure = $"the data folder {folder} {problem}";
            return null;
        }

        string lockPath = Path.Combine(folder, LockName);
        try
        {
            // A link in place of the lock file is removed, never followed.
            if (new FileInfo(lockPath).LinkTarget is not null) File.Delete(lockPath);
            var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            var stream = new FileStream(lockPath, options);
            // For a person looking at the folder: which process holds it.
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"));
            stream.Flush();
            return new DataFolderGuard(folder, stream);
        }
        catch (IOException e) when (e.GetType() == typeof(IOException))
        {
            failure = $"the data folder {folder} is busy: another Pyramid Rally is running on it ({e.Message})";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = $"the data folder {folder} cannot be locked ({e.Message})";
            return null;
        }
    }

    /// <summary>What is wrong with the folder, or null when the game can keep its files there.</summary>
    private static string? Check(string folder)
    {
        if (File.Exists(folder)) return "is a file, not a folder";
        try
        {
            DataFolder.EnsureExists(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot be made ({e.Message})";
        }

        try
        {
            foreach (var _ in Directory.EnumerateFileSystemEntries(folder)) break;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot be read ({e.Message})";
        }

        string probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(probe, options))
            {
                stream.WriteByte((byte)'\n');
                stream.Flush(flushToDisk: true);
            }
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot be written ({e.Message})";
        }

        string store = Path.Combine(folder, FileKeyValueStore.FileName);
        if (Directory.Exists(store) && new FileInfo(store).LinkTarget is null) return $"holds a folder named {FileKeyValueStore.FileName} where the progress file goes";
        if (File.Exists(store) && new FileInfo(store).LinkTarget is null)
        {
            try
            {
                using var stream = new FileStream(store, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                stream.ReadByte();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"holds a progress file that cannot be read ({e.Message})";
            }
        }
        return null;
    }

    public void Dispose() => m_lock.Dispose();
}
