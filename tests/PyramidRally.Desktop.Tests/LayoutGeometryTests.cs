/*
 * Checks the plain arithmetic behind the screen layout, with no window or drawing needed. The
 * first tests fit a centred 9:16 area into a window and map points between window and game
 * coordinates. The next cut a bordered texture into up to nine source and destination pairs, and
 * the last build the triangle fan of a radial fill. The two small helpers hand the code under test
 * a buffer and keep only the part it reports as filled.
 */
using System.Numerics;
using PyramidRally.Desktop.Interface;
using PyramidRally.Desktop.Platform;

namespace PyramidRally.Desktop.Tests;

/// <summary>Letterboxing, nine-slice placement and radial fills.</summary>
public class LayoutGeometryTests
{
    /// <summary>
    /// At 1280 by 960 the width is 960 * 9 / 16 = 540, leaving bars of (1280 - 540) / 2 = 370. In
    /// the 271-wide window the one spare pixel falls on the right, so x stays 0.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]     // exactly 9:16
    [InlineData(1280, 960, 370, 0, 540, 960)]  // wide window: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]  // tall window: bars above and below
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(271, 480, 0, 0, 270, 480)]
    public void TheGameAreaIsTheLargestCentredNineBySixteenRectangle(int w, int h, int x, int y, int aw, int ah)
    {
        Assert.Equal(new GameArea(x, y, aw, ah), GameArea.Fit(w, h));
    }

    [Fact]
    public void PointerPositionsAreMeasuredFromTheAreasBottomLeft()
    {
        var area = GameArea.Fit(1280, 960); // x 370..910
        // Window y runs down and game y runs up, so the window's top edge is game y 960.
        Assert.Equal(new Vector2(0, 960), area.ToGamePoint(new Vector2(370, 0)));
        Assert.Equal(new Vector2(540, 0), area.ToGamePoint(new Vector2(910, 960)));
        // A point in the left bar is not clamped: 0 - 370 gives a negative x.
        Assert.Equal(new Vector2(-370, 480), area.ToGamePoint(new Vector2(0, 480)));
        var p = new Vector2(123, 456);
        Assert.Equal(p, area.ToGamePoint(area.ToWindowPoint(p)));
        Assert.False(area.Contains(new Vector2(100, 100)));
        Assert.True(area.Contains(new Vector2(400, 100)));
    }

    /// <summary>
    /// Empty pieces are left out of the result, so an index such as 4 for the middle holds only
    /// when all nine come back.
    /// </summary>
    private static (PixelRect src, PixelRect dst)[] Slice(PixelRect dest, float scale, float border = 40, float tex = 128)
    {
        var into = new (PixelRect, PixelRect)[9];
        var n = NineSlice.Compute(dest, tex, tex, border, border, border, border, scale, into);
        return into[..n];
    }

    [Fact]
    public void CornersKeepTheirSizeAndTheMiddleStretches()
    {
        var parts = Slice(new PixelRect(10, 20, 400, 200), scale: 0.5f);
        Assert.Equal(9, parts.Length);
        // Top-left corner: 40 texture pixels drawn at 20 screen pixels.
        Assert.Equal(new PixelRect(0, 0, 40, 40), parts[0].src);
        Assert.Equal(new PixelRect(10, 20, 20, 20), parts[0].dst);
        // Middle: the rest of the rectangle.
        Assert.Equal(new PixelRect(40, 40, 48, 48), parts[4].src);
        // Borders are 40 * 0.5 = 20 on each side: x is 10 + 20, width 400 - 40, height 200 - 40.
        Assert.Equal(new PixelRect(30, 40, 360, 160), parts[4].dst);
        // Bottom-right corner ends at the rectangle's corner.
        Assert.Equal(410, parts[8].dst.Right, 3);
        Assert.Equal(220, parts[8].dst.Bottom, 3);
        // A gap or an overlap between pieces would change the summed area.
        Assert.Equal(400 * 200, parts.Sum(p => p.dst.Width * p.dst.Height), 1);
    }

    [Fact]
    public void ASmallRectangleShrinksItsBordersInsteadOfOverlapping()
    {
        var parts = Slice(new PixelRect(0, 0, 40, 200), scale: 1f);
        // 40 + 40 border pixels in 40 pixels of width: each border gets 20, no middle column.
        Assert.Equal(6, parts.Length);
        Assert.All(parts, p => Assert.Equal(20, p.dst.Width, 3));
        Assert.Equal(40 * 200, parts.Sum(p => p.dst.Width * p.dst.Height), 1);
    }

    [Fact]
    public void BordersThatMeetStretchAOnePixelStrip()
    {
        // A pill: 64 pixels high with 32-pixel borders top and bottom.
        var into = new (PixelRect, PixelRect)[9];
        var n = NineSlice.Compute(new PixelRect(0, 0, 300, 100), 128, 64, 32, 32, 32, 32, 1f, into);
        Assert.Equal(9, n);
        var middle = into[4];
        // The borders use up all 64 texture rows, so one row is sampled and stretched over the 100
        // - 64 = 36 pixels left.
        Assert.Equal(1, middle.Item1.Height, 3);
        Assert.Equal(36, middle.Item2.Height, 3);
    }

    private static Vector2[] Fan(float amount, bool clockwise = true)
    {
        var pts = new Vector2[8];
        // The centre comes first, then the points along the square's edge.
        return pts[..RadialFill.Fan(amount, clockwise, pts)];
    }

    [Fact]
    public void RadialFillStartsAtTheTopAndTurnsClockwise()
    {
        var quarter = Fan(0.25f);
        Assert.Equal(new[] { new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0.5f) }, quarter.Select(Round));
        var ccw = Fan(0.25f, clockwise: false);
        Assert.Equal(new[] { new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1f), new Vector2(0f, 1f), new Vector2(0f, 0.5f) }, ccw.Select(Round));
    }

    /// <summary>
    /// Corners lie at 1/8, 3/8, 5/8 and 7/8 of a turn. Half a turn passes two, so centre, start,
    /// two corners and end make 5; amounts above 1 count as full.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.1f, 3)]
    [InlineData(0.5f, 5)]
    [InlineData(0.9f, 7)]
    [InlineData(1f, 7)]
    [InlineData(1.5f, 7)]
    public void RadialFillAddsACornerForEachEighthPassed(float amount, int points)
    {
        Assert.Equal(points, Fan(amount).Length);
    }

    [Fact]
    public void AFullRadialFillCoversTheSquare()
    {
        var pts = Fan(1f);
        var area = 0f;
        for (var i = 1; i + 1 < pts.Length; i++)
        {
            var a = pts[i] - pts[0];
            var b = pts[i + 1] - pts[0];
            // Half the cross product is the triangle's area, and the absolute value makes the
            // winding irrelevant.
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) / 2;
        }
        Assert.Equal(1f, area, 3);
        Assert.Equal(new Vector2(0.5f, 1f), Round(pts[^1]));
    }

    /// <summary>
    /// Rounding removes floating-point noise so that points can be compared exactly.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4));
}
