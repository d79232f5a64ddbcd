namespace PyramidRally.Engine.UI;

/// <summary>
/// Walks the canvases in drawing order (canvas sort order, then depth first: parents under their children, earlier
/// siblings under later ones) and collects what is drawn and what takes the pointer. The lists are reused from
/// frame to frame.
/// </summary>
internal sealed class UiTree
{
    public readonly List<Canvas> Roots = new();
    public readonly List<UiDrawItem> Items = new();
    public readonly List<UiHitTarget> Targets = new();

    /// <summary>What a parent passes down to its children.</summary>
    private struct Frame
    {
        public Canvas Root;
        public int CanvasIndex;
        public bool ParentHasRect;
        public UiRect ParentLayout;
        public UiScaleMap Map;
        public UiRect ReferenceRect;
        public float Alpha;
        public bool BlocksRaycasts;
        public bool Interactable;
        public bool HasClip;
        public UiRect Clip;
        public RectTransform? Viewport;
    }

    /// <summary>How much larger than laid out every text is drawn (the player's text size).</summary>
    public float TextScale = 1f;

    /// <summary>
    /// Walks the shown canvases. With <paramref name="items"/> false only what takes the pointer is collected (the
    /// hit test and the focus need no more): <see cref="Items"/> is left empty and a part of the tree whose canvas
    /// groups stop the pointer is not walked, since nothing in it can take a press.
    /// </summary>
    public void Build(List<Canvas> enabled, bool items = true)
    {
        Roots.Clear();
        Items.Clear();
        Targets.Clear();
        foreach (var c in enabled)
        {
            if (!c.IsActiveAndEnabled || HasCanvasAbove(c)) continue;
            // Stable insertion by sort order: canvases of equal order keep the order they were enabled in.
            var i = Roots.Count;
            while (i > 0 && Roots[i - 1].SortOrder > c.SortOrder) i--;
            Roots.Insert(i, c);
        }
        for (var i = 0; i < Roots.Count; i++)
        {
            var canvas = Roots[i];
            var f = new Frame
            {
                Root = canvas,
                CanvasIndex = i,
                ParentLayout = UiLayout.ReferenceRect(canvas),
                Map = UiScaleMap.Identity,
                ReferenceRect = UiLayout.ReferenceRect(canvas),
                Alpha = 1f,
                BlocksRaycasts = true,
                Interactable = true,
            };
            var parentRect = canvas.GetComponent<RectTransform>()?.ParentRect;
            if (parentRect is not null)
            {
                UiLayout.Resolve(parentRect, out f.ParentLayout, out f.Map);
                f.ParentHasRect = true;
            }
            // Groups above the canvas still gate it.
            for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
                ApplyGroup(t.GameObject.GetComponent<CanvasGroup>(), ref f);
            if (items) Visit(canvas.GameObject, in f);
            else if (f.BlocksRaycasts) VisitTargets(canvas.GameObject, in f);
        }
    }

    private static bool HasCanvasAbove(Canvas c)
    {
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
        {
            var other = t.GameObject.GetComponent<Canvas>();
            if (other is not null && other.IsActiveAndEnabled) return true;
        }
        return false;
    }

    private static void ApplyGroup(CanvasGroup? g, ref Frame f)
    {
        if (g is null || !g.Enabled) return;
        f.Alpha *= g.Alpha;
        f.BlocksRaycasts &= g.BlocksRaycasts;
        f.Interactable &= g.Interactable;
    }

