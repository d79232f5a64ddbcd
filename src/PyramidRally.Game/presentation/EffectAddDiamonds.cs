using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game;

/// <summary>
/// The collectable reward: a frame with a short text ("+100", "x5") that pops in and pulses until the player
/// taps it; collecting removes it, sends a burst of diamonds to the balance, credits its reward and runs the
/// reward's action once. A reward that was never tapped is credited when the effect goes away for any other reason
/// (the scene is reloaded, the game quits), with a log line: what the player earned is never lost.
/// </summary>
public sealed class EffectAddDiamonds : Behaviour, IAddDiamondsEffect, IApplicationLifecycle
{
    public const float PopSeconds = 0.35f;

    /// <summary>The scale the card pops out from.</summary>
    public const float PopFrom = 0.25f;

    public Action? m_act;
    private Action? m_pay;
    private string m_text = "";
    private float m_since = -1;
    private bool m_collected;

    public void SetData(string str, Action act)
    {
        m_act = act;
        m_text = str;
        var text = Transform.Find("Frame/Text")?.GameObject.GetComponent<Text>();
        if (text is not null) text.Value = str;
    }

    /// <summary>Shows what the reward is worth ("+120") beside a multiplier ("x2"), which moves to the left.</summary>
    public void SetAmount(int amount)
    {
        var amountText = Transform.Find("Frame/Amount");
        var text = Transform.Find("Frame/Text")?.GameObject.GetComponent<RectTransform>();
        if (amountText is null || text is null) return;
        var t = amountText.GameObject.GetComponent<Text>();
        if (t is not null) t.Value = "+" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        amountText.GameObject.SetActive(true);
        text.AnchoredPosition = new Vector2(-170, text.AnchoredPosition.Y);
        text.SizeDelta = new Vector2(220, text.SizeDelta.Y);
    }

    public void SetReward(Action pay) => m_pay = pay;

    public void OnCollect()
    {
        // One collection, however many taps land in the frame before it goes.
        if (m_collected) return;
        m_collected = true;
        var gm = GameManager.m_inst.IsAlive() ? GameManager.m_inst : null;
        var before = gm?.LoadDiamonds() ?? 0;
        Destroy(GameObject);
        PayOnce();
        m_act?.Invoke();
        if (gm is not null) DiamondBurst.Play(gm, before);
    }

    protected override void OnDestroy() => PayUntapped("it went away");

    public void OnApplicationPause(bool isPause) { }

    public void OnApplicationQuit() => PayUntapped("the game quits");

    private void PayUntapped(string why)
    {
        if (m_collected || m_pay is null) return;
        m_collected = true;
        Debug.Log($"reward effect \"{m_text}\" was not collected ({why}); its reward is paid");
        PayOnce();
    }

    private void PayOnce()
    {
        var pay = m_pay;
        m_pay = null;
        pay?.Invoke();
    }

    protected override void Update()
    {
        var frame = Transform.Find("Frame");
        if (frame is null) return;
        var now = Time.TimeSinceStart;
        if (m_since < 0) m_since = now;
        var t = now - m_since;
        float s;
        if (t < PopSeconds)
        {
            // Out-back pop: overshoots a little, then settles. It starts at a quarter of its size, where its texts
            // are still drawn at a readable size (12 pixels and more at 540 x 960), not from nothing.
            var x = t / PopSeconds - 1;
            s = PopFrom + (1 - PopFrom) * (1 + 2.2f * x * x * x + 1.2f * x * x);
        }
        else s = 1 + 0.06f * SimMath.Sin((t - PopSeconds) * 6f);
        frame.LocalScale = new Vector3(s, s, 1);
        var glow = frame.Find("Glow");
        if (glow is not null)
        {
            var g = 0.9f + 0.12f * SimMath.Sin(t * 3.2f);
            glow.LocalScale = new Vector3(g, g, 1);
        }
    }
}

/// <summary>Diamonds flying from the middle of the screen to the balance, which counts up to its new value.</summary>
public sealed class DiamondBurst : Behaviour
{
    public const int Count = 10;
    public const float Seconds = 0.9f;

    private readonly List<(RectTransform rect, Vector2 from, Vector2 bend)> m_flyers = new();
    private Vector2 m_target;
    private Text? m_balance;
    private GameManager? m_gm;
    private int m_changes;
    private int m_from, m_to;
    private float m_since = -1;

    /// <summary>Starts a burst under "Canvas" when the balance is on screen; the balance then counts from <paramref name="before"/>.</summary>
    public static void Play(GameManager gm, int before)
    {
        var panel = gm.m_objDiamondsPanel;
        var canvas = GameObject.Find("Canvas");
        if (canvas is null || !panel.IsAlive() || !panel.ActiveInHierarchy) return;
        var icon = panel.Transform.Find("Icon")?.GameObject.GetComponent<RectTransform>();
        var canvasRect = canvas.GetComponent<RectTransform>();
        if (icon is null || canvasRect is null) return;
        var go = Content.Scene.Ui.Stretch(canvas.Transform, "DiamondBurst");
        var burst = go.AddComponent<DiamondBurst>();
        var c = icon.CanvasRect.Center;
        var size = canvasRect.SizeDelta;
        burst.m_target = c - size / 2;
        burst.m_balance = panel.Transform.Find("Text")?.GameObject.GetComponent<Text>();
        burst.m_from = before;
        burst.m_to = gm.LoadDiamonds();
        burst.m_gm = gm;
        burst.m_changes = gm.BalanceChanges;
        for (var i = 0; i < Count; i++)
        {
            var d = Content.Scene.Ui.Element(go.Transform, "Diamond" + i, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90, 90));
            Content.Scene.Ui.AddImage(d, "UIImg/diamond", Color.White, raycast: false);
            var ang = i * MathF.Tau / Count;
            var from = new Vector2(SimMath.Cos(ang), SimMath.Sin(ang)) * 60f;
            var bend = new Vector2(SimMath.Cos(ang), SimMath.Sin(ang)) * (260f + (i % 3) * 60f);
            burst.m_flyers.Add((d.GetComponent<RectTransform>()!, from, bend));
        }
        burst.Update();
    }

    protected override void Update()
    {
        var now = Time.TimeSinceStart;
        if (m_since < 0) m_since = now;
        var t = now - m_since;
        for (var i = 0; i < m_flyers.Count; i++)
        {
            var (rect, from, bend) = m_flyers[i];
            // Each diamond leaves a little after the one before and lands on the balance icon.
            var k = Math.Clamp((t - i * 0.03f) / (Seconds - 0.3f), 0f, 1f);
            var p = (1 - k) * (1 - k) * from + 2 * (1 - k) * k * bend + k * k * m_target;
            rect.AnchoredPosition = p;
            var s = k >= 1 ? 0 : 1 - 0.5f * k;
            rect.Transform.LocalScale = new Vector3(s, s, 1);
        }
        // A later change of the balance (a purchase in the meantime) has written the display: it stands.
        if (m_balance is not null && (!m_gm.IsAlive() || m_gm.BalanceChanges != m_changes)) m_balance = null;
        if (m_balance is not null)
        {
            var share = Math.Clamp(t / Seconds, 0f, 1f);
            var shown = m_from + (int)MathF.Round((m_to - m_from) * share);
            m_balance.Value = shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (t >= Seconds)
        {
            if (m_balance is not null) m_balance.Value = m_to.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Destroy(GameObject);
        }
    }
}
