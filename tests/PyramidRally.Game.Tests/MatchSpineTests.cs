/*
 * Plays through the harness as a new player would, from the first frame of a fresh store to the
 * hub after a finished match. The second test is one long chain in which each step needs the state
 * left by the one before: decline the offer, let the clock run out, read the settlement, continue,
 * and find the hub rebuilt with the reward added.
 */
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests;

/// <summary>A player's session from a fresh install: hub, free-try offer, a whole match, settlement, back to the hub.</summary>
public class MatchSpineTests
{
    [Fact]
    public void Fresh_install_hub_loads_level1_shows_zero_diamonds_and_plays_hub_music()
    {
        using var h = new GameHarness();
        h.Frames(1);
        Assert.Equal("Level1", h.Object("Env/Level").Transform.GetChild(0).GameObject.Name);
        Assert.Equal(1, h.Object("Env/Level").Transform.ChildCount);
        Assert.Equal("0", h.Text("Canvas/DiamondsPanel/Text"));
        // The default of -1 cannot be mistaken for a stored value, so reading 1 here and 0 below
        // shows that the game wrote both on its first start.
        Assert.Equal(1, h.Store.GetInt("takeDancersCount", -1));
        Assert.Equal(0, h.Store.GetInt("diamonds", -1));
        Assert.True(h.Store.HasKey("diamonds"));
        var music = Assert.Single(h.Audio.History, p => p.Clip == "startBg");
        Assert.True(music.Loop);
        Assert.Equal(0.5f, music.Volume);
        Assert.True(h.IsShown("Canvas/StartPanel/BtnStart"));
    }

    [Fact]
    public void Whole_match_from_decline_to_reloaded_hub()
    {
        using var h = new GameHarness();
        h.Frames(2);
        h.Press("Canvas/StartPanel/BtnStart");
        Assert.True(h.IsShown("Canvas/FreeTryPanel"));
        Assert.False(h.IsShown("Canvas/StartPanel/BtnStart"));
        // Pressing start only opens the offer; the match begins once the offer is declined.
        Assert.False(h.Game.m_bStart);

        h.Frames(3);
        h.Press("Canvas/FreeTryPanel/Frame/BtnGiveup");
        var declinedAt = h.Time;
        Assert.False(h.IsShown("Canvas/FreeTryPanel"));
        Assert.True(h.Game.m_bStart);
        Assert.Equal(2, h.LogCount("Report StartGame"));

        var gm = h.Game;
        // A negative time means the match is not over yet, so the block below records its values
        // only once.
        var overAt = -1.0;
        var countdownAtOver = "";
        var gameOvers = 0;
        h.Until(() => h.IsShown("Canvas/InfoPanel"), 2, "the information panel");
        h.Seconds(1.0);
        Assert.Equal("01:29", h.Text("Canvas/InfoPanel/Clock/Countdown"));
        // The condition also takes the measurements: time, countdown and log are read when the
        // match is first seen to have ended, before later frames can change them.
        h.Until(() =>
        {
            if (!gm.m_bStart && overAt < 0)
            {
                overAt = h.Time;
                countdownAtOver = h.Text("Canvas/InfoPanel/Clock/Countdown");
                gameOvers = h.LogCount("Report GameOver, gameCount = 1");
            }
            return overAt >= 0;
        }, 95, "game over");

        // Measured from the moment of declining, to three decimals, so a shift of even one frame
        // in the clock or the start would show.
        Assert.Equal(90.5, overAt - declinedAt, 3);
        Assert.Equal("00:00", countdownAtOver);
        Assert.Equal(1, gameOvers);
        // The fanfare for first place, the softer jingle for any other: one of them, once.
        var place = h.Game.PlayerPlace();
        Assert.Equal(1, h.Audio.CountPlays(ResultBanner.SoundFor(place)));
        // Together with the line above this proves that the sound fitting the place was played and
        // the other one was not.
        Assert.Equal(1, h.Audio.CountPlays("settlement") + h.Audio.CountPlays("lose"));
        Assert.True(h.IsShown("Canvas/OverPanel"));
        Assert.Equal(10, h.Object("Canvas/OverPanel/Scroll View/Viewport/Content").Transform.ChildCount);

        // Game over runs once: the clock routine has ended.
        h.Seconds(3);
        Assert.Equal(1, h.LogCount("Report GameOver, gameCount = 1"));
        Assert.DoesNotContain(h.LogLines, l => l.StartsWith("Report GameOver, gameCount = 2", StringComparison.Ordinal));

        // Read before Continue, while the reward is still only in the game's own field; the store
        // must grow by exactly that amount afterwards.
        var balance = h.Store.GetInt("diamonds", -1);
        var reward = h.Game.m_tempSelfDiamonds;
        Assert.True(reward >= 10, $"every place pays, got {reward}");
        h.Press("Canvas/OverPanel/BtnContinue");
        h.Frames(2);
        // The reloaded hub is whole again: arena, balance, dancing dancers.
        Assert.Equal(1, h.Object("Env/Level").Transform.ChildCount);
        Assert.Equal(balance + reward, h.Store.GetInt("diamonds", -1));
        // The balance on the hub counts up from what it showed before the match to the new value.
        var shown = int.Parse(h.Text("Canvas/DiamondsPanel/Text"), System.Globalization.CultureInfo.InvariantCulture);
        // The upper bound is one below the new balance, so the count must still be running after
        // two frames. This works because the reward was shown to be at least 10.
        Assert.InRange(shown, 0, balance + reward - 1);
        h.Seconds(BalanceCountUp.Duration + 0.1);
        Assert.Equal(h.Store.GetInt("diamonds", -1).ToString(System.Globalization.CultureInfo.InvariantCulture), h.Text("Canvas/DiamondsPanel/Text"));
        Assert.True(h.IsShown("Canvas/StartPanel/BtnStart"));
        Assert.False(h.Game.m_bShowedTry);
        // A different game object shows that the scene was really rebuilt, which is also why the
        // free try is offered again.
        Assert.NotSame(gm, h.Game);
        h.Press("Canvas/StartPanel/BtnStart");
        Assert.True(h.IsShown("Canvas/FreeTryPanel"));
    }
}
