/*
 * Runs BuildFiles against throwaway program folders that Build fills with real fonts, then checks
 * the failure text and exit code. xUnit makes a new instance for each case, so the constructor,
 * the test and Dispose each time work on a root folder of their own. Build never puts a raylib
 * library in place; the delegate handed to BuildFiles.Check answers whether it loads, which keeps
 * those cases independent of the real library.
 */
using PyramidRally.Desktop.Startup;
using PyramidRally.Desktop.Text;

namespace PyramidRally.Desktop.Tests;

/// <summary>A build with a file missing or damaged says which, in one line, before any window.</summary>
public sealed class BuildFilesTests : IDisposable
{
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "pyramid-rally-build-" + Guid.NewGuid().ToString("N"));

    public BuildFilesTests() => Directory.CreateDirectory(m_root);

    public void Dispose() => Directory.Delete(m_root, recursive: true);

    /// <summary>A program folder with the real fonts of this build beside it (or under Contents/Resources for a bundle).</summary>
    private string Build(string layout = "beside")
    {
        var program = layout == "bundle" ? Path.Combine(m_root, "Pyramid Rally.app", "Contents", "MacOS") : Path.Combine(m_root, "game");
        // In the bundle layout the ".." leaves MacOS, so the fonts land in
        // Contents/Resources/Fonts, next to the program folder and not inside it.
        var fonts = layout == "bundle" ? Path.Combine(program, "..", "Resources", "Fonts") : Path.Combine(program, "Fonts");
        Directory.CreateDirectory(program);
        Directory.CreateDirectory(fonts);
        // The fonts come from the test's own output folder; if one is absent there, File.Copy
        // throws and the test fails during setup.
        foreach (var name in BundledFonts.Files)
            File.Copy(Path.Combine(AppContext.BaseDirectory, BundledFonts.Folder, name), Path.Combine(fonts, name));
        return program;
    }

    [Theory]
    [InlineData("beside")]
    [InlineData("bundle")]
    public void AWholeBuildPasses(string layout)
    {
        var program = Build(layout);
        Assert.Null(BuildFiles.Check(program, () => true));
    }

    [Fact]
    public void TheRaylibOfThisBuildLoads() => Assert.True(BuildFiles.RaylibLoads());

    public static TheoryData<string, string> Damage => new()
    {
        { "no fonts folder", "the folder Fonts/ is missing from {program}: reinstall the game from its archive" },
        { "one font gone", "the font file {program}/Fonts/DejaVuSans-Bold.ttf is missing: reinstall the game from its archive" },
        { "cut short", "the font file {program}/Fonts/DroidSansFallbackFull.ttf is damaged (cut short or not a font): reinstall the game from its archive" },
        { "not a font", "the font file {program}/Fonts/DejaVuSans.ttf is damaged (DejaVuSans.ttf: not a TrueType file): reinstall the game from its archive" },
        { "no raylib", "the raylib library libraylib.so is missing from {program}: reinstall the game from its archive" },
        { "bad raylib", "the raylib library {program}/libraylib.so cannot be loaded (damaged, or built for another system): reinstall the game from its archive" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void AMissingOrDamagedFileIsNamedInOneLine(string damage, string expected)
    {
        // The expected messages name libraylib.so and use forward slashes, so the cases are run on
        // Linux only.
        if (!OperatingSystem.IsLinux()) return;
        var program = Build();
        var fonts = Path.Combine(program, "Fonts");
        // "no raylib" needs no branch, because Build leaves the folder without the library.
        switch (damage)
        {
            case "no fonts folder": Directory.Delete(fonts, recursive: true); break;
            case "one font gone": File.Delete(Path.Combine(fonts, BundledFonts.SansBold)); break;
            case "cut short":
                var path = Path.Combine(fonts, BundledFonts.Fallback);
                // The first 600 bytes stay intact, so this font still starts like a real one and
                // gets a different message from the "not a font" case, which is wrong from its
                // first byte.
                File.WriteAllBytes(path, File.ReadAllBytes(path)[..600]);
                break;
            case "not a font": File.WriteAllText(Path.Combine(fonts, BundledFonts.Sans), "<html>404</html>"); break;
            case "bad raylib": File.WriteAllText(Path.Combine(program, "libraylib.so"), "not a library"); break;
        }
        // False for both raylib cases, whose only difference is whether libraylib.so exists; true
        // for the font cases, so that the font is what gets reported.
        var failure = BuildFiles.Check(program, () => !damage.Contains("raylib", StringComparison.Ordinal));
        Assert.NotNull(failure);
        Assert.Equal(ExitCodes.DamagedBuild, failure.ExitCode);
        Assert.Equal(expected.Replace("{program}", program, StringComparison.Ordinal), failure.Message);
    }

    [Fact]
    public void ALibraryOrFontLostWhileTheGameRunsIsSaidAsSuchNotAsACrash()
    {
        var program = Build();
        var lost = BuildFiles.FromException(new DllNotFoundException("Unable to load shared library 'raylib' or one of its dependencies."), program);
        Assert.NotNull(lost);
        Assert.Equal(ExitCodes.DamagedBuild, lost.ExitCode);
        Assert.Contains("raylib", lost.Message);
        var font = Path.Combine(program, "Fonts", BundledFonts.Sans);
        // The font is still on disk here: the message follows the path in the exception.
        Assert.Equal($"the font file {font} is missing: {BuildFiles.Reinstall}", BuildFiles.FromException(new FileNotFoundException("gone", font), program)?.Message);
        // A missing file that is not a font, or another exception type that merely mentions
        // raylib, yields null.
        Assert.Null(BuildFiles.FromException(new FileNotFoundException("gone", Path.Combine(program, "store.json")), program));
        Assert.Null(BuildFiles.FromException(new InvalidOperationException("raylib"), program));
    }
}
