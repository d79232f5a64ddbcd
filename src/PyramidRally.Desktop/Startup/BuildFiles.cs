using System.Runtime.InteropServices;
using PyramidRally.Desktop.Text;

namespace PyramidRally.Desktop.Startup;

/// <summary>
/// The files a window needs from the build, checked before it opens: every font of Fonts/ there and readable as a
/// font, and the raylib library loadable. A missing or damaged one is named in one line, never a stack trace.
/// </summary>
internal static class BuildFiles
{
    public const string Reinstall = "reinstall the game from its archive";

    /// <summary>The file name of the raylib library on this system.</summary>
    public static string RaylibFileName =>
        OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so";

    /// <summary>The first problem of the build in <paramref name="programFolder"/>, or null when it holds all it needs.</summary>
    public static StartFailure? Check(string programFolder, Func<bool> raylibLoads) =>
        CheckFonts(BundledFonts.Locate(programFolder)) ?? CheckRaylib(programFolder, raylibLoads);

    public static StartFailure? CheckFonts(string fontFolder)
    {
        if (!Directory.Exists(fontFolder))
            return Failure($"the folder {BundledFonts.Folder}/ is missing from {Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(fontFolder))}");
        foreach (var name in BundledFonts.Files)
        {
            var path = Path.Combine(fontFolder, name);
            if (!File.Exists(path)) return Failure($"the font file {path} is missing");
            try
            {
                TrueTypeInfo.Load(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or IndexOutOfRangeException)
            {
                return Failure($"the font file {path} is damaged ({Reason(e)})");
            }
        }
        return null;
    }

    public static StartFailure? CheckRaylib(string programFolder, Func<bool> raylibLoads)
    {
        if (raylibLoads()) return null;
        var beside = Path.Combine(programFolder, RaylibFileName);
        return Failure(File.Exists(beside)
            ? $"the raylib library {beside} cannot be loaded (damaged, or built for another system)"
            : $"the raylib library {RaylibFileName} is missing from {Path.TrimEndingDirectorySeparator(programFolder)}");
    }

    /// <summary>Loads raylib as the game's calls into it would, without calling it.</summary>
    public static bool RaylibLoads()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var handle)) return false;
        // The library stays loaded for the game; the handle is only proof that it could be.
        return handle != 0 && NativeLibrary.TryGetExport(handle, "InitWindow", out _);
    }

    /// <summary>The message for a build file that failed while the game ran (a library or font that went missing).</summary>
    public static StartFailure? FromException(Exception e, string programFolder) => e switch
    {
        DllNotFoundException or EntryPointNotFoundException or BadImageFormatException when MentionsRaylib(e) =>
            CheckRaylib(programFolder, () => false),
        FileNotFoundException f when f.FileName is { } file && IsFontPath(file) => Failure($"the font file {file} is missing"),
        _ => null,
    };

    private static bool MentionsRaylib(Exception e) => e.Message.Contains("raylib", StringComparison.OrdinalIgnoreCase);

    private static bool IsFontPath(string path) =>
        BundledFonts.Files.Contains(Path.GetFileName(path), StringComparer.OrdinalIgnoreCase);

    private static StartFailure Failure(string what) => new($"{what}: {Reinstall}", ExitCodes.DamagedBuild);

    private static string Reason(Exception e) => e switch
    {
        IOException or UnauthorizedAccessException => e.Message,
        InvalidDataException when e.Message.Length > 0 => e.Message,
        _ => "cut short or not a font",
    };

    /// <summary>The folder of the program's own files (for a single-file build, the folder of the program file).</summary>
    public static string ProgramFolder => AppContext.BaseDirectory;
}
