using System.Globalization;
using System.Numerics;
using PyramidRally.Desktop.Platform;
using PyramidRally.Desktop.Text;
using PyramidRally.Game.Sdk;
using Raylib_cs;
using PyramidRally.Game.Content;
using static Raylib_cs.Raylib;

namespace PyramidRally.Desktop.Ads;

/// <summary>
/// What the local ad network shows, drawn over the window: the full-window sponsored video (creative, countdown, a
/// skip control while it plays and a close control once it has ended), the interstitial with its close control,
/// and the banner strip at the bottom, below the game area so that it never covers a button.
/// </summary>
internal sealed class AdOverlay
{
    /// <summary>The banner's height in window pixels, as requested from the network.</summary>
    public const int BannerPixels = 50;

    private readonly LocalAdNetwork? m_network;
    private readonly OverlayText m_text;
    private readonly OverlayPointer m_pointer = new();

    public AdOverlay(LocalAdNetwork? network, FontLibrary fonts)
    {
        m_network = network;
        m_text = new OverlayText(fonts);
    }

    /// <summary>The strip kept free at the bottom of the window for the banner (0 without one).</summary>
    /// <summary>The language the overlay speaks: the game's, set by the window each frame.</summary>
    public Language Language { get; set; }

    public int BannerHeight => m_network?.CurrentBanner is null ? 0 : BannerPixels;

    /// <summary>A video or interstitial covers the window: the game gets no pointer input.</summary>
    public bool CapturesInput => m_network?.CurrentShow is not null;

    /// <summary>The controls of the video or interstitial, in window pixels.</summary>
    public static (Rectangle skip, Rectangle close) Controls(GameArea area)
    {
        var u = area.Width / 540f;
        var skip = new Rectangle(area.X + area.Width - 170 * u, area.Y + area.Height - 110 * u, 150 * u, 64 * u);
        var close = new Rectangle(area.X + area.Width - 84 * u, area.Y + 22 * u, 62 * u, 62 * u);
        return (skip, close);
    }

    /// <summary>
    /// The frame's mouse and keys for the overlay's controls. Afterwards <see cref="GameHasPointer"/> and
    /// <see cref="CapturesInput"/> say what the game may see this frame.
    /// </summary>
    public void HandleInput(GameArea area, int windowHeight, KeyQueue keys)
    {
        if (m_network is null) return;
        var show = m_network.CurrentShow;
        var action = m_pointer.Frame(GetMousePosition(), IsMouseButtonDown(MouseButton.Left), show, m_network.CurrentBanner is not null, area, windowHeight);
        if (action == OverlayAction.None && show is not null)
        {
            var pad = IsGamepadAvailable(0);
            if (keys.Pressed(KeyboardKey.Escape) || pad && IsGamepadButtonPressed(0, GamepadButton.RightFaceRight)) action = OverlayPointer.Back(show);
            else if (keys.Pressed(KeyboardKey.Enter) || keys.Pressed(KeyboardKey.Space) || pad && IsGamepadButtonPressed(0, GamepadButton.RightFaceDown)) action = OverlayPointer.Confirm(show);
        }
        switch (action)
        {
            case OverlayAction.Skip: m_network.Skip(); break;
            case OverlayAction.Close: m_network.CloseShow(); break;
            case OverlayAction.ClickShow: m_network.ClickShow(); break;
            case OverlayAction.ClickBanner: m_network.ClickBanner(); break;
        }
    }

    /// <summary>Whether the game may see the mouse this frame: not while a press that began on the overlay is held.</summary>
    public bool GameHasPointer => m_pointer.GameHasPointer;

    public void Draw(GameArea area, int windowWidth, int windowHeight)
    {
        if (m_network is null) return;
        var t = (float)GetTime();
        if (m_network.CurrentBanner is { } banner)
            AdCreatives.DrawStrip(banner.Creative, new Rectangle(0, windowHeight - BannerPixels, windowWidth, BannerPixels), t, m_text, Language);
        var show = m_network.CurrentShow;
        if (show is null) return;
        DrawRectangle(0, 0, windowWidth, windowHeight, new Color(8, 6, 20, 255));
        var r = new Rectangle(area.X, area.Y, area.Width, area.Height);
        if (show.Kind == AdShowKind.Video) DrawVideo(show, r, area);
        else DrawInterstitial(show, r, area, t);
    }

