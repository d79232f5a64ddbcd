using System.Numerics;
using System.Runtime.InteropServices;
using PyramidRally.Engine;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game;

/// <summary>A name label's give-way: how far it is lifted off its place and whether it is faded.</summary>
public sealed class LabelSlot : Behaviour
{
    public Vector2 m_offset;
    public bool m_bFaded;

    protected override bool WantsUpdate => false;
}

/// <summary>
/// Keeps the name labels readable once every group has placed its own: the player's label and count stay where they
/// are and are drawn over every other label; the rivals' labels, biggest group first, keep their place when it is
/// free, else rise a step or two over what they would cover, else fade (faintly behind the interface, not drawn at all
/// under another mark). Labels also keep off the arrows and the
/// match's fixed interface, and a label partly on the screen is kept whole on it; before them, the arrows spread again against the interface as it ends the frame. Added
/// when a match starts, after its groups, so it runs after their own late updates; a label placed later in a frame
/// would take the lift found here (<see cref="LabelSlot"/>).
/// </summary>
public sealed class LabelLayout : Behaviour
{
    public const float RiseStep = 46f;
    public const int RiseSteps = 3;
    public const float FadedAlpha = 0.18f;

    private readonly List<(Transform Label, int Size)> m_rivals = new();
    private readonly List<UiRect> m_placed = new();
    private readonly List<UiRect> m_own = new();

    /// <summary>Starts the layout for a match whose groups have just been made.</summary>
    public static LabelLayout? Attach()
    {
        var container = GameObject.Find("Canvas/Nicknames");
        if (container is null) return null;
        return container.GetComponent<LabelLayout>() ?? container.AddComponent<LabelLayout>();
    }

    /// <summary>Whether a layout will run at the end of this frame, and with it the arrows' spread.</summary>
    public static bool WillRun() => GameObject.Find("Canvas/Nicknames")?.GetComponent<LabelLayout>() is { IsActiveAndEnabled: true };

    protected override void LateUpdate()
    {
        if (!MarksLayout.In(Engine)) return;
        var gm = GameManager.m_inst.IsAlive() ? GameManager.m_inst : null;
        var container = GameObject.Find("Canvas/Nicknames");
        if (gm is null || container is null) return;
        var labels = gm.m_bStart && gm.m_groupManager is not null;
        // The arrows gathered this frame are spread even when the match ended during it, as they are gathered.
        if (!labels && !ArrowSpreadPending()) return;
        m_fixed.Clear();
        m_fixedInterface.Collect(m_fixed);
        SpreadArrows();
        if (labels) PlaceLabels(container.Transform, gm.m_groupManager!);
    }

    public void Apply(Transform container, GroupManager groups)
    {
        m_fixed.Clear();
        m_fixedInterface.Collect(m_fixed);
        SpreadArrows();
        PlaceLabels(container, groups);
    }

    private readonly List<UiRect> m_fixed = new();
    private readonly ReadableRects.FixedInterface m_fixedInterface = new();
    private GameObject? m_arrows;
    private ArrowsManager? m_arrowsManager;

    private GameObject? Arrows => m_arrows.IsAlive() ? m_arrows : m_arrows = GameObject.Find("Canvas/Arrows");

    private ArrowSpread? Spread
    {
        get
        {
            if (!m_arrowsManager.IsAlive()) m_arrowsManager = GameObject.Find("Managers/ArrowsManager")?.GetComponent<ArrowsManager>();
            return m_arrowsManager.IsAlive() ? m_arrowsManager.Spread : null;
        }
    }

    private bool ArrowSpreadPending() => Arrows is { ActiveInHierarchy: true } && Spread is { Pending: true };

    /// <summary>The arrows first, against the interface as it stands at the end of the frame.</summary>
    private void SpreadArrows()
    {
        if (Arrows is { ActiveInHierarchy: true }) Spread?.Apply(m_fixed);
    }

