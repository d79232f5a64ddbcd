using System.Globalization;
using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.UI;
using PyramidRally.Game.Content;

namespace PyramidRally.Game;

/// <summary>
/// What the player sees happen in a match: a "+N" rising from the player's count when dancers join, a burst and a
/// short notice when the player collapses a group, and a flash (the view does not move for it) when the player's
/// own group collapses. Everything here only shows: nothing of it changes the match, and what varies (where the
/// "+N" starts, the burst's sparks) draws from the cosmetic random source.
/// </summary>
public sealed class MatchFeedback : Behaviour
{
    public const float GainSeconds = 0.9f;
    public const float GainRise = 120f;
    public const float NoticeSeconds = 2.2f;
    public const float FlashSeconds = 0.6f;
    public const float FlashAlpha = 0.45f;
    public const string BurstPath = "Prefabs/CrushBurst";

    private Text? m_gain;
    private RectTransform? m_gainRect;
    private GameObject? m_notice;
    private Text? m_noticeText;
    private Image? m_flash;
    private int m_gainCount;
    private float m_gainAge = -1;
    private float m_gainJitter;
    private float m_noticeAge = -1;
    private float m_flashAge = -1;

    /// <summary>Dancers counted by the "+N" on screen (0 when none shows).</summary>
    public int Gain => m_gainAge >= 0 ? m_gainCount : 0;

    /// <summary>How far across from the middle of the player's count bubble the "+N" stands (a cosmetic jitter).</summary>
    internal float GainAcross => m_gainJitter;

    public bool GainShown => m_gainAge >= 0 && m_gain is not null && m_gain.GameObject.ActiveSelf;

    public string NoticeText => m_noticeAge >= 0 ? m_noticeText?.Value ?? "" : "";

    public float FlashLevel => m_flashAge >= 0 && m_flash is not null ? m_flash.Color.A : 0f;

    /// <summary>The parts built by the match interface.</summary>
    public void Bind(Text gain, GameObject notice, Text noticeText, Image flash)
    {
        m_gain = gain;
        m_gainRect = gain.GameObject.GetComponent<RectTransform>();
        m_notice = notice;
        m_noticeText = noticeText;
        m_flash = flash;
        gain.GameObject.SetActive(false);
        notice.SetActive(false);
        flash.GameObject.SetActive(false);
    }

    /// <summary>The feedback of the running scene, if its interface has one.</summary>
    public static MatchFeedback? Current
    {
        get
        {
            var gm = GameManager.m_inst.IsAlive() ? GameManager.m_inst : null;
            return gm?.m_feedback.IsAlive() == true ? gm.m_feedback : null;
        }
    }

    /// <summary>A dancer joined the player's group during the match. Joins in quick succession add up.</summary>
    public void OnPlayerJoined()
    {
        // Joins before the match's interface shows (its start) show no count: it would stand where it was made.
        if (m_gain is null || !IsActiveAndEnabled) return;
        m_gainCount = m_gainAge >= 0 && m_gainAge < GainSeconds * 0.6f ? m_gainCount + 1 : 1;
        if (m_gainCount == 1) m_gainJitter = CosmeticRandom.Range(-24f, 24f);
        m_gainAge = 0;
        m_gain.Value = "+" + m_gainCount.ToString(CultureInfo.InvariantCulture);
        m_gain.GameObject.SetActive(true);
        PlaceGain();
    }

    /// <summary>The player's group collapsed <paramref name="victim"/> and was credited <paramref name="kills"/>.</summary>
    public void OnPlayerCrushed(Group victim, int kills)
    {
        var template = Resources.Load<Template>(BurstPath);
        if (template is not null)
        {
            var fx = Instantiate(template);
            fx.Transform.Position = victim.Transform.Position;
            var tint = Utils.GetColor(victim.m_clothesType);
            foreach (var ps in fx.GetComponentsInChildren<ParticleSystem>()) ps.StartColorAlt = tint;
        }
        if (m_notice is null || m_noticeText is null) return;
        m_noticeText.Show(TextId.CrushedN, victim.m_nickname, "+" + kills.ToString(CultureInfo.InvariantCulture));
        m_noticeAge = 0;
        m_notice.SetActive(true);
        SetNoticeAlpha(1);
    }

    /// <summary>The player's own group collapsed: the screen flashes once.</summary>
    public void OnPlayerCollapsed()
    {
        if (m_flash is null) return;
        m_flashAge = 0;
        m_flash.GameObject.SetActive(true);
        m_flash.Color = m_flash.Color with { A = FlashAlpha };
    }

