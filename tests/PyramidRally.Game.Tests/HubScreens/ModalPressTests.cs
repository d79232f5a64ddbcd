/*
 * Brings up each modal screen in turn over a hub rich in diamonds, then tests it in two ways.
 * First it asks the UI which object lies at many points of the window, without pressing, and each
 * answer must belong to the screen. Then it taps the screen's own buttons for real and checks that
 * no other hub screen opened and, for most screens, that no match started. Bring holds the way to
 * each screen and must know each name listed in Screens.
 */
using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.Input;
using PyramidRally.Engine.UI;
using PyramidRally.Game.Tests.Harness;
using static PyramidRally.Game.Tests.HubScreens.HubKit;

namespace PyramidRally.Game.Tests.HubScreens;

/// <summary>While a modal screen is up, no press anywhere in the window reaches the hub beneath it.</summary>
public class ModalPressTests
{
    /// <summary>
    /// A name added here needs its own case in Bring. Without one it falls to the default there,
    /// which opens the character level screen, and the panel lookup then misses.
    /// </summary>
    public static TheoryData<string> Screens => new()
    {
        "FreeTryPanel", "ShopPanel", "LevelPanel", "SignPanel", "CharactorLevelPanel", "WatchAdPanel",
        "AgeReminderPanel", "PausePanel", "SettingsPanel", "EffectAddDiamonds", "PrivacyPanel",
    };

    private static void Bring(GameHarness h, string screen)
    {
        switch (screen)
        {
            case "FreeTryPanel": h.Press("Canvas/StartPanel/BtnStart"); break;
            case "WatchAdPanel": h.Press("Canvas/DiamondsPanel/BtnSupply"); break;
            case "AgeReminderPanel": h.Press("Canvas/StartPanel/BtnAge"); break;
            case "PausePanel": h.Key(Key.Escape); break;
            case "SettingsPanel": h.Press("Canvas/StartPanel/BtnSettings"); break;
            case "EffectAddDiamonds": h.Game.PlayAddEffect("+5", () => { }); break;
            case "PrivacyPanel":
                h.Store.SetString(PrivacyPanel.Key, "");
                h.Game.CheckPrivacy();
                break;
            case "ShopPanel": h.Press("Canvas/StartPanel/BtnShop"); break;
            case "LevelPanel": h.Press("Canvas/StartPanel/BtnLevel"); break;
            case "SignPanel": h.Press("Canvas/StartPanel/BtnSign"); break;
            default: h.Press("Canvas/StartPanel/BtnLevelUp"); break;
        }
        // Steps once as the window would, then lets the opening animation finish, so that hits are
        // tested on the settled screen.
        h.StepAsWindow();
        h.Seconds(0.3);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_modal_screen_takes_every_press_and_its_controls_reach_nothing_beneath(string screen)
    {
        using var h = Hub(Store(diamonds: 5000));
        // The centres are taken before the screen comes up. Some screens hide the start panel, and
        // its buttons would then drop out of this filter.
        var hub = new[] { "Canvas/StartPanel", "Canvas/DiamondsPanel" }
            .SelectMany(p => h.Object(p).GetComponentsInChildren<Button>()).Where(b => b.IsActiveAndEnabled)
            .Select(b => UiSystem.ScreenCentre(b.GameObject)!.Value).ToList();
        Assert.NotEmpty(hub);
        Bring(h, screen);
        // The supply offer can hang under the canvas or under the shop, so both places are
        // searched.
        var panel = GameObject.Find("Canvas/" + screen) ?? GameObject.Find("Canvas/ShopPanel/" + screen)!;
        Assert.True(panel.ActiveInHierarchy);
        // Every point of the window on a grid, and the middle of every hub button: all land on the screen.
        var points = hub.ToList();
        for (var y = 5; y < h.Host.ScreenHeight; y += 40)
            for (var x = 5; x < h.Host.ScreenWidth; x += 40) points.Add(new Vector2(x, y));
        foreach (var p in points)
        {
            var hit = h.Engine.Ui.ObjectAt(p);
            // A point that hits nothing fails too: the screen has to cover the whole window, not
            // merely the hub's buttons.
            Assert.True(hit is not null && hit.Transform.IsChildOf(panel.Transform), $"a press at {p} reaches {GameHarness.Describe(hit)} beside {screen}");
        }
        // A tap on each of its controls changes nothing on the hub beneath (no hub screen opens, no start).
        foreach (var b in panel.GetComponentsInChildren<Button>().Where(b => b.IsActiveAndEnabled).ToList())
        {
            // An earlier tap may have closed the screen. Further taps would then rightly reach the
            // hub, so the round ends here.
            if (!panel.ActiveInHierarchy) break;
            // Quitting or declining would end the run: their rule is tested on their own.
            if (b.GameObject.Name is "BtnQuit" or "BtnDisagree") continue;
            // The list was fixed before the first tap, and a tap can switch off a button further
            // down it. Such a button, or one without a centre on screen, is passed over.
            if (!b.IsActiveAndEnabled || UiSystem.ScreenCentre(b.GameObject) is not { } at) continue;
            h.TapAt(at);
            h.StepAsWindow();
        }
        h.Seconds(0.5);
        foreach (var other in new[] { "ShopPanel", "LevelPanel", "SignPanel", "CharactorLevelPanel", "AgeReminderPanel" })
            if (other != screen) Assert.False(h.IsShown("Canvas/" + other), $"{other} opened beneath {screen}");
        if (screen is not ("FreeTryPanel" or "PausePanel")) Assert.False(h.Game.m_bStart, "a match started beneath " + screen);
    }
}
