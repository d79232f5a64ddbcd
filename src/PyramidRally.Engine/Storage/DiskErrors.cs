namespace PyramidRally.Engine.Storage;

/// <summary>Tells a full disk from other write failures.</summary>
public static class DiskErrors
{
    // errno values (Linux, macOS) and Windows error codes carried in an IOException's HResult.
    private const int Enospc = 28;
    private const int EdquotLinux = 122;
    private const int EdquotMac = 69;
    private const int WinDiskFull = unchecked((int)0x80070070);
    private const int WinHandleDiskFull = unchecked((int)0x80070027);

    /// <summary>Whether <paramref name="e"/> says the disk (or the user's quota) has no room left.</summary>
    public static bool IsDiskFull(Exception e)
    {
        for (var x = e; x is not null; x = x.InnerException)
        {
            if (x is not IOException) continue;
            var code = x.HResult;
            if (code == WinDiskFull || code == WinHandleDiskFull) return true;
            if (OperatingSystem.IsWindows()) continue;
            if (code == Enospc || code == EdquotLinux && OperatingSystem.IsLinux() || code == EdquotMac && OperatingSystem.IsMacOS()) return true;
        }
        return false;
    }
}
