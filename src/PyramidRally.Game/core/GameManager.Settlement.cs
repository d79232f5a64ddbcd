using PyramidRally.Engine;
using PyramidRally.Engine.Storage;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game;

/// <summary>The diamonds balance and the settlement screen.</summary>
public sealed partial class GameManager
{
    private static readonly int[] s_placeRewards = { 50, 40, 30, 20, 20, 10, 10, 10, 10, 10 };

    public static int PlaceReward(int place) => place >= 1 && place <= s_placeRewards.Length ? s_placeRewards[place - 1] : 10;

    public int LoadDiamonds()
    {
        var stored = PlayerPrefs.GetInt("diamonds", 0);
        if (stored >= 0) return stored;
        // Only a damaged store holds this; the start-up's SetDiamonds writes the 0 back.
        Debug.LogError($"stored \"diamonds\" is {stored}, and a balance is never negative; counting 0");
        return 0;
    }

    /// <summary>How many times the balance was set in this scene: a display that runs on its own (the reward's count-up)
    /// gives way as soon as this moves on.</summary>
    public int BalanceChanges { get; private set; }

    /// <summary>Makes <paramref name="val"/> the balance: display, the shop's copy and the store.</summary>
    public void SetDiamonds(int val)
    {
        BalanceChanges++;
        var text = m_objDiamondsPanel?.Transform.Find("Text")?.GameObject.GetComponent<Text>();
        if (text is not null) text.Value = val.ToString(System.Globalization.CultureInfo.InvariantCulture);
        m_iPlayerDiamondsCount = val;
        PlayerPrefs.SetInt("diamonds", val);
    }

    /// <summary>Adds to the balance; a sum past the 32-bit range stays at its limit.</summary>
    public void AddDiamonds(int val)
    {
        var sum = (long)LoadDiamonds() + val;
        if (sum > int.MaxValue || sum < int.MinValue)
        {
            Debug.LogError($"error:diamonds overflow ({LoadDiamonds().ToString(System.Globalization.CultureInfo.InvariantCulture)} + {val.ToString(System.Globalization.CultureInfo.InvariantCulture)}); the balance stays at the limit");
            sum = sum > int.MaxValue ? int.MaxValue : int.MinValue;
        }
        SetDiamonds((int)sum);
    }

    public void SubDiamonds(int val)
    {
        if (LoadDiamonds() - val < 0)
        {
            Debug.Log("error:diamonds num");
            return;
        }
        SetDiamonds(LoadDiamonds() - val);
    }

    /// <summary>Lists every group by final size with its place reward and credits the diamonds picked up in the match.</summary>
    public void SetRankings()
    {
        var items = BuildRankingItems();
        StableSortBySize(items, r => r.iTotalDancers);
        var template = Resources.Load<Template>("Prefabs/RankingsItem")!;
        for (var k = 0; k < items.Count; k++)
        {
            var item = items[k];
            var row = Instantiate(template, m_content!.Transform);
            var color = item.bSelf ? Color.White : GroupLook.ColorOf(item.clothes);
            row.Transform.Find("You")?.GameObject.SetActive(item.bSelf);
            if (item.bSelf)
            {
                var back = row.GetComponent<Image>()!;
                back.Sprite = Resources.Load<Sprite>("UIImg/3/settle_Blue");
                back.Color = Color.White;
            }
            var backing = item.bSelf ? RowLook.ResultPlayerRowBacking : RowLook.ResultRowBacking;
            var place = SetRowText(row, "Rankings", (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), color, backing);
            if (k >= 3)
            {
                place.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
                place.FontSize = 60;
            }
            SetRowText(row, "Nickname", item.nickname, color, backing);
            SetRowText(row, "Kills", "x" + item.iTotalDancers, color, backing);
            var reward = PlaceReward(k + 1);
            SetRowText(row, "Rewards", reward.ToString(System.Globalization.CultureInfo.InvariantCulture), color, backing);
            if (item.bSelf)
            {
                m_tempSelfDiamonds = reward;
                var picked = m_groupManager?.m_playerGroup?.m_skillDiamonds ?? 0;
                if (picked >= 1) AddDiamonds(picked);
            }
            var icon = row.Transform.Find("Icon")!.GameObject.GetComponent<Image>()!;
            icon.Sprite = Resources.Load<Sprite>("UIImg/3/White");
            if (!item.bSelf) icon.Color = GroupLook.ColorOf(item.clothes);
            GroupLook.ShowSymbol(icon.Transform, item.clothes);
        }
    }
}

