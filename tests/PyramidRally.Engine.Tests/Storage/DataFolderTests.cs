/*
 * Checks which folder is chosen for the game's data and how it is made. Resolve works on the real
 * environment and disk, so its tests stay inside a temporary root; Choose takes the system, the
 * variables, the special folders and the folder check as arguments, so the rules of each system
 * can be tried on any machine. A given override comes first and is used without adding the game's
 * name.
 */
using PyramidRally.Engine.Storage;

namespace PyramidRally.Engine.Tests.Storage;

public class DataFolderTests
{
    // Each case names the environment (null = unset) relative to a temporary root; "{root}" stands for it.
    [Theory]
    [InlineData("{root}/override", "{root}/xdg", "{root}/override")]
    [InlineData("{root}/override", null, "{root}/override")]
    [InlineData(null, "{root}/xdg", "{root}/xdg/some-game")]
    [InlineData("", "{root}/xdg", "{root}/xdg/some-game")]
    [InlineData(null, "relative/xdg", "{root}/home/.local/share/some-game")]
    [InlineData(null, "", "{root}/home/.local/share/some-game")]
    [InlineData(null, null, "{root}/home/.local/share/some-game")]
    public void PicksTheFolderByTheXdgRules(string? overrideDir, string? xdgDataHome, string expected)
    {
        if (OperatingSystem.IsWindows()) return; // the home fallback differs there
        using var root = new TempFolder();
        // Text without {root} passes unchanged, so the empty and relative values reach the code as
        // they stand. An empty override, and an empty or relative XDG_DATA_HOME, lead on to the
        // next choice.
        string Fill(string s) => s.Replace("{root}", root.Path);
        // HOME points into the temporary root too, so the fallback makes its folder there and not
        // in the real home.
        using var env = new EnvironmentScope()
            .Set("XDG_DATA_HOME", xdgDataHome is null ? null : Fill(xdgDataHome))
            .Set("HOME", Path.Combine(root.Path, "home"));

        string resolved = DataFolder.Resolve("some-game", overrideDir is null ? null : Fill(overrideDir));

        Assert.Equal(Fill(expected), resolved);
        Assert.True(Directory.Exists(resolved));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(resolved));
    }

    // Each system's own place, without touching the real environment: HOME is /home/p, %LOCALAPPDATA% is
    // /appdata/local, the user profile is /profile; "exists" lists the folders already there.
    [Theory]
    [InlineData("Unix", "/xdg", "", "/xdg/pyramid-rally")]
    [InlineData("Unix", null, "", "/home/p/.local/share/pyramid-rally")]
    [InlineData("Windows", "/xdg", "", "/appdata/local/pyramid-rally")]
    [InlineData("Windows", null, "", "/appdata/local/pyramid-rally")]
    [InlineData("MacOS", "/xdg", "", "/home/p/Library/Application Support/pyramid-rally")]
    [InlineData("MacOS", null, "/home/p/.local/share/pyramid-rally", "/home/p/.local/share/pyramid-rally")]
    [InlineData("MacOS", null, "/home/p/.local/share/pyramid-rally|/home/p/Library/Application Support/pyramid-rally", "/home/p/Library/Application Support/pyramid-rally")]
    public void EachSystemKeepsProgressInItsOwnPlace(string system, string? xdgDataHome, string exists, string expected)
    {
        var kind = Enum.Parse<DataFolder.SystemKind>(system);
        var folders = exists.Split('|', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        string? Variable(string name) => name switch { "HOME" => "/home/p", "XDG_DATA_HOME" => xdgDataHome, _ => null };
        // Any other special folder throws, so a lookup of the wrong one fails the test.
        string Special(Environment.SpecialFolder f) => f switch
        {
            Environment.SpecialFolder.LocalApplicationData => "/appdata/local",
            Environment.SpecialFolder.UserProfile => "/profile",
            _ => throw new ArgumentException(f.ToString()),
        };

        // On macOS the .local/share folder is used when it exists and the Library one doesn't;
        // with both there, Library wins. The set stands in for the disk.
        Assert.Equal(expected, DataFolder.Choose("pyramid-rally", null, kind, Variable, Special, folders.Contains));
        Assert.Equal("/given", DataFolder.Choose("pyramid-rally", "/given", kind, Variable, Special, folders.Contains));
    }

    [Fact]
    public void WithoutHomeTheUserProfileIsTheHome()
    {
        // With each variable unset, the home comes from the special folder, and .local/share is
        // added to it as for HOME.
        string? NoHome(string name) => null;
        Assert.Equal("/profile/.local/share/pyramid-rally",
            DataFolder.Choose("pyramid-rally", null, DataFolder.SystemKind.Unix, NoHome, _ => "/profile", _ => false));
    }

    [Fact]
    public void AnExistingFolderIsUsedAsItIs()
    {
        if (OperatingSystem.IsWindows()) return; // Unix permissions only
        using var root = new TempFolder();
        string folder = Path.Combine(root.Path, "mine");
        // Group access (0750) sets this folder apart from one that Resolve makes with 0700, so a
        // tightened mode would show.
        var mode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute;
        Directory.CreateDirectory(folder, mode);
        File.WriteAllText(Path.Combine(folder, "keep"), "x");

        Assert.Equal(folder, DataFolder.Resolve("some-game", folder));
        Assert.Equal(mode, File.GetUnixFileMode(folder));
        Assert.Equal("x", File.ReadAllText(Path.Combine(folder, "keep")));
    }

    [Fact]
    public void ARelativeOverrideBecomesAFullPath()
    {
        using var root = new TempFolder();
        string relative = Path.GetRelativePath(Environment.CurrentDirectory, Path.Combine(root.Path, "rel"));
        // GetRelativePath gives the full path back when the two share no root, which would leave
        // the test without a relative path to try.
        Assert.False(Path.IsPathRooted(relative));
        Assert.Equal(Path.Combine(root.Path, "rel"), DataFolder.Resolve("some-game", relative));
    }
}
