namespace PyramidRally.Desktop.Interface;

/// <summary>A rectangle with the origin at the top left (window pixels or texture pixels).</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
}

/// <summary>
/// Nine-slice placement: the corners keep their size, the edges stretch along one axis and the middle along both.
/// Borders are left, bottom, right, top in texture pixels; <c>scale</c> is destination pixels per texture pixel.
/// When the destination is smaller than its two borders, both borders shrink in proportion.
/// </summary>
public static class NineSlice
{
    public static int Compute(PixelRect dest, float texWidth, float texHeight, float left, float bottom, float right, float top, float scale, Span<(PixelRect src, PixelRect dst)> into)
    {
        var dl = left * scale;
        var dr = right * scale;
        var dt = top * scale;
        var db = bottom * scale;
        if (dl + dr > dest.Width && dl + dr > 0)
        {
            var k = dest.Width / (dl + dr);
            dl *= k;
            dr *= k;
        }
        if (dt + db > dest.Height && dt + db > 0)
        {
            var k = dest.Height / (dt + db);
            dt *= k;
            db *= k;
        }
        Span<float> sx = stackalloc float[] { 0, left, texWidth - right, texWidth };
        Span<float> sy = stackalloc float[] { 0, top, texHeight - bottom, texHeight };
        Span<float> dx = stackalloc float[] { dest.X, dest.X + dl, dest.Right - dr, dest.Right };
        Span<float> dy = stackalloc float[] { dest.Y, dest.Y + dt, dest.Bottom - db, dest.Bottom };
        var n = 0;
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                var dw = dx[col + 1] - dx[col];
                var dh = dy[row + 1] - dy[row];
                if (dw <= 0.001f || dh <= 0.001f) continue;
                var (u, sw) = Span1(sx[col], sx[col + 1], texWidth);
                var (v, sh) = Span1(sy[row], sy[row + 1], texHeight);
                into[n++] = (new PixelRect(u, v, sw, sh), new PixelRect(dx[col], dy[row], dw, dh));
            }
        return n;
    }

    /// <summary>A source span; when the borders meet (nothing left in the middle) a one-pixel strip where they meet stretches instead.</summary>
    private static (float start, float size) Span1(float a, float b, float limit)
    {
        if (b - a > 0) return (a, b - a);
        var start = Math.Clamp(a - 0.5f, 0f, Math.Max(0f, limit - 1f));
        return (start, Math.Min(1f, limit));
    }
}
