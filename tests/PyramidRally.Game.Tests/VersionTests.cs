namespace PyramidRally.Game.Tests;

/// <summary>The version the program shows, and the line that opens the log at every start.</summary>
public class VersionTests
{
    [Theory]
    [InlineData("0.1.0", "0.1.0")]
    [InlineData("0.1.0+abc1234", "0.1.0+abc1234")]
    [InlineData("0.1.0+028967c51e2d9a0f4b3c", "0.1.0+028967c")]
    [InlineData("1.2.3-beta.1+ffffffffffff", "1.2.3-beta.1+fffffff")]
    public void The_source_revision_is_cut_to_seven_characters(string informational, string shown)
    {
        Assert.Equal(shown, GameVersion.Shorten(informational));
    }

    [Fact]
    public void The_line_names_the_game_and_the_build()
    {
        // The option itself is read by the program's command line (its tests are with the program's).
        // The number the build was stamped with (Directory.Build.props), never the 0.0.0 of a missing stamp.
        Assert.Matches(@"^Pyramid Rally \d+\.\d+\.\d+(\+[0-9a-f]{1,7})?$", GameVersion.Line);
        Assert.DoesNotContain("0.0.0", GameVersion.Line);
    }

    [Fact]
    public void Every_start_opens_its_log_lines_with_version_system_and_data_folder()
    {
        var dir = Directory.CreateTempSubdirectory("pr-version-").FullName;
        try
        {
            var options = new GameOptions { DataDir = dir, Headless = true, Seed = 1 };
            using (var first = new GameSession(options)) first.Tick(1f / 60f);
            var afterFirst = File.ReadAllLines(Path.Combine(dir, "pyramid-rally.log")).Length;
            using (var second = new GameSession(options)) second.Tick(1f / 60f);

            var lines = File.ReadAllLines(Path.Combine(dir, "pyramid-rally.log"));
            var expected = $"INFO {GameVersion.Line} on {GameVersion.System}; data folder {dir}";
            // Each line is "yyyy-MM-dd HH:mm:ss LEVEL text".
            Assert.Equal(expected, lines[0][20..]);
            Assert.Equal(expected, lines[afterFirst][20..]);
            Assert.Equal(2, lines.Count(l => l.EndsWith("; data folder " + dir, StringComparison.Ordinal)));
            Assert.Contains(Environment.Version.ToString(), GameVersion.System);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