    private void PlaceLabels(Transform container, GroupManager groups)
    {
        var arrows = Arrows;
        m_placed.Clear();
        m_rivals.Clear();
        m_placed.AddRange(m_fixed);
        if (arrows is not null && arrows.ActiveInHierarchy)
            foreach (var a in arrows.Transform.Children)
                if (a.GameObject.ActiveSelf)
                    m_placed.Add(ReadableRects.OfArrow(a));
        // Every label is a child of the container: its rectangle is worked out once for all of them.
        m_parentRect = container.GameObject.GetComponent<RectTransform>()?.CanvasRect;
        var player = container.Find("Blue");
        m_playerRects.Clear();
        if (player is not null && player.GameObject.ActiveSelf && ReadableRects.PartsOf(player, m_widths) is { } parts)
        {
            // Where its group puts it, only kept whole on the screen.
            var rt = parts.Rect;
            var slot = player.GameObject.GetComponent<LabelSlot>();
            var basePos = rt.AnchoredPosition - (slot?.m_offset ?? Vector2.Zero);
            rt.AnchoredPosition = basePos;
            var onScreen = OnScreen(parts, basePos, out var pos);
            rt.AnchoredPosition = pos;
            SetSlot(player, pos - basePos, false);
            if (onScreen)
            {
                ReadableRects.OfLabel(parts, m_parentRect, m_playerRects);
                // The "+N" rising from the player's count is drawn over the labels: they keep off its way up, and it
                // keeps under the interface and the arrows (all that is placed so far).
                if (parts.Marker is { } marker && MatchFeedback.Current is { } feedback
                    && feedback.GainPath(UiLayout.Place(marker, m_parentRect is { } p ? UiLayout.Place(rt, p) : rt.CanvasRect),
                        CollectionsMarshal.AsSpan(m_placed), out var gain))
                    m_playerRects.Add(gain);
            }
            m_placed.AddRange(m_playerRects);
        }
        foreach (var g in groups.m_listEnemyGroup)
        {
            if (!g.IsAlive()) continue;
            var label = container.Find(ClothesNames.Of(g.m_clothesType));
            if (label is not null && label.GameObject.ActiveSelf) m_rivals.Add((label, g.m_listGroupDancer.Count));
        }
        // Bigger groups keep their place; a stable sort keeps the factory's order among equals.
        for (var i = 1; i < m_rivals.Count; i++)
        {
            var item = m_rivals[i];
            var j = i - 1;
            while (j >= 0 && m_rivals[j].Size < item.Size)
            {
                m_rivals[j + 1] = m_rivals[j];
                j--;
            }
            m_rivals[j + 1] = item;
        }
        m_faded.Clear();
        foreach (var (label, _) in m_rivals) Place(label);
        ShowFaded();
    }

    /// <summary>
    /// A faded label shows faintly only where it passes behind the fixed interface, which is drawn over it: one that
    /// would lie under the player's label, another label, an arrow or another faded label, or show through a ranking
    /// row changing places, is not drawn at all.
    /// </summary>
    private void ShowFaded()
    {
        m_faint.Clear();
        if (m_faded.Count == 0) return;
        m_fixedInterface.SeeThroughRows(m_faint);
        var marks = CollectionsMarshal.AsSpan(m_placed)[m_fixed.Count..];
        foreach (var label in CollectionsMarshal.AsSpan(m_faded))
        {
            var parts = ReadableRects.PartsOf(label, m_widths)!.Value;
            m_own.Clear();
            ReadableRects.OfLabel(parts, m_parentRect, m_own);
            var clear = !Meets(m_own, marks) && !Meets(m_own, CollectionsMarshal.AsSpan(m_faint));
            if (clear) m_faint.AddRange(m_own);
            else label.GameObject.GetComponent<CanvasGroup>()!.Alpha = 0f;
        }
    }

    private static bool Meets(List<UiRect> mine, ReadOnlySpan<UiRect> others)
    {
        foreach (var a in CollectionsMarshal.AsSpan(mine))
            foreach (var b in others)
                if (ReadableRects.Overlap(a, b) > 0) return true;
        return false;
    }

    private readonly List<Transform> m_faded = new();
    private readonly List<UiRect> m_faint = new();

    private UiRect? m_parentRect;
    private readonly ReadableRects.NameWidths m_widths = new();

