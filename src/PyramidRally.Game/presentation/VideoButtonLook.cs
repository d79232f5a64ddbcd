using PyramidRally.Engine;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game;

/// <summary>
/// A button (or badge) that plays a rewarded video looks unavailable while no video is loaded: its colour goes grey
/// and its video icon dims, and both come back as soon as a video has loaded. It still takes the press, which says
/// why nothing plays.
/// </summary>
public sealed class VideoButtonLook : Behaviour
{
    public const float IconAlphaOff = 0.35f;
    private static readonly Color Grey = new(0.6f, 0.6f, 0.66f);

    private Image? m_image;
    private Image? m_icon;
    private Color m_color;
    private Color m_iconColor;
    private bool? m_shownAvailable;

    /// <summary>Whether the look says a video is ready (as of the last frame).</summary>
    public bool LooksAvailable => m_shownAvailable ?? true;

    protected override void Start()
    {
        m_image = GetComponent<Image>();
        m_icon = Transform.Find("Icon")?.GameObject.GetComponent<Image>();
        m_color = m_image?.Color ?? Color.White;
        m_iconColor = m_icon?.Color ?? Color.White;
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        var available = AdManager.IsVideoLoaded;
        if (m_shownAvailable == available) return;
        m_shownAvailable = available;
        if (m_image is not null) m_image.Color = available ? m_color : new Color(Grey.R, Grey.G, Grey.B, m_color.A);
        if (m_icon is not null) m_icon.Color = available ? m_iconColor : new Color(m_iconColor.R, m_iconColor.G, m_iconColor.B, m_iconColor.A * IconAlphaOff);
    }
}
