using PyramidRally.Engine;
using PyramidRally.Engine.Storage;

namespace PyramidRally.Game.Tests.Presentation;

/// <summary>
/// The marks that only show over a match (name labels, arrows, the crown's lift, the "+N", the settlement's confetti) are left out of a run
/// that reads none of them: the same seed then plays the same match, step for step, as a run that lays them out.
/// </summary>
public class MarksLayoutTests
{
    private static GameSession Session(int seed, bool marks, string? ads) =>
        new(new GameOptions { Seed = seed, Headless = true, Bot = true, Matches = 1, Ads = ads, LayOutMarks = marks }, null, null, new MemoryKeyValueStore());

    private static bool AnyShown(PyramidRally.Engine.Engine engine, string path)
    {
        engine.MakeCurrent();
        var container = GameObject.Find(path);
        if (container is null) return false;
        foreach (var child in container.Transform.Children)
            if (child.GameObject.ActiveSelf) return true;
        return false;
    }

    private static bool HasConfetti(PyramidRally.Engine.Engine engine)
    {
        engine.MakeCurrent();
        return GameObject.Find("Canvas/OverPanel/Confetti")?.GetComponent<ConfettiBurst>() is not null;
    }

    private static bool AnyLifted(PyramidRally.Engine.Engine engine)
    {
        engine.MakeCurrent();
        var container = GameObject.Find("Canvas/Nicknames");
        if (container is null) return false;
        foreach (var child in container.Transform.Children)
            if (child.GameObject.GetComponent<LabelSlot>() is { } slot && (slot.m_bFaded || slot.m_offset != System.Numerics.Vector2.Zero)) return true;
        return false;
    }

    [Theory]
    [InlineData(3, null)]
    [InlineData(21, "auto")]
    public void A_match_without_its_marks_laid_out_is_the_same_match_step_for_step(int seed, string? ads)
    {
        using var laid = Session(seed, marks: true, ads);
        using var bare = Session(seed, marks: false, ads);
        int steps = 0, labelsShown = 0, arrowsShown = 0, lifted = 0;
        var confetti = false;
        for (; steps < 60 * 240 && !(laid.Finished && bare.Finished); steps++)
        {
            laid.Tick(1f / 60);
            bare.Tick(1f / 60);
            var a = WorldHash.Of(laid.Engine);
            var b = WorldHash.Of(bare.Engine);
            Assert.True(a == b, $"step {steps}: {b.DifferingParts(a)} differ without the marks");
            confetti |= HasConfetti(laid.Engine);
            Assert.False(HasConfetti(bare.Engine), $"step {steps}: confetti without the marks");
            if (steps % 10 != 0) continue;
            if (AnyShown(laid.Engine, "Canvas/Nicknames")) labelsShown++;
            if (AnyShown(laid.Engine, "Canvas/Arrows")) arrowsShown++;
            if (AnyLifted(laid.Engine)) lifted++;
            // Left out, they stay as the interface was built: no label placed, no arrow shown, nothing lifted.
            Assert.False(AnyShown(bare.Engine, "Canvas/Nicknames"), $"step {steps}: a label was placed without the marks");
            Assert.False(AnyShown(bare.Engine, "Canvas/Arrows"), $"step {steps}: an arrow was shown without the marks");
            Assert.False(AnyLifted(bare.Engine), $"step {steps}: a label was laid out without the marks");
        }
        Assert.True(laid.Finished && bare.Finished);
        Assert.Equal(laid.Autopilot!.Lines, bare.Autopilot!.Lines);
        // A win's settlement throws confetti in the run that lays the marks out.
        Assert.Equal(laid.Autopilot.Lines.Single().Contains(" place=1 ", StringComparison.Ordinal), confetti);
        // The run that lays them out did show and move them: the comparison covered the work left out.
        Assert.True(labelsShown > 0 && arrowsShown > 0 && lifted > 0, $"labels shown {labelsShown}, arrows shown {arrowsShown}, labels lifted or faded {lifted} (of every 10th step)");
    }
}
