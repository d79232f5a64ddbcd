/*
 * Drives the hints of the first match through their conditions and reads back which one is
 * current, what the panel shows and what the store remembers. Seen hints are kept as a bit mask
 * under FirstMatchHints.Key, one bit per Hint value. The first three tests use a crowd fixture
 * whose mask is set by Match, and place dancers by hand; the last one runs two whole games on one
 * shared store, to show that the mask outlives a run and that the settings clear it.
 */
using System.Numerics;
using PyramidRally.Engine.Storage;
using PyramidRally.Game.Tests.Harness;
using Hint = PyramidRally.Game.FirstMatchHints.Hint;

namespace PyramidRally.Game.Tests.Presentation;

/// <summary>The first match's hints: each once, when it applies, remembered, and shown again from the settings.</summary>
public class FirstMatchHintsTests
{
    private const string Panel = "Canvas/InfoPanel/Hint";

    /// <summary>
    /// The mask goes into the store before the info panel is switched on, so the hints come up with
    /// it in place. Zero means that no hint has been seen yet.
    /// </summary>
    private static CrowdFixture Match(int seen = 0)
    {
        var f = new CrowdFixture();
        f.Harness.Store.SetInt(FirstMatchHints.Key, seen);
        f.Game.m_infoPanel!.SetActive(true);
        return f;
    }

    private static FirstMatchHints Hints(CrowdFixture f) => f.Game.m_infoPanel!.GetComponent<FirstMatchHints>()!;

    [Fact]
    public void Drag_to_move_shows_while_the_group_stands_and_goes_once_it_moves_never_to_come_back()
    {
        using var f = Match();
        var player = f.Player(1);
        f.Harness.Frames(2);
        Assert.Equal(Hint.Drag, Hints(f).Current);
        Assert.True(f.Harness.IsShown(Panel));
        Assert.Equal("Drag to move", f.Harness.Text(Panel + "/Text"));
        // The hint counts as seen while it is still on the screen, not only once it has gone.
        Assert.True(FirstMatchHints.Seen(Hint.Drag));

        player.m_bMove = true;
        // Moving does not have to take the hint away at once: the test waits until its minimum
        // time is surely over.
        f.Harness.Seconds(FirstMatchHints.MinSeconds + 0.1);
        Assert.Equal(Hint.None, Hints(f).Current);
        Assert.False(f.Harness.IsShown(Panel));
        // The group stands again, which is the condition that brought the hint up; the remembered
        // bit must keep it away.
        player.m_bMove = false;
        f.Harness.Seconds(1);
        Assert.Equal(Hint.None, Hints(f).Current);
    }

    [Fact]
    public void A_player_who_moves_before_the_first_hint_skips_it_and_gets_the_next_when_it_applies()
    {
        using var f = Match();
        var player = f.Player(3, Vector3.Zero);
        player.m_bMove = true;
        f.Harness.Frames(2);
        Assert.Equal(Hint.None, Hints(f).Current);
        // A skipped hint is marked as seen although it was never current, which clears the way for
        // the next one.
        Assert.True(FirstMatchHints.Seen(Hint.Drag));
        f.Groups.CreateFreeDancer().Transform.Position = new Vector3(6, 0, 0);
        f.Harness.Frames(2);
        Assert.Equal(Hint.Join, Hints(f).Current);
    }

    // what comes near, how far, the hint shown (None: none)
    [Theory]
    [InlineData("free", 8f, Hint.Join)]
    [InlineData("free", 12f, Hint.None)]
    [InlineData("rival of 2", 12f, Hint.Rivals)]
    [InlineData("rival of 2", 18f, Hint.None)]
    [InlineData("rival of 1", 6f, Hint.None)]
    public void The_join_and_rival_hints_come_when_a_free_dancer_or_a_rival_group_is_near(string what, float distance, Hint expected)
    {
        // With the drag bit already set and the others clear, the drag hint cannot take the place
        // of the one under test.
        using var f = Match(seen: 1 << (int)Hint.Drag);
        var player = f.Player(3, Vector3.Zero);
        player.m_bMove = true;
        if (what == "free") f.Groups.CreateFreeDancer().Transform.Position = new Vector3(distance, 0, 0);
        else f.Enemy(what == "rival of 2" ? 2 : 1, new Vector3(0, 0, distance));
        f.Harness.Frames(2);
        Assert.Equal(expected, Hints(f).Current);
        if (expected == Hint.None) return;
        Assert.True(FirstMatchHints.Seen(expected));
        // Past the maximum time the hint goes by itself, without the player having done what it
        // says.
        f.Harness.Seconds(FirstMatchHints.MaxSeconds + 0.1);
        Assert.Equal(Hint.None, Hints(f).Current);
    }

    [Fact]
    public void Hints_seen_in_one_run_stay_seen_in_the_next_and_the_settings_bring_them_back()
    {
        var store = GameHarness.AgreedStore();
        using (var h = new GameHarness(4, store))
        {
            h.Frames(1);
            h.StartMatchDecliningOffer();
            h.Until(() => h.IsShown(Panel), 3, "the first hint");
            Assert.Equal("Drag to move", h.Text(Panel + "/Text"));
        }
        // Masked to the drag bit, because other hints may have come up and been stored in the same
        // run.
        Assert.Equal(1 << (int)Hint.Drag, store.GetInt(FirstMatchHints.Key, 0) & (1 << (int)Hint.Drag));
        using (var h = new GameHarness(4, store))
        {
            h.Frames(1);
            h.StartMatchDecliningOffer();
            h.Seconds(2);
            // Another hint may rightly be showing by now, so only the drag text is ruled out.
            Assert.False(h.IsShown(Panel) && h.Text(Panel + "/Text") == "Drag to move");
            h.Game.m_bStart = false;
            h.Object("Canvas/SettingsPanel").SetActive(true);
            h.Press("Canvas/SettingsPanel/Card/Hints/Choice");
            // The default of -1 tells a stored zero from a missing key: the settings must have
            // written the cleared mask.
            Assert.Equal(0, store.GetInt(FirstMatchHints.Key, -1));
            Assert.True(h.IsShown("Canvas/Toast"));
        }
    }
}