    private void DrawVideo(AdShowState show, Rectangle r, GameArea area)
    {
        var u = r.Width / 540f;
        AdCreatives.Draw(show.Creative, r, (float)show.Elapsed, m_text, Language);
        // The top bar: what this is, and the countdown to the reward.
        DrawRectangle((int)r.X, (int)r.Y, (int)r.Width, (int)(104 * u), new Color(0, 0, 0, 110));
        m_text.Line(GameTexts.Get(Language, TextId.AdSponsored), new Vector2(r.X + 22 * u, r.Y + 22 * u), 30 * u, Color.White);
        var (skip, close) = Controls(area);
        if (!show.Ended)
        {
            var secs = ((int)Math.Ceiling(show.Remaining)).ToString(CultureInfo.InvariantCulture);
            m_text.Line(GameTexts.Format(Language, TextId.AdRewardIn, secs), new Vector2(r.X + 22 * u, r.Y + 60 * u), 24 * u, new Color(255, 230, 150, 255), bold: false);
            var c = new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2);
            var share = (float)(show.Elapsed / Math.Max(0.01, show.Length));
            DrawCircleV(c, close.Width / 2, new Color(0, 0, 0, 120));
            DrawRing(c, close.Width / 2 - 6 * u, close.Width / 2, -90, -90 + 360 * share, 48, new Color(255, 214, 60, 255));
            m_text.Centred(secs, c, 32 * u, Color.White);
            if (!show.Unattended)
            {
                DrawRectangleRounded(skip, 0.5f, 8, new Color(0, 0, 0, 150));
                DrawRectangleRoundedLinesEx(skip, 0.5f, 8, 2 * u, new Color(255, 255, 255, 200));
                m_text.Centred(GameTexts.Get(Language, TextId.AdSkip), new Vector2(skip.X + skip.Width / 2, skip.Y + skip.Height / 2), 28 * u, Color.White);
                m_text.Centred(GameTexts.Get(Language, TextId.AdNoReward), new Vector2(skip.X + skip.Width / 2, skip.Y - 16 * u), 18 * u, new Color(255, 255, 255, 190), bold: false);
            }
        }
        else
        {
            m_text.Line(GameTexts.Get(Language, TextId.AdRewardEarned), new Vector2(r.X + 22 * u, r.Y + 60 * u), 24 * u, new Color(140, 255, 170, 255));
            if (!show.Unattended) DrawClose(close, u);
        }
        // Progress along the bottom edge.
        var progress = (float)Math.Clamp(show.Elapsed / Math.Max(0.01, show.Length), 0, 1);
        DrawRectangle((int)r.X, (int)(r.Y + r.Height - 8 * u), (int)r.Width, (int)(8 * u), new Color(0, 0, 0, 120));
        DrawRectangle((int)r.X, (int)(r.Y + r.Height - 8 * u), (int)(r.Width * progress), (int)(8 * u), new Color(255, 214, 60, 255));
    }

    private void DrawInterstitial(AdShowState show, Rectangle r, GameArea area, float t)
    {
        var u = r.Width / 540f;
        var card = new Rectangle(r.X + 40 * u, r.Y + 150 * u, r.Width - 80 * u, r.Height - 300 * u);
        AdCreatives.Draw(show.Creative, card, t, m_text, Language);
        DrawRectangleLinesEx(card, 3 * u, new Color(255, 255, 255, 220));
        m_text.Line(GameTexts.Get(Language, TextId.AdAdvertisement), new Vector2(r.X + 22 * u, r.Y + 36 * u), 28 * u, Color.White);
        if (!show.Unattended) DrawClose(Controls(area).close, u);
    }

    private static void DrawClose(Rectangle close, float u)
    {
        var c = new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2);
        DrawCircleV(c, close.Width / 2, new Color(255, 255, 255, 235));
        var d = close.Width * 0.2f;
        DrawLineEx(c - new Vector2(d, d), c + new Vector2(d, d), 5 * u, new Color(40, 30, 70, 255));
        DrawLineEx(c + new Vector2(-d, d), c + new Vector2(d, -d), 5 * u, new Color(40, 30, 70, 255));
    }
}
