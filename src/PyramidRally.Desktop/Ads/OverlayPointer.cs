using System.Numerics;
using PyramidRally.Desktop.Platform;
using PyramidRally.Game.Sdk;
using Raylib_cs;

namespace PyramidRally.Desktop.Ads;

/// <summary>What a press on the ad overlay asks the network to do.</summary>
public enum OverlayAction { None, Skip, Close, ClickShow, ClickBanner }

/// <summary>
/// Who a press belongs to while ads are on screen, from its start to its release: a video or interstitial takes
/// every press inside the window while it is up, the banner only presses on its own strip, and the game the rest.
/// A control acts on the release over the control it was pressed on, as the game's buttons do, and a press that
/// began on the overlay stays the overlay's after it has gone: the game never sees its release.
/// </summary>
internal sealed class OverlayPointer
{
    private enum Owner { None, Game, Show, Banner }

    private Owner m_owner;
    private Vector2 m_pressAt;
    private bool m_wasDown;

    /// <summary>Whether the game may see the pointer this frame (false while the overlay holds it or covers the window).</summary>
    public bool GameHasPointer { get; private set; } = true;

    /// <summary>One frame of the mouse's left button (window pixels, top-left origin).</summary>
    public OverlayAction Frame(Vector2 mouse, bool down, AdShowState? show, bool banner, GameArea area, int windowHeight)
    {
        var action = OverlayAction.None;
        var pressed = down && !m_wasDown;
        var released = !down && m_wasDown;
        m_wasDown = down;
        if (pressed)
        {
            m_pressAt = mouse;
            if (show is not null) m_owner = Owner.Show;
            else if (banner && mouse.Y >= windowHeight - AdOverlay.BannerPixels) m_owner = Owner.Banner;
            else m_owner = Owner.Game;
        }
        if (released)
        {
            if (m_owner == Owner.Show && show is not null) action = ShowRelease(m_pressAt, mouse, show, area);
            else if (m_owner == Owner.Banner && banner && mouse.Y >= windowHeight - AdOverlay.BannerPixels) action = OverlayAction.ClickBanner;
        }
        // The game sees the pointer only for presses of its own, and never through a video or interstitial.
        GameHasPointer = show is null && m_owner is Owner.Game or Owner.None;
        if (released) m_owner = Owner.None;
        return action;
    }

    private static OverlayAction ShowRelease(Vector2 from, Vector2 to, AdShowState show, GameArea area)
    {
        var (skip, close) = AdOverlay.Controls(area);
        if (!show.Unattended && show.Kind == AdShowKind.Video && !show.Ended && Both(skip, from, to)) return OverlayAction.Skip;
        if (!show.Unattended && (show.Kind == AdShowKind.Interstitial || show.Ended) && Both(close, from, to)) return OverlayAction.Close;
        if (area.Contains(from) && area.Contains(to) && !Inside(skip, from) && !Inside(close, from)) return OverlayAction.ClickShow;
        return OverlayAction.None;
    }

    /// <summary>The way back of the video or interstitial (Esc, the pad's east button): skip while a video plays, close once it may be closed.</summary>
    public static OverlayAction Back(AdShowState? show)
    {
        if (show is null || show.Unattended) return OverlayAction.None;
        if (show.Kind == AdShowKind.Video && !show.Ended) return OverlayAction.Skip;
        return OverlayAction.Close;
    }

    /// <summary>The confirm key (Enter, Space, the pad's south button): closes what may be closed, never skips a video.</summary>
    public static OverlayAction Confirm(AdShowState? show)
    {
        if (show is null || show.Unattended) return OverlayAction.None;
        return show.Kind == AdShowKind.Interstitial || show.Ended ? OverlayAction.Close : OverlayAction.None;
    }

    private static bool Both(Rectangle r, Vector2 a, Vector2 b) => Inside(r, a) && Inside(r, b);

    private static bool Inside(Rectangle r, Vector2 p) => p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;
}
