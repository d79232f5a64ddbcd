/*
 * Runs each drill briefly with a fixed seed and reads its DrillReport: Passed, the list of
 * failures and counters looked up by name. Counters are held to a minimum or an exact number as
 * well, so a drill that did next to nothing cannot pass just by finding no fault. The checks
 * inside the drills have tests of their own, which feed them hand-made good and bad states and
 * expect them to tell the two apart.
 */
using PyramidRally.Engine;
using PyramidRally.Game;
using Xunit.Abstractions;

namespace PyramidRally.Drills.Tests;

/// <summary>The small forms of the long drills: the same code, fewer rounds.</summary>
public class DrillTests(ITestOutputHelper output)
{
    /// <summary>
    /// Passes each whole line a drill writes to the test's output, with null as an empty line. Text
    /// sent through Write stays in the StringWriter's buffer and is not shown.
    /// </summary>
    private sealed class Lines(ITestOutputHelper output) : StringWriter
    {
        public override void WriteLine(string? value) => output.WriteLine(value ?? "");
    }

    [Fact]
    public void DamagedStoresGiveARunningGameAnErrorLineAndNoSilentLoss()
    {
        var report = StoreFuzzer.Run(stores: 150, seed: 20261224, new Lines(output));
        Assert.True(report.Passed, string.Join("\n", report.Failures));
        Assert.Equal(150, report["stores"]);
        Assert.Equal(0, report["crashes"]);
        // More than half of the 150 stores must have logged an error, which proves that the damage
        // reached data the game reads.
        Assert.True(report["stores with error lines"] > 75, $"only {report["stores with error lines"]} stores logged errors");
    }

    /// <summary>The loss check itself: a balance or an owned item gone without a line naming its key fails.</summary>
    [Theory]
    [InlineData("diamonds", 500, new[] { 10, 11 }, "", false)]
    [InlineData("items", 900, new[] { 10 }, "", false)]
    [InlineData("items", 900, new[] { 10 }, "archive \"velmorasClothes\" entry 1 could not be read (x); dropped", true)]
    [InlineData("diamonds", 500, new[] { 10, 11 }, "store file s: ints entry \"diamonds\" is a string, not a 32-bit integer; dropped", true)]
    [InlineData("diamonds", 500, new[] { 10, 11 }, "store file s: strings entry \"curLevel\" is a number, not a string; dropped", false)]
    public void TheLossCheckWantsALineNamingWhatWasLost(string what, int diamondsAfter, int[] clothesAfter, string errorLine, bool passes)
    {
        // Every row starts from 900 diamonds and clothes 10 and 11. A row with 500 diamonds has
        // lost 400, and one with clothes [10] has lost item 11. The last row does log an error,
        // but it names curLevel and not diamonds, so the loss still counts as silent.
        var before = new StoreFacts(900, [10, 11], [1]);
        var after = new StoreFacts(diamondsAfter, clothesAfter, [1]);
        var damage = new List<Damage> { new("wrong type", "curLevel", true) };
        // A row without a line gets an error that names no key, so the check cannot be satisfied
        // by the mere presence of an error.
        var errors = new List<LogLine> { new(LogLevel.Error, errorLine.Length > 0 ? errorLine : "store file s: version 2") };
        var report = new DrillReport("check");
        StoreFuzzer.Check(0, what, before, after, damage, errors, report);
        Assert.Equal(passes, report.Passed);
    }

    [Fact]
    public void RandomInputInEveryScreenBreaksNoInvariant()
    {
        // Ten minutes of game time: several matches and most hub panels.
        var report = MonkeyDrill.Run(TimeSpan.FromMinutes(5), seed: 7, new Lines(output), gameSeconds: 600);
        Assert.True(report.Passed, string.Join("\n", report.Failures));
        // A run that stopped before its 600 game seconds fails here even if no invariant broke.
        Assert.True(report["game seconds"] >= 600);
        Assert.True(report["matches started"] >= 1, "the monkey never got into a match");
        Assert.True(report["distinct buttons pressed"] >= 8, $"only {report["distinct buttons pressed"]} buttons pressed");
    }

    /// <summary>
    /// The first value is text that must occur in one of the lines Invariants.Check returns; the
    /// action breaks the running game in the matching way.
    /// </summary>
    public static TheoryData<string, Action<GameManager>> BrokenStates => new()
    {
        { "negative balance", gm => gm.m_iPlayerDiamondsCount = -1 },
        { "clothes worn at once", gm => gm.m_clothesMg!.GetClotheses().ForEach(c => c.bDefault = true) },
        { "0 pompoms worn", gm => gm.m_pompomMg!.GetPompoms().ForEach(p => p.bDefault = false) },
    };

