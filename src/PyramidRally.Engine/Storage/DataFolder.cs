namespace PyramidRally.Engine.Storage;

/// <summary>
/// Where the player's files live: the folder given with --data-dir, else $XDG_DATA_HOME/pyramid-rally when that
/// variable holds an absolute path, else ~/.local/share/pyramid-rally.
/// </summary>
public static class DataFolder
{
    public const string AppName = "pyramid-rally";

    /// <summary>Owner-only access for the folder (Unix).</summary>
    internal const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Owner-only access for the files in it (Unix).</summary>
    internal const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Picks the folder, creates it (mode 0700) if missing and returns its full path.</summary>
    /// <exception cref="IOException">The folder cannot be created.</exception>
    public static string Resolve(string? overrideDir)
    {
        var path = Path.GetFullPath(Choose(overrideDir));
        EnsureExists(path);
        return path;
    }

    /// <summary>The folder's full path, without creating it.</summary>
    public static string Locate(string? overrideDir) => Path.GetFullPath(Choose(overrideDir));

    private static string Choose(string? overrideDir)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return overrideDir;

        // Relative values are invalid by the XDG rules and are ignored.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, AppName);

        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppName);

        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppName);
    }

    /// <summary>Creates the folder (and missing parents) with owner-only access; an existing folder is left as it is.</summary>
    public static void EnsureExists(string path)
    {
        if (Directory.Exists(path)) return;
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        // Each level made here is owner-only, the parents as well as the folder itself.
        var parent = Path.GetDirectoryName(Path.GetFullPath(path));
        if (parent is not null && !Directory.Exists(parent)) EnsureExists(parent);
        Directory.CreateDirectory(path, FolderMode);
        File.SetUnixFileMode(path, FolderMode);
    }
}
