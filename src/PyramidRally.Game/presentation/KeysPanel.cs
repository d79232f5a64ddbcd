using PyramidRally.Engine;
using PyramidRally.Engine.Input;
using PyramidRally.Engine.UI;
using PyramidRally.Game.Content;

namespace PyramidRally.Game;

/// <summary>
/// The keys page of the settings: a button per key slot shows its key; pressing one waits for the next key, which
/// is then bound there (a key bound elsewhere swaps with it). Esc cancels the wait and cannot be bound; Defaults puts
/// every key back. Keys are read from the step's input, in a match's pause too, so a recording holds the change.
/// </summary>
public sealed class KeysPanel : Behaviour
{
    public GameObject? m_objPanel;
    public Text? m_txtHint;
    public readonly Dictionary<KeySlot, Text> m_captions = new();

    private KeySlot? m_waiting;

    public bool IsOpen => m_objPanel is not null && m_objPanel.ActiveSelf;

    /// <summary>The slot waiting for its key, if any.</summary>
    public KeySlot? Waiting => m_waiting;

    /// <summary>Whether a key is being bound in this engine's world (the keys then do nothing else).</summary>
    public static bool Capturing(PyramidRally.Engine.Engine engine) => engine.State<KeyCapture>().Active;

    protected override void Start() => Engine.InterfaceFrame += OnInterfaceFrame;

    protected override void OnDestroy() => Engine.InterfaceFrame -= OnInterfaceFrame;

    public void Open()
    {
        if (m_objPanel is null) return;
        SetWaiting(null);
        m_objPanel.SetActive(true);
        Refresh();
        m_txtHint?.Show(TextId.KeysEscFixed);
    }

    /// <summary>The back button: back to the settings, whether or not a key was waited for.</summary>
    public void OnBackButton()
    {
        Utils.PlaySound("btn", false, 1);
        Close();
    }

    /// <summary>Esc: a wait is cancelled first, then the page closes.</summary>
    public void OnBack()
    {
        Utils.PlaySound("btn", false, 1);
        if (m_waiting is not null)
        {
            SetWaiting(null);
            Refresh();
            m_txtHint?.Show(TextId.KeysEscFixed);
            return;
        }
        Close();
    }

    public void Close()
    {
        SetWaiting(null);
        m_objPanel?.SetActive(false);
    }

    /// <summary>A key button: waits for the key to bind there.</summary>
    public void OnSlot(KeySlot slot)
    {
        Utils.PlaySound("btn", false, 1);
        Refresh();
        SetWaiting(slot);
        if (m_captions.TryGetValue(slot, out var caption)) caption.Value = "?";
        m_txtHint?.Show(TextId.KeysWaiting);
    }

    public void OnDefaults()
    {
        Utils.PlaySound("btn", false, 1);
        SetWaiting(null);
        KeyBindings.Default.Save(Engine);
        KeyControls.Apply(Engine);
        Refresh();
        m_txtHint?.Show(TextId.KeysEscFixed);
    }

    protected override void Update() => Capture();

    private void OnInterfaceFrame()
    {
        if (GameObject.ActiveInHierarchy) Capture();
    }

    /// <summary>The first key pressed this frame (in key order) while a slot waits.</summary>
    internal void Capture()
    {
        if (m_waiting is not { } slot) return;
        var input = Engine.Input;
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None || !input.GetKeyDown(key)) continue;
            if (key == Key.Escape)
            {
                SetWaiting(null);
                Refresh();
                m_txtHint?.Show(TextId.KeysEscFixed);
                return;
            }
            if (!KeyBindings.CanBind(key)) continue;
            Bind(slot, key);
            return;
        }
    }

    private void Bind(KeySlot slot, Key key)
    {
        var keys = KeyBindings.For(Engine).Copy();
        var swapped = keys.Bind(slot, key);
        keys.Save(Engine);
        KeyControls.Apply(Engine);
        SetWaiting(null);
        Refresh();
        if (swapped is not null) m_txtHint?.Show(TextId.KeysTaken, KeyNames.Of(key));
        else m_txtHint?.Show(TextId.KeysEscFixed);
        Utils.PlaySound("wear", false, 1);
    }

    private void SetWaiting(KeySlot? slot)
    {
        m_waiting = slot;
        Engine.State<KeyCapture>().Active = slot is not null;
        // While a key is awaited the keys do not move the focus or press the focused button: they are the answer.
        if (GetComponent<UiScreen>() is { } screen) screen.Navigable = slot is null;
    }

    /// <summary>Every key button shows its key.</summary>
    public void Refresh()
    {
        var keys = KeyBindings.For(Engine);
        foreach (var (slot, caption) in m_captions) caption.Value = KeyNames.Of(keys[slot]);
    }
}

/// <summary>Whether one engine's world is binding a key.</summary>
internal sealed class KeyCapture
{
    public bool Active;
}
