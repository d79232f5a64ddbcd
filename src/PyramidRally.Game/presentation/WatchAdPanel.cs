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

    protected override void OnEnable()
    {
        SetNotice(null);
        Lay(AccessSettings.For(Engine).LargeText);
    }

    // A panel made from its template is enabled before its card is built under it: it is placed once built.
    protected override void Start() => Lay(AccessSettings.For(Engine).LargeText);

    /// <summary>
    /// The card's parts from its middle, at the normal and the large text size: large, the line under the amount
    /// wraps onto two, so the card grows and the diamond and the amount move up to make room for it over the notice.
    /// </summary>
    public static readonly (string Name, float YNormal, float HeightNormal, float YLarge, float HeightLarge)[] Parts =
    {
        ("Icon", 190, 260, 240, 260),
        ("Amount", 20, 120, 70, 120),
        ("Hint", -75, 60, -60, 116),
        ("Notice", -135, 60, -170, 56),
    };

    /// <summary>The card's height at the normal and the large text size (its buttons keep to its bottom).</summary>
    public const float CardNormal = 1000f;
    public const float CardLarge = 1100f;

    /// <summary>Places the card's parts for the text size.</summary>
    public void Lay(bool large)
    {
        var card = Transform.Find("Frame");
        if (card?.GameObject.GetComponent<RectTransform>() is not { } cardRect) return;
        cardRect.SizeDelta = cardRect.SizeDelta with { Y = large ? CardLarge : CardNormal };
        foreach (var (name, yNormal, heightNormal, yLarge, heightLarge) in Parts)
            if (card.Find(name)?.GameObject.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = rect.AnchoredPosition with { Y = large ? yLarge : yNormal };
                rect.SizeDelta = rect.SizeDelta with { Y = large ? heightLarge : heightNormal };
            }
    }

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
