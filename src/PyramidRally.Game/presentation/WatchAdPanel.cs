using PyramidRally.Engine;
using PyramidRally.Engine.UI;
using PyramidRally.Game.Content;

namespace PyramidRally.Game;

/// <summary>
/// The diamonds supply offer: 100 diamonds for one rewarded video. Every way out shows the hub's start panel
/// again: the close button, the collected reward, a video without reward; with no video loaded the panel says so
/// and stays open, and a video closed before its verdict brings the panel back.
/// </summary>
public sealed class WatchAdPanel : Behaviour
{
    public const int Reward = 100;

    /// <summary>Flag of the supply gate.</summary>
    public static bool needReward { get => GameGlobals.Current.WatchAdNeedReward; set => GameGlobals.Current.WatchAdNeedReward = value; }

    private RewardedVideoGate? m_gate;

    protected override bool WantsUpdate => false;

    /// <summary>The gate of the supply offer.</summary>
    public RewardedVideoGate Gate => m_gate ??= new RewardedVideoGate(this, nameof(OnGetSupplyAdClosed), OnGetSupplyAdClosed, v => needReward = v, WatchAdCallback, OnClosedWithoutVerdict);

    protected override void OnEnable() => SetNotice(null);

    public void OnWatchAd()
    {
        Utils.PlaySound("btn", false, 1);
        needReward = false;
        if (!AdManager.IsVideoLoaded)
        {
            // Nothing to watch: the service logs it, and the offer stays open with its close button.
            Gate.Show();
            SetNotice(TextId.NoVideo);
            return;
        }
        GameObject.SetActive(false);
        Gate.Show();
    }

    public void OnGetSupplyAdClosed(bool isEnded) => Gate.Closed(isEnded);

    public void WatchAdCallback()
    {
        var gm = GameManager.GetInst();
        if (!needReward)
        {
            gm.ShowMainBtns(true);
            return;
        }
        gm.PlayAddEffect("+" + Reward, () =>
        {
            if (this.IsAlive()) OnClose();
        }, pay: () => gm.AddDiamonds(Reward));
    }

    public void OnClose()
    {
        GameManager.GetInst().ShowMainBtns(true);
        Utils.PlaySound("btn", false, 1);
        Destroy(GameObject);
    }

    /// <summary>Shows the offer again (a panel left hidden by an earlier video).</summary>
    public void Reopen()
    {
        GameObject.SetActive(true);
        SetNotice(null);
    }

    private void OnClosedWithoutVerdict()
    {
        if (GameObject.ActiveSelf) return;
        GameObject.SetActive(true);
        SetNotice(TextId.VideoClosedEarly);
    }

    private void SetNotice(TextId? key)
    {
        var notice = Transform.Find("Frame/Notice")?.GameObject.GetComponent<Text>();
        if (notice is null) return;
        if (key is { } k) notice.Show(k);
        else notice.Value = "";
    }
}
