using System.Numerics;
using PyramidRally.Engine;

namespace PyramidRally.Game.Content.Ui;

/// <summary>
/// A small picture painted from signed-distance shapes: each shape's edge is anti-aliased by its distance in pixels,
/// so icons stay smooth when the interface scales them. Coordinates are pixels with y down (row 0 at the top).
/// Colours are kept premultiplied while painting.
/// </summary>
internal sealed class ArtCanvas
{
    private readonly float[] m_px;

    public ArtCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        m_px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Paints a shape in one colour.</summary>
    public void Fill(Func<Vector2, float> sdf, Color color) => Fill(sdf, _ => color);

    /// <summary>Paints a shape whose colour depends on the point (gradients, facets).</summary>
    public void Fill(Func<Vector2, float> sdf, Func<Vector2, Color> color)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var d = sdf(p);
                if (d >= 0.5f) continue;
                var cover = Math.Clamp(0.5f - d, 0f, 1f);
                Blend(x, y, color(p), cover);
            }
    }

    /// <summary>A soft shadow: the shape's coverage falls off over <paramref name="blur"/> pixels outside its edge.</summary>
    public void Shadow(Func<Vector2, float> sdf, Color color, float blur, Vector2 offset)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var d = sdf(new Vector2(x + 0.5f, y + 0.5f) - offset);
                if (d >= blur) continue;
                var t = Math.Clamp(1f - (d + blur * 0.35f) / (blur * 1.35f), 0f, 1f);
                Blend(x, y, color, t * t * (3f - 2f * t));
            }
    }

    /// <summary>Clears what lies inside a shape (a knock-out), anti-aliased.</summary>
    public void Erase(Func<Vector2, float> sdf)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var d = sdf(new Vector2(x + 0.5f, y + 0.5f));
                if (d >= 0.5f) continue;
                var keep = 1f - Math.Clamp(0.5f - d, 0f, 1f);
                var i = (y * Width + x) * 4;
                for (var k = 0; k < 4; k++) m_px[i + k] *= keep;
            }
    }

    private void Blend(int x, int y, Color c, float cover)
    {
        var a = c.A * cover;
        if (a <= 0f) return;
        var i = (y * Width + x) * 4;
        var inv = 1f - a;
        m_px[i] = c.R * a + m_px[i] * inv;
        m_px[i + 1] = c.G * a + m_px[i + 1] * inv;
        m_px[i + 2] = c.B * a + m_px[i + 2] * inv;
        m_px[i + 3] = a + m_px[i + 3] * inv;
    }

    /// <summary>The picture as a texture (straight alpha). Fully clear pixels take white so filtering leaves no dark fringe.</summary>
    public Texture2D ToTexture(string name)
    {
        var t = new Texture2D(name, Width, Height);
        var px = t.Pixels;
        for (var i = 0; i < Width * Height; i++)
        {
            var a = m_px[i * 4 + 3];
            var o = i * 4;
            if (a < 1e-4f)
            {
                px[o] = px[o + 1] = px[o + 2] = 255;
                px[o + 3] = 0;
                continue;
            }
            px[o] = ToByte(m_px[o] / a);
            px[o + 1] = ToByte(m_px[o + 1] / a);
            px[o + 2] = ToByte(m_px[o + 2] / a);
            px[o + 3] = ToByte(a);
        }
        t.Apply();
        return t;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
