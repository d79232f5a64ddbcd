using PyramidRally.Engine;
using PyramidRally.Engine.UI;
using PyramidRally.Game.Content;

namespace PyramidRally.Game;

/// <summary>
/// Music and effects volume, mute, full screen and pausing when the window loses focus. Reachable from the hub and
/// from the pause menu; every change is kept in the store at once, and the window applies mute and full screen.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    public GameObject? m_objPanel;
    public Slider? m_sliderMusic;
    public Slider? m_sliderEffects;
    public Text? m_txtMusic;
    public Text? m_txtEffects;
    public Toggle? m_toggleMute;
    public Toggle? m_toggleFullScreen;
    public Toggle? m_togglePauseOnFocusLoss;
    public PauseMenu? m_pauseMenu;
    public Toggle? m_toggleColourBlind;
    public Toggle? m_toggleReducedMotion;
    public Text? m_txtTextSize;
    public KeysPanel? m_keys;

    private bool m_loading;

    protected override bool WantsUpdate => false;

    protected override void Start() => ApplyTextSize(Engine);

    /// <summary>The player's text size onto every text of the interface.</summary>
    public static void ApplyTextSize(PyramidRally.Engine.Engine engine) => engine.Ui.TextScale = AccessSettings.For(engine).TextScale;

    public bool IsOpen => m_objPanel is not null && m_objPanel.ActiveSelf;

    /// <summary>Opened from the pause menu (back returns there), not from the hub.</summary>
    public bool OpenedFromPause { get; private set; }

    public void Open(bool fromPause)
    {
        if (m_objPanel is null) return;
        OpenedFromPause = fromPause;
        Toast.Hide();
        Show(PlayerSettings.Load());
        m_objPanel.SetActive(true);
    }

    /// <summary>The hub's settings button.</summary>
    public void OnOpenFromHub()
    {
        Utils.PlaySound("btn", false, 1);
        Open(fromPause: false);
    }

    public void OnBack()
    {
        if (m_keys is not null && m_keys.IsOpen)
        {
            m_keys.OnBack();
            return;
        }
        Utils.PlaySound("btn", false, 1);
        var fromPause = OpenedFromPause;
        Close();
        if (fromPause) m_pauseMenu?.ReturnFromSettings();
    }

    public void Close()
    {
        m_keys?.Close();
        OpenedFromPause = false;
        m_objPanel?.SetActive(false);
    }

    /// <summary>Puts stored settings on the controls without writing them back.</summary>
    public void Show(PlayerSettings s)
    {
        m_loading = true;
        if (m_sliderMusic is not null) m_sliderMusic.Value = s.MusicPercent;
        if (m_sliderEffects is not null) m_sliderEffects.Value = s.EffectsPercent;
        m_toggleMute?.SetOn(s.Muted);
        m_toggleFullScreen?.SetOn(s.FullScreen);
        m_togglePauseOnFocusLoss?.SetOn(s.PauseOnFocusLoss);
        ShowPercents(s);
        var a = AccessSettings.For(Engine);
        m_toggleColourBlind?.SetOn(a.ColourBlind);
        m_toggleReducedMotion?.SetOn(a.ReducedMotion);
        m_txtTextSize?.Show(a.LargeText ? Content.TextId.TextLarge : Content.TextId.TextNormal);
        m_loading = false;
    }

    public void OnMusicChanged(float value) => Change(s => s with { MusicPercent = (int)MathF.Round(value) });
    public void OnEffectsChanged(float value) => Change(s => s with { EffectsPercent = (int)MathF.Round(value) });
    public void OnMuteChanged(bool on) => Change(s => s with { Muted = on });
    public void OnFullScreenChanged(bool on) => Change(s => s with { FullScreen = on });
    public void OnPauseOnFocusLossChanged(bool on) => Change(s => s with { PauseOnFocusLoss = on });

    public void OnColourBlindChanged(bool on)
    {
        if (ChangeAccess(a => a with { ColourBlind = on })) GroupLook.Apply(Engine);
    }

    public void OnReducedMotionChanged(bool on) => ChangeAccess(a => a with { ReducedMotion = on });

    /// <summary>The text size button: normal and large in turn.</summary>
    public void OnTextSize()
    {
        Utils.PlaySound("btn", false, 1);
        if (!ChangeAccess(a => a with { LargeText = !a.LargeText })) return;
        ApplyTextSize(Engine);
        m_txtTextSize?.Show(AccessSettings.For(Engine).LargeText ? Content.TextId.TextLarge : Content.TextId.TextNormal);
    }

    private bool ChangeAccess(Func<AccessSettings, AccessSettings> edit)
    {
        if (m_loading) return false;
        var before = AccessSettings.For(Engine);
        var after = edit(before);
        if (after == before) return false;
        after.Save(Engine);
        return true;
    }

    /// <summary>The keys button: the page of key buttons over the settings.</summary>
    public void OnKeys()
    {
        Utils.PlaySound("btn", false, 1);
        m_keys?.Open();
    }

    /// <summary>The language button: steps to the next language, which every text on screen takes at once.</summary>
    /// <summary>The first match's hints show again in the next match.</summary>
    public void OnShowHints()
    {
        Utils.PlaySound("btn", false, 1);
        FirstMatchHints.Reset();
        Toast.Show(TextId.HintsWillShow);
    }

    public void OnLanguage()
    {
        Utils.PlaySound("btn", false, 1);
        var all = Content.Languages.All;
        var next = all[(Array.IndexOf(all, Content.Languages.For(Engine)) + 1) % all.Length];
        Content.Languages.Set(Engine, next);
    }

    private void Change(Func<PlayerSettings, PlayerSettings> edit)
    {
        if (m_loading) return;
        var before = PlayerSettings.Load();
        var after = edit(before);
        if (after == before) return;
        after.Save(PyramidRally.Engine.Engine.Current.Store);
        after.ApplyGains();
        ShowPercents(after);
    }

    /// <summary>The rounded bar under a slider's knob reaches the knob.</summary>
    private static void ShowBar(Slider? slider)
    {
        var bar = slider?.Transform.Find("Bar")?.GameObject.GetComponent<RectTransform>();
        if (bar is null) return;
        bar.AnchorMax = new System.Numerics.Vector2(slider!.NormalizedValue, 1);
    }

    private void ShowPercents(PlayerSettings s)
    {
        if (m_txtMusic is not null) m_txtMusic.Value = NumberTexts.Plain.Of(s.MusicPercent) + "%";
        if (m_txtEffects is not null) m_txtEffects.Value = NumberTexts.Plain.Of(s.EffectsPercent) + "%";
        ShowBar(m_sliderMusic);
        ShowBar(m_sliderEffects);
    }
}

/// <summary>An on/off switch: a button whose knob slides to the right and turns green when on.</summary>
public sealed class Toggle : Behaviour
{
    public Image? m_imgTrack;
    public RectTransform? m_knob;
    public bool IsOn { get; private set; }
    public event Action<bool>? Changed;

    protected override bool WantsUpdate => false;

    public static readonly Color OnColor = new(0.24f, 0.85f, 0.55f);
    public static readonly Color OffColor = new(0.62f, 0.6f, 0.72f);

    /// <summary>The button's click: flips the switch and reports it.</summary>
    public void Flip()
    {
        Utils.PlaySound("btn", false, 1);
        SetOn(!IsOn);
        Changed?.Invoke(IsOn);
    }

    /// <summary>Shows a state without reporting it.</summary>
    public void SetOn(bool on)
    {
        IsOn = on;
        if (m_imgTrack is not null) m_imgTrack.Color = on ? OnColor : OffColor;
        if (m_knob is not null) m_knob.AnchoredPosition = new System.Numerics.Vector2(on ? 40 : -40, 0);
    }
}
