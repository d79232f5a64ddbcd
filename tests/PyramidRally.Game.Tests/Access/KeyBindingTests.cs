/*
 * Covers the player's key bindings at two levels: KeyBindingTests works on the KeyBindings object
 * and its store directly, while KeyRemapTests taps through the keys page of a running game. An
 * action has one or two slots, and binding a key that another slot holds swaps the two keys. The
 * page tests share a path: Hub opens the settings, Bind opens the keys page, picks a slot and
 * presses a key, and the test then checks the button texts, the store or the player's movement.
 */
using System.Numerics;
using PyramidRally.Engine.Input;
using PyramidRally.Engine.Storage;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Access;

/// <summary>The player's keys: their defaults, binding with swaps, what cannot be bound, and what a damaged store gives.</summary>
public class KeyBindingTests
{
    [Theory]
    [InlineData(KeyAction.Up, new[] { Key.W, Key.Up })]
    [InlineData(KeyAction.Down, new[] { Key.S, Key.Down })]
    [InlineData(KeyAction.Left, new[] { Key.A, Key.Left })]
    [InlineData(KeyAction.Right, new[] { Key.D, Key.Right })]
    [InlineData(KeyAction.Speedup, new[] { Key.Q })]
    [InlineData(KeyAction.Strong, new[] { Key.E })]
    [InlineData(KeyAction.Pause, new[] { Key.P })]
    public void A_fresh_store_keeps_the_default_keys(KeyAction action, Key[] keys)
    {
        // The order matters as well: the first key belongs to slot 0 and the second to slot 1.
        Assert.Equal(keys, KeyBindings.Load(new MemoryKeyValueStore()).KeysOf(action));
    }

    [Fact]
    public void Binding_a_key_that_is_taken_swaps_the_two_slots()
    {
        var keys = KeyBindings.Default;
        Assert.Null(keys.Bind(new KeySlot(KeyAction.Up, 0), Key.I));
        Assert.Equal(new[] { Key.I, Key.Up }, keys.KeysOf(KeyAction.Up));

        // D sits in slot 0 of Right, so that slot receives Q, the key Speedup gives up, and Bind
        // returns the slot that changed.
        var swapped = keys.Bind(new KeySlot(KeyAction.Speedup, 0), Key.D);
        Assert.Equal(new KeySlot(KeyAction.Right, 0), swapped);
        Assert.Equal(new[] { Key.D }, keys.KeysOf(KeyAction.Speedup));
        Assert.Equal(new[] { Key.Q, Key.Right }, keys.KeysOf(KeyAction.Right));
        // Binding a slot its own key changes nothing.
        Assert.Null(keys.Bind(new KeySlot(KeyAction.Right, 1), Key.Right));
        Assert.Equal(new[] { Key.Q, Key.Right }, keys.KeysOf(KeyAction.Right));
    }

    [Theory]
    [InlineData(Key.Escape, false)]
    [InlineData(Key.Enter, false)]
    [InlineData(Key.Space, false)]
    [InlineData(Key.M, false)]
    [InlineData(Key.F11, false)]
    [InlineData(Key.None, false)]
    [InlineData(Key.I, true)]
    [InlineData(Key.Digit7, true)]
    [InlineData(Key.LeftShift, true)]
    [InlineData(Key.Up, true)]
    public void Esc_and_the_keys_the_window_keeps_cannot_be_bound(Key key, bool bindable)
    {
        Assert.Equal(bindable, KeyBindings.CanBind(key));
        // Bind enforces the same rule as CanBind by throwing, so a caller that skips the check
        // cannot store a reserved key.
        if (!bindable) Assert.Throws<ArgumentException>(() => KeyBindings.Default.Bind(new KeySlot(KeyAction.Pause, 0), key));
    }

