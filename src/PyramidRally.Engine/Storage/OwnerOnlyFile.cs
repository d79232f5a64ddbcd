namespace PyramidRally.Engine.Storage;

/// <summary>Opens the files the game makes for writing owner-only (0600 on Unix), never through a link left in their place.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "Makes the game's own files.")]
public static class OwnerOnlyFile
{
    /// <summary>
    /// Opens <paramref name="path"/> for writing from the start, replacing what is there. A link in its place is
    /// removed (never followed), a file made here is owner-only from its first byte, and an existing one is made so.
    /// </summary>
    /// <exception cref="IOException">It cannot be made or written.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be written.</exception>
    public static FileStream OpenForWriting(string path)
    {
        if (new FileInfo(path).LinkTarget is not null) File.Delete(path);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = DataFolder.FileMode;
        var stream = new FileStream(path, options);
        try
        {
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(stream.SafeFileHandle, DataFolder.FileMode);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
        return stream;
    }

    /// <summary>Writes <paramref name="text"/> (UTF-8) as the whole file, by the rules of <see cref="OpenForWriting"/>.</summary>
    public static void WriteAllText(string path, string text)
    {
        using var stream = OpenForWriting(path);
        stream.Write(new System.Text.UTF8Encoding(false).GetBytes(text));
    }
}
