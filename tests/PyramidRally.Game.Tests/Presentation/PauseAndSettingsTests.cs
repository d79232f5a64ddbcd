/*
 * Plays the pause menu and the settings panel through taps, the menu's own calls and the stored
 * values. Match tests start from InMatch, fetch the menu with Menu, and tap with TapPaused once
 * the match is paused, so that only the interface steps. Settings travel through the key-value
 * store: one harness saves them and a second one on the same store must show them again.
 */
using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.Storage;
using PyramidRally.Engine.UI;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Presentation;

/// <summary>The pause menu and the settings panel, used as a player would: taps on the screen, the stored values.</summary>
public class PauseAndSettingsTests
{
    /// <summary>A tap on an element through the pointer, in frames that step only the interface (as while paused).</summary>
    private static void TapPaused(GameHarness h, string path) => Tap(h, path, paused: true);

    private static void Tap(GameHarness h, string path, bool paused) => h.Tap(path, paused);

    /// <summary>
    /// PauseMenu.Find takes no engine, so this harness's engine is made current first. The menu is
    /// looked up on each call, which matters after a return to the hub, where the game manager is a
    /// new one.
    /// </summary>
    private static PauseMenu Menu(GameHarness h)
    {
        h.Engine.MakeCurrent();
        return PauseMenu.Find()!;
    }

    /// <summary>
    /// Returns a harness three seconds into a match, for the caller to dispose. A store passed in
    /// is used as it is; without one, the agreed store is used.
    /// </summary>
    private static GameHarness InMatch(int seed = 4, MemoryKeyValueStore? store = null)
    {
        var h = new GameHarness(seed, store ?? GameHarness.AgreedStore());
        h.Frames(1);
        h.StartMatchDecliningOffer();
        h.Seconds(3);
        return h;
    }

    [Fact]
    public void The_pause_button_stops_the_match_until_resume()
    {
        using var h = InMatch();
        Tap(h, "Canvas/InfoPanel/BtnPause", paused: false);
        Assert.True(Menu(h).IsPaused);
        Assert.True(h.IsShown("Canvas/PausePanel/Card/BtnHub"));
        var clock = h.Text("Canvas/InfoPanel/Clock/Countdown");
        var time = h.Time;
        var player = h.Game.m_groupManager!.m_playerGroup!.Transform.Position;
        // ToList copies the positions now. A lazy query would read them at the comparison and
        // match even if the groups had moved.
        var enemies = h.Game.m_groupManager.m_listEnemyGroup.Select(g => g.Transform.Position).ToList();
        for (var i = 0; i < 180; i++) h.Engine.StepInterfaceOnly();
        Assert.Equal(time, h.Time);
        Assert.Equal(clock, h.Text("Canvas/InfoPanel/Clock/Countdown"));
        Assert.Equal(player, h.Game.m_groupManager.m_playerGroup.Transform.Position);
        Assert.Equal(enemies, h.Game.m_groupManager.m_listEnemyGroup.Select(g => g.Transform.Position).ToList());

        TapPaused(h, "Canvas/PausePanel/Card/BtnResume");
        Assert.False(Menu(h).IsPaused);
        Assert.False(h.IsShown("Canvas/PausePanel"));
        // Just over a second, so a countdown in whole seconds must have changed its text.
        h.Seconds(1.1);
        Assert.NotEqual(clock, h.Text("Canvas/InfoPanel/Clock/Countdown"));
    }

    [Fact]
    public void Esc_steps_back_one_level_at_a_time()
    {
        using var h = InMatch();
        var menu = Menu(h);
        menu.Toggle();
        Assert.True(h.IsShown("Canvas/PausePanel"));
        TapPaused(h, "Canvas/PausePanel/Card/BtnSettings");
        Assert.True(h.IsShown("Canvas/SettingsPanel"));
        Assert.True(menu.IsPaused);
        // The same call does three things by state: it opens the menu from play, closes only the
        // settings while they are open, and resumes from the pause panel.
        menu.Toggle();
        Assert.False(h.IsShown("Canvas/SettingsPanel"));
        Assert.True(h.IsShown("Canvas/PausePanel"));
        menu.Toggle();
        Assert.False(menu.IsPaused);
    }