    private void Place(Transform label)
    {
        var slot = label.GameObject.GetComponent<LabelSlot>() ?? label.GameObject.AddComponent<LabelSlot>();
        var rt = label.GameObject.GetComponent<RectTransform>()!;
        var parts = ReadableRects.PartsOf(label, m_widths)!.Value;
        var basePos = rt.AnchoredPosition - slot.m_offset;
        // Its own place, then the lift it had when still free, then a step or two higher.
        if (TryAt(label, rt, parts, basePos, Vector2.Zero)) return;
        if (!slot.m_bFaded && slot.m_offset != Vector2.Zero && TryAt(label, rt, parts, basePos, slot.m_offset)) return;
        for (var k = 1; k <= RiseSteps; k++)
            if (TryAt(label, rt, parts, basePos, new Vector2(0, k * RiseStep))) return;
        OnScreen(parts, basePos, out var at);
        rt.AnchoredPosition = at;
        SetSlot(label, at - basePos, true);
        // Whether it still shows faintly is known once every label has its place.
        m_faded.Add(label);
    }

    /// <summary>
    /// Distance kept between a label and the screen's edges: as far as the arrows' discs keep (their centres lie
    /// <see cref="ArrowsManager.Inset"/> in, and they are 120 across).
    /// </summary>
    public const float EdgeMargin = ArrowsManager.Inset - 60f;

    /// <summary>
    /// Where a label placed at <paramref name="pos"/> is shown: moved the least that keeps its name and bubble
    /// within <see cref="EdgeMargin"/> of the screen's edges when any of them is on the screen (false when none is:
    /// a label whose group is far out of view stays out of view). Leaves the label at <paramref name="pos"/>.
    /// </summary>
    private bool OnScreen(in ReadableRects.LabelParts parts, Vector2 pos, out Vector2 at)
    {
        at = pos;
        if (m_parentRect is not { } screen) return true;
        parts.Rect.AnchoredPosition = pos;
        m_edge.Clear();
        ReadableRects.OfLabel(parts, m_parentRect, m_edge);
        if (m_edge.Count == 0) return true;
        var all = m_edge[0];
        for (var i = 1; i < m_edge.Count; i++) all = ReadableRects.Union(all, m_edge[i]);
        var seen = false;
        foreach (var r in CollectionsMarshal.AsSpan(m_edge))
            seen |= ReadableRects.Overlap(r, screen) > 0;
        if (!seen) return false;
        at = pos + new Vector2(
            Into(all.X, all.XMax, screen.X + EdgeMargin, screen.XMax - EdgeMargin),
            Into(all.Y, all.YMax, screen.Y + EdgeMargin, screen.YMax - EdgeMargin));
        return true;
    }

    /// <summary>The shift that brings [lo, hi] within [min, max] (to min when it is longer).</summary>
    private static float Into(float lo, float hi, float min, float max)
    {
        if (lo < min) return min - lo;
        if (hi > max) return MathF.Max(max - hi, min - lo);
        return 0f;
    }

    private readonly List<UiRect> m_edge = new();
    private readonly List<UiRect> m_playerRects = new();

    private bool TryAt(Transform label, RectTransform rt, in ReadableRects.LabelParts parts, Vector2 basePos, Vector2 offset)
    {
        var seen = OnScreen(parts, basePos + offset, out var at);
        offset = at - basePos;
        rt.AnchoredPosition = at;
        m_own.Clear();
        if (!seen)
        {
            // Out of view: nothing of it to read, nothing it covers.
            SetSlot(label, offset, false);
            return true;
        }
        ReadableRects.OfLabel(parts, m_parentRect, m_own);
        var placed = CollectionsMarshal.AsSpan(m_placed);
        foreach (var mine in CollectionsMarshal.AsSpan(m_own))
            foreach (var other in placed)
                if (ReadableRects.Overlap(mine, other) > ReadableRects.Slack) return false;
        m_placed.AddRange(m_own);
        SetSlot(label, offset, false);
        return true;
    }

    private static void SetSlot(Transform label, Vector2 offset, bool faded)
    {
        var slot = label.GameObject.GetComponent<LabelSlot>() ?? label.GameObject.AddComponent<LabelSlot>();
        slot.m_offset = offset;
        slot.m_bFaded = faded;
        var group = label.GameObject.GetComponent<CanvasGroup>() ?? label.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = faded ? FadedAlpha : 1f;
        group.BlocksRaycasts = false;
    }
}
