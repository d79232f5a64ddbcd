/*
 * Checks the match's feedback by causing real joins and contacts in a small crowd and then reading
 * both MatchFeedback's own state and the objects on the canvas. Each test builds its own fixture
 * through Match, adds groups, and brings about a join with JoinFreeDancer or a contact with direct
 * KillSmall calls. Frames are stepped before the canvas is read, because the feedback shows the
 * event only once the game has run on.
 */
using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.Tweening;
using PyramidRally.Game.Tests.Crowd;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Presentation;

/// <summary>The match's feedback: "+N" on joins, a notice and a burst for a collapsed rival, a flash for the player's fall.</summary>
public class MatchFeedbackTests
{
    /// <summary>
    /// The feedback objects sit under the info panel, so none of them could show while it is
    /// inactive. The caller owns the fixture and disposes it.
    /// </summary>
    private static CrowdFixture Match()
    {
        var f = new CrowdFixture();
        f.Game.m_infoPanel!.SetActive(true);
        return f;
    }

    private static MatchFeedback Feedback(CrowdFixture f) => f.Game.m_feedback!;

    /// <summary>
    /// Places a free dancer about 0.42 from the group's first one (0.3 along x and z) and lets the
    /// game itself take it in. The group must already have a dancer; on return it has grown by one.
    /// </summary>
    private static void JoinFreeDancer(CrowdFixture f, Group g)
    {
        var count = g.m_listGroupDancer.Count;
        var d = f.Groups.CreateFreeDancer();
        d.Transform.Position = g.m_listGroupDancer[0].Transform.Position + new Vector3(0.3f, 0, 0.3f);
        f.Harness.Until(() => g.m_listGroupDancer.Count == count + 1, 1, "the join");
    }

    [Fact]
    public void Dancers_joining_the_player_show_a_rising_count_that_adds_up_quick_joins_and_then_goes()
    {
        using var f = Match();
        var player = f.Player(3, new Vector3(0, 0, -5));
        f.Harness.Frames(2);
        Assert.Equal(0, Feedback(f).Gain);

        JoinFreeDancer(f, player);
        f.Harness.Frames(1);
        Assert.True(Feedback(f).GainShown);
        Assert.Equal("+1", f.Harness.Text("Canvas/InfoPanel/Feedback/JoinGain"));
        var y0 = f.Harness.Object("Canvas/InfoPanel/Feedback/JoinGain").GetComponent<PyramidRally.Engine.UI.RectTransform>()!.CanvasRect.Y;
        // This join comes while "+1" still shows, so it adds to that count instead of starting
        // another.
        JoinFreeDancer(f, player);
        f.Harness.Frames(1);
        Assert.Equal("+2", f.Harness.Text("Canvas/InfoPanel/Feedback/JoinGain"));
        f.Harness.Seconds(0.3);
        var y1 = f.Harness.Object("Canvas/InfoPanel/Feedback/JoinGain").GetComponent<PyramidRally.Engine.UI.RectTransform>()!.CanvasRect.Y;
        Assert.True(y1 > y0, "the count rises");

        // The count's full time after the last join has now passed, so the next join starts again
        // at "+1", not "+3".
        f.Harness.Seconds(MatchFeedback.GainSeconds);
        Assert.False(Feedback(f).GainShown);
        JoinFreeDancer(f, player);
        f.Harness.Frames(1);
        Assert.Equal("+1", f.Harness.Text("Canvas/InfoPanel/Feedback/JoinGain"));
    }

    [Fact]
    public void A_join_before_the_match_interface_shows_leaves_no_count_standing_where_it_was_made()
    {
        using var f = Match();
        var player = f.Player(3, new Vector3(0, 0, -5));
        f.Harness.Frames(2);
        f.Game.m_infoPanel!.SetActive(false);
        JoinFreeDancer(f, player);
        f.Harness.Frames(1);
        // The panel returns only after the join is complete, so a count kept from the hidden time
        // would appear here.
        f.Game.m_infoPanel.SetActive(true);
        f.Harness.Frames(1);
        Assert.Equal(0, Feedback(f).Gain);
        Assert.False(f.Harness.IsShown("Canvas/InfoPanel/Feedback/JoinGain"));
        // The next join shows its count as usual.
        JoinFreeDancer(f, player);
        f.Harness.Frames(1);
        Assert.Equal("+1", f.Harness.Text("Canvas/InfoPanel/Feedback/JoinGain"));
    }

