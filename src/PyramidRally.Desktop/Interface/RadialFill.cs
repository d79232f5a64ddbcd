using System.Numerics;

namespace PyramidRally.Desktop.Interface;

/// <summary>
/// The shown part of a radially filled image: a fan of triangles from the centre of the unit square, starting at
/// the top and turning clockwise (or counter-clockwise) through <c>amount</c> of a full turn. Points are in the unit
/// square with y up; the first point is the centre, the others run along the square's edge.
/// </summary>
public static class RadialFill
{
    /// <summary>Writes the fan's points (centre first) and returns how many; at most 7.</summary>
    public static int Fan(float amount, bool clockwise, Span<Vector2> into)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return 0;
        var n = 0;
        into[n++] = new Vector2(0.5f, 0.5f);
        var end = amount * 360f;
        into[n++] = Edge(0f, clockwise);
        for (var corner = 45f; corner < end; corner += 90f) into[n++] = Edge(corner, clockwise);
        into[n++] = Edge(end, clockwise);
        return n;
    }

    /// <summary>Where the ray from the centre at <paramref name="degrees"/> (0 = up, turning clockwise) meets the square's edge.</summary>
    public static Vector2 Edge(float degrees, bool clockwise)
    {
        var a = degrees * MathF.PI / 180f;
        var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
        if (!clockwise) dir.X = -dir.X;
        var k = 0.5f / MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y));
        var p = new Vector2(0.5f, 0.5f) + dir * k;
        return Vector2.Clamp(p, Vector2.Zero, Vector2.One);
    }
}
