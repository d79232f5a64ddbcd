/*
 * Shows the state of the Joystick on the same object and changes nothing in it. Start builds two
 * images under this object, hidden at first; LateUpdate then places them while the stick is held
 * or lowers m_alpha once it is not, and Apply turns m_alpha into visibility and opacity. Without
 * that Joystick, or a Canvas on the direct parent, they stay hidden.
 */
using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.Input;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game;

/// <summary>
/// Draws the on-screen stick of "TavelinCanvas/DirectionManager" during a match: a ring where the press landed and
/// a knob that follows the finger within the ring, fading out when the finger lets go.
/// </summary>
public sealed class JoystickView : Behaviour
{
    /// <summary>Seconds the stick takes to fade out after a release.</summary>
    public const float FadeTime = 0.25f;

    private Joystick? m_stick;
    private Canvas? m_canvas;
    private RectTransform? m_base, m_knob;
    private Image? m_baseImage, m_knobImage;
    private float m_alpha;

    public float Alpha => m_alpha;

    protected override void Start()
    {
        m_stick = GetComponent<Joystick>();
        m_canvas = Transform.Parent?.GameObject.GetComponent<Canvas>();
        (m_base, m_baseImage) = Part("Base", "UIImg/joystick_base");
        (m_knob, m_knobImage) = Part("Knob", "UIImg/joystick_knob");
        Apply();
    }

    private (RectTransform, Image) Part(string name, string sprite)
    {
        var go = UiBuilder.Element(Transform, name, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        var image = UiBuilder.AddImage(go, Resources.Load<Sprite>(sprite), Color.White);
        // Lying over the stick's own area, the images must not catch presses meant for it.
        image.RaycastTarget = false;
        return (go.GetComponent<RectTransform>()!, image);
    }

    protected override void LateUpdate()
    {
        if (m_stick is null || m_canvas is null) return;
        // A stick still held when m_bStart turns false counts as released and fades.
        var held = m_stick.IsHeld && GameManager.GetInst().m_bStart;
        if (held)
        {
            m_alpha = 1f;
            var k = Math.Max(1e-4f, m_canvas.ScaleFactor);
            // From screen pixels to canvas units: radius 150 at scale 1.5 gives a ring 200 wide
            // and a knob of 100.
            var size = m_stick.RadiusPixels * 2 / k;
            m_base!.AnchoredPosition = m_canvas.ScreenToCanvas(m_stick.BaseScreen);
            m_base.SizeDelta = new Vector2(size, size);
            m_knob!.AnchoredPosition = m_canvas.ScreenToCanvas(m_stick.KnobScreen);
            m_knob.SizeDelta = new Vector2(size * 0.5f, size * 0.5f);
        }
        else if (m_alpha > 0f)
        {
            // Place and size stay as last held; a 0.05 s frame takes off 0.2, clamped so Alpha
            // never drops below 0.
            m_alpha = Math.Max(0f, m_alpha - Time.DeltaTime / FadeTime);
        }
        Apply();
    }

    private void Apply()
    {
        var on = m_alpha > 0f;
        if (m_base!.GameObject.ActiveSelf != on) m_base.GameObject.SetActive(on);
        if (m_knob!.GameObject.ActiveSelf != on) m_knob.GameObject.SetActive(on);
        m_baseImage!.Color = new Color(1, 1, 1, m_alpha);
        m_knobImage!.Color = new Color(1, 1, 1, m_alpha);
    }
}
