using PyramidRally.Engine;
using PyramidRally.Game;
using Xunit.Abstractions;

namespace PyramidRally.Drills.Tests;

/// <summary>The small forms of the long drills: the same code, fewer rounds.</summary>
public class DrillTests(ITestOutputHelper output)
{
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
        var before = new StoreFacts(900, [10, 11], [1]);
        var after = new StoreFacts(diamondsAfter, clothesAfter, [1]);
        var damage = new List<Damage> { new("wrong type", "curLevel", true) };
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
        Assert.True(report["game seconds"] >= 600);
        Assert.True(report["matches started"] >= 1, "the monkey never got into a match");
        Assert.True(report["distinct buttons pressed"] >= 8, $"only {report["distinct buttons pressed"]} buttons pressed");
    }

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
        using var run = new GameRun(folder.Path, seed: 3);
        run.Frames(5);
        Assert.Empty(Invariants.Check(run.Game!, run.Engine.Store));
        breakIt(run.Game!);
        Assert.Contains(Invariants.Check(run.Game!, run.Engine.Store), line => line.Contains(expected));
    }

    [Fact]
    public void MatchesAfterMatchesKeepTheHeapAndTheSceneFlat()
    {
        var report = SoakDrill.Run(matches: 6, seed: 11, new Lines(output));
        Assert.True(report.Passed, string.Join("\n", report.Failures));
        Assert.Equal(6, report["matches"]);
    }
}