    [Fact]
    public void Stored_keys_come_back_and_a_damaged_store_falls_back_without_binding_one_key_twice()
    {
        var store = new MemoryKeyValueStore();
        var keys = KeyBindings.Default;
        keys.Bind(new KeySlot(KeyAction.Strong, 0), Key.Digit2);
        // Save takes an engine, so a harness is built around the store just for this call; the
        // store outlives it and is read afterwards.
        using (var h = new GameHarness(1, store))
            keys.Save(h.Engine);
        Assert.Equal("Digit2", store.GetString(KeyBindings.KeyPrefix + "strong"));
        Assert.Equal(new[] { Key.Digit2 }, KeyBindings.Load(store).KeysOf(KeyAction.Strong));

        store.SetString(KeyBindings.KeyPrefix + "pause", "Escape");    // cannot be bound
        store.SetString(KeyBindings.KeyPrefix + "speedup", "Banana");  // no such key
        store.SetString(KeyBindings.KeyPrefix + "down", "W");          // the up key as well
        // Each bad entry falls back by itself to its default. For the duplicate, Up keeps W and
        // Down returns to S, so one key never drives two actions.
        var loaded = KeyBindings.Load(store);
        Assert.Equal(new[] { Key.P }, loaded.KeysOf(KeyAction.Pause));
        Assert.Equal(new[] { Key.Q }, loaded.KeysOf(KeyAction.Speedup));
        Assert.Equal(new[] { Key.W, Key.Up }, loaded.KeysOf(KeyAction.Up));
        Assert.Equal(new[] { Key.S, Key.Down }, loaded.KeysOf(KeyAction.Down));
    }
}

/// <summary>The keys page in the settings, and the keys at work in a match.</summary>
public class KeyRemapTests
{
    private const string Page = "Canvas/KeysPanel/Card";

    /// <summary>
    /// Runs one step with the key down and one with it up, so the game sees a full press and the
    /// same key can be pressed again.
    /// </summary>
    private static void Press(GameHarness h, Key key, bool paused = false)
    {
        h.Engine.Input.SetKey(key, true);
        Step(h, paused);
        h.Engine.Input.SetKey(key, false);
        Step(h, paused);
    }

    /// <summary>
    /// While the menu is open only the interface is stepped, so the match does not advance.
    /// </summary>
    private static void Step(GameHarness h, bool paused)
    {
        if (paused) h.Engine.StepInterfaceOnly();
        else h.Frames(1);
    }

    /// <summary>Binds a key the way a player does: the keys button, the slot's button, then the key.</summary>
    private static void Bind(GameHarness h, string row, string button, Key key, bool paused = false)
    {
        // The settings button is tapped only when the page is closed, so a test can call this
        // several times in a row.
        if (!h.IsShown("Canvas/KeysPanel")) h.Tap("Canvas/SettingsPanel/Card/BtnKeys", paused);
        h.Tap($"{Page}/{row}/{button}", paused);
        // The question mark shows that the slot is waiting; without this check a missed tap would
        // only surface later as a wrong binding.
        Assert.Equal("?", h.Text($"{Page}/{row}/{button}/Text"));
        Press(h, key, paused);
    }

    /// <summary>
    /// Leaves the harness in the hub with the settings panel open, which is where Bind and the
    /// BtnKeys taps expect to start.
    /// </summary>
    private static GameHarness Hub(MemoryKeyValueStore? store = null)
    {
        var h = new GameHarness(4, store ?? GameHarness.AgreedStore());
        h.Frames(2);
        h.Tap("Canvas/StartPanel/BtnSettings");
        return h;
    }

    /// <summary>Where the player's group heads after a second with <paramref name="key"/> held (it runs on by itself).</summary>
    private static Vector3 HeadingAfter(GameHarness h, Key key)
    {
        h.Engine.Input.SetKey(key, true);
        h.Seconds(1);
        h.Engine.Input.SetKey(key, false);
        h.Frames(2);
        // The height is dropped and the length set to 1, so the dot product of two headings is the
        // cosine of the angle between them.
        var f = h.Game.m_groupManager!.m_playerGroup!.Transform.Forward;
        return Vector3.Normalize(new Vector3(f.X, 0, f.Z));
    }