    [Fact]
    public void Starting_dancers_and_joins_of_computer_groups_show_no_count()
    {
        using var f = Match();
        var player = f.Player(5, new Vector3(0, 0, -5));
        var enemy = f.Enemy(2, new Vector3(12, 0, 12));
        f.Harness.Frames(2);
        // The groups stand about 20 apart, so the dancer goes to the rival; the last check
        // confirms that the player still has five.
        JoinFreeDancer(f, enemy);
        f.Harness.Frames(1);
        Assert.Equal(0, Feedback(f).Gain);
        Assert.False(f.Harness.IsShown("Canvas/InfoPanel/Feedback/JoinGain"));
        Assert.Equal(5, player.m_listGroupDancer.Count);
    }

    [Theory]
    [MemberData(nameof(ContactRuleTests.PlayerCases), MemberType = typeof(ContactRuleTests))]
    public void A_contact_shows_the_notice_and_burst_when_the_player_collapses_a_group_and_flashes_when_the_player_falls(
        int playerSize, bool strong, int enemySize, ContactRuleTests.Side first, bool playerCollapses, bool enemyCollapses, int kills, int falls)
    {
        // The rows are shared with the contact rule's tests, so every column needs a parameter;
        // these two are not checked here.
        _ = enemyCollapses;
        _ = falls;
        using var f = Match();
        var player = f.Player(playerSize);
        player.m_bStrong = strong;
        var enemy = f.Enemy(enemySize);
        var p = player.m_listGroupDancer[^1];
        var e = enemy.m_listGroupDancer[^1];
        // Both dancers report the same contact, in the order the row gives, so the second call
        // meets whatever the first one left behind.
        if (first == ContactRuleTests.Side.PlayerFirst)
        {
            p.KillSmall(e.Transform);
            e.KillSmall(p.Transform);
        }
        else
        {
            e.KillSmall(p.Transform);
            p.KillSmall(e.Transform);
        }
        f.Harness.Frames(1);

        // With 3 kills and a rival named Ada the text is "Crushed Ada! +3"; with no kills it is
        // empty.
        Assert.Equal(kills > 0 ? "Crushed " + enemy.m_nickname + "! +" + kills : "", Feedback(f).NoticeText);
        Assert.Equal(kills > 0, f.Harness.IsShown("Canvas/InfoPanel/Feedback/Notice"));
        Assert.Equal(kills > 0, GameObject.Find("CrushBurst") is not null);
        // The flash follows the player's own collapse, not the kills. The level is read a frame
        // after the contact, so the bound leaves room for some fading.
        Assert.Equal(playerCollapses, Feedback(f).FlashLevel > 0.3f);
        f.Harness.Seconds(MatchFeedback.NoticeSeconds + 0.1);
        Assert.False(f.Harness.IsShown("Canvas/InfoPanel/Feedback/Notice"));
        Assert.False(f.Harness.IsShown("Canvas/InfoPanel/Feedback/Flash"));
    }

    [Fact]
    public void The_flash_fades_out_without_moving_anything()
    {
        using var f = Match();
        var player = f.Player(4);
        var enemy = f.Enemy(9);
        player.m_listGroupDancer[^1].KillSmall(enemy.m_listGroupDancer[^1].Transform);
        Camera.Main!.KillTweens(); // the camera shake is the contact rule's own
        var flash = f.Harness.Object("Canvas/InfoPanel/Feedback/Flash").GetComponent<PyramidRally.Engine.UI.RectTransform>()!;
        var rect = flash.CanvasRect;
        var levels = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            f.Harness.Seconds(0.1);
            levels.Add(Feedback(f).FlashLevel);
            Assert.Equal(rect, flash.CanvasRect);
        }
        // Five samples give four neighbouring pairs, and each must fall strictly. Two equal levels
        // fail, so the flash may not have ended before the last sample.
        Assert.True(levels.Zip(levels.Skip(1)).All(x => x.Second < x.First), "the flash fades: " + string.Join(", ", levels));
    }
}
