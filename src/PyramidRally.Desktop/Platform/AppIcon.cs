namespace PyramidRally.Desktop.Platform;

/// <summary>
/// The game's icon, drawn by code at any size: a human pyramid of six dancers (three, two, one) with a crown on
/// top, on a rounded violet-to-pink tile. Pixels are RGBA, rows top to bottom; each pixel averages 4x4 samples.
/// Only comparisons and arithmetic are used, so the same size gives the same bytes everywhere.
/// </summary>
internal static class AppIcon
{
    private const int Samples = 4;

    private readonly record struct Rgba(byte R, byte G, byte B, byte A);

    private static readonly Rgba s_outline = new(46, 20, 72, 255);
    private static readonly Rgba s_crown = new(255, 214, 64, 255);
    private static readonly Rgba s_crownGem = new(230, 40, 90, 255);
    private static readonly Rgba s_skin = new(255, 214, 170, 255);
    // Row colours from the bottom: the base dancers, the middle pair, the one on top.
    private static readonly Rgba[] s_rows = [new(36, 170, 230, 255), new(255, 150, 40, 255), new(250, 245, 240, 255)];

    public static byte[] Draw(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var pixels = new byte[size * size * 4];
        for (var py = 0; py < size; py++)
        {
            for (var px = 0; px < size; px++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var x = (px + (sx + 0.5f) / Samples) / size;
                        var y = (py + (sy + 0.5f) / Samples) / size;
                        var c = Sample(x, y);
                        // Premultiplied sums, so the transparent corners do not darken the tile's edge.
                        r += c.R * c.A;
                        g += c.G * c.A;
                        b += c.B * c.A;
                        a += c.A;
                    }
                }
                var i = (py * size + px) * 4;
                if (a > 0)
                {
                    pixels[i] = (byte)((r + a / 2) / a);
                    pixels[i + 1] = (byte)((g + a / 2) / a);
                    pixels[i + 2] = (byte)((b + a / 2) / a);
                }
                pixels[i + 3] = (byte)((a + Samples * Samples / 2) / (Samples * Samples));
            }
        }
        return pixels;
    }

    /// <summary>The colour at a point of the unit square (y down).</summary>
    private static Rgba Sample(float x, float y)
    {
        const float margin = 0.03f;
        if (!InRoundedRect(x, y, margin, margin, 1 - margin, 1 - margin, 0.2f)) return default;

        // Dancers from the top down: the first shape that holds the point wins.
        var crown = Crown(x, y);
        if (crown is { } c) return c;
        float[][] rows = [[0.5f], [0.375f, 0.625f], [0.25f, 0.5f, 0.75f]];
        float[] bodyY = [0.36f, 0.58f, 0.80f];
        for (var row = 0; row < rows.Length; row++)
        {
            foreach (var cx in rows[row])
            {
                var colour = Dancer(x, y, cx, bodyY[row], s_rows[rows.Length - 1 - row]);
                if (colour is { } d) return d;
            }
        }

        // The tile: violet at the top to pink at the bottom, with a lighter floor under the pyramid.
        if (InEllipse(x, y, 0.5f, 0.93f, 0.44f, 0.06f)) return new Rgba(250, 170, 200, 255);
        var t = Math.Clamp((y - margin) / (1 - 2 * margin), 0f, 1f);
        return new Rgba(Mix(70, 235, t), Mix(36, 80, t), Mix(150, 150, t), 255);
    }

    private static Rgba? Dancer(float x, float y, float cx, float cy, Rgba body)
    {
        const float bodyRx = 0.085f, bodyRy = 0.095f, head = 0.055f, line = 0.018f;
        var headY = cy - bodyRy - head * 0.6f;
        // Arms raised to the sides, as dancers holding the pose.
        var armL = InCapsule(x, y, cx - bodyRx * 0.6f, cy - bodyRy * 0.4f, cx - bodyRx * 1.45f, cy - bodyRy * 1.35f, 0.022f);
        var armR = InCapsule(x, y, cx + bodyRx * 0.6f, cy - bodyRy * 0.4f, cx + bodyRx * 1.45f, cy - bodyRy * 1.35f, 0.022f);
        if (InCircle(x, y, cx, headY, head)) return s_skin;
        if (InEllipse(x, y, cx, cy, bodyRx, bodyRy)) return body;
        if (armL || armR) return s_skin;
        if (InCircle(x, y, cx, headY, head + line) || InEllipse(x, y, cx, cy, bodyRx + line, bodyRy + line)) return s_outline;
        if (InCapsule(x, y, cx - bodyRx * 0.6f, cy - bodyRy * 0.4f, cx - bodyRx * 1.45f, cy - bodyRy * 1.35f, 0.022f + line)
            || InCapsule(x, y, cx + bodyRx * 0.6f, cy - bodyRy * 0.4f, cx + bodyRx * 1.45f, cy - bodyRy * 1.35f, 0.022f + line))
            return s_outline;
        return null;
    }

    private static Rgba? Crown(float x, float y)
    {
        // A band with three points, above the top dancer's head.
        const float left = 0.42f, right = 0.58f, bandTop = 0.15f, bandBottom = 0.19f, tips = 0.075f;
        var band = x >= left && x <= right && y >= bandTop && y <= bandBottom;
        var points = InTriangle(x, y, left, bandTop, left + 0.05f, bandTop, left, tips)
            || InTriangle(x, y, 0.5f - 0.035f, bandTop, 0.5f + 0.035f, bandTop, 0.5f, tips - 0.01f)
            || InTriangle(x, y, right - 0.05f, bandTop, right, bandTop, right, tips);
        if (InCircle(x, y, 0.5f, 0.17f, 0.013f)) return s_crownGem;
        return band || points ? s_crown : null;
    }

    private static byte Mix(int from, int to, float t) => (byte)(from + (to - from) * t + 0.5f);

    private static bool InCircle(float x, float y, float cx, float cy, float r) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;

    private static bool InEllipse(float x, float y, float cx, float cy, float rx, float ry)
    {
        var dx = (x - cx) / rx;
        var dy = (y - cy) / ry;
        return dx * dx + dy * dy <= 1;
    }

    private static bool InRoundedRect(float x, float y, float x0, float y0, float x1, float y1, float r)
    {
        if (x < x0 || x > x1 || y < y0 || y > y1) return false;
        var cx = Math.Clamp(x, x0 + r, x1 - r);
        var cy = Math.Clamp(y, y0 + r, y1 - r);
        return InCircle(x, y, cx, cy, r);
    }

    /// <summary>Within <paramref name="r"/> of the segment from (ax, ay) to (bx, by).</summary>
    private static bool InCapsule(float x, float y, float ax, float ay, float bx, float by, float r)
    {
        float vx = bx - ax, vy = by - ay;
        var t = Math.Clamp(((x - ax) * vx + (y - ay) * vy) / (vx * vx + vy * vy), 0f, 1f);
        return InCircle(x, y, ax + vx * t, ay + vy * t, r);
    }

    private static bool InTriangle(float x, float y, float ax, float ay, float bx, float by, float cx, float cy)
    {
        var d1 = (x - bx) * (ay - by) - (ax - bx) * (y - by);
        var d2 = (x - cx) * (by - cy) - (bx - cx) * (y - cy);
        var d3 = (x - ax) * (cy - ay) - (cx - ax) * (y - ay);
        var neg = d1 < 0 || d2 < 0 || d3 < 0;
        var pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}
