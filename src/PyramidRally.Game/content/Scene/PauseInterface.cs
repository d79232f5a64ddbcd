/*
 * Builds the pause menu, the settings, the keys page and the buttons that open them, and wires
 * their controls to component methods. PauseMenu and SettingsPanel live on a holder under
 * "Managers", outside the canvas, and keep references to the panels they show. Build creates that
 * holder first, because the buttons need the methods as handlers, and then the panels from back to
 * front. The row helpers return the controls that SettingsPanel keeps. MuteIndicator runs by
 * itself and polls the stored mute value.
 */
using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game.Content.Scene;

/// <summary>The pause button, the pause menu, the settings panel with its hub button, and the mute icon.</summary>
internal static class PauseInterface
{
    /// <summary>
    /// Needs gm.m_infoPanel to be set and a "StartPanel" to exist under the canvas; both are
    /// dereferenced without a check, so this must run after the code that creates them.
    /// </summary>
    public static void Build(Transform canvas, GameManager gm)
    {
        // Reuses an existing "Managers" object and creates one only when none is found.
        var managers = GameObject.Find("Managers") ?? new GameObject("Managers");
        var holder = new GameObject("PauseMenu");
        holder.Transform.SetParent(managers.Transform, false);
        var menu = holder.AddComponent<PauseMenu>();
        var settings = holder.AddComponent<SettingsPanel>();
        holder.AddComponent<PadWatch>();
        // The two refer to each other because settings can be opened from the pause menu as well
        // as from the hub.
        menu.m_settings = settings;
        settings.m_pauseMenu = menu;

        // The pause button sits in the match's top right corner, clear of the clock and the ranking.
        var info = gm.m_infoPanel!.Transform;
        // A child of the match's info panel, so it is shown and hidden with that panel.
        var pause = Ui.Element(info, "BtnPause", new Vector2(1, 1), new Vector2(-84, -90), new Vector2(112, 112));
        Ui.AddImage(pause, "UIImg/circle", new Color(0.14f, 0.11f, 0.3f, 1f));
        pause.AddComponent<Button>().AddListener(menu.Open);
        var pauseIcon = Ui.Element(pause.Transform, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80));
        Ui.AddImage(pauseIcon, "UIImg/icon_pause", Color.White, raycast: false);

        // The hub's settings button: the top right corner, away from the side columns and the start buttons.
        var start = canvas.Find("StartPanel")!;
        // A child of the start panel, so it appears only with the hub. It uses a different handler
        // from the pause menu's settings button, which lets SettingsPanel tell where it was opened
        // from.
        var gear = Ui.Element(start, "BtnSettings", new Vector2(1, 1), new Vector2(-90, -90), new Vector2(120, 120));
        Ui.AddImage(gear, "UIImg/circle", new Color(0.1f, 0.08f, 0.25f, 0.55f));
        gear.AddComponent<Button>().AddListener(settings.OnOpenFromHub);
        var gearIcon = Ui.Element(gear.Transform, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(88, 88));
        Ui.AddImage(gearIcon, "UIImg/icon_settings", Color.White, raycast: false);

        // Order matters: later siblings are drawn on top, so settings cover the pause menu and the
        // keys page covers the settings.
        BuildPausePanel(canvas, menu);
        BuildSettingsPanel(canvas, settings);
        BuildKeysPanel(canvas, settings);