    [Fact]
    public void A_remapped_steering_key_drives_the_player_and_the_old_key_no_longer_does()
    {
        using var h = Hub();
        Bind(h, "Up", "Key", Key.I);
        Assert.Equal("I", h.Text($"{Page}/Up/Key/Text"));
        Assert.Equal("↑", h.Text($"{Page}/Up/Key2/Text"));
        Assert.Equal("I", h.Store.GetString(KeyBindings.KeyPrefix + "up"));
        h.Tap($"{Page}/BtnBack");
        h.Tap("Canvas/SettingsPanel/Card/BtnBack");
        h.StartMatchDecliningOffer();
        h.Seconds(3);

        // The group keeps its heading when no bound key is held, so W, now free, must leave it
        // going left; 0.99 allows about 8 degrees.
        var left = HeadingAfter(h, Key.A);
        var afterW = HeadingAfter(h, Key.W);
        Assert.True(Vector3.Dot(left, afterW) > 0.99f, $"the old key is free: {left} then {afterW}");
        // Left and up are at right angles, so their dot product is near 0; 0.2 allows about 11
        // degrees either way.
        var up = HeadingAfter(h, Key.I);
        Assert.True(MathF.Abs(Vector3.Dot(left, up)) < 0.2f, $"the new key turns the group: {left} then {up}");
        // Turns the group left again; otherwise it would still be heading up and the arrow key
        // check would pass without the key doing anything.
        HeadingAfter(h, Key.A);
        var upByArrow = HeadingAfter(h, Key.Up);
        Assert.True(Vector3.Dot(up, upByArrow) > 0.98f, $"the second key still steers up: {up} and {upByArrow}");
    }

    [Fact]
    public void A_key_that_is_taken_swaps_and_says_so()
    {
        using var h = Hub();
        // W is the first key of Up, so Up takes over Q and the hint names the key that was taken.
        Bind(h, "Speedup", "Key", Key.W);
        Assert.Equal("W", h.Text($"{Page}/Speedup/Key/Text"));
        Assert.Equal("Q", h.Text($"{Page}/Up/Key/Text"));
        Assert.Contains("W", h.Text($"{Page}/Hint"));
        Assert.Equal(PyramidRally.Game.Content.GameTexts.Format(PyramidRally.Game.Content.Language.English, PyramidRally.Game.Content.TextId.KeysTaken, "W"), h.Text($"{Page}/Hint"));
    }

    [Fact]
    public void Esc_cancels_the_wait_and_stays_bound_to_pause_and_back()
    {
        using var h = Hub();
        h.Tap("Canvas/SettingsPanel/Card/BtnKeys");
        h.Tap($"{Page}/Pause/Key");
        // Esc ends only the wait: the slot keeps P and the page stays open.
        Press(h, Key.Escape);
        Assert.Equal("P", h.Text($"{Page}/Pause/Key/Text"));
        Assert.False(KeysPanel.Capturing(h.Engine));
        Assert.True(h.IsShown("Canvas/KeysPanel"));
        // The keys the window keeps are not taken while waiting either.
        h.Tap($"{Page}/Pause/Key");
        Press(h, Key.M);
        Press(h, Key.Space);
        // Neither key ended the wait, so the slot still accepts the next key that can be bound.
        Assert.Equal("?", h.Text($"{Page}/Pause/Key/Text"));
        Press(h, Key.Digit0);
        Assert.Equal("0", h.Text($"{Page}/Pause/Key/Text"));
        Assert.Equal(new[] { Key.Digit0 }, KeyBindings.For(h.Engine).KeysOf(KeyAction.Pause));
    }

    [Fact]
    public void The_back_button_leaves_the_page_even_while_a_key_is_awaited()
    {
        using var h = Hub();
        h.Tap("Canvas/SettingsPanel/Card/BtnKeys");
        h.Tap($"{Page}/Right/Key");
        h.Tap($"{Page}/BtnBack");
        Assert.False(h.IsShown("Canvas/KeysPanel"));
        Assert.False(KeysPanel.Capturing(h.Engine));
        Assert.True(h.IsShown("Canvas/SettingsPanel"));
        // The wait ended with the page, so a key pressed afterwards must not land in the slot that
        // was waiting.
        Press(h, Key.K);
        Assert.Equal(new[] { Key.D, Key.Right }, KeyBindings.For(h.Engine).KeysOf(KeyAction.Right));
    }

