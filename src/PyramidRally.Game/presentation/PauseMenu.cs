using PyramidRally.Engine;
using PyramidRally.Engine.Input;
using PyramidRally.Engine.UI;
using PyramidRally.Game.Content;

namespace PyramidRally.Game;

/// <summary>
/// The pause menu (Esc or the pause button): resume, settings, back to the hub and quit. While it is open the game
/// stands still; the window steps only the interface. Back to the hub abandons the match: no settlement, no reward.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public GameObject? m_objPausePanel;
    public GameObject? m_objBtnHub;
    public SettingsPanel? m_settings;

    protected override bool WantsUpdate => false;

    /// <summary>The pause menu of the running scene.</summary>
    public static PauseMenu? Find() => GameObject.Find("Managers/PauseMenu")?.GetComponent<PauseMenu>();

    /// <summary>The game stands still: the menu or the settings opened from it is showing.</summary>
    public bool IsPaused => m_objPausePanel is not null && (m_objPausePanel.ActiveSelf || (m_settings?.OpenedFromPause ?? false));

    /// <summary>Where quit stands in a match and, with back to the hub gone, outside one; the card's heights alike.</summary>
    public const float QuitInMatch = -310f;
    public const float QuitOutside = -140f;
    public const float CardInMatch = 1040f;
    public const float CardOutside = 870f;

    /// <summary>In a match: the pause menu. On the hub or the settlement: the same menu without the match-only
    /// entry and without a gap where it was (settings, quit and the way back).</summary>
    public void Open()
    {
        if (m_objPausePanel is null || IsPaused) return;
        var inMatch = GameManager.GetInst().m_bStart;
        m_objBtnHub?.SetActive(inMatch);
        var card = m_objPausePanel.Transform.Find("Card");
        if (card?.GameObject.GetComponent<RectTransform>() is { } cardRect) cardRect.SizeDelta = cardRect.SizeDelta with { Y = inMatch ? CardInMatch : CardOutside };
        if (card?.Find("BtnQuit")?.GameObject.GetComponent<RectTransform>() is { } quit) quit.AnchoredPosition = quit.AnchoredPosition with { Y = inMatch ? QuitInMatch : QuitOutside };
        card?.Find("Title")?.GameObject.GetComponent<Text>()?.Show(inMatch ? TextId.Paused : TextId.Menu);
        card?.Find("BtnResume/Text")?.GameObject.GetComponent<Text>()?.Show(inMatch ? TextId.Resume : TextId.Back);
        Toast.Hide();
        m_bInMatch = inMatch;
        ShowHint(Engine.Input.LastDevice);
        m_objPausePanel.SetActive(true);
        Debug.Log("paused");
    }

    private bool m_bInMatch;

    /// <summary>The hint under the buttons, for the device last used.</summary>
    public void ShowHint(InputDevice device)
    {
        var hint = m_objPausePanel?.Transform.Find("Card/Hint")?.GameObject.GetComponent<Text>();
        if (hint is null) return;
        var id = device == InputDevice.Pad
            ? m_bInMatch ? TextId.PauseHintPad : TextId.MenuHintPad
            : m_bInMatch ? TextId.PauseHintKeys : TextId.MenuHintKeys;
        if (hint.GetComponent<LocalText>() is not { } shown || shown.Key != id || !shown.Shows(hint)) hint.Show(id);
    }

    public void Close()
    {
        if (!IsPaused) return;
        m_settings?.Close();
        m_objPausePanel!.SetActive(false);
        Debug.Log("resumed");
    }

    /// <summary>Esc: opens the menu, or goes one step back (settings to the menu, the menu to the game).</summary>
    public void Toggle()
    {
        if (m_settings is not null && m_settings.IsOpen)
        {
            m_settings.OnBack();
            return;
        }
        if (IsPaused) Close();
        else Open();
    }

    public void OnResume()
    {
        Click();
        Close();
    }

    public void OnSettings()
    {
        Click();
        m_objPausePanel?.SetActive(false);
        m_settings?.Open(fromPause: true);
    }

    public void OnBackToHub()
    {
        Click();
        m_settings?.Close();
        m_objPausePanel?.SetActive(false);
        GameManager.GetInst().AbandonMatch();
    }

    public void OnQuit()
    {
        Click();
        Debug.Log("quit from the pause menu");
        Application.Quit();
    }

    /// <summary>Settings closed after being opened from the menu: back to the menu.</summary>
    internal void ReturnFromSettings() => m_objPausePanel?.SetActive(true);

    private static void Click() => Utils.PlaySound("btn", false, 1);
}
