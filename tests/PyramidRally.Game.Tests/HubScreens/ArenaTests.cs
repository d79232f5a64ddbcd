/*
 * Drives the level panel from its hub button and judges each outcome by three things together: the
 * arena object under Env/Level, the marks on the cards and the strings in the store. Each test
 * starts a hub with Hub and calls Open before it touches a card, because WatchVideo presses a card
 * itself and needs the panel up. The restart test hands one store to two harnesses in turn, so the
 * second knows only what the first one saved.
 */
using PyramidRally.Engine;
using static PyramidRally.Game.Tests.HubScreens.HubKit;

namespace PyramidRally.Game.Tests.HubScreens;

/// <summary>The arena screen: the first arena always, the second after one video, the choice kept for the next start.</summary>
public class ArenaTests
{
    private const string Panel = "Canvas/LevelPanel";

    /// <summary>
    /// Assert.Single makes each call also check that exactly one arena hangs under Env/Level, so an
    /// old arena left beside a new one fails here. The lookup is made anew on each call, which lets
    /// a test compare instances before and after a choice.
    /// </summary>
    private static GameObject Arena(Harness.GameHarness h) => Assert.Single(h.Object("Env/Level").Transform.Children).GameObject;

    [Fact]
    public void A_fresh_player_keeps_the_first_arena_and_the_choice_is_stored()
    {
        using var h = Hub();
        var arena = Arena(h);
        Assert.Equal("Level1", arena.Name);
        Open(h, "BtnLevel");
        Assert.False(h.IsShown("Canvas/StartPanel"));
        Assert.True(h.IsShown(Panel + "/Level2/Ad"));
        Assert.True(h.IsShown(Panel + "/Level2/Lock"));
        Assert.True(h.IsShown(Panel + "/Level1/Current"));
        h.Press(Panel + "/Level1");
        h.Seconds(0.3);
        // The same instance must remain: choosing the arena that already stands stores the choice
        // without building it again.
        Assert.Same(arena, Arena(h));
        Assert.False(h.IsShown(Panel));
        Assert.True(h.IsShown("Canvas/StartPanel"));
        Assert.Equal("level1", h.Store.GetString("curLevel"));
        Assert.Equal("", h.Store.GetString("velmorasLevel"));
    }

    [Fact]
    public void One_verified_video_opens_the_second_arena_for_good_and_a_restart_loads_it()
    {
        var store = Store();
        // The block disposes the first harness before the second one starts on the same store.
        using (var h = Hub(store))
        {
            Open(h, "BtnLevel");
            WatchVideo(h, Panel + "/Level2");
            Assert.Equal("Level2", Arena(h).Name);
            // The card says so for a moment, then the panel closes on its own.
            Assert.True(h.IsShown(Panel + "/Level2/Unlocked"));
            Assert.Equal("Unlocked!", h.Text(Panel + "/Level2/Unlocked/Text"));
            Assert.False(h.IsShown(Panel + "/Level2/Lock"));
            // WatchVideo has already let 0.7 seconds pass with the mark still up, so this wait
            // takes the panel's own constant and adds 0.4 for the closing.
            h.Seconds(LevelPanel.UnlockedSeconds + 0.4);
            Assert.False(h.IsShown(Panel));
            Assert.True(h.IsShown("Canvas/StartPanel"));
            Assert.Equal("level2", store.GetString("curLevel"));
            Assert.Equal("false", store.GetString("level2Locked"));
            Assert.Equal("", store.GetString("velmorasLevel"));
            Assert.Equal(1, h.LogCount("OnLevelUnlockAdClosed, isEnded = True"));
        }
        using (var h = Hub(store))
        {
            // After a restart the arena carries the stored text as its name, hence the lower case
            // here and the capital after the press below.
            Assert.Equal("level2", Arena(h).Name);
            Open(h, "BtnLevel");
            Assert.False(h.IsShown(Panel + "/Level2/Ad"));
            Assert.False(h.IsShown(Panel + "/Level2/Lock"));
            Assert.True(h.IsShown(Panel + "/Level2/Current"));
            // Counted before the press, so the equal count afterwards proves that an opened arena
            // asks for no further video.
            var videos = h.Ads.VideosShown;
            h.Press(Panel + "/Level2");
            h.Seconds(0.3);
            Assert.Equal(videos, h.Ads.VideosShown);
            // The stored name differs in case from the template's: the arena is loaded again under the template's name.
            Assert.Equal("Level2", Arena(h).Name);
            Assert.NotNull(Arena(h).Transform.Find("Groud"));
        }
    }

    [Theory]
    [InlineData("no video")]
    [InlineData("unverified")]
    [InlineData("False")]
    public void The_second_arena_stays_locked_without_a_verified_video(string how)
    {
        var store = Store();
        // The unlock writes "false" in lower case. This stored "False" must not pass for it, and
        // the last assertion expects it back unchanged.
        if (how == "False") store.SetString("level2Locked", "False");
        using var h = Hub(store);
        Open(h, "BtnLevel");
        if (how == "unverified") WatchVideo(h, Panel + "/Level2", verified: false);
        else
        {
            h.Press(Panel + "/Level2");
            h.Seconds(0.7);
            Assert.True(h.IsShown("Canvas/Toast"));
        }
        Assert.Equal("Level1", Arena(h).Name);
        Assert.True(h.IsShown(Panel));
        Assert.True(h.IsShown(Panel + "/Level2/Lock"));
        Assert.Equal("", store.GetString("curLevel"));
        Assert.Equal(how == "False" ? "False" : "", store.GetString("level2Locked"));
    }
}
