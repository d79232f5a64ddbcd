using PyramidRally.Engine;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game;

/// <summary>
/// Back on the hub after a match, the balance display counts up from what it showed before the match to the new
/// balance. The balance itself is already stored; only the number on screen runs. The value from before the match
/// is kept on an object that survives the scene reload. While an interstitial covers the hub, the run waits.
/// </summary>
public sealed class BalanceCountUp : Behaviour
{
    public const float Duration = 1.4f;
    private const string HolderName = "BalanceMemory";

    private Text? m_text;
    private int m_from, m_to;
    private float m_time;

    public int Shown { get; private set; }

    /// <summary>Notes the balance shown when a match starts.</summary>
    public static void Remember(int balance)
    {
        var holder = GameObject.Find(HolderName);
        if (holder is null)
        {
            holder = new GameObject(HolderName);
            PyramidRally.Engine.Engine.Current.DontDestroyOnLoad(holder);
        }
        var memory = holder.GetComponent<BalanceMemory>() ?? holder.AddComponent<BalanceMemory>();
        memory.m_iBefore = balance;
    }

    /// <summary>On the hub: when a match has raised the balance, runs the display from the old value to the new.</summary>
    public static void Begin(GameObject? diamondsPanel, int balance)
    {
        var memory = GameObject.Find(HolderName)?.GetComponent<BalanceMemory>();
        if (memory is null || diamondsPanel is null) return;
        var before = memory.m_iBefore;
        memory.m_iBefore = -1;
        if (before < 0 || before >= balance) return;
        var run = diamondsPanel.GetComponent<BalanceCountUp>() ?? diamondsPanel.AddComponent<BalanceCountUp>();
        run.m_text = diamondsPanel.Transform.Find("Text")?.GameObject.GetComponent<Text>();
        run.m_from = before;
        run.m_to = balance;
        run.m_time = 0;
        run.Show(before);
    }

    protected override void Update()
    {
        if (m_text is null || m_from == m_to) return;
        // A change of the balance meanwhile (a purchase) wins over the run.
        if (m_text.Value != NumberTexts.Plain.Of(Shown))
        {
            m_from = m_to;
            return;
        }
        // The run waits for the interstitial shown on the way back from the match: it is played once it has closed.
        if (InterstitialUp()) return;
        m_time += Time.DeltaTime;
        var t = MathUtil.Clamp01(m_time / Duration);
        var eased = 1 - (1 - t) * (1 - t);
        Show(t >= 1 ? m_to : m_from + (int)((m_to - m_from) * eased));
        if (t >= 1) m_from = m_to;
    }

    private static bool InterstitialUp()
    {
        var ads = AdManager.m_inst;
        return ads.IsAlive() && ads.InterstitialShowing;
    }

    private void Show(int value)
    {
        Shown = value;
        if (m_text is not null) m_text.Value = NumberTexts.Plain.Of(value);
    }
}

/// <summary>The balance shown when the last match started; survives the reload back to the hub.</summary>
public sealed class BalanceMemory : Behaviour
{
    public int m_iBefore = -1;

    protected override bool WantsUpdate => false;
}
