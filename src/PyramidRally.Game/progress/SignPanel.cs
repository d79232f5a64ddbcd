using System.Globalization;
using PyramidRally.Engine;
using PyramidRally.Engine.Storage;
using PyramidRally.Engine.UI;

using PyramidRally.Game.Content;

namespace PyramidRally.Game;

/// <summary>
/// The daily sign-in screen: seven days, the signed ones ticked, today's lit, the later ones dimmed; sign for the
/// day's diamonds or watch a video for twice as many. Nothing is signed or paid before the reward is collected.
/// </summary>
public sealed class SignPanel : Behaviour
{
    public SignManager? m_mg;
    public static bool needReward { get => GameGlobals.Current.SignNeedReward; set => GameGlobals.Current.SignNeedReward = value; }

    /// <summary>A reward effect waits to be collected: the sign buttons stay off meanwhile.</summary>
    private bool m_bWaiting;

    protected override bool WantsUpdate => false;

    protected override void OnEnable()
    {
        m_bWaiting = false;
        InitInterface();
    }

    public void InitInterface()
    {
        m_mg = new SignManager();
        m_mg.Load();
        var content = Transform.Find("Frame/Content");
        if (content is not null)
            foreach (var day in content.Children) day.Find("Signed")?.GameObject.SetActive(false);
        var current = m_mg.GetCurSign()?.iDay ?? 1;
        for (var d = 1; d < current; d++) content?.Find(d.ToString(CultureInfo.InvariantCulture))?.Find("Signed")?.GameObject.SetActive(true);
        CanSigned();
        ShowDayStates(content, current);
    }

    public void CanSigned()
    {
        var open = m_mg is not null && m_mg.CanSign();
        SetInteractable("Frame/BtnSign", open && !m_bWaiting);
        SetInteractable("Frame/BtnAd", open && !m_bWaiting);
        var hint = Transform.Find("Frame/Hint")?.GameObject.GetComponent<Text>();
        hint?.Show(open ? Content.TextId.SignHintReady : Content.TextId.SignHintDone);
    }

    /// <summary>Today's day glows when it can be signed; the days after it are dimmed.</summary>
    private void ShowDayStates(Transform? content, int current)
    {
        if (content is null) return;
        var can = m_mg?.CanSign() ?? false;
        foreach (var day in content.Children)
        {
            if (!int.TryParse(day.GameObject.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var d)) continue;
            day.Find("Today")?.GameObject.SetActive(d == current && can);
            day.Find("Future")?.GameObject.SetActive(d > current || d == current && !can);
            var amount = day.Find("Amount")?.GameObject.GetComponent<Text>();
            var item = m_mg?.m_archive.GetSign().Find(s => s.iDay == d);
            if (amount is not null && item is not null) amount.Value = "+" + item.iDiamond.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void SetInteractable(string path, bool on)
    {
        var button = Transform.Find(path)?.GameObject.GetComponent<Button>();
        if (button is not null) button.Interactable = on;
    }

    public void OnSign()
    {
        Utils.PlaySound("btn", false, 1);
        if (m_mg?.GetCurSign() is not { } day) return;
        Sign(day.iDiamond);
    }

    public void OnAd()
    {
        Utils.PlaySound("btn", false, 1);
        Gate.Show();
    }

    private RewardedVideoGate? m_gate;

    /// <summary>The gate of the doubled sign-in.</summary>
    public RewardedVideoGate Gate => m_gate ??= new RewardedVideoGate(this, nameof(OnSignDownAdClosed), OnSignDownAdClosed, v => needReward = v, SignDownAdClosedCallback);

    public void OnSignDownAdClosed(bool isEnded) => Gate.Closed(isEnded);

    public void SignDownAdClosedCallback()
    {
        if (!needReward) return;
        // The panel may have been closed, or the day signed, while the video ran.
        if (m_mg is null || !m_mg.CanSign() || m_bWaiting || m_mg.GetCurSign() is not { } day) return;
        Sign(day.iDiamond * 2);
    }

    public void Sign(int val)
    {
        if (m_bWaiting) return;
        m_bWaiting = true;
        CanSigned();
        var mg = m_mg;
        var gm = GameManager.GetInst();
        gm.PlayAddEffect("+" + val.ToString(CultureInfo.InvariantCulture), () =>
        {
            m_bWaiting = false;
            if (this.IsAlive()) InitInterface();
        }, pay: () =>
        {
            // The day and its diamonds land on disk as one write.
            PlayerPrefs.WriteTogether(() =>
            {
                mg?.Sign();
                gm.AddDiamonds(val);
            });
        });
    }

    public void OnClose()
    {
        GameManager.GetInst().ShowMainBtns(true);
        Utils.PlaySound("btn", false, 1);
        HubPanelMotion.Hide(GameObject);
    }
}
