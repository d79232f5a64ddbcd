/*
 * Checks the level-up panel at its edges: the price just missed and just met, the step to the top
 * level, the top itself, and a video verified or not. Most tests save a level with AtLevel, which
 * opens the panel, then press one of the two buttons and compare the labels, the stored level and
 * the balance. The last two tests leave the panel aside: one starts a match from an out-of-range
 * stored level, the other pushes the diamond count past the largest int.
 */
using PyramidRally.Engine;
using PyramidRally.Engine.UI;
using static PyramidRally.Game.Tests.HubScreens.HubKit;

namespace PyramidRally.Game.Tests.HubScreens;

/// <summary>The character level: level x 100 diamonds or a video per level, up to 10 starting dancers.</summary>
public class CharactorLevelTests
{
    private const string Panel = "Canvas/CharactorLevelPanel";
    private const string ByDiamonds = Panel + "/Frame/BtnDiamonds";
    private const string ByAd = Panel + "/Frame/BtnAd";

    /// <summary>
    /// Writes the level into the store before the hub starts, so the game meets it as saved
    /// progress. The caller owns the returned harness and must dispose it.
    /// </summary>
    private static Harness.GameHarness AtLevel(int level, int diamonds)
    {
        var store = Store(diamonds);
        store.SetInt("characterLevel", level);
        var h = Hub(store);
        Open(h, "BtnLevelUp");
        return h;
    }

    /// <summary>
    /// Gathers the visible state into one tuple, so a single assertion compares all of it. The
    /// slider grows by 46 per level: 46 at level 1 and 460 at level 10.
    /// </summary>
    private static (string lv, string count, string price, float slider) View(Harness.GameHarness h) =>
        (h.Text(Panel + "/Frame/TxtCurLevel"), h.Text(Panel + "/Frame/TxtTakeCount"), h.Text(ByDiamonds + "/Txt"),
            h.Object(Panel + "/Frame/Mask/Slider").GetComponent<Slider>()!.Value);

    /// <summary>
    /// Level 1 costs 1 x 100, so 99 is one short and 100 just pays. The video button stays usable
    /// either way.
    /// </summary>
    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    public void A_fresh_player_sees_level_1_for_100_and_can_pay_only_with_100(int diamonds, bool payable)
    {
        using var h = Hub(Store(diamonds));
        Open(h, "BtnLevelUp");
        Assert.Equal(("Lv.1", "1/10", "100", 46f), View(h));
        Assert.Equal("Level up", h.Text(ByAd + "/Text"));
        Assert.Equal(payable, Interactable(h, ByDiamonds));
        Assert.True(Interactable(h, ByAd));
        Assert.False(h.IsShown("Canvas/StartPanel"));
    }

    [Fact]
    public void Level_9_with_900_buys_the_last_level_and_both_buttons_go_off()
    {
        // The price at level 9 is 9 x 100 = 900, so the purchase empties the balance exactly and
        // lands on the top level.
        using var h = AtLevel(9, 900);
        h.Press(ByDiamonds);
        Assert.Equal(0, Diamonds(h));
        Assert.Equal(10, h.Store.GetInt("characterLevel", 0));
        Assert.Equal(("Lv.10", "10/10", "MAX", 460f), View(h));
        Assert.Equal("MAX", h.Text(ByAd + "/Text"));
        Assert.False(Interactable(h, ByDiamonds));
        Assert.False(Interactable(h, ByAd));
    }

    [Fact]
    public void At_level_10_both_buttons_are_off_whatever_the_balance()
    {
        // A million diamonds rules out the balance as the reason for the disabled buttons, leaving
        // only the cap.
        using var h = AtLevel(10, 1_000_000);
        // The cap is said, not a price that cannot be paid.
        Assert.Equal("MAX", h.Text(ByDiamonds + "/Txt"));
        Assert.Equal("MAX", h.Text(ByAd + "/Text"));
        Assert.False(Interactable(h, ByDiamonds));
        Assert.False(Interactable(h, ByAd));
        // A reward that still arrives (a video started at level 9 elsewhere) does not pass the top.
        h.Object(Panel).GetComponent<CharactorLevelPanel>()!.LevelUp();
        Assert.Equal(10, h.Store.GetInt("characterLevel", 0));
    }

    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 4)]
    public void A_video_at_level_4_raises_the_level_only_when_it_ends_verified_and_leaves_the_balance(bool verified, int after)
    {
        // Level 4 would cost 400 diamonds, so with 250 only the video can raise it. The unchanged
        // balance shows that nothing was charged on the side.
        using var h = AtLevel(4, 250);
        WatchVideo(h, ByAd, verified);
        Assert.Equal(after, h.Store.GetInt("characterLevel", 0));
        Assert.Equal(250, Diamonds(h));
        Assert.Equal("Lv." + after, h.Text(Panel + "/Frame/TxtCurLevel"));
    }

    [Fact]
    public void Without_a_video_the_level_stays_and_the_player_is_told()
    {
        // No video is filled here, so the press finds none to show and must answer with the toast
        // alone.
        using var h = AtLevel(4, 0);
        h.Press(ByAd);
        h.Seconds(1);
        Assert.Equal(4, h.Store.GetInt("characterLevel", 0));
        Assert.True(h.IsShown("Canvas/Toast"));
    }

    [Theory]
    // Stored level, the dancers the next match starts with, and whether an error line says why.
    [InlineData(7, 7, false)]
    [InlineData(int.MaxValue, 10, true)]
    [InlineData(11, 10, true)]
    [InlineData(0, 1, true)]
    [InlineData(-3, 1, true)]
    public void A_stored_level_outside_1_to_10_counts_as_the_nearest_bound(int stored, int dancers, bool error)
    {
        var store = Store();
        store.SetInt("characterLevel", stored);
        using var h = Hub(store);
        h.StartMatchDecliningOffer();
        h.Seconds(1);
        // The limit is checked where it takes effect, in the size of the player's group: a stored
        // 11 gives 10 dancers and a stored -3 gives 1.
        Assert.Equal(dancers, h.Game.m_groupManager!.m_playerGroup!.m_listGroupDancer.Count);
        // Compared both ways: a corrected level must leave an error line, and the valid 7 must
        // leave none.
        Assert.Equal(error, h.Engine.Log.Lines.Any(l => l.Level == LogLevel.Error && l.Text.Contains("characterLevel")));
    }

    [Fact]
    public void Diamonds_added_past_the_32_bit_limit_stay_at_the_limit_with_an_error_line()
    {
        // Starting 20 below the limit, adding 15 still fits and ends 5 below it. Adding 100 more
        // would pass it by 95, so the count stops at int.MaxValue instead of wrapping to a
        // negative number.
        using var h = Hub(Store(int.MaxValue - 20));
        h.Game.AddDiamonds(15);
        Assert.Equal(int.MaxValue - 5, Diamonds(h));
        Assert.DoesNotContain(h.Engine.Log.Lines, l => l.Level == LogLevel.Error);
        h.Game.AddDiamonds(100);
        Assert.Equal(int.MaxValue, Diamonds(h));
        // The count in memory must agree with the stored one, so the limit has to hold in both.
        Assert.Equal(int.MaxValue, h.Game.m_iPlayerDiamondsCount);
        Assert.Contains(h.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("error:diamonds overflow", StringComparison.Ordinal));
    }
}
