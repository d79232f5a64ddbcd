/*
 * Drives the UI by keyboard and pad and checks which button has the focus, which ones can get it,
 * and what the confirm and back keys do. Most tests share Grid, which builds a screen of four
 * buttons, and Key, which plays one full key press over two frames. A step has to run after the
 * elements are built or changed before the focus is read. The first direction key only makes the
 * focus ring visible, so tests spend one press on it before they expect movement.
 */
using System.Numerics;
using PyramidRally.Engine.Input;
using PyramidRally.Engine.UI;
using K = PyramidRally.Engine.Input.Key;

namespace PyramidRally.Engine.Tests.UI;

/// <summary>The focus finds a screen's buttons as a press does, moves to neighbours and takes the topmost screen's way back.</summary>
public class FocusNavigatorTests
{
    /// <summary>
    /// The key goes down in one frame and up in the next, so a following call with the same key is
    /// a new press. Inside this class the name Key means this method, which is why the key type
    /// goes by the alias K.
    /// </summary>
    private static void Key(UiFixture ui, K key)
    {
        ui.Engine.Input.SetKey(key, true);
        ui.Engine.Step(1f / 60);
        ui.Engine.Input.SetKey(key, false);
        ui.Engine.Step(1f / 60);
    }

    /// <summary>A screen with a 2 x 2 grid of buttons: A B on top, C D below.</summary>
    private static (UiScreen screen, List<string> clicks) Grid(UiFixture ui, Transform? parent = null)
    {
        var clicks = new List<string>();
        // Anchors from zero to one with no extra size make the screen as large as its parent. It
        // has no image, so it covers nothing by itself.
        var root = UiBuilder.Element(parent ?? ui.Root, "Screen", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var screen = root.AddComponent<UiScreen>();
        ui.Button("A", new(340, 1200), new(200, 200), clicks, root.Transform);
        ui.Button("B", new(740, 1200), new(200, 200), clicks, root.Transform);
        ui.Button("C", new(340, 700), new(200, 200), clicks, root.Transform);
        ui.Button("D", new(740, 700), new(200, 200), clicks, root.Transform);
        return (screen, clicks);
    }

    [Fact]
    public void The_arrows_move_to_the_neighbour_in_that_direction_and_Enter_presses_it()
    {
        var ui = new UiFixture();
        var (screen, clicks) = Grid(ui);
        // The first focus is chosen before the first step, which is when the screen's focus is
        // taken up; B is used because it differs from the first button built.
        screen.FirstFocus = ui.Root.Find("Screen/B")!.GameObject;
        ui.Engine.Step(1f / 60);
        var focus = ui.Ui.Focus;
        Assert.Equal("B", focus.Current?.Name);
        Assert.False(focus.RingVisible);
        Key(ui, K.Left); // shows the ring only
        Assert.Equal("B", focus.Current?.Name);
        // The walk from B is A, C, D, B, and the final Up stays on B because nothing lies above
        // it. K.D and K.W are letter keys that act as right and up.
        foreach (var (key, expected) in new[] { (K.Left, "A"), (K.Down, "C"), (K.D, "D"), (K.W, "B"), (K.Up, "B") })
        {
            Key(ui, key);
            Assert.Equal(expected, focus.Current?.Name);
        }
        // Enter and Space both press the focused button, hence two clicks on B.
        Key(ui, K.Enter);
        Key(ui, K.Space);
        Assert.Equal(new[] { "B", "B" }, clicks);
    }

    [Fact]
    public void Hidden_covered_and_unavailable_buttons_get_no_focus_and_a_screen_on_top_takes_over()
    {
        var ui = new UiFixture();
        var (_, clicks) = Grid(ui);
        ui.Root.Find("Screen/A")!.GameObject.SetActive(false);
        ui.Root.Find("Screen/B")!.GameObject.GetComponent<Button>()!.Interactable = false;
        // A plain picture over C.
        var cover = UiBuilder.Element(ui.Root, "Cover", new Vector2(340 - 540, 700 - 960), new(300, 300));
        // The picture spans x 190..490 and y 550..850 and so hides all of C, which spans 240..440
        // and 600..800. With A inactive and B not interactable, only D is left.
        UiBuilder.AddImage(cover, null, Color.White);
        ui.Engine.Step(1f / 60);
        Assert.Equal(new[] { "D" }, ui.Ui.Focus.Buttons.Select(b => b.Name));

        // A modal screen over everything: its own buttons only, and Esc takes its way back.
        var backs = 0;
        var modal = UiBuilder.Element(ui.Root, "Modal", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        UiBuilder.AddImage(modal, null, new Color(0, 0, 0, 0.5f));
        // The way back closes the modal itself, so the next frame finds the grid screen on top
        // again.
        modal.AddComponent<UiScreen>().Back = () => { backs++; modal.SetActive(false); };
        ui.Button("OK", new(540, 960), new(300, 150), clicks, modal.Transform);
        ui.Engine.Step(1f / 60);
        Assert.Equal(new[] { "OK" }, ui.Ui.Focus.Buttons.Select(b => b.Name));
        Key(ui, K.Escape);
        Assert.Equal(1, backs);
        // Key runs a second frame for the release, by which time the focus is back on the one
        // button still available beneath. Escape must have pressed nothing on either screen.
        Assert.Equal("D", ui.Ui.Focus.Current?.Name);
        Assert.Empty(clicks);
    }

    [Fact]
    public void The_pad_moves_presses_and_goes_back_like_the_keys()
    {
        var ui = new UiFixture();
        var (screen, clicks) = Grid(ui);
        var backs = 0;
        screen.Back = () => backs++;
        ui.Engine.Step(1f / 60);
        // One step right and one down lead from A to D. The extra DpadRight allows for a first
        // press that only shows the ring; if it moves instead, the next one finds no neighbour
        // beyond B. South then presses and East goes back.
        foreach (var b in new[] { PadButton.DpadRight, PadButton.DpadRight, PadButton.DpadDown, PadButton.South, PadButton.East })
        {
            // Press and release get a frame each, so the two DpadRight entries are two separate
            // presses.
            InputEvents.PostPad(ui.Engine, b, true);
            ui.Engine.Step(1f / 60);
            InputEvents.PostPad(ui.Engine, b, false);
            ui.Engine.Step(1f / 60);
        }
        Assert.Equal(new[] { "D" }, clicks);
        Assert.Equal(1, backs);
        Assert.Equal(InputDevice.Pad, ui.Engine.Input.LastDevice);
    }

    [Fact]
    public void A_slider_takes_the_focus_and_left_and_right_change_its_value()
    {
        var ui = new UiFixture();
        var (screen, _) = Grid(ui);
        // The slider lies below the lower row of buttons, so Up from it leads back into the grid.
        var slider = UiBuilder.Slider(screen.Transform, "Volume", new Vector2(0, -600), new Vector2(700, 60), 0, 100, Color.White, Color.White);
        slider.Value = 50;
        screen.FirstFocus = slider.GameObject;
        ui.Engine.Step(1f / 60);
        Assert.Contains(slider.GameObject, ui.Ui.Focus.Buttons);
        Key(ui, K.Right); // shows the ring
        Key(ui, K.Right);
        Key(ui, K.D);
        // Right and D each add 10 to the starting 50, and the press that showed the ring added
        // nothing.
        Assert.Equal(70, slider.Value, 3);
        Key(ui, K.Left);
        Assert.Equal(60, slider.Value, 3);
        // Only left and right are taken by the slider; up still moves the focus. C and D lie
        // equally far to either side, and C is the one expected.
        Key(ui, K.Up);
        Assert.Equal("C", ui.Ui.Focus.Current?.Name);
    }
}
