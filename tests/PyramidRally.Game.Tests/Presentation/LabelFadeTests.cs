using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.UI;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Presentation;

/// <summary>A rival's label that has no free place fades: faintly behind the interface, not at all under another mark.</summary>
public class LabelFadeTests
{
    private static (CrowdFixture Fixture, GameObject Clock) MatchUnderFixedCamera()
    {
        // The player's group under the camera of the arrows' tests, with the match's interface up.
        var f = ArrowsTests.PlayerUnderFixedCamera();
        f.Game.m_infoPanel!.SetActive(true);
        LabelLayout.Attach();
        return (f, f.Harness.Object("Canvas/InfoPanel/Clock"));
    }

    private static float Alpha(GameObject label) => UiLayout.GroupAlpha(label.GetComponent<RectTransform>()!);

    /// <summary>
    /// A rival walked away up the middle of the view until its label meets the top bar, where no rise is free: while
    /// it lies under the bar it shows faintly, and only there.
    /// </summary>
    [Fact]
    public void A_label_with_only_the_top_bar_in_its_way_shows_faintly_behind_it()
    {
        var (f, clock) = MatchUnderFixedCamera();
        using var _ = f;
        var rival = f.Enemy(2, new Vector3(0, 0, 6));
        var rects = new List<UiRect>();
        var under = 0;
        for (var z = 6f; z <= 120f; z += 1f)
        {
            rival.Transform.Position = new Vector3(0, 0, z);
            f.Harness.Frames(1);
            var label = f.Harness.Object("Canvas/Nicknames/" + rival.m_clothesType);
            if (!label.ActiveSelf) continue;
            rects.Clear();
            ReadableRects.OfLabel(label.Transform, rects);
            var bar = clock.GetComponent<RectTransform>()!.DisplayedRect;
            var meets = rects.Any(r => ReadableRects.Overlap(r, bar) > ReadableRects.Slack);
            Assert.Equal(meets ? LabelLayout.FadedAlpha : 1f, Alpha(label));
            if (meets) under++;
        }
        Assert.True(under > 0, "the label reached the top bar");
    }

    /// <summary>
    /// Two rivals a step apart walked away up the middle of the view: once the smaller one's label finds no free
    /// place (the bigger one's label where it stands, the top bar above), it lies under the bigger one's label and is
    /// not drawn at all, rather than faintly under it.
    /// </summary>
    [Fact]
    public void A_faded_label_under_another_label_is_not_drawn()
    {
        var (f, _) = MatchUnderFixedCamera();
        using var __ = f;
        var big = f.Enemy(4, new Vector3(0, 0, 6));
        var small = f.Enemy(2, new Vector3(0, 0, 8));
        var mine = new List<UiRect>();
        var theirs = new List<UiRect>();
        var hidden = 0;
        for (var z = 6f; z <= 120f; z += 1f)
        {
            big.Transform.Position = new Vector3(0, 0, z);
            small.Transform.Position = new Vector3(0, 0, z + 2f);
            f.Harness.Frames(1);
            var label = f.Harness.Object("Canvas/Nicknames/" + small.m_clothesType);
            var other = f.Harness.Object("Canvas/Nicknames/" + big.m_clothesType);
            if (!label.ActiveSelf || !other.ActiveSelf || label.GetComponent<LabelSlot>() is not { m_bFaded: true }) continue;
            mine.Clear();
            theirs.Clear();
            ReadableRects.OfLabel(label.Transform, mine);
            ReadableRects.OfLabel(other.Transform, theirs);
            var under = mine.Any(a => theirs.Any(b => ReadableRects.Overlap(a, b) > 0));
            Assert.True(!under || Alpha(label) == 0f, $"at z = {z} the faded label shows under the other one");
            if (under) hidden++;
        }
        Assert.True(hidden > 0, "the smaller group's label gave way under the bigger one's");
    }
}
