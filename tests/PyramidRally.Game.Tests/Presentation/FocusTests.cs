/*
 * Walks the game's screens with keys, gamepad and pointer and checks the focus through h.Focused,
 * which gives the path of the focused button in quotes. Reach brings a screen up by pointer
 * presses, and the Screens table says where its focus must start and what Esc must leave on top.
 * The other tests follow longer paths: moving about the hub, the menu in its hub and match forms,
 * a whole match with one device, the skill buttons, and the pause when a pad is lost. Waits
 * between steps give panels time to open or close before the next check.
 */
using PyramidRally.Engine;
using PyramidRally.Engine.Input;
using PyramidRally.Engine.UI;
using PyramidRally.Game.Content;
using PyramidRally.Game.Tests.Harness;
using static PyramidRally.Game.Tests.HubScreens.HubKit;

namespace PyramidRally.Game.Tests.Presentation;

/// <summary>Every screen by keys and gamepad: where the focus starts, how it moves, what Enter and Esc do.</summary>
public class FocusTests
{
    /// <summary>Brings a screen up as a player would, through the pointer.</summary>
    private static void Reach(GameHarness h, string screen)
    {
        // The hub is already up, so StartPanel needs no press. Screens without a case of their own
        // are opened from a hub button in the default branch, where CharactorLevelPanel falls
        // through to "BtnLevelUp".
        switch (screen)
        {
            case "StartPanel":
                break;
            case "FreeTryPanel":
                h.Press("Canvas/StartPanel/BtnStart");
                break;
            case "WatchAdPanel":
                h.Press("Canvas/DiamondsPanel/BtnSupply");
                break;
            case "PausePanel":
                h.StartMatchDecliningOffer();
                h.Seconds(0.6);
                h.Press("Canvas/InfoPanel/BtnPause");
                break;
            case "OverPanel":
                h.StartMatchDecliningOffer();
                // The settlement cannot be opened by a button, so the match clock is cut short and
                // the match left to end.
                h.Game.m_totalTime = 1;
                h.Until(() => h.IsShown("Canvas/OverPanel"), 5, "the settlement");
                break;
            case "AgeReminderPanel":
                h.Press("Canvas/StartPanel/BtnAge");
                break;
            default:
                Open(h, "Btn" + screen switch { "ShopPanel" => "Shop", "LevelPanel" => "Level", "SignPanel" => "Sign", _ => "LevelUp" });
                break;
        }
        // Lets the screen finish coming up, so that the focus is read at rest.
        h.Seconds(0.4);
    }

