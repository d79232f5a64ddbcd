namespace PyramidRally.Engine.Storage;

/// <summary>
/// Where the player's files live: the folder given by the player, else $XDG_DATA_HOME/APP when that variable holds
/// an absolute path, else ~/.local/share/APP, where APP is the folder name the program gives.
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

    private static string Choose(string appName, string? overrideDir)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return overrideDir;

        // Relative values are invalid by the XDG rules and are ignored.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, appName);

        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), appName);

        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", appName);
    }

    /// <summary>Creates the folder (and missing parents) with owner-only access; an existing folder is left as it is.</summary>
    internal static void EnsureExists(string path)
    {
        if (Directory.Exists(path)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, FolderMode);
    }
}
