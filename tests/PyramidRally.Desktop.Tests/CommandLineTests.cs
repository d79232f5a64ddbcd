/*
 * Checks how GameCommandLine.Parse turns arguments into an outcome. The Parse helper splits a line
 * into arguments and captures both text streams, and the tests then look at the outcome together
 * with what was printed. A run that may start has Options set and an empty error stream; help,
 * usage errors and the picture check leave Options null and are told apart by ExitCode or
 * CheckPng.
 */
namespace PyramidRally.Desktop.Tests;

/// <summary>The command line: every option, the usage errors (exit 2, a reason on the error stream) and help.</summary>
public class CommandLineTests
{
    private static (GameCommandLine.Outcome outcome, string output, string error) Parse(string line)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // Splitting an empty string would give one empty argument, not none, so the empty line is
        // handled apart. There is no quoting: each space separates, and a value in a test line
        // cannot contain one.
        var args = line.Length == 0 ? Array.Empty<string>() : line.Split(' ');
        return (GameCommandLine.Parse(args, output, error), output.ToString(), error.ToString());
    }

    /// <summary>
    /// Each expected text is the whole set of options, so a row also pins the defaults of the
    /// options it does not name. The flag after the size tells a given size from the default one,
    /// and marks is False just in the headless rows. The rows also cover the "--seed=-5" form, a
    /// negative seed and a capital X in the size.
    /// </summary>
    public static TheoryData<string, string> Accepted => new()
    {
        { "", "seed=? headless=False bot=False matches=0 shot= at=2 size=540x960/False dir= record= replay= marks=True" },
        { "--headless --bot --matches 3 --seed 1 --data-dir /tmp/x", "seed=1 headless=True bot=True matches=3 shot= at=2 size=540x960/False dir=/tmp/x record= replay= marks=False" },
        { "--seed=-5 --matches=0", "seed=-5 headless=False bot=False matches=0 shot= at=2 size=540x960/False dir= record= replay= marks=True" },
        { "--screenshot /tmp/a.png --at 0.5 --size 720X1280", "seed=? headless=False bot=False matches=0 shot=/tmp/a.png at=0.5 size=720x1280/True dir= record= replay= marks=True" },
        { "--record /tmp/r --bot", "seed=? headless=False bot=True matches=0 shot= at=2 size=540x960/False dir= record=/tmp/r replay= marks=True" },
        { "--replay /tmp/r --headless", "seed=? headless=True bot=False matches=0 shot= at=2 size=540x960/False dir= record= replay=/tmp/r marks=False" },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Options_are_read_into_the_game_options(string line, string expected)
    {
        var (outcome, _, error) = Parse(line);
        Assert.Equal("", error);
        var o = Assert.IsType<PyramidRally.Game.GameOptions>(outcome.Options);
        // Without --seed the value is replaced by "?", so the comparison does not depend on what
        // Seed then holds.
        var seed = o.SeedGiven ? o.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture) : "?";
        // The invariant culture keeps 0.5 from being printed as "0,5" on a machine with another
        // culture. A null text and an empty one both print as nothing, so this comparison does not
        // tell them apart.
        Assert.Equal(expected, $"seed={seed} headless={o.Headless} bot={o.Bot} matches={o.Matches} shot={o.Screenshot} at={o.At.ToString(System.Globalization.CultureInfo.InvariantCulture)} size={o.Width}x{o.Height}/{o.SizeGiven} dir={o.DataDir} record={o.Record} replay={o.Replay} marks={o.LayOutMarks}");
    }

    /// <summary>
    /// The reason is a fragment that the error must contain, not the full text. The --screenshot
    /// and --record rows use options that are accepted on their own and refused in combination.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "--seed x", "--seed takes a whole number, not \"x\"" },
        { "--matches -1", "--matches takes a whole number of 0 or more, not \"-1\"" },
        { "--at soon", "--at takes seconds of game time (0 or more), not \"soon\"" },
        { "--size 100x100", "--size takes WIDTHxHEIGHT, at least 180x320, not \"100x100\"" },
        { "--size big", "--size takes WIDTHxHEIGHT" },
        { "--frobnicate", "--frobnicate" },
        { "--seed", "--seed" },
        { "--headless --screenshot a.png", "--screenshot needs a window; leave out --headless" },
        { "--record a --replay b", "--record and --replay do not go together" },
        { "--open attic", "--open takes one of" },
        { "--ads sometimes", "--ads takes local, auto, none or flaky, not \"sometimes\"" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_usage_error_exits_with_2_and_says_why(string line, string reason)
    {
        var (outcome, output, error) = Parse(line);
        Assert.Null(outcome.Options);
        Assert.Equal(GameCommandLine.UsageError, outcome.ExitCode);
        Assert.Contains(reason, error);
        Assert.Contains("--help", error);
        // The usage error goes to the error stream alone, so a script reading the normal output
        // gets nothing.
        Assert.Equal("", output);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_lists_the_options_and_exits_with_0(string line)
    {
        var (outcome, output, _) = Parse(line);
        Assert.Null(outcome.Options);
        Assert.Equal(0, outcome.ExitCode);
        foreach (var option in new[] { "--data-dir", "--seed", "--headless", "--bot", "--matches", "--screenshot", "--at", "--size", "--open", "--ads", "--record", "--replay", "--version" })
            Assert.Contains(option, output);
        // Parse accepts --check-png, as the picture check test shows, yet the help must not list
        // it.
        Assert.DoesNotContain("--check-png", output);
        Assert.DoesNotContain("--write-icons", output);
    }

    /// <summary>
    /// AUTO and NONE are expected back in lower case, and a null panel means that --open was not
    /// given. Unlike --help, --version still yields Options, with the other settings read as usual.
    /// </summary>
    [Theory]
    [InlineData("--open shop --ads AUTO --version", "shop", "auto", true)]
    [InlineData("--ads NONE --seed 3", null, "none", false)]
    [InlineData("--ads flaky", null, "flaky", false)]
    [InlineData("--ads local --open level", "level", "local", false)]
    public void The_hub_screen_the_ad_mode_and_the_version_are_read(string line, string? panel, string ads, bool version)
    {
        var (outcome, _, error) = Parse(line);
        Assert.Equal("", error);
        var o = Assert.IsType<PyramidRally.Game.GameOptions>(outcome.Options);
        Assert.Equal((panel, ads, version), (o.OpenPanel, o.Ads, o.ShowVersion));
    }

    [Fact]
    public void An_empty_ad_mode_is_refused()
    {
        var error = new StringWriter();
        // The arguments are passed directly to make the empty value visible; in a line for the
        // helper it would be a mere trailing space. This value is present but empty, unlike the
        // bare "--seed" row, where it is absent.
        var outcome = GameCommandLine.Parse(new[] { "--ads", "" }, new StringWriter(), error);
        Assert.Null(outcome.Options);
        Assert.Equal(GameCommandLine.UsageError, outcome.ExitCode);
        Assert.Contains("--ads takes", error.ToString());
    }

    /// <summary>
    /// A null crash time means that none was planted. 2.5 has an exact binary form, so comparing
    /// the floats for equality is sound.
    /// </summary>
    [Theory]
    [InlineData("", false, null)]
    [InlineData("--verbose", true, null)]
    [InlineData("--headless --plant-crash 2.5", false, 2.5f)]
    public void Verbose_echoes_the_log_and_a_crash_can_be_planted(string line, bool verbose, float? crashAt)
    {
        var (outcome, _, error) = Parse(line);
        Assert.Equal("", error);
        var o = Assert.IsType<PyramidRally.Game.GameOptions>(outcome.Options);
        Assert.Equal((verbose, crashAt), (o.Verbose, o.PlantCrashAt));
    }

    [Fact]
    public void Help_lists_verbose_and_keeps_the_planted_crash_to_itself()
    {
        var (_, output, _) = Parse("--help");
        Assert.Contains("--verbose", output);
        Assert.DoesNotContain("--plant-crash", output);
    }

    [Fact]
    public void The_smoke_test_can_ask_for_a_picture_check()
    {
        // Null Options does not by itself mean help or an error: here CheckPng carries the path as
        // typed.
        var (outcome, _, _) = Parse("--check-png /tmp/x.png");
        Assert.Null(outcome.Options);
        Assert.Equal("/tmp/x.png", outcome.CheckPng);
    }
}