    /// <summary>
    /// The way back is not always the hub: Esc on the hub itself opens the menu, on the free try it
    /// declines and the match begins, and on the pause menu it resumes the match.
    /// </summary>
    public static TheoryData<string, string, string> Screens => new()
    {
        // The screen, where the focus starts, and what its way back (Esc) leaves on top.
        { "StartPanel", "Canvas/StartPanel/BtnStart", "Canvas/PausePanel" },
        { "FreeTryPanel", "Canvas/FreeTryPanel/Frame/BtnFreeTry", "Canvas/InfoPanel" },
        { "LevelPanel", "Canvas/LevelPanel/Level1", "Canvas/StartPanel" },
        { "SignPanel", "Canvas/SignPanel/Frame/BtnSign", "Canvas/StartPanel" },
        // With no diamonds the level-up for diamonds is off: the focus starts on the video.
        { "CharactorLevelPanel", "Canvas/CharactorLevelPanel/Frame/BtnAd", "Canvas/StartPanel" },
        { "ShopPanel", "Canvas/ShopPanel/Content/10/ClickArea", "Canvas/StartPanel" },
        { "WatchAdPanel", "Canvas/WatchAdPanel/Frame/BtnWatch", "Canvas/StartPanel" },
        { "AgeReminderPanel", "Canvas/AgeReminderPanel/Frame/BtnClose", "Canvas/StartPanel" },
        { "PausePanel", "Canvas/PausePanel/Card/BtnResume", "Canvas/InfoPanel" },
        { "OverPanel", "Canvas/OverPanel/BtnContinue", "Canvas/PausePanel" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_screen_starts_on_its_main_action_and_Esc_takes_its_way_back(string screen, string first, string after)
    {
        using var h = Hub();
        Reach(h, screen);
        // Reach used the pointer, so this also shows that a screen has its focus set before any
        // key is pressed.
        Assert.Equal("\"" + first + "\"", h.Focused);
        // Every button the focus can reach is one a press at its middle reaches.
        Assert.NotEmpty(h.Engine.Ui.Focus.Buttons);
        foreach (var b in h.Engine.Ui.Focus.Buttons)
        {
            var hit = h.Engine.Ui.ObjectAt(UiSystem.ScreenCentre(b)!.Value);
            // The object hit may be a child of the button, such as its text, so being inside the
            // button's branch is enough. A hit elsewhere means that something lies over the
            // button's middle.
            Assert.True(hit is not null && hit.Transform.IsChildOf(b.Transform), $"{GameHarness.Describe(b)} is covered by {GameHarness.Describe(hit)}");
        }
        h.Key(Key.Escape);
        h.Seconds(0.7);
        Assert.Equal(after, h.Engine.Ui.Focus.Screen is { } top ? Path(top.GameObject) : "nothing");
    }

    /// <summary>
    /// Climbs from the object to its root and puts each name in front, giving the form used in the
    /// table, such as "Canvas/StartPanel".
    /// </summary>
    private static string Path(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t is not null; t = t.Parent) names.Insert(0, t.GameObject.Name);
        return string.Join("/", names);
    }

    [Fact]
    public void On_the_hub_the_arrows_move_between_neighbours_and_Enter_presses_the_focused_button()
    {
        using var h = Hub();
        // The first arrow only shows the ring.
        h.Key(Key.Down);
        Assert.True(h.Engine.Ui.Focus.RingVisible);
        Assert.Equal("\"Canvas/StartPanel/BtnStart\"", h.Focused);
        h.Key(Key.Down);
        Assert.Equal("\"Canvas/StartPanel/BtnTakeDancers\"", h.Focused);
        // W counts as the up arrow here, so it undoes the step down.
        h.Key(Key.W);
        Assert.Equal("\"Canvas/StartPanel/BtnStart\"", h.Focused);
        h.Key(Key.Left);
        // Two buttons are accepted to the left of START; the test leaves open which of them is the
        // nearer.
        Assert.Contains(h.Focused, new[] { "\"Canvas/StartPanel/BtnLevel\"", "\"Canvas/StartPanel/BtnShop\"" });
        // The balance's "+" belongs to the hub too.
        for (var i = 0; i < 6; i++) h.Key(Key.Up);
        Assert.Equal("\"Canvas/DiamondsPanel/BtnSupply\"", h.Focused);
        // Back to START, and Enter starts: the free try comes up with its video focused.
        h.Engine.Ui.Focus.Focus(h.Object("Canvas/StartPanel/BtnStart"));
        h.Key(Key.Enter);
        Assert.True(h.IsShown("Canvas/FreeTryPanel"));
        h.Frames(1);
        Assert.Equal("\"Canvas/FreeTryPanel/Frame/BtnFreeTry\"", h.Focused);
        // A pointer press hides the ring.
        h.Engine.Input.QueueTap(new System.Numerics.Vector2(5, 5));
        // The tap is only queued, so it takes a frame before the ring can react to it.
        h.Frames(1);
        Assert.False(h.Engine.Ui.Focus.RingVisible);
    }

    [Fact]
    public void Esc_on_the_hub_opens_a_menu_of_settings_and_quit_with_no_empty_slot()
    {
        using var h = Hub();
        // A toast from a video button with no video: the menu opening over it takes it away, so it covers no button.
        h.Press("Canvas/StartPanel/BtnTakeDancers");
        // The toast has to be up first, or its absence after Esc would prove nothing.
        Assert.True(h.IsShown("Canvas/Toast"));
        h.Key(Key.Escape);
        Assert.True(h.IsShown("Canvas/PausePanel"));
        Assert.False(h.IsShown("Canvas/Toast"));
        Assert.Equal(GameTexts.Get(Language.English, TextId.Menu), h.Text("Canvas/PausePanel/Card/Title"));
        Assert.Equal(GameTexts.Get(Language.English, TextId.Back), h.Text("Canvas/PausePanel/Card/BtnResume/Text"));
        // Back to the hub makes no sense on the hub, so its button is hidden and the places of the
        // others are checked next.
        Assert.False(h.IsShown("Canvas/PausePanel/Card/BtnHub"));
        // Quit stands where back to the hub would be: the buttons follow each other at even steps.
        var ys = new[] { "BtnResume", "BtnSettings", "BtnQuit" }.Select(b => h.Object("Canvas/PausePanel/Card/" + b).GetComponent<RectTransform>()!.AnchoredPosition.Y).ToArray();
        // Equal gaps between the three buttons, to one decimal, show that the hidden one leaves no
        // hole.
        Assert.Equal(ys[0] - ys[1], ys[1] - ys[2], 1);
        var card = h.Object("Canvas/PausePanel/Card").GetComponent<RectTransform>()!.DisplayedRect;
        // Y grows upwards, so Quit's lower edge must lie above that of the card: the button stays
        // inside it.
        Assert.True(h.Object("Canvas/PausePanel/Card/BtnQuit").GetComponent<RectTransform>()!.DisplayedRect.Y > card.Y);
        Assert.Equal(GameTexts.Get(Language.English, TextId.MenuHintKeys), h.Text("Canvas/PausePanel/Card/Hint"));
        // One press on the pad is enough to turn the hint from keys to pad names while the menu
        // stays open.
        h.Pad(PadButton.DpadDown);
        Assert.Equal(GameTexts.Get(Language.English, TextId.MenuHintPad), h.Text("Canvas/PausePanel/Card/Hint"));
        h.Key(Key.Escape);
        Assert.False(h.IsShown("Canvas/PausePanel"));
        Assert.True(h.IsShown("Canvas/StartPanel/BtnStart"));

        // In a match the same menu is the pause menu, with back to the hub.
        h.StartMatchDecliningOffer();
        h.Seconds(0.6);
        // The arrows steer in a match: no ring there.
        h.Key(Key.Up);
        Assert.Null(h.Engine.Ui.Focus.Ring);
        h.Key(Key.Escape);
        // The pause menu brings the ring back within the match, since the arrows have buttons to
        // move between again.
        Assert.NotNull(h.Engine.Ui.Focus.Ring);
        Assert.Equal(GameTexts.Get(Language.English, TextId.Paused), h.Text("Canvas/PausePanel/Card/Title"));
        Assert.Equal(GameTexts.Get(Language.English, TextId.Resume), h.Text("Canvas/PausePanel/Card/BtnResume/Text"));
        Assert.True(h.IsShown("Canvas/PausePanel/Card/BtnHub"));
    }

    public static TheoryData<string> Devices => new() { "keys", "pad" };

    [Theory]
    [MemberData(nameof(Devices))]
    public void A_match_is_started_played_settled_and_continued_with_one_device_alone(string device)
    {
        using var h = Hub();
        // Both helpers stick to the device under test, so a step that needs the other one fails
        // here.
        void Confirm() { if (device == "keys") h.Key(Key.Enter); else h.Pad(PadButton.South); }
        void Back() { if (device == "keys") h.Key(Key.Escape); else h.Pad(PadButton.East); }
        Confirm();
        Assert.True(h.IsShown("Canvas/FreeTryPanel"));
        // "No thanks" is the free try's way back.
        Back();
        // Declining the offer does not return to the hub: the match starts.
        Assert.True(h.Game.m_bStart);
        h.Seconds(1);
        // Pause and resume.
        if (device == "keys") h.Key(Key.Escape);
        else h.Pad(PadButton.Start);
        Assert.True(PauseMenu.Find()!.IsPaused);
        var clock = h.Text("Canvas/InfoPanel/Clock/Countdown");
        // A step taken while paused must leave the countdown text as it was.
        h.StepAsWindow();
        Assert.Equal(clock, h.Text("Canvas/InfoPanel/Clock/Countdown"));
        if (device == "keys") h.Key(Key.Escape);
        else h.Pad(PadButton.Start);
        Assert.False(PauseMenu.Find()!.IsPaused);
        h.Game.m_totalTime = 2;
        h.Until(() => h.IsShown("Canvas/OverPanel"), 5, "the settlement");
        h.Frames(1);
        var gm = h.Game;
        // Balance, reward and manager are read before continuing, because the reload puts a new
        // GameManager in place of this one.
        var before = Diamonds(h);
        var reward = gm.m_tempSelfDiamonds;
        // A reward of zero would let the balance check below pass with nothing paid.
        Assert.True(reward > 0);
        Confirm();
        h.Frames(2);
        // Continue paid the place and reloaded the hub.
        Assert.NotSame(gm, h.Game);
        // The balance is read from the reloaded hub, so the payment must have lasted through the
        // change of scene.
        Assert.Equal(before + reward, Diamonds(h));
        Assert.True(h.IsShown("Canvas/StartPanel/BtnStart"));
    }

    [Fact]
    public void The_skill_keys_and_shoulders_press_the_skill_buttons_and_their_prompts_follow_the_device()
    {
        using var f = new CrowdFixture();
        var p = f.Player(3);
        var h = f.Harness;
        h.Object("Canvas/SkillPanel").SetActive(true);
        // The player gets one of each skill, so both buttons have something to use.
        p.m_skillSpeedup = 1;
        p.m_skillStrong = 1;
        h.Key(Key.Q);
        Assert.Equal(10f, p.Speed);
        Assert.Equal(GameTexts.Get(Language.English, TextId.PromptSpeedupKey), h.Text("Canvas/SkillPanel/BtnSpeedup/Prompt/Text"));
        h.Pad(PadButton.RightShoulder);
        Assert.True(p.m_bStrong);
        // The speed-up was pressed by key, yet its prompt turns to the pad too: prompts follow the
        // device used last, not the one that pressed the button.
        Assert.Equal(GameTexts.Get(Language.English, TextId.PromptSpeedupPad), h.Text("Canvas/SkillPanel/BtnSpeedup/Prompt/Text"));
        Assert.Equal(GameTexts.Get(Language.English, TextId.PromptStrongPad), h.Text("Canvas/SkillPanel/BtnStrong/Prompt/Text"));
    }

    [Fact]
    public void A_match_pauses_when_its_pad_is_disconnected()
    {
        using var h = Hub();
        // The pad is reported as connected first, so that the later report is a real loss of the
        // pad in use.
        InputEvents.PostPadLink(h.Engine, true);
        h.StartMatchDecliningOffer();
        h.Seconds(1);
        // Neither connecting the pad nor starting the match has paused it, so the pause below
        // comes from the disconnection.
        Assert.False(PauseMenu.Find()!.IsPaused);
        InputEvents.PostPadLink(h.Engine, false);
        h.Frames(1);
        Assert.True(PauseMenu.Find()!.IsPaused);
        // One loss gives exactly one log entry, not one for each frame.
        Assert.Equal(1, h.LogCount("gamepad disconnected: paused"));
    }
}