    /// <summary>What an element passes to its children: its layout, scale map, groups, clip and list viewport.</summary>
    private static bool Enter(GameObject go, in Frame parent, out Frame f, out RectTransform? rt, out UiRect shown)
    {
        f = parent;
        rt = null;
        shown = default;
        if (!go.ActiveSelf || go.IsGone) return false;
        // The element's rectangle and canvas, as GetComponent finds them (the first that is not gone), in one pass
        // over sealed types: the walk meets every element of the interface at least once a frame.
        var components = go.m_components;
        Canvas? canvas = null;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.m_gone) continue;
            if (rt is null && c is RectTransform r) rt = r;
            else if (canvas is null && c is Canvas cv) canvas = cv;
        }
        if (rt is not null)
        {
            UiRect layout;
            if (canvas is not null && !parent.ParentHasRect)
            {
                layout = UiLayout.ReferenceRect(canvas);
                f.ReferenceRect = layout;
                f.Map = UiScaleMap.Identity;
            }
            else
            {
                layout = UiLayout.Place(rt, parent.ParentHasRect ? parent.ParentLayout : parent.ReferenceRect);
                f.Map = (parent.ParentHasRect ? parent.Map : UiScaleMap.Identity).ScaledAbout(layout, rt);
            }
            shown = f.Map.Apply(layout);
            f.ParentLayout = layout;
            f.ParentHasRect = true;
        }
        else
        {
            if (canvas is not null) f.ReferenceRect = UiLayout.ReferenceRect(canvas);
            f.ParentHasRect = false;
            f.Map = UiScaleMap.Identity;
        }

        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup g:
                    ApplyGroup(g, ref f);
                    break;
                case RectMask m when m.Enabled && rt is not null:
                    f.Clip = f.HasClip ? UiLayout.Intersect(f.Clip, shown) : shown;
                    f.HasClip = true;
                    break;
                case ScrollView sv when sv.Enabled:
                    f.Viewport = sv.ViewportRect;
                    break;
            }
        }
        return true;
    }

    private void Visit(GameObject go, in Frame parent)
    {
        if (!Enter(go, in parent, out var f, out var rt, out var shown)) return;
        var components = go.m_components;
        if (rt is not null)
        {
            var targeted = false;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic g || !g.Enabled || g.IsGone) continue;
                var alpha = g.Color.A * f.Alpha;
                var tint = go.GetComponent<Button>() is { Enabled: true } b ? b.CurrentTint(f.Interactable) : Color.White;
                var color = new Color(g.Color.R * tint.R, g.Color.G * tint.G, g.Color.B * tint.B, alpha * tint.A);
                Items.Add(new UiDrawItem(g, f.Root, shown, alpha, color, f.HasClip, f.Clip, g is Text { FollowsTextSize: true } ? f.Map.UniformScale * TextScale : f.Map.UniformScale));
                if (g.RaycastTarget && f.BlocksRaycasts && !shown.IsEmpty && !targeted)
                {
                    Targets.Add(new UiHitTarget(go, f.CanvasIndex, shown, f.HasClip, f.Clip));
                    targeted = true;
                }
            }
            // A scroll view's viewport takes the pointer between its rows even without a graphic of its own.
            if (!targeted && rt == f.Viewport && f.BlocksRaycasts && !shown.IsEmpty)
                Targets.Add(new UiHitTarget(go, f.CanvasIndex, shown, f.HasClip, f.Clip));
        }

        var children = go.Transform.m_children;
        for (var i = 0; i < children.Count; i++) Visit(children[i].GameObject, in f);
    }

    /// <summary>
    /// Whether one of the element's own canvas groups (as <see cref="Enter"/> applies them: every enabled one, even one
    /// being destroyed) stops the pointer.
    /// </summary>
    private static bool StopsPointer(GameObject go)
    {
        var components = go.m_components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is CanvasGroup { Enabled: true, BlocksRaycasts: false }) return true;
        return false;
    }

    /// <summary><see cref="Visit"/> for what takes the pointer alone: the same targets in the same order.</summary>
    private void VisitTargets(GameObject go, in Frame parent)
    {
        // A part whose own canvas group stops the pointer holds nothing that takes a press: the layout it would be
        // entered with is not needed (the ones that only show: labels, arrows, rankings, decorations).
        if (!go.ActiveSelf || go.IsGone || StopsPointer(go)) return;
        if (!Enter(go, in parent, out var f, out var rt, out var shown)) return;
        // Canvas groups only ever take the pointer away: below one that stops it, nothing takes a press.
        if (!f.BlocksRaycasts) return;
        if (rt is not null && !shown.IsEmpty)
        {
            var targeted = false;
            var components = go.m_components;
            for (var i = 0; i < components.Count && !targeted; i++)
                targeted = components[i] is Graphic { Enabled: true, IsGone: false, RaycastTarget: true };
            // A scroll view's viewport takes the pointer between its rows even without a graphic of its own.
            if (targeted || rt == f.Viewport) Targets.Add(new UiHitTarget(go, f.CanvasIndex, shown, f.HasClip, f.Clip));
        }

        var children = go.Transform.m_children;
        for (var i = 0; i < children.Count; i++) VisitTargets(children[i].GameObject, in f);
    }
}
