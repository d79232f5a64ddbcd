/*
 * Paints the made-up ads with raylib shapes, either as a full picture or as a thin strip. A
 * creative number picks a row of the look table, and the time passed in drives the movement, so
 * nothing is kept between frames. Both draw methods set a scissor rectangle, paint from back to
 * front and then clear the scissor. Raylib's scissor areas do not nest, so a caller's own clipping
 * is gone after either call.
 */
using System.Numerics;
using Raylib_cs;
using PyramidRally.Game.Content;
using static Raylib_cs.Raylib;

namespace PyramidRally.Desktop.Ads;

/// <summary>The local network's creatives: three made-up products, animated from the time alone.</summary>
internal static class AdCreatives
{
    /// <summary>
    /// The slogan is held as a text key and looked up at each draw, so a language change shows on
    /// the next frame; the brand reads the same in every language.
    /// </summary>
    private sealed record Look(string Brand, TextId SloganKey, Color Top, Color Bottom, Color Product, Color Accent);

    private static readonly Look[] s_looks =
    {
        new("FIZZBERRY", TextId.AdSlogan1, new Color(255, 92, 160, 255), new Color(120, 40, 200, 255), new Color(255, 240, 250, 255), new Color(255, 214, 60, 255)),
        new("ROLLERWAVE", TextId.AdSlogan2, new Color(20, 200, 210, 255), new Color(20, 70, 160, 255), new Color(255, 120, 60, 255), new Color(250, 250, 255, 255)),
        new("SUNNY MANGO", TextId.AdSlogan3, new Color(255, 196, 40, 255), new Color(255, 96, 40, 255), new Color(120, 210, 80, 255), new Color(255, 255, 230, 255)),
    };

    public static string Brand(int creative) => s_looks[Index(creative)].Brand;
    public static string Slogan(int creative, Language language) => GameTexts.Get(language, s_looks[Index(creative)].SloganKey);

    /// <summary>
    /// Wraps any number into the table. C#'s remainder keeps the sign, hence the added length: with
    /// three looks, -1 gives -1, then 2, and 4 gives 1.
    /// </summary>
    private static int Index(int creative) => ((creative % s_looks.Length) + s_looks.Length) % s_looks.Length;

    /// <summary>The full creative inside <paramref name="r"/> at <paramref name="t"/> seconds.</summary>
    public static void Draw(int creative, Rectangle r, float t, OverlayText text, Language language)
    {
        var look = s_looks[Index(creative)];
        // Everything stays inside the creative's frame.
        BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, look.Top, look.Bottom);
        // Sizes are laid out for a frame 540 wide and scale with width alone: at 270, the 150-wide
        // product becomes 75.
        var unit = r.Width / 540f;

