using System.Numerics;

namespace PyramidRally.Engine.UI;

/// <summary>
/// Pointer input for the interface: reaches the topmost element under the pointer first. Also gives the
/// renderer the drawing order (<see cref="DrawList"/>).
/// </summary>
/// <remarks>
/// Once a frame, before physics and the updates: a press goes to the topmost raycast target (the nearest button
/// or slider above it takes it; a scroll view above it can be dragged); a release over the same button clicks it;
/// a held pointer drags the slider or, once it has moved more than <see cref="DragThreshold"/> canvas units, the
/// scroll view (which cancels a pending click inside the list); the wheel scrolls the list under the pointer.
/// </remarks>
public sealed class UiSystem
{
    /// <summary>Canvas units the pointer must move before a press inside a list becomes a drag.</summary>
    public const float DragThreshold = 20f;

    private readonly Engine m_engine;
    private readonly List<Canvas> m_canvases = new();
    private readonly UiTree m_tree = new();
    private readonly List<Vector2> m_points = new();
    private bool m_treeFresh;

    private Button? m_button;
    private Slider? m_slider;
    private ScrollView? m_scroll;
    private Canvas? m_pressCanvas;
    private Vector2 m_pressPoint;
    private bool m_dragging;
    private Vector2 m_dragOrigin;
    private float m_dragStartOffset;

    internal UiSystem(Engine engine)
    {
        m_engine = engine;
        Focus = new FocusNavigator(this);
    }

    /// <summary>Focus navigation by keys and gamepad over the topmost screen.</summary>
    public FocusNavigator Focus { get; }

    /// <summary>Something outside the pointer (a focus press, a back action) may have changed the interface.</summary>
    internal void TreeChanged() => m_treeFresh = false;

