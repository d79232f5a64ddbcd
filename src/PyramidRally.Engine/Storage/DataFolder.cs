namespace PyramidRally.Engine.Storage;

/// <summary>
/// Where the player's files live: the folder given by the player, else the system's place for an application's
/// own data, under the folder name APP that the program gives: on Linux $XDG_DATA_HOME/APP when that variable
/// holds an absolute path, else ~/.local/share/APP; on Windows %LOCALAPPDATA%\APP; on macOS
/// ~/Library/Application Support/APP (a folder that earlier builds made in ~/.local/share there is kept in use,
/// so no progress is left behind).
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "The data folder's owner: it finds and creates the folder.")]
public static class DataFolder
{
    /// <summary>Owner-only access for the folder (Unix).</summary>
    internal const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Owner-only access for the files in it (Unix).</summary>
    internal const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Picks the folder, creates it (mode 0700) if missing and returns its full path.</summary>
    /// <exception cref="IOException">The folder cannot be created.</exception>
    public static string Resolve(string appName, string? overrideDir)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appName);
        var path = Path.GetFullPath(Choose(appName, overrideDir));
        EnsureExists(path);
        return path;
    }

    /// <summary>The kinds of system whose conventions differ.</summary>
    internal enum SystemKind
    {
        Unix,
        Windows,
        MacOS,
    }

    internal static SystemKind CurrentSystem =>
        OperatingSystem.IsWindows() ? SystemKind.Windows : OperatingSystem.IsMacOS() ? SystemKind.MacOS : SystemKind.Unix;

    private static string Choose(string appName, string? overrideDir) =>
        Choose(appName, overrideDir, CurrentSystem, Environment.GetEnvironmentVariable, Environment.GetFolderPath, Directory.Exists);

    /// <summary>The folder by the rules above, for a given system, environment and file system.</summary>
    internal static string Choose(string appName, string? overrideDir, SystemKind system, Func<string, string?> variable,
        Func<Environment.SpecialFolder, string> specialFolder, Func<string, bool> folderExists)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return overrideDir;

        if (system == SystemKind.Windows) return Path.Combine(specialFolder(Environment.SpecialFolder.LocalApplicationData), appName);

        var home = variable("HOME");
        if (string.IsNullOrEmpty(home)) home = specialFolder(Environment.SpecialFolder.UserProfile);
        var xdgDefault = Path.Combine(home, ".local", "share", appName);

        if (system == SystemKind.MacOS)
        {
            var macFolder = Path.Combine(home, "Library", "Application Support", appName);
            return !folderExists(macFolder) && folderExists(xdgDefault) ? xdgDefault : macFolder;
        }

        // Relative values are invalid by the XDG rules and are ignored.
        var xdg = variable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, appName);
        return xdgDefault;
    }

    /// <summary>Creates the folder (and missing parents) with owner-only access; an existing folder is left as it is.</summary>
    internal static void EnsureExists(string path)
    {
        if (Directory.Exists(path)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, FolderMode);
    }
}
