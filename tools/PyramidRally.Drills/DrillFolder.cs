/*
 * Gives each drill its own scratch directory, created on construction, emptied between rounds by
 * Clear and deleted with its contents by Dispose.
 */
namespace PyramidRally.Drills;

/// <summary>A fresh folder under the system temporary folder, removed afterwards.</summary>
public sealed class DrillFolder : IDisposable
{
    public DrillFolder(string what)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"pyramid-rally-{what}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Empties the folder for the next round.</summary>
    public void Clear()
    {
        foreach (var entry in Directory.EnumerateFileSystemEntries(Path))
        {
            // The LinkTarget test keeps a link to a directory out of the recursive branch,
            // although Directory.Exists is true for it as well.
            if (Directory.Exists(entry) && new FileInfo(entry).LinkTarget is null) Directory.Delete(entry, recursive: true);
            else System.IO.File.Delete(entry);
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
