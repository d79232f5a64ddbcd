using PyramidRally.Engine;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game;

/// <summary>
/// Keeps texts in group colours readable: at least 4.5 to 1 (the usual contrast for text) against what is right
/// behind the letters. That is the row's backing, or the outline round every letter when it is opaque enough to
/// stand behind them. A colour that already reads stays as it is; else a contrasting outline is tried; only when
/// neither does is the colour itself lightened or darkened, as little as it takes.
/// </summary>
public static class RowLook
{
    public const float MinRatio = 4.5f;
    /// <summary>An outline this opaque and at least this wide stands behind the letters.</summary>
    public const float SolidOutlineAlpha = 0.8f;
    public const float SolidOutlineWidth = 2f;

    public static readonly Color DarkOutline = new(0.05f, 0.03f, 0.15f, 0.9f);
    public static readonly Color LightOutline = new(0.92f, 0.92f, 1f, 0.95f);

    /// <summary>The live ranking's rows and the player's blue row there.</summary>
    public static readonly Color LiveRowBacking = new(0.14f, 0.11f, 0.3f);
    public static readonly Color LivePlayerRowBacking = new(0.26f, 0.54f, 0.98f);

    /// <summary>The settlement's light rows and the player's blue row there.</summary>
    public static readonly Color ResultRowBacking = new(0.88f, 0.87f, 0.95f);
    public static readonly Color ResultPlayerRowBacking = new(0.3f, 0.59f, 0.99f);

    /// <summary>The outline with the better contrast to <paramref name="color"/> on <paramref name="backing"/>.</summary>
    public static Color OutlineFor(Color color, Color backing) =>
        Ratio(color, Over(LightOutline, backing)) > Ratio(color, Over(DarkOutline, backing)) ? LightOutline : DarkOutline;

    /// <summary>The outline with the better contrast to <paramref name="color"/> over anything: light for dark colours.</summary>
    public static Color OutlineFor(Color color) => Worst(color, LightOutline) > Worst(color, DarkOutline) ? LightOutline : DarkOutline;

    /// <summary>Relative luminance of an opaque colour (sRGB, as the contrast formula takes it).</summary>
    public static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : SimMath.Pow((v + 0.055f) / 1.055f, 2.4f);

    /// <summary>Contrast ratio of two opaque colours, 1 to 21.</summary>
    public static float Ratio(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary><paramref name="top"/> laid over an opaque <paramref name="under"/>.</summary>
    public static Color Over(Color top, Color under)
    {
        var a = top.A;
        return new Color(top.R * a + under.R * (1 - a), top.G * a + under.G * (1 - a), top.B * a + under.B * (1 - a), 1f);
    }

    /// <summary>What is right behind the letters of <paramref name="text"/> on <paramref name="backing"/>.</summary>
    public static Color Behind(Text text, Color backing) =>
        text.Outline && text.OutlineColor.A >= SolidOutlineAlpha && text.OutlineWidth >= SolidOutlineWidth ? Over(text.OutlineColor, backing) : backing;

    /// <summary>Whether the text reads at 4.5 to 1 against what is behind its letters.</summary>
    public static bool Reads(Text text, Color backing) => Ratio(text.Color with { A = 1 }, Behind(text, backing)) >= MinRatio - 0.005f;

    /// <summary>Colours <paramref name="text"/> with <paramref name="color"/> so that it reads on <paramref name="backing"/>.</summary>
    public static void Colour(Text text, Color color, Color backing)
    {
        text.Color = color;
        if (Reads(text, backing)) return;
        var outline = OutlineFor(color, backing);
        SolidOutline(text, outline);
        // Neither outline is enough: the colour moves away from what is behind it until it reads.
        var behind = Over(outline, backing);
        if (Ratio(color, behind) < MinRatio) text.Color = Away(color, behind, Luminance(behind) < 0.18f, overScene: false);
    }

    /// <summary>
    /// Colours a text that floats over the 3D view (a name label), where the outline is all that is sure to be
    /// behind the letters: a solid contrasting outline, and the colour moved away from it only if that is not enough.
    /// </summary>
    public static void ColourOverScene(Text text, Color color)
    {
        // Every label asks again every frame with one of a few group colours: the answer is kept per colour.
        var (outline, shown) = text.Engine.State<OverSceneLooks>().Of(color);
        SolidOutline(text, outline);
        text.Color = shown;
    }

    /// <summary>The outline and the colour a text in <paramref name="color"/> takes over the 3D view, worked out afresh.</summary>
    public static (Color Outline, Color Shown) LookOverScene(Color color)
    {
        var outline = OutlineFor(color);
        return (outline, Worst(color, outline) >= MinRatio ? color : Away(color, outline, Luminance(Over(outline, Color.Black)) < 0.18f, overScene: true));
    }

    /// <summary>One engine's answers of <see cref="LookOverScene"/>, by colour (a few group colours; never more than a handful of dozens).</summary>
    private sealed class OverSceneLooks
    {
        private const int Most = 64;
        private readonly Dictionary<Color, (Color, Color)> m_looks = new();

        public (Color Outline, Color Shown) Of(Color color)
        {
            if (m_looks.TryGetValue(color, out var look)) return look;
            if (m_looks.Count >= Most) m_looks.Clear();
            return m_looks[color] = LookOverScene(color);
        }
    }

    /// <summary>The lower contrast of <paramref name="color"/> to the outline laid over black and over white.</summary>
    private static float Worst(Color color, Color outline) => MathF.Min(Ratio(color, Over(outline, Color.Black)), Ratio(color, Over(outline, Color.White)));

    private static void SolidOutline(Text text, Color outline)
    {
        text.Outline = true;
        text.OutlineColor = outline;
        if (text.OutlineWidth < 3f) text.OutlineWidth = 3f;
    }

    /// <summary>
    /// The colour blended towards white (<paramref name="lighter"/>) or black until it reads against
    /// <paramref name="behind"/> (an opaque colour, or an outline over any scene when <paramref name="overScene"/>).
    /// </summary>
    private static Color Away(Color color, Color behind, bool lighter, bool overScene)
    {
        var target = lighter ? Color.White : Color.Black;
        for (var t = 0.05f; t < 1f; t += 0.05f)
        {
            var c = new Color(color.R + (target.R - color.R) * t, color.G + (target.G - color.G) * t, color.B + (target.B - color.B) * t, color.A);
            if ((overScene ? Worst(c, behind) : Ratio(c, behind)) >= MinRatio) return c;
        }
        return target with { A = color.A };
    }
}
