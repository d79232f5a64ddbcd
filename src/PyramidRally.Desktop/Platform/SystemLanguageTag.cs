using System.Runtime.InteropServices;

namespace PyramidRally.Desktop.Platform;

/// <summary>
/// The system's language as a tag. The game runs with invariant globalization, so the culture says nothing: on
/// Windows the user's interface language is asked of the system; elsewhere the locale variables are read in the
/// order the C library reads them (LANGUAGE, LC_ALL, LC_MESSAGES, LANG), and on macOS, when they are not set
/// (a program opened from the Finder), the first of the user's preferred languages.
/// </summary>
internal static partial class SystemLanguageTag
{
    public static string Read()
    {
        try
        {
            if (OperatingSystem.IsWindows()) return Windows();
            var env = FromEnvironment(Environment.GetEnvironmentVariable);
            if (env.Length > 0) return env;
            return OperatingSystem.IsMacOS() ? MacPreferred() : "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            return "";
        }
    }

    /// <summary>The first locale variable that names a language ("C" and "POSIX" name none).</summary>
    public static string FromEnvironment(Func<string, string?> get)
    {
        foreach (var name in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = get(name);
            if (string.IsNullOrWhiteSpace(v)) continue;
            // LANGUAGE may list several ("zh_CN:en"); the first counts.
            var first = v.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "";
            if (first.Length == 0 || first is "C" or "POSIX" || first.StartsWith("C.", StringComparison.Ordinal)) continue;
            return first;
        }
        return "";
    }

    /// <summary>A Windows language id as a tag: its primary language 0x04 is Chinese.</summary>
    public static string FromWindowsLangId(int langId) => (langId & 0x3FF) == 0x04 ? "zh" : (langId & 0x3FF) == 0x09 ? "en" : "";

    private static string Windows() => FromWindowsLangId(GetUserDefaultUILanguage());

    [LibraryImport("kernel32.dll")]
    private static partial ushort GetUserDefaultUILanguage();

    private static string MacPreferred()
    {
        var array = CFLocaleCopyPreferredLanguages();
        if (array == IntPtr.Zero) return "";
        try
        {
            if (CFArrayGetCount(array) < 1) return "";
            var str = CFArrayGetValueAtIndex(array, 0);
            var buffer = new byte[64];
            return CFStringGetCString(str, buffer, buffer.Length, 0x08000100) ? System.Text.Encoding.UTF8.GetString(buffer).TrimEnd('\0') : "";
        }
        finally
        {
            CFRelease(array);
        }
    }

    private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";

    [LibraryImport(CoreFoundation)]
    private static partial IntPtr CFLocaleCopyPreferredLanguages();

    [LibraryImport(CoreFoundation)]
    private static partial nint CFArrayGetCount(IntPtr array);

    [LibraryImport(CoreFoundation)]
    private static partial IntPtr CFArrayGetValueAtIndex(IntPtr array, nint index);

    [LibraryImport(CoreFoundation)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool CFStringGetCString(IntPtr str, byte[] buffer, nint size, uint encoding);

    [LibraryImport(CoreFoundation)]
    private static partial void CFRelease(IntPtr obj);
}