    protected override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        if (m_gainAge >= 0 && m_gain is not null)
        {
            m_gainAge += dt;
            if (m_gainAge >= GainSeconds)
            {
                m_gainAge = -1;
                m_gain.GameObject.SetActive(false);
            }
            else
            {
                PlaceGain();
                var t = m_gainAge / GainSeconds;
                m_gain.Color = m_gain.Color with { A = m_gainBlocked ? 0f : t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f };
                m_riseLimit = GainRise;
                m_gainBlocked = false;
            }
        }
        if (m_noticeAge >= 0 && m_notice is not null)
        {
            m_noticeAge += dt;
            if (m_noticeAge >= NoticeSeconds)
            {
                m_noticeAge = -1;
                m_notice.SetActive(false);
            }
            else SetNoticeAlpha(m_noticeAge < NoticeSeconds - 0.4f ? 1f : (NoticeSeconds - m_noticeAge) / 0.4f);
        }
        if (m_flashAge >= 0 && m_flash is not null)
        {
            m_flashAge += dt;
            if (m_flashAge >= FlashSeconds)
            {
                m_flashAge = -1;
                m_flash.GameObject.SetActive(false);
            }
            else m_flash.Color = m_flash.Color with { A = FlashAlpha * (1 - m_flashAge / FlashSeconds) };
        }
    }

    private void SetNoticeAlpha(float a)
    {
        var group = m_notice?.GetComponent<CanvasGroup>();
        if (group is not null) group.Alpha = a;
    }

    /// <summary>
    /// The whole way the "+N" showing now rises over the player's count bubble at <paramref name="bubble"/>, from the
    /// bubble to the top of its rise (false when none shows): the rivals' labels keep off all of it while it shows, so
    /// none is covered as it rises and none jumps out of its way step by step. It rises this frame only as far as it
    /// stays under what it must not cover or pass under (<paramref name="keepUnder"/>: the fixed interface and the
    /// arrows).
    /// </summary>
    public bool GainPath(UiRect bubble, ReadOnlySpan<UiRect> keepUnder, out UiRect path)
    {
        path = default;
        m_riseLimit = GainRise;
        m_gainBlocked = false;
        if (!GainShown || m_gainRect is null) return false;
        var size = m_gainRect.SizeDelta;
        var start = ReadableRects.OfCentredText(new UiRect(bubble.Center.X + m_gainJitter - size.X / 2, bubble.YMax + GainGap, size.X, size.Y), m_gain!);
        var rise = AccessSettings.For(Engine).ReducedMotion ? 0f : GainRise;
        foreach (var r in keepUnder)
        {
            if (r.X >= start.XMax || r.XMax <= start.X || r.YMax <= start.Y) continue;
            // Where it would start under the interface (the player's count passing under it), it is not drawn.
            if (r.Y < start.YMax)
            {
                m_gainBlocked = true;
                return false;
            }
            rise = MathF.Min(rise, r.Y - start.YMax);
        }
        m_riseLimit = rise;
        path = new UiRect(start.X, start.Y, start.Width, start.Height + rise);
        return true;
    }

    /// <summary>How far the "+N" may rise this frame, and whether it is not drawn (<see cref="GainPath"/>).</summary>
    private float m_riseLimit = GainRise;
    private bool m_gainBlocked;

    /// <summary>Between the top of the player's count bubble and the bottom of the "+N" as it starts.</summary>
    public const float GainGap = 8f;

    /// <summary>The "+N" starts on top of the player's count bubble (its bottom edge is its pivot) and rises from it.</summary>
    private void PlaceGain()
    {
        if (m_gainRect is null || !MarksLayout.In(Engine)) return;
        var bubble = GameObject.Find("Canvas/Nicknames/Blue/Marker")?.GetComponent<RectTransform>();
        if (bubble is null || !bubble.GameObject.ActiveInHierarchy)
        {
            m_gain!.GameObject.SetActive(false);
            return;
        }
        var r = bubble.CanvasRect;
        var t = MathUtil.Clamp01(m_gainAge / GainSeconds);
        // With reduced motion the count stays on the bubble and only fades.
        var rise = AccessSettings.For(Engine).ReducedMotion ? 0f : MathF.Min(m_riseLimit, GainRise * (1 - (1 - t) * (1 - t)));
        m_gainRect.SetCanvasPosition(new Vector2(r.Center.X + m_gainJitter, r.YMax + GainGap + rise));
    }
}