        // Sun rays turning slowly behind the product.
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height * 0.47f);
        for (var i = 0; i < 12; i++)
        {
            // Angles are in degrees: rays 12 wide start every 30, leaving gaps of 18, and a full
            // turn takes 30 seconds.
            var a = t * 12f + i * 30f;
            DrawCircleSector(centre, r.Width * 0.75f, a, a + 12f, 8, new Color(255, 255, 255, 28));
        }

        // Bubbles rising, each on its own lane and speed.
        for (var i = 0; i < 26; i++)
        {
            // Steps of the golden ratio's fraction scatter the lanes without a visible pattern: 0,
            // 0.618, 0.236, 0.854.
            var lane = (i * 0.6180339f) % 1f;
            var speed = 0.12f + (i % 5) * 0.035f;
            // Runs from 1 at the bottom to 0 at the top, then starts again; at speeds of 0.12 to
            // 0.26 a climb takes about 8.3 to 3.8 seconds.
            var y = 1f - ((t * speed + i * 0.137f) % 1f);
            var x = lane + MathF.Sin(t * 1.7f + i) * 0.02f;
            var rad = (6 + (i % 4) * 5) * unit;
            DrawCircleLinesV(new Vector2(r.X + x * r.Width, r.Y + y * r.Height), rad, new Color(255, 255, 255, 150));
            DrawCircleV(new Vector2(r.X + x * r.Width - rad * 0.3f, r.Y + y * r.Height - rad * 0.3f), rad * 0.25f, new Color(255, 255, 255, 170));
        }

        // The product bounces and tilts.
        var bounce = MathF.Abs(MathF.Sin(t * 3.2f)) * 26f * unit;
        var tilt = MathF.Sin(t * 1.6f) * 8f;
        var size = new Vector2(150 * unit, 250 * unit);
        // DrawRectanglePro puts the origin point at X and Y, so with half the size as origin these
        // are the body's centre, and it tilts around that.
        var body = new Rectangle(centre.X, centre.Y - bounce, size.X, size.Y);
        var origin = size / 2;
        // The shadow ignores the bounce in its position and only narrows: at the full 26 units its
        // width factor is 1 - 26/80 = 0.675.
        DrawEllipse((int)centre.X, (int)(centre.Y + size.Y * 0.55f), (int)(size.X * 0.6f * (1 - bounce / (80 * unit))), (int)(14 * unit), new Color(0, 0, 0, 50));
        DrawRectanglePro(body, origin, tilt, look.Product);
        var band = new Rectangle(centre.X, centre.Y - bounce + 10 * unit, size.X, size.Y * 0.36f);
        DrawRectanglePro(band, new Vector2(size.X / 2, size.Y * 0.18f), tilt, look.Accent);
        var cap = new Rectangle(centre.X, centre.Y - bounce - size.Y * 0.5f, size.X * 0.82f, 18 * unit);
        DrawRectanglePro(cap, new Vector2(size.X * 0.41f, 9 * unit), tilt, new Color(220, 220, 230, 255));
        // The product's emblem on its band: a fruit of the look's colour with a leaf.
        var emblem = centre + new Vector2(MathF.Sin(-tilt * MathF.PI / 180f) * -10 * unit, -bounce + 10 * unit);
        DrawCircleV(emblem, 30 * unit, look.Top);
        DrawCircleV(emblem - new Vector2(9, 9) * unit, 8 * unit, new Color(255, 255, 255, 150));
        DrawEllipse((int)(emblem.X + 14 * unit), (int)(emblem.Y - 32 * unit), (int)(12 * unit), (int)(6 * unit), new Color(70, 170, 70, 255));

        // Sparkles popping around it.
        for (var i = 0; i < 5; i++)
        {
            // Size and opacity follow a half sine that is zero at both ends of the phase, which
            // hides the restart.
            var phase = (t * 0.9f + i * 0.2f) % 1f;
            var ang = i * 72f * MathF.PI / 180f + t * 0.5f;
            var p = centre + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * (size.Y * 0.62f);
            var s = MathF.Sin(phase * MathF.PI) * 16f * unit;
            DrawPoly(p, 4, s, 45 + t * 90, new Color(255, 255, 255, (int)(230 * MathF.Sin(phase * MathF.PI))));
        }

        var pop = 1f + MathF.Sin(t * 4f) * 0.04f;
        // The brand fills at most nine tenths of the width.
        var brandSize = MathF.Min(86 * unit, r.Width * 0.9f / MathF.Max(1, text.Measure(look.Brand, 1))) * pop;
        text.Centred(look.Brand, new Vector2(centre.X, r.Y + r.Height * 0.19f), brandSize, Color.White, shadow: true);
        text.Centred(GameTexts.Get(language, look.SloganKey), new Vector2(centre.X, r.Y + r.Height * 0.78f), 42 * unit, Color.White, shadow: true);
        text.Centred(GameTexts.Get(language, TextId.AdMadeUp), new Vector2(centre.X, r.Y + r.Height * 0.84f), 20 * unit, new Color(255, 255, 255, 200), bold: false);
        EndScissorMode();
    }

    /// <summary>A small strip version for the banner.</summary>
    public static void DrawStrip(int creative, Rectangle r, float t, OverlayText text, Language language)
    {
        var look = s_looks[Index(creative)];
        BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        DrawRectangleGradientH((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, look.Top, look.Bottom);
        // The strip scales from its height, since its width follows the window: at 50 high the
        // badge ends at 51 and the text starts at 60.
        var h = r.Height;
        for (var i = 0; i < 6; i++)
        {
            var x = r.X + ((i * 0.17f + t * 0.03f) % 1f) * r.Width;
            DrawCircleLinesV(new Vector2(x, r.Y + h * 0.5f + MathF.Sin(t * 2 + i) * h * 0.2f), h * 0.18f, new Color(255, 255, 255, 90));
        }
        DrawRectangleRounded(new Rectangle(r.X + 6, r.Y + h * 0.22f, h * 0.9f, h * 0.56f), 0.4f, 6, new Color(0, 0, 0, 70));
        text.Centred(GameTexts.Get(language, TextId.AdBadge), new Vector2(r.X + 6 + h * 0.45f, r.Y + h * 0.52f), h * 0.36f, Color.White);
        // The text is not measured here; what runs past the strip's edge is cut by the scissor.
        text.Line(look.Brand + "  " + GameTexts.Get(language, look.SloganKey), new Vector2(r.X + h * 1.2f, r.Y + h * 0.22f), h * 0.46f, Color.White);
        EndScissorMode();
    }
}