        // Created after the panels so that it stays visible over them. Its 84 units span -262 to
        // -178 from the right edge, clear of the hub's settings button, which begins at -150.
        var mute = Ui.Element(canvas, "MuteIcon", new Vector2(1, 1), new Vector2(-220, -90), new Vector2(84, 84));
        Ui.AddImage(mute, "UIImg/icon_mute", Color.White, raycast: false);
        mute.AddComponent<MuteIndicator>();
    }

    private static void BuildPausePanel(Transform canvas, PauseMenu menu)
    {
        var panel = Ui.Stretch(canvas, "PausePanel");
        Ui.AddImage(panel, null, Ui.Dim);
        menu.m_objPausePanel = panel;
        var card = Card(panel.Transform, new Vector2(780, 1040), TextId.Paused);
        Ui.Button(card, "BtnResume", new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(600, 150), Ui.Mint, TextId.Resume, 64, menu.OnResume);
        Ui.Button(card, "BtnSettings", new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(600, 150), Ui.Sky, TextId.Settings, 64, menu.OnSettings);
        // The menu keeps this button's object so that it can be changed later. The buttons above
        // step down by 170, from 200 to 30 to -140, while the quit button takes its height from
        // PauseMenu; check that constant when moving any of them.
        menu.m_objBtnHub = Ui.Button(card, "BtnHub", new Vector2(0.5f, 0.5f), new Vector2(0, -140), new Vector2(600, 150), Ui.Sun, TextId.BackToHub, 58, menu.OnBackToHub).GameObject;
        Ui.Button(card, "BtnQuit", new Vector2(0.5f, 0.5f), new Vector2(0, PauseMenu.QuitInMatch), new Vector2(600, 150), Ui.Accent, TextId.Quit, 64, menu.OnQuit);
        // How to get about the menu with the device last used.
        var hint = Ui.Element(card, "Hint", new Vector2(0.5f, 0), new Vector2(0, 62), new Vector2(740, 60));
        Ui.AddText(hint, TextId.PauseHintKeys, 30, Ui.Ink).Outline = false;
        panel.SetActive(false);
    }

    private static void BuildSettingsPanel(Transform canvas, SettingsPanel settings)
    {
        var panel = Ui.Stretch(canvas, "SettingsPanel");
        Ui.AddImage(panel, null, Ui.Dim);
        settings.m_objPanel = panel;
        var card = Card(panel.Transform, new Vector2(920, 1760), TextId.Settings);

        (settings.m_sliderMusic, settings.m_txtMusic) = VolumeRow(card, "Music", TextId.Music, 610, settings.OnMusicChanged);
        (settings.m_sliderEffects, settings.m_txtEffects) = VolumeRow(card, "Effects", TextId.EffectsVolume, 445, settings.OnEffectsChanged);
        // From here to the keys button the rows step down by 115 units, from 315 to -605. Rows are
        // 110 high, so only 5 units separate them, and an added row means moving everything below
        // it.
        settings.m_toggleMute = ToggleRow(card, "Mute", TextId.Mute, 315, settings.OnMuteChanged);
        settings.m_toggleFullScreen = ToggleRow(card, "FullScreen", TextId.FullScreen, 200, settings.OnFullScreenChanged);
        settings.m_togglePauseOnFocusLoss = ToggleRow(card, "PauseOnFocusLoss", TextId.PauseOnFocusLoss, 85, settings.OnPauseOnFocusLossChanged);
        // The returned label is dropped because this row's value is itself a text id; the text
        // size row below keeps its label so that the settings can rewrite it.
        ChoiceRow(card, "Language", TextId.Language, -30, TextId.LanguageName, settings.OnLanguage);
        settings.m_toggleColourBlind = ToggleRow(card, "ColourBlind", TextId.ColourBlind, -145, settings.OnColourBlindChanged);
        settings.m_toggleReducedMotion = ToggleRow(card, "ReducedMotion", TextId.ReducedMotion, -260, settings.OnReducedMotionChanged);
        settings.m_txtTextSize = ChoiceRow(card, "TextSize", TextId.TextSize, -375, TextId.TextNormal, settings.OnTextSize);
        ChoiceRow(card, "Hints", TextId.Hints, -490, TextId.ShowAgain, settings.OnShowHints);
        Ui.Button(card, "BtnKeys", new Vector2(0.5f, 0.5f), new Vector2(0, -605), new Vector2(760, 100), Ui.Sky, TextId.Keys, 46, settings.OnKeys);
        // Anchored to the card's bottom edge, unlike the rows, which are measured from the centre.
        // In centre terms it lies at -770 and its top at -700, 45 units below the keys button.
        Ui.Button(card, "BtnBack", new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(460, 140), Ui.Accent, TextId.Back, 64, settings.OnBack);
        panel.SetActive(false);
    }

    /// <summary>The keys page: over the settings, a row per action with a button per key slot.</summary>
    private static void BuildKeysPanel(Transform canvas, SettingsPanel settings)
    {
        var panel = Ui.Stretch(canvas, "KeysPanel");
        Ui.AddImage(panel, null, Ui.Dim);
        // Unlike SettingsPanel, this component sits on the panel it controls, so it is inactive
        // whenever the page is hidden.
        var keys = panel.AddComponent<KeysPanel>();
        keys.m_objPanel = panel;
        settings.m_keys = keys;
        // As large as the settings card, which it covers whole.
        var card = Card(panel.Transform, new Vector2(920, 1760), TextId.KeysTitle);
        (KeyAction Action, TextId Caption)[] rows =
        {
            (KeyAction.Up, TextId.KeyUp), (KeyAction.Down, TextId.KeyDown), (KeyAction.Left, TextId.KeyLeft), (KeyAction.Right, TextId.KeyRight),
            (KeyAction.Speedup, TextId.KeySpeedup), (KeyAction.Strong, TextId.KeyStrong), (KeyAction.Pause, TextId.KeyPause),
        };
        for (var i = 0; i < rows.Length; i++)
        {
            var (action, caption) = rows[i];
            // Row i is centred at 600 - 135 * i, so the seven rows run from 600 to -210. The last
            // ends at -265, and the hint begins at -330; an eighth row at -345 would run into it.
            var row = Ui.Element(card, action.ToString(), new Vector2(0.5f, 0.5f), new Vector2(0, 600 - 135 * i), new Vector2(760, 110));
            RowLabel(row.Transform, caption, Vector2.Zero, 330);
            // Index 0 gives the left button and any other index the right one, so a third slot for
            // an action would land on the second. The buttons span 0 to 180 and 200 to 380, ending
            // at the row's right edge.
            foreach (var slot in KeyBindings.Slots.Where(s => s.Action == action))
            {
                var name = slot.Index == 0 ? "Key" : "Key2";
                var x = slot.Index == 0 ? 90f : 290f;
                // The foreach variable is new on each pass, so each handler keeps its own slot.
                var button = Ui.Button(row.Transform, name, new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(180, 96), Ui.Sky, "", 42, () => keys.OnSlot(slot));
                // The button is built with an empty caption; its label is filed under the slot so
                // that KeysPanel can write the key's name there. The lookup relies on Ui.Button
                // naming its label "Text".
                keys.m_captions[slot] = button.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
            }
        }
        var hint = Ui.Element(card, "Hint", new Vector2(0.5f, 0.5f), new Vector2(0, -390), new Vector2(800, 120));
        keys.m_txtHint = Ui.AddText(hint, TextId.KeysEscFixed, 40, Ui.Ink);
        keys.m_txtHint.Outline = false;
        Ui.Button(card, "BtnDefaults", new Vector2(0.5f, 0), new Vector2(-200, 110), new Vector2(360, 130), Ui.Sun, TextId.KeysDefaults, 50, keys.OnDefaults);
        Ui.Button(card, "BtnBack", new Vector2(0.5f, 0), new Vector2(200, 110), new Vector2(360, 130), Ui.Accent, TextId.Back, 58, keys.OnBackButton);
        panel.SetActive(false);
    }

    /// <summary>
    /// Adds only the card and its title; the caller has already made the dimmed root and returns it
    /// to the inactive state once the contents are in place.
    /// </summary>
    private static Transform Card(Transform panel, Vector2 size, TextId title)
    {
        var card = Ui.Element(panel, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Ui.AddImage(card, "UIImg/panel", new Color(0.98f, 0.97f, 1f));
        var head = Ui.Element(card.Transform, "Title", new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(size.X - 80, 130));
        var t = Ui.AddText(head, title, 92, Ui.Accent);
        t.OutlineColor = new Color(0.3f, 0.05f, 0.2f, 0.5f);
        return card.Transform;
    }

    /// <summary>
    /// The caption and the percentage share the upper half of the row and the slider fills the
    /// lower half. Both the slider and the text are returned, since the settings must set one and
    /// write the other.
    /// </summary>
    private static (Slider, Text) VolumeRow(Transform card, string name, TextId caption, float y, Action<float> changed)
    {
        var row = Ui.Element(card, name, new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(760, 170));
        RowLabel(row.Transform, caption, new Vector2(0, 40), 500);
        var percent = Ui.Element(row.Transform, "Value", new Vector2(0.5f, 0.5f), new Vector2(300, 40), new Vector2(160, 70));
        var value = Ui.AddText(percent, "100%", 48, Ui.Ink, TextAnchor.MiddleRight);
        value.Outline = false;
        var slider = UiBuilder.Slider(row.Transform, "Slider", new Vector2(0, -40), new Vector2(740, 56), 0, 100, Color.White, Ui.Sky, Color.White);
        var back = slider.GameObject.GetComponent<Image>()!;
        back.Sprite = Ui.SpriteAt("UIImg/pill");
        back.Type = ImageType.Sliced;
        back.Color = new Color(0.84f, 0.83f, 0.92f);
        // The filled part is a rounded bar of its own, as long as the value (a cut picture would lose its round end).
        slider.Fill!.Color = new Color(0, 0, 0, 0);
        // Stretched over the whole track at first, with its pivot at the left end so that a change
        // of length leaves that end in place.
        var bar = UiBuilder.Element(slider.Transform, "Bar", Vector2.Zero, new Vector2(1, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        var barImage = Ui.AddImage(bar, "UIImg/pill", Ui.Sky, raycast: false);
        barImage.Type = ImageType.Sliced;
        // The bar was added last and would be drawn over the slider's other children; index 1 puts
        // it behind the later ones, such as the handle.
        bar.Transform.SetSiblingIndex(1);
        var handle = slider.Handle!;
        handle.SizeDelta = new Vector2(84, 84);
        // Only Y changes, so the anchors' X, which places the handle along the track, is kept.
        // With both Y anchors at 0.5 the handle's height is its own 84 units instead of growing
        // with the 56 high track.
        handle.AnchorMin = handle.AnchorMin with { Y = 0.5f };
        handle.AnchorMax = handle.AnchorMax with { Y = 0.5f };
        handle.GameObject.GetComponent<Image>()!.Sprite = Ui.SpriteAt("UIImg/joystick_knob");
        // Subscribed last, so nothing done while building the row reaches the settings.
        slider.ValueChanged += changed;
        return (slider, value);
    }

    private static Toggle ToggleRow(Transform card, string name, TextId caption, float y, Action<bool> changed)
    {
        var row = Ui.Element(card, name, new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(760, 110));
        RowLabel(row.Transform, caption, Vector2.Zero, 540);
        var track = Ui.Element(row.Transform, "Switch", new Vector2(0.5f, 0.5f), new Vector2(300, 0), new Vector2(160, 80));
        // A click on the track calls Flip, and the new state goes out through Changed. The colour
        // and the knob's place at -40 both stand for off, so a setting that is on must be applied
        // afterwards.
        var toggle = track.AddComponent<Toggle>();
        toggle.m_imgTrack = Ui.AddImage(track, "UIImg/pill", Toggle.OffColor);
        track.AddComponent<Button>().AddListener(toggle.Flip);
        var knob = Ui.Element(track.Transform, "Knob", new Vector2(0.5f, 0.5f), new Vector2(-40, 0), new Vector2(72, 72));
        Ui.AddImage(knob, "UIImg/circle", Color.White, raycast: false);
        toggle.m_knob = knob.GetComponent<RectTransform>();
        toggle.Changed += changed;
        return toggle;
    }

    /// <summary>A row whose button on the right shows the setting's value and steps to the next one.</summary>
    private static Text ChoiceRow(Transform card, string name, TextId caption, float y, TextId value, Action onClick)
    {
        var row = Ui.Element(card, name, new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(760, 110));
        RowLabel(row.Transform, caption, Vector2.Zero, 440);
        var button = Ui.Button(row.Transform, "Choice", new Vector2(0.5f, 0.5f), new Vector2(215, 0), new Vector2(330, 96), Ui.Sky, value, 42, onClick);
        // Gives the caller the button's label, not the row's caption, so that the shown value can
        // be replaced.
        return button.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
    }

    private static void RowLabel(Transform row, TextId caption, Vector2 pos, float width)
    {
        // Elements are placed by their centre, so half the width is added to make pos the offset
        // of the label's left edge. A width of 540 gives x = 270, and the text starts at the row's
        // left edge.
        var go = Ui.Element(row, "Label", new Vector2(0, 0.5f), pos + new Vector2(width / 2, 0), new Vector2(width, 90));
        var text = Ui.AddText(go, caption, 46, Ui.Ink, TextAnchor.MiddleLeft);
        text.Outline = false;
    }
}

/// <summary>Shows its image while the sound is muted.</summary>
public sealed class MuteIndicator : Behaviour
{
    /// <summary>
    /// Null until Start has run, and afterwards too if the object has no Image; Update then does
    /// nothing.
    /// </summary>
    private Image? m_image;

    protected override void Start() => m_image = GetComponent<Image>();

    protected override void Update()
    {
        if (m_image is null) return;
        // The one key, not the whole settings record: this runs every frame.
        var muted = Engine.Store.GetInt(PlayerSettings.MutedKey, 0) != 0;
        // Switches the image rather than the object, because an inactive object gets no Update and
        // could not show itself again. The comparison avoids setting an unchanged value each
        // frame.
        if (m_image.Enabled != muted) m_image.Enabled = muted;
    }
}
