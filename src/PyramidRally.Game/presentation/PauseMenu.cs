using PyramidRally.Engine;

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

    public void Open()
    {
        if (m_objPausePanel is null || IsPaused) return;
        // Back to the hub only means something while a match runs.
        m_objBtnHub?.SetActive(GameManager.GetInst().m_bStart);
        m_objPausePanel.SetActive(true);
        Debug.Log("paused");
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