    [Fact]
    public void Defaults_put_every_key_back()
    {
        using var h = Hub();
        // J and K are free, so no swap takes place and only these two slots differ from the
        // defaults.
        Bind(h, "Left", "Key2", Key.J);
        Bind(h, "Strong", "Key", Key.K);
        h.Tap($"{Page}/BtnDefaults");
        Assert.Equal("←", h.Text($"{Page}/Left/Key2/Text"));
        Assert.Equal("E", h.Text($"{Page}/Strong/Key/Text"));
        // The second slot is stored under the action's name with a 2 added, and the reset must
        // reach the store as well as the page.
        Assert.Equal("Left", h.Store.GetString(KeyBindings.KeyPrefix + "left2"));
    }

    [Fact]
    public void The_skill_keys_fire_the_skills_and_the_pause_key_opens_and_closes_the_menu()
    {
        using var h = Hub();
        Bind(h, "Speedup", "Key", Key.Digit1);
        h.Tap($"{Page}/BtnBack");
        h.Tap("Canvas/SettingsPanel/Card/BtnBack");
        h.StartMatchDecliningOffer();
        h.Seconds(3);
        var player = h.Game.m_groupManager!.m_playerGroup!;
        // Grants one use of each skill, so a use shows as the count falling from 1 to 0; the frame
        // after it lets the buttons update.
        player.m_skillSpeedup = 1;
        player.m_skillStrong = 1;
        h.Frames(1);
        // The button's key prompt names the player's key.
        Assert.Equal("1", h.Text("Canvas/SkillPanel/BtnSpeedup/Prompt/Text"));
        Assert.Equal("E", h.Text("Canvas/SkillPanel/BtnStrong/Prompt/Text"));

        // Speedup moved to Digit1 and nothing took over Q, so pressing Q must not spend the skill.
        Press(h, Key.Q);
        Assert.Equal(1, player.m_skillSpeedup);
        Press(h, Key.Digit1);
        Assert.Equal(0, player.m_skillSpeedup);
        Assert.Equal(1, h.Audio.CountPlays("speedup"));
        Press(h, Key.E);
        Assert.Equal(0, player.m_skillStrong);
        Assert.True(player.m_bStrong);

        Press(h, Key.P);
        var menu = PauseMenu.Find()!;
        Assert.True(menu.IsPaused);
        // The menu is open now, so the second press has to go through interface steps.
        Press(h, Key.P, paused: true);
        Assert.False(menu.IsPaused);
    }

    [Fact]
    public void Keys_can_be_bound_from_the_pause_menu_and_the_pause_key_does_not_close_it_while_waiting()
    {
        using var h = new GameHarness(4, GameHarness.AgreedStore());
        h.Frames(1);
        h.StartMatchDecliningOffer();
        h.Seconds(2);
        h.Tap("Canvas/InfoPanel/BtnPause");
        h.Tap("Canvas/PausePanel/Card/BtnSettings", paused: true);
        // The key awaited here is the pause key itself: the page must take it as a binding before
        // the menu can react to it.
        Bind(h, "Down", "Key", Key.P, paused: true);
        // P was the pause key: the two swapped, and the menu stayed open.
        Assert.True(PauseMenu.Find()!.IsPaused);
        Assert.Equal("P", h.Text($"{Page}/Down/Key/Text"));
        Assert.Equal("S", h.Text($"{Page}/Pause/Key/Text"));
        // Esc steps back: keys page, settings, pause menu, game.
        h.Engine.MakeCurrent();
        // Esc arrives here as a window hot key instead of through SetKey. One press closes only
        // the keys page and leaves the settings open beneath it.
        WindowEvents.Press(h.Engine, HotKey.Escape);
        h.Engine.StepInterfaceOnly();
        Assert.False(h.IsShown("Canvas/KeysPanel"));
        Assert.True(h.IsShown("Canvas/SettingsPanel"));
    }
}
