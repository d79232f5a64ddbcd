namespace PyramidRally.Game;

/// <summary>The names the game gives its files: the data folder's name and the log file's.</summary>
public static class GameFiles
{
    /// <summary>The data folder's name under the user's data home ("~/.local/share/pyramid-rally").</summary>
    public const string FolderName = "pyramid-rally";

    public const string LogName = "pyramid-rally.log";
}
