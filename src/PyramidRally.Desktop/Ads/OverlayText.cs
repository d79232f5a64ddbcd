using System.Numerics;
using PyramidRally.Desktop.Text;
using Raylib_cs;

namespace PyramidRally.Desktop.Ads;

/// <summary>Single-line text in the bundled fonts, for what the window draws over the game (ads).</summary>
internal sealed class OverlayText
{
    private readonly FontLibrary m_fonts;

    public OverlayText(FontLibrary fonts) => m_fonts = fonts;

    public float Measure(string text, float size, bool bold = true)
    {
        var w = 0f;
        foreach (var ch in text)
            if (m_fonts.TryGlyph(ch, bold, out var g)) w += FontLibrary.Advance(g, size);
        return w;
    }

    /// <summary>Draws <paramref name="text"/> with its centre at <paramref name="centre"/>.</summary>
    public void Centred(string text, Vector2 centre, float size, Color color, bool bold = true, bool shadow = false)
    {
        var w = Measure(text, size, bold);
        var at = new Vector2(centre.X - w / 2, centre.Y - size * 0.6f);
        if (shadow) Line(text, at + new Vector2(size * 0.05f, size * 0.06f), size, new Color(0, 0, 0, 120), bold);
        Line(text, at, size, color, bold);
    }

    /// <summary>Draws <paramref name="text"/> from its top left.</summary>
    public void Line(string text, Vector2 topLeft, float size, Color color, bool bold = true)
    {
        var x = topLeft.X;
        foreach (var ch in text)
        {
            if (!m_fonts.TryGlyph(ch, bold, out var g)) continue;
            FontLibrary.Draw(g, new Vector2(x, topLeft.Y), size, color, bold);
            x += FontLibrary.Advance(g, size);
        }
    }
}