    [Theory]
    [MemberData(nameof(BrokenStates))]
    public void TheInvariantsSeeABrokenState(string expected, Action<GameManager> breakIt)
    {
        using var folder = new DrillFolder("invariants");
        // Declared after the folder and so disposed before it: the run has ended by the time its
        // folder is cleaned up.
        using var run = new GameRun(folder.Path, seed: 3);
        run.Frames(5);
        // The untouched game must pass first, or the line found below could have been there before
        // breakIt ran.
        Assert.Empty(Invariants.Check(run.Game!, run.Engine.Store));
        breakIt(run.Game!);
        Assert.Contains(Invariants.Check(run.Game!, run.Engine.Store), line => line.Contains(expected));
    }

    [Fact]
    public void A_kill_right_after_any_write_of_a_bot_run_leaves_no_action_half_done()
    {
        var report = WriteKillDrill.Run(matches: 1, seed: 5, new Lines(output));
        Assert.True(report.Passed, string.Join("\n", report.Failures));
        // Without a minimum, a bot that wrote almost nothing would pass with no half-done action.
        Assert.True(report["kills"] >= 5, $"only {report["kills"]} writes were killed");
        Assert.Equal(0, report["half-done actions"]);
        // The run did what the drill is about: a level-up with its price and a sign-in with its diamonds.
        Assert.True(report["writes: level-up for diamonds"] + report["writes: sign-in with its diamonds"] >= 2);
    }

    /// <summary>The check itself: halves of the game's actions are told from whole ones.</summary>
    [Theory]
    [InlineData("diamonds=500,characterLevel=3", "diamonds=200,characterLevel=4", "level-up for diamonds")]
    [InlineData("diamonds=500,characterLevel=3", "diamonds=500,characterLevel=4", "level-up by video")]
    [InlineData("diamonds=500,characterLevel=3", "diamonds=200,characterLevel=3", null)]
    [InlineData("diamonds=500", "diamonds=550", "diamonds earned")]
    [InlineData("diamonds=500,lastSignedTm=", "diamonds=500,lastSignedTm=2026:12:24", null)]
    [InlineData("curLevel=level1,level2Locked=", "curLevel=level2,level2Locked=false", "second arena unlocked")]
    [InlineData("curLevel=level1,level2Locked=", "curLevel=level1,level2Locked=false", null)]
    public void The_write_check_tells_half_an_action_from_a_whole_one(string before, string after, string? action)
    {
        // A key with nothing after "=" is left out, so "level2Locked=" stands for a store that
        // lacks the key. "curLevel=level1,level2Locked=" becomes a state holding curLevel alone.
        static StoreState Parse(string text) => new(text.Split(',').Select(p => p.Split('=')).Where(p => p[1].Length > 0).ToDictionary(p => p[0], p => p[1]));
        // Null marks half an action. Going from 500 to 200 diamonds with the level still at 3 is a
        // price paid for nothing; level 4 with the diamonds unchanged is whole, being the level-up
        // by video.
        Assert.Equal(action, WholeActions.Classify(Parse(before), Parse(after)));
    }

    [Fact]
    public void A_disk_that_fills_during_a_bot_run_ends_nothing_and_writing_resumes()
    {
        var report = DiskFullDrill.Run(rounds: 2, seed: 5, new Lines(output));
        // Checked before the early return, so a skipped drill must also report no failure.
        Assert.True(report.Passed, string.Join("\n", report.Failures));
        // Only root mounts the small disk (CI runs as root); a container may refuse even root, and the drill says so.
        if (report["skipped, not root"] + report["skipped, cannot mount"] > 0) return;
        Assert.Equal(0, report["crashes"]);
        // Both counts equal the number of rounds: each run has to meet the full disk, and each has
        // to write again afterwards.
        Assert.Equal(2, report["runs that wrote again"]);
        Assert.Equal(2, report["runs whose log met the full disk"]);
    }

    [Fact]
    public void MatchesAfterMatchesKeepTheHeapAndTheSceneFlat()
    {
        var report = SoakDrill.Run(matches: 6, seed: 11, new Lines(output));
        // The drill itself judges whether heap and scene stayed flat; this test sees the verdict
        // in Passed and then makes sure that all six matches were played.
        Assert.True(report.Passed, string.Join("\n", report.Failures));
        Assert.Equal(6, report["matches"]);
    }
}
