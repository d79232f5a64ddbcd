using PyramidRally.Engine;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game.Content.Scene;

/// <summary>
/// Makes every screen of the main scene drivable by focus (keys and gamepad): its main action, where the focus
/// starts, and its way back. The buttons themselves are found on the screen as a press finds them, so a row or a
/// button added to a screen later needs nothing here.
/// </summary>
internal static class Screens
{
    public static void Wire(Transform canvas)
    {
        // The hub: START first; Esc opens the hub's menu (settings, quit). The balance's "+" belongs to it.
        var hub = Screen(canvas, "StartPanel", "BtnStart", back: OpenMenu, menu: OpenMenu);
        if (hub is not null && canvas.Find("DiamondsPanel") is { } diamonds) hub.Also.Add(diamonds);
        Screen(canvas, "FreeTryPanel", "Frame/BtnFreeTry", backButton: "Frame/BtnGiveup");
        Screen(canvas, "ShopPanel", "BtnBuy", backButton: "BtnClose");
        Screen(canvas, "LevelPanel", "Level1", backButton: "BtnClose");
        Screen(canvas, "SignPanel", "Frame/BtnSign", backButton: "BtnClose");
        Screen(canvas, "CharactorLevelPanel", "Frame/BtnDiamonds", backButton: "BtnClose");
        Screen(canvas, "PrivacyPanel", "Frame/BtnAgree");
        Screen(canvas, "AgeReminderPanel", "Frame/BtnClose", backButton: "Frame/BtnClose");
        // The settlement goes on with Continue; Esc offers the menu as on the hub.
        Screen(canvas, "OverPanel", "BtnContinue", back: OpenMenu, menu: OpenMenu);
        var pause = Screen(canvas, "PausePanel", "Card/BtnResume", backButton: "Card/BtnResume", menuButton: "Card/BtnResume");
        if (pause is not null) pause.WhileOnTop = s => PauseMenu.Find()?.ShowHint(s.Engine.Input.LastDevice);
        Screen(canvas, "SettingsPanel", null, backButton: "Card/BtnBack");
        // The keys page: Esc first cancels a key being waited for, then goes back to the settings.
        if (canvas.Find("KeysPanel")?.GameObject.GetComponent<KeysPanel>() is { } keys
            && Screen(canvas, "KeysPanel", "Card/Up/Key", back: keys.OnBack) is { } keysScreen)
            keysScreen.BackButton = canvas.Find("KeysPanel/Card/BtnBack")?.GameObject;
        // In a match the arrows steer: no focus to move, but Esc and the pad's start button pause.
        var match = Screen(canvas, "InfoPanel", null, back: OpenMenu, menu: OpenMenu);
        if (match is not null)
        {
            match.Navigable = false;
            if (canvas.Find("SkillPanel") is { } skills) match.Also.Add(skills);
        }
        // Between screens (the start's fade), Esc still opens the menu.
        canvas.GameObject.Engine.Ui.Focus.NoScreenBack = OpenMenu;
        foreach (var path in VideoControls)
            if (canvas.Find(path) is { } control) control.GameObject.AddComponent<VideoButtonLook>();
    }

    /// <summary>The controls that play a rewarded video: greyed while none is loaded.</summary>
    public static readonly string[] VideoControls =
    {
        "StartPanel/BtnTakeDancers", "FreeTryPanel/Frame/BtnFreeTry", "OverPanel/BtnMultiple", "ShopPanel/BtnAd",
        "LevelPanel/Level2/Ad", "SignPanel/Frame/BtnAd", "CharactorLevelPanel/Frame/BtnAd",
    };

    /// <summary>A screen on a template's root (the supply offer, the reward to collect).</summary>
    public static UiScreen Template(GameObject root, string? first, string? backButton)
    {
        var screen = root.AddComponent<UiScreen>();
        screen.FirstFocus = first is null ? root : root.Transform.Find(first)?.GameObject;
        if (backButton is not null) screen.Back = () => ClickChild(root.Transform, backButton);
        return screen;
    }

    private static UiScreen? Screen(Transform canvas, string name, string? first, Action? back = null, Action? menu = null,
        string? backButton = null, string? menuButton = null)
    {
        var root = canvas.Find(name);
        if (root is null) return null;
        var screen = root.GameObject.GetComponent<UiScreen>() ?? root.GameObject.AddComponent<UiScreen>();
        screen.FirstFocus = first is null ? null : root.Find(first)?.GameObject;
        screen.Back = backButton is not null ? () => ClickChild(root, backButton) : back;
        screen.Menu = menuButton is not null ? () => ClickChild(root, menuButton) : menu;
        if (backButton is not null) screen.BackButton = root.Find(backButton)?.GameObject;
        return screen;
    }

    /// <summary>The way back is the screen's own back control, pressed as a tap would (its sound and its rules).</summary>
    private static void ClickChild(Transform root, string path) => root.Find(path)?.GameObject.GetComponent<Button>()?.Click();

    private static void OpenMenu() => PauseMenu.Find()?.Open();
}