    /// <summary>The screen under the topmost element that takes the pointer: the one a press would land on.</summary>
    internal UiScreen? TopmostScreen()
    {
        if (!m_treeFresh) Rebuild();
        var targets = m_tree.Targets;
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            var go = targets[i].Target;
            if (go.IsGone) continue;
            for (var t = go.Transform; t is not null; t = t.Parent)
            {
                var screen = t.GameObject.GetComponent<UiScreen>();
                if (screen is not null && screen.IsActiveAndEnabled) return screen;
            }
        }
        return null;
    }

    private static bool Belongs(Transform t, UiScreen screen)
    {
        if (t.IsChildOf(screen.Transform)) return true;
        foreach (var also in screen.Also)
            if (t.IsChildOf(also)) return true;
        return false;
    }

    /// <summary>
    /// The buttons of a screen that a press at their middle would reach and that would click, with that middle in
    /// the screen's canvas units, in the interface's order. <paramref name="into"/> is cleared first.
    /// </summary>
    private static bool Listed(List<(GameObject Button, Vector2 Centre)> list, GameObject button)
    {
        // A plain loop, not a predicate: the focus list is gathered every frame.
        for (var i = 0; i < list.Count; i++)
            if (list[i].Button == button) return true;
        return false;
    }

    internal void CollectScreenButtons(UiScreen? screen, List<(GameObject Button, Vector2 Centre)> into)
    {
        into.Clear();
        if (screen is null) return;
        if (!m_treeFresh) Rebuild();
        var roots = m_tree.Roots;
        var targets = m_tree.Targets;
        for (var i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            if (t.Target.IsGone || !Belongs(t.Target.Transform, screen)) continue;
            // A button, or a slider (left and right then change its value).
            Behaviour? control = NearestButton(t.Target);
            if (control is Button b0 && !b0.Interactable) continue;
            if (control is null)
            {
                control = NearestSlider(t.Target);
                if (control is Slider s0 && !s0.Interactable) continue;
            }
            if (control is null || !UiLayout.GroupsAllowInteraction(control)) continue;
            if (Listed(into, control.GameObject)) continue;
            var rect = control.GetComponent<RectTransform>();
            if (rect is null) continue;
            var centre = rect.DisplayedRect.Center;
            var canvas = roots[t.CanvasIndex];
            // Covered by something above (another panel, a list's edge): not reachable.
            if (HitTest(canvas.CanvasToScreen(centre), out _, out _) is not { } hit) continue;
            if (control is Button && NearestButton(hit) != control) continue;
            if (control is Slider && !hit.Transform.IsChildOf(control.Transform)) continue;
            into.Add((control.GameObject, centre));
        }
    }

    internal Engine Engine => m_engine;

    /// <summary>Whether the last press landed on an interface element that takes the pointer (kept until the next press).</summary>
    public bool PointerOverInterface { get; private set; }

    /// <summary>The object that took the pointer's press: the button or slider it went to, else the element hit.
    /// Set on the press frame, kept while the pointer is held and through the release frame; null otherwise.</summary>
    public GameObject? PressedObject { get; private set; }

    /// <summary>The button waiting for the release of the current press (null once a list drag cancelled it).</summary>
    public Button? PressedButton => m_button;

    /// <summary>Whether the held pointer is dragging a list.</summary>
    public bool IsDragging => m_dragging;

    /// <summary>Root canvases that are shown, in drawing order (as of the last walk of the interface).</summary>
    public IReadOnlyList<Canvas> Canvases => m_tree.Roots;

    /// <summary>How much larger than laid out every text is drawn: the player's text size (1 is as laid out).</summary>
    public float TextScale
    {
        get => m_tree.TextScale;
        set => m_tree.TextScale = value;
    }

    internal void AddCanvas(Canvas c)
    {
        if (!m_canvases.Contains(c)) m_canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => m_canvases.Remove(c);

    // ---- drawing order --------------------------------------------------------------------------

    /// <summary>Everything to draw this frame, back to front. The list is reused: it stays valid until the next
    /// call or the next frame. Call it after the frame's step.</summary>
    public IReadOnlyList<UiDrawItem> DrawList()
    {
        Rebuild(items: true);
        return m_tree.Items;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with everything to draw, back to front.</summary>
    public void CollectDrawList(List<UiDrawItem> into)
    {
        into.Clear();
        into.AddRange(DrawList());
    }

    // ---- hit testing ----------------------------------------------------------------------------

    /// <summary>The topmost element under a screen point (pixels, bottom-left origin) that takes the pointer.</summary>
    public GameObject? ObjectAt(Vector2 screenPoint)
    {
        Rebuild();
        return HitTest(screenPoint, out _, out _);
    }

    /// <summary>
    /// Every element a player could touch right now, with a screen point (pixels, bottom-left origin) that reaches
    /// it: the middle of its visible part, when nothing above covers that point. For drivers that press through the
    /// pointer whatever the interface shows. <paramref name="into"/> is cleared first.
    /// </summary>
    public void CollectTouchable(List<(GameObject Target, Vector2 Screen)> into)
    {
        into.Clear();
        Rebuild();
        var roots = m_tree.Roots;
        var targets = m_tree.Targets;
        for (var i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            var rect = t.Rect;
            if (t.HasClip)
            {
                float x0 = Math.Max(rect.X, t.Clip.X), y0 = Math.Max(rect.Y, t.Clip.Y);
                float x1 = Math.Min(rect.XMax, t.Clip.XMax), y1 = Math.Min(rect.YMax, t.Clip.YMax);
                rect = new UiRect(x0, y0, x1 - x0, y1 - y0);
            }
            if (rect.IsEmpty || t.Target.IsGone) continue;
            var screen = roots[t.CanvasIndex].CanvasToScreen(rect.Center);
            if (HitTest(screen, out _, out _) == t.Target) into.Add((t.Target, screen));
        }
    }

    /// <summary>The screen point (pixels, bottom-left origin) at the middle of an element as it is drawn; null when it is
    /// not on a shown canvas.</summary>
    public static Vector2? ScreenCentre(GameObject go)
    {
        var rect = go.GetComponent<RectTransform>();
        var canvas = rect is null ? null : UiLayout.CanvasOf(rect);
        if (rect is null || canvas is null) return null;
        return canvas.CanvasToScreen(rect.DisplayedRect.Center);
    }

    /// <summary>Whether an element that takes the pointer lies under a screen point.</summary>
    public bool IsOverInterface(Vector2 screenPoint) => ObjectAt(screenPoint) is not null;

    /// <summary>Walks the interface afresh: for the pointer and the focus only what takes a press, unless
    /// <paramref name="items"/> asks for the drawing too.</summary>
    private void Rebuild(bool items = false)
    {
        m_tree.Build(m_canvases, items);
        m_treeFresh = true;
    }

    /// <summary>
    /// Walks the interface as it stands once for the pointer alone and once in whole with the drawing, and tells the
    /// first difference between the targets they found (null when they agree, as they must): the check the tests
    /// hold the pointer's walk to.
    /// </summary>
    public string? PointerWalkDifference()
    {
        var tree = new UiTree { TextScale = TextScale };
        tree.Build(m_canvases, items: false);
        var pointer = tree.Targets.ToArray();
        tree.Build(m_canvases, items: true);
        var whole = tree.Targets;
        for (var i = 0; i < Math.Max(pointer.Length, whole.Count); i++)
        {
            var a = i < pointer.Length ? pointer[i] : (UiHitTarget?)null;
            var b = i < whole.Count ? whole[i] : (UiHitTarget?)null;
            if (a != b) return $"target {i}: the pointer's walk found {Describe(a)}, the whole walk {Describe(b)} ({pointer.Length} and {whole.Count} targets)";
        }
        return null;
    }

    private static string Describe(UiHitTarget? t) => t is { } v ? $"{v.Target.Name} at {v.Rect} on canvas {v.CanvasIndex}" : "nothing";

    private GameObject? HitTest(Vector2 screen, out Canvas? canvas, out Vector2 canvasPoint)
    {
        if (!m_treeFresh) Rebuild();
        var roots = m_tree.Roots;
        m_points.Clear();
        for (var i = 0; i < roots.Count; i++) m_points.Add(roots[i].ScreenToCanvas(screen));
        var targets = m_tree.Targets;
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            var t = targets[i];
            var p = m_points[t.CanvasIndex];
            if (!t.Contains(p) || t.Target.IsGone) continue;
            canvas = roots[t.CanvasIndex];
            canvasPoint = p;
            return t.Target;
        }
        canvas = null;
        canvasPoint = default;
        return null;
    }

    // ---- the pointer ----------------------------------------------------------------------------

    internal void ProcessInput()
    {
        var input = m_engine.Input;
        Rebuild();
        var events = input.PointerEvents;
        if (events.Count == 0 && !input.PointerHeld) PressedObject = null;
        // Every press and release of the frame in the order they came, each where it happened: a click shorter
        // than a frame is still a click.
        var pressedThisFrame = false;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Down)
            {
                Press(e.Position);
                pressedThisFrame = true;
            }
            else Release(e.Position);
        }
        if (input.PointerHeld && !pressedThisFrame) Drag(input.PointerPosition);
        if (input.Wheel != 0) Wheel(input.PointerPosition, input.Wheel);
        Focus.Process(input);
    }

    /// <summary>
    /// A press and its release at one screen point, at once, through the same hit test as the pointer: what a tap
    /// reaches. Returns the object the press went to (null when nothing takes the pointer there) and whether a
    /// button's click ran.
    /// </summary>
    public (GameObject? Target, bool Clicked) Tap(Vector2 screen)
    {
        Rebuild();
        Press(screen);
        var target = PressedObject;
        var button = m_button;
        var clicked = Release(screen);
        PressedObject = null;
        return (target, clicked && button is not null);
    }

    private void Press(Vector2 screen)
    {
        ClearPress();
        var hit = HitTest(screen, out var canvas, out var point);
        PointerOverInterface = hit is not null;
        PressedObject = hit;
        if (hit is null) return;
        m_pressCanvas = canvas;
        m_pressPoint = point;

        // The nearest button or slider above the hit takes the press; a slider keeps the drag to itself, so
        // only a list above a button (or above plain rows) can be dragged.
        var handled = false;
        var slider = false;
        for (var t = hit.Transform; t is not null && !slider; t = t.Parent)
        {
            var components = t.GameObject.m_components;
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case Button b when !handled && b.IsActiveAndEnabled:
                        handled = true;
                        m_button = b;
                        PressedObject = b.GameObject;
                        break;
                    case Slider s when !handled && s.IsActiveAndEnabled:
                        handled = true;
                        slider = true;
                        PressedObject = s.GameObject;
                        if (s.Interactable && UiLayout.GroupsAllowInteraction(s)) m_slider = s;
                        break;
                    case ScrollView sv when m_scroll is null && sv.IsActiveAndEnabled && InViewport(sv, screen):
                        m_scroll = sv;
                        break;
                }
            }
        }
        if (slider) m_scroll = null;

        if (m_button is not null && m_button.Interactable && UiLayout.GroupsAllowInteraction(m_button))
            m_button.IsPressed = true;
        if (m_slider is not null) SlideTo(screen);
    }

    private static bool InViewport(ScrollView sv, Vector2 screen)
    {
        var viewport = sv.ViewportRect;
        if (viewport is null) return false;
        var canvas = UiLayout.CanvasOf(viewport);
        if (canvas is null) return false;
        return viewport.DisplayedRect.Contains(canvas.ScreenToCanvas(screen));
    }

    private void Drag(Vector2 screen)
    {
        if (m_slider is not null)
        {
            if (m_slider.IsActiveAndEnabled && m_slider.Interactable) SlideTo(screen);
            else m_slider = null;
        }
        if (m_scroll is null || m_pressCanvas is null) return;
        if (!m_scroll.IsActiveAndEnabled)
        {
            m_scroll = null;
            return;
        }
        var point = m_pressCanvas.ScreenToCanvas(screen);
        if (!m_dragging)
        {
            if (Vector2.Distance(point, m_pressPoint) <= DragThreshold) return;
            m_dragging = true;
            m_dragOrigin = point;
            m_dragStartOffset = m_scroll.ScrollOffset;
            if (m_button is not null && m_button.Transform.IsChildOf(m_scroll.Transform))
            {
                m_button.IsPressed = false;
                m_button = null;
            }
        }
        // Pulling the pointer up moves the rows up, further down the list.
        m_scroll.ScrollOffset = m_dragStartOffset + (point.Y - m_dragOrigin.Y);
        m_scroll.Layout();
    }

    private void SlideTo(Vector2 screen)
    {
        var slider = m_slider!;
        var rect = slider.GetComponent<RectTransform>();
        var canvas = rect is null ? null : UiLayout.CanvasOf(rect);
        if (rect is null || canvas is null) return;
        var r = rect.DisplayedRect;
        if (r.Width <= 0) return;
        slider.SetNormalized((canvas.ScreenToCanvas(screen).X - r.X) / r.Width);
    }

    private bool Release(Vector2 screen)
    {
        var button = m_button;
        if (m_slider is not null && m_slider.IsActiveAndEnabled && m_slider.Interactable) SlideTo(screen);
        ClearPress();
        if (button is null || !button.IsActiveAndEnabled) return false;
        var hit = HitTest(screen, out _, out _);
        if (hit is null || NearestButton(hit) != button) return false;
        // Click itself refuses a button that is not interactable.
        if (!button.Click()) return false;
        m_treeFresh = false; // the handlers may have changed the interface
        return true;
    }

    private void Wheel(Vector2 screen, float notches)
    {
        var hit = HitTest(screen, out _, out _);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var sv = t.GameObject.GetComponent<ScrollView>();
            if (sv is null || !sv.IsActiveAndEnabled || !InViewport(sv, screen)) continue;
            // A notch away from the player goes back up the list.
            sv.ScrollBy(-notches * sv.WheelStep);
            return;
        }
    }

    private static Slider? NearestSlider(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var s = t.GameObject.GetComponent<Slider>();
            if (s is not null && s.IsActiveAndEnabled) return s;
        }
        return null;
    }

    private static Button? NearestButton(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var b = t.GameObject.GetComponent<Button>();
            if (b is not null && b.IsActiveAndEnabled) return b;
        }
        return null;
    }

    private void ClearPress()
    {
        if (m_button is not null) m_button.IsPressed = false;
        m_button = null;
        m_slider = null;
        m_scroll = null;
        m_pressCanvas = null;
        m_dragging = false;
    }
}