/// <summary>Match reports: a log line at every start request and a count of finished matches.</summary>
public sealed class ReportManager : Behaviour
{
    public static int gameCount { get => GameGlobals.Current.GameCount; set => GameGlobals.Current.GameCount = value; }
    public static ReportManager? m_inst { get => GameGlobals.Current.ReportManager; set => GameGlobals.Current.ReportManager = value; }

    protected override bool WantsUpdate => false;

    public static ReportManager GetInst()
    {
        if (!m_inst.IsAlive()) m_inst = GameObject.FindWithTag("GameManager")?.GetComponent<ReportManager>();
        return m_inst ?? throw new InvalidOperationException("the scene has no ReportManager");
    }

    // The instance of a scene that is gone would keep that whole scene in memory until the next look-up.
    protected override void OnDestroy()
    {
        var globals = Engine.State<GameGlobals>();
        if (globals.ReportManager == this) globals.ReportManager = null;
    }

    public void StartGame() => Debug.Log("Report StartGame");

    public void GameOver()
    {
        gameCount++;
        Debug.Log("Report GameOver, gameCount = " + gameCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}

/// <summary>The multiplied settlement reward, for a rewarded video.</summary>
public sealed partial class GameManager
{
    private RewardedVideoGate? m_multipleGate;

    /// <summary>The gate of the multiplied reward.</summary>
    public RewardedVideoGate MultipleGate => m_multipleGate ??= new RewardedVideoGate(this, nameof(OnMultipleAdClosed), OnMultipleAdClosed, v => needReward = v, MultipleAdClosedCallback);

    public void OnMultiple()
    {
        watchAd = true;
        MultipleGate.Show();
    }

    public void OnMultipleAdClosed(bool isEnded) => MultipleGate.Closed(isEnded);

    public void MultipleAdClosedCallback()
    {
        if (!needReward || m_bPlayedAd) return;
        m_bPlayedAd = true;
        var multiplier = Utils.GetRd(30) ? 5 : 2;
        AddDiamonds(m_tempSelfDiamonds * multiplier);
        // Paid at once while continuing (see OnContinue): the screen is going, so there is no effect to show.
        // The popup says what the multiplier is worth, beside it.
        if (!m_bContinuing) PlayAddEffect("x" + multiplier, OnContinue, pay: null)?.SetAmount(m_tempSelfDiamonds * multiplier);
    }

    /// <summary>The collectable reward effect; without its template the action runs at once.</summary>
    public void PlayAddEffect(string str, Action act) => PlayAddEffect(str, act, pay: null);

    /// <summary>
    /// The collectable reward effect for a reward that is paid on collection: <paramref name="pay"/> credits it
    /// (it runs once, also when the effect goes away untapped: a scene reload, the game's end) and
    /// <paramref name="act"/> does the rest after a tap. Without the effect's template both run at once.
    /// </summary>
    public EffectAddDiamonds? PlayAddEffect(string str, Action act, Action? pay)
    {
        var template = Resources.Load<Template>("Prefabs/EffectAddDiamonds");
        if (template is null)
        {
            pay?.Invoke();
            act();
            return null;
        }
        var effect = Instantiate(template, GameObject.Find("Canvas")!.Transform);
        var target = effect.GetComponent<IAddDiamondsEffect>();
        if (target is null)
        {
            pay?.Invoke();
            act();
            return null;
        }
        target.SetData(str, act);
        if (pay is not null) target.SetReward(pay);
        return effect.GetComponent<EffectAddDiamonds>();
    }
}

/// <summary>The reward effect's entry point.</summary>
public interface IAddDiamondsEffect
{
    void SetData(string str, Action act);

    /// <summary>What the effect's reward credits: run once, before the action when collected, or on its own when the effect goes away untapped.</summary>
    void SetReward(Action pay);
}
