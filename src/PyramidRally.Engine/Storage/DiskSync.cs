using System.Runtime.InteropServices;

namespace PyramidRally.Engine.Storage;

/// <summary>
/// Flushes a folder's entries to disk, so a file renamed into it is still there after a power cut. .NET cannot open
/// a folder as a file, so this goes to libc; where that is not available the call does nothing.
/// </summary>
internal static class DiskSync
{
    private static bool s_unavailable;

    /// <summary>Returns whether the folder was flushed.</summary>
    public static bool SyncFolder(string folder)
    {
        if (s_unavailable || OperatingSystem.IsWindows()) return false;
        try
        {
            int fd = open(folder, 0 /* O_RDONLY */);
            if (fd < 0) return false;
            try { return fsync(fd) == 0; }
            finally { _ = close(fd); } // nothing is left to do when closing fails
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unavailable = true;
            return false;
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