    [Fact]
    public void Back_to_the_hub_abandons_the_match_without_settlement_or_reward()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("diamonds", 70);
        using var h = InMatch(store: store);
        // Diamonds picked up in the match are only paid by a settlement.
        h.Game.m_groupManager!.m_playerGroup!.m_skillDiamonds = 6;
        var gm = h.Game;
        Menu(h).Open();
        TapPaused(h, "Canvas/PausePanel/Card/BtnHub");
        h.Frames(2);
        // Going to the hub replaces the game manager, so h.Game is read afresh from here on.
        Assert.NotSame(gm, h.Game);
        Assert.False(h.Game.m_bStart);
        Assert.True(h.IsShown("Canvas/StartPanel/BtnStart"));
        Assert.False(Menu(h).IsPaused);
        // The 6 diamonds of the match are not added, which would give 76. The default of -1 tells
        // a missing key from a stored balance.
        Assert.Equal(70, h.Store.GetInt("diamonds", -1));
        Assert.Equal("70", h.Text("Canvas/DiamondsPanel/Text"));
        Assert.Equal(0, h.LogCount("Report GameOver, gameCount = 1"));
        // Neither the winning nor the losing sound may have played; counts cannot be negative, so
        // a sum of zero means both are zero.
        Assert.Equal(0, h.Audio.CountPlays("settlement") + h.Audio.CountPlays("lose"));
        Assert.Equal(1, h.LogCount("match abandoned: no settlement, no reward"));
    }

    [Fact]
    public void Quit_asks_the_host_to_close()
    {
        using var h = InMatch();
        Menu(h).Open();
        TapPaused(h, "Canvas/PausePanel/Card/BtnQuit");
        // The button only raises a request on the host, so the test can read it afterwards.
        Assert.True(h.Host.QuitRequested);
    }

    [Fact]
    public void On_the_hub_the_menu_has_no_way_back_to_the_hub()
    {
        using var h = new GameHarness(store: GameHarness.AgreedStore());
        h.Frames(1);
        Menu(h).Open();
        // Resume being shown proves that the menu is open; otherwise the missing hub button would
        // prove nothing.
        Assert.True(h.IsShown("Canvas/PausePanel/Card/BtnResume"));
        Assert.False(h.IsShown("Canvas/PausePanel/Card/BtnHub"));
    }

    [Fact]
    public void Settings_from_the_hub_are_stored_applied_and_shown_again_after_a_restart()
    {
        var store = GameHarness.AgreedStore();
        // The block disposes the first harness before the second is built, and the shared store
        // carries the settings across.
        using (var h = new GameHarness(store: store))
        {
            h.Frames(2);
            Tap(h, "Canvas/StartPanel/BtnSettings", paused: false);
            Assert.True(h.IsShown("Canvas/SettingsPanel"));
            h.Engine.MakeCurrent();
            // The sliders are set by value, while the three switches below get real taps.
            h.Object("Canvas/SettingsPanel/Card/Music/Slider").GetComponent<Slider>()!.Value = 40;
            h.Object("Canvas/SettingsPanel/Card/Effects/Slider").GetComponent<Slider>()!.Value = 65;
            Tap(h, "Canvas/SettingsPanel/Card/Mute/Switch", paused: false);
            Tap(h, "Canvas/SettingsPanel/Card/FullScreen/Switch", paused: false);
            Tap(h, "Canvas/SettingsPanel/Card/PauseOnFocusLoss/Switch", paused: false);

            // One tap flips each switch: mute and full screen went on, pausing on focus loss went
            // off.
            Assert.Equal(new PlayerSettings(40, 65, true, true, false), PlayerSettings.Load(store));
            Assert.Equal("40%", h.Text("Canvas/SettingsPanel/Card/Music/Value"));
            // The hub music plays at its own volume times the player's music volume; a click at the effects volume.
            Assert.Equal(0.4f, Utils.g_dt["startBg"].Gain, 3);
            // The percentages become gains, 65 to 0.65, compared to three decimals. Mute is on by
            // now, yet the gains keep the slider values.
            Assert.Equal(0.65f, Utils.g_dt["btn"].Gain, 3);
            h.Frames(1);
            Assert.True(h.Object("Canvas/MuteIcon").GetComponent<Image>()!.Enabled);

            Tap(h, "Canvas/SettingsPanel/Card/BtnBack", paused: false);
            Assert.False(h.IsShown("Canvas/SettingsPanel"));
        }
        using (var again = new GameHarness(store: store))
        {
            again.Frames(2);
            Tap(again, "Canvas/StartPanel/BtnSettings", paused: false);
            Assert.Equal(40f, again.Object("Canvas/SettingsPanel/Card/Music/Slider").GetComponent<Slider>()!.Value);
            Assert.Equal(65f, again.Object("Canvas/SettingsPanel/Card/Effects/Slider").GetComponent<Slider>()!.Value);
            Assert.True(again.Object("Canvas/SettingsPanel/Card/Mute/Switch").GetComponent<Toggle>()!.IsOn);
            Assert.True(again.Object("Canvas/SettingsPanel/Card/FullScreen/Switch").GetComponent<Toggle>()!.IsOn);
            Assert.False(again.Object("Canvas/SettingsPanel/Card/PauseOnFocusLoss/Switch").GetComponent<Toggle>()!.IsOn);
            // A sound started after the restart gets the stored gain too.
            Assert.Equal(0.4f, Utils.g_dt["startBg"].Gain, 3);
        }
    }

    [Fact]
    public void The_mute_icon_shows_only_while_muted()
    {
        var store = new MemoryKeyValueStore();
        using var h = new GameHarness(store: store);
        h.Frames(2);
        var icon = h.Object("Canvas/MuteIcon").GetComponent<Image>()!;
        // Nothing was stored beforehand, so this also checks that the game starts unmuted.
        Assert.False(icon.Enabled);
        (PlayerSettings.Load(store) with { Muted = true }).Save(store);
        // The setting is written straight to the store, past the panel, and the icon has to follow
        // within one frame.
        h.Frames(1);
        Assert.True(icon.Enabled);
        (PlayerSettings.Load(store) with { Muted = false }).Save(store);
        h.Frames(1);
        Assert.False(icon.Enabled);
    }

    [Fact]
    public void Settings_opened_from_the_pause_menu_lead_back_to_it()
    {
        using var h = InMatch();
        Menu(h).Open();
        TapPaused(h, "Canvas/PausePanel/Card/BtnSettings");
        // The settings take the pause panel's place on screen, but the match stays paused
        // throughout. On the hub the same back button just closes them.
        Assert.False(h.IsShown("Canvas/PausePanel"));
        Assert.True(Menu(h).IsPaused);
        TapPaused(h, "Canvas/SettingsPanel/Card/BtnBack");
        Assert.True(h.IsShown("Canvas/PausePanel"));
        Assert.True(Menu(h).IsPaused);
    }
}
