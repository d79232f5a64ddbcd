using PyramidRally.Engine;
using PyramidRally.Engine.Storage;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game;

/// <summary>The two stored hub values that decide the player's starting group size.</summary>
public sealed partial class GameManager
{
    public void SetTakeDanersCount(int iCount) => PlayerPrefs.SetInt("takeDancersCount", iCount);

    public int GetTakeDancersCount() => PlayerPrefs.GetInt("takeDancersCount", 1);

    public const int MinCharactorLevel = 1;
    public const int MaxCharactorLevel = 10;

    public void SetCharactorLevel(int iLevel) => PlayerPrefs.SetInt("characterLevel", ClampCharactorLevel(iLevel));

    /// <summary>The stored level; a value outside 1 to 10 (a damaged or hand-edited store) counts as the nearest bound.</summary>
    public int GetCharactorLevel() => ClampCharactorLevel(PlayerPrefs.GetInt("characterLevel", 1));

    private static int ClampCharactorLevel(int level)
    {
        if (level >= MinCharactorLevel && level <= MaxCharactorLevel) return level;
        var bound = level < MinCharactorLevel ? MinCharactorLevel : MaxCharactorLevel;
        Debug.LogError($"characterLevel {level.ToString(System.Globalization.CultureInfo.InvariantCulture)} is outside 1 to 10; counted as {bound.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return bound;
    }
}

/// <summary>The hub's main buttons.</summary>
public sealed partial class GameManager
{
    private static void Click() => Utils.PlaySound("btn", false, 1);

    public void OnClickShop()
    {
        Click();
        HubPanelMotion.Show(m_objShopPanel);
    }

    public void OnClickLevel()
    {
        ShowMainBtns(false);
        Click();
        HubPanelMotion.Show(m_objLevelPanel);
    }

    public void OnLevelClose()
    {
        ShowMainBtns(true);
        Click();
        HubPanelMotion.Hide(m_objLevelPanel);
    }

    public void OnClickShare() => Click();

    public void OnSupplyDiamonds()
    {
        // Once the start is pressed the hub is on its way out: no offer over a running match.
        if (m_bStart) return;
        Click();
        ShowMainBtns(false);
        ShowWatchAdPanel();
    }

    public void OnSign()
    {
        Click();
        ShowMainBtns(false);
        HubPanelMotion.Show(CanvasChild("SignPanel").GameObject);
    }

    public void OnLevelUp()
    {
        Click();
        ShowMainBtns(false);
        HubPanelMotion.Show(CanvasChild("CharactorLevelPanel").GameObject);
    }

    public void ShowWatchAdPanel()
    {
        if (Transform.Find("WatchAdPanel") is not null) return;
        // The panel lives under "Canvas": one offer at a time, and one left hidden by a video is shown again.
        if (GameObject.Find("Canvas")?.Transform.Find("WatchAdPanel")?.GameObject.GetComponent<WatchAdPanel>() is { } open)
        {
            open.Reopen();
            return;
        }
        var template = Resources.Load<Template>("Prefabs/WatchAdPanel");
        if (template is null)
        {
            // No supply panel to show: the hub's buttons must come back, or the player is left with nothing to press.
            Debug.LogError("no \"Prefabs/WatchAdPanel\" template; the diamonds supply is not available");
            ShowMainBtns(true);
            return;
        }
        var panel = Instantiate(template, GameObject.Find("Canvas")!.Transform);
        panel.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        panel.Name = "WatchAdPanel";
    }

    /// <summary>Ten starting dancers for a rewarded video.</summary>
    private RewardedVideoGate? m_takeDancersGate;

    /// <summary>The gate of the ten-dancer start.</summary>
    public RewardedVideoGate TakeDancersGate => m_takeDancersGate ??= new RewardedVideoGate(this, nameof(OnStartTakeDancersAdClosed), OnStartTakeDancersAdClosed, v => needReward = v, StartTakeDancersAdClosedCallback);

    public void OnStartTakeDancers() => TakeDancersGate.Show();

    public void OnStartTakeDancersAdClosed(bool isEnded) => TakeDancersGate.Closed(isEnded);

    public void StartTakeDancersAdClosedCallback()
    {
        // A reward that arrives after the match has started has nothing left to start.
        if (!needReward || m_bStart) return;
        SetTakeDanersCount(10);
        OnStartGame();
    }
}
