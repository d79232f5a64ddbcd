using System.Numerics;

namespace PyramidRally.Engine;

/// <summary>
/// The game's own sine, cosine, tangent, arc sine, arc cosine, arc tangent, exponent, logarithm and power: single
/// precision additions and multiplications only (IEEE 754 gives every system the same bits for those), never the C
/// runtime's functions, whose last bits differ from one system to another. Everything that changes a match uses
/// these, so a seed and its recorded events play the same match on Linux, Windows and macOS.
/// </summary>
/// <remarks>
/// The polynomials are the classic single-precision minimax fits (as in the Cephes library): within about 2 units in
/// the last place of the exact result for sine and cosine of arguments up to a few thousand radians, and within
/// 1e-6 relative (plus 1e-7 absolute near zero) for the others; power within 2e-6 relative while |y log x| stays
/// under 10. The tests hold them to that against the runtime over a table of inputs, and hold their bits to a table
/// written down once. Square root needs no function of ours: <see cref="MathF.Sqrt"/> is correctly rounded by IEEE
/// 754 on every system (one instruction), so <see cref="Sqrt"/> is it.
/// </remarks>
public static class SimMath
{
    public const float PI = 3.14159265358979323846f;
    private const float PiOver2 = 1.57079632679489661923f;
    private const float PiOver4 = 0.785398163397448309616f;
    private const float FourOverPi = 1.27323954473516268615f;
    // pi/4 in three parts, the first two short enough that k times them is exact for the k of ordinary angles.
    private const float Dp1 = 0.78515625f;
    private const float Dp2 = 2.4187564849853515625e-4f;
    private const float Dp3 = 3.77489497744594108e-8f;

    /// <summary>Correctly rounded on every system (IEEE 754).</summary>
    public static float Sqrt(float x) => MathF.Sqrt(x);

    public static float Sin(float x)
    {
        SinCos(x, out var s, out _);
        return s;
    }

    public static float Cos(float x)
    {
        SinCos(x, out _, out var c);
        return c;
    }

    public static float Tan(float x)
    {
        SinCos(x, out var s, out var c);
        return s / c;
    }

    /// <summary>Sine and cosine of <paramref name="x"/> radians at once.</summary>
    public static void SinCos(float x, out float sin, out float cos)
    {
        if (!float.IsFinite(x))
        {
            sin = cos = float.NaN;
            return;
        }
        var sinSign = 1f;
        if (x < 0)
        {
            x = -x;
            sinSign = -1f;
        }
        // The octant, made even, and the remainder of x less that many quarter turns of a half.
        var j = (long)(x * FourOverPi);
        if ((j & 1) != 0) j++;
        var y = (float)j;
        var octant = (int)(j & 7);
        var r = ((x - y * Dp1) - y * Dp2) - y * Dp3;
        var z = r * r;
        var sinPoly = ((-1.9515295891e-4f * z + 8.3321608736e-3f) * z - 1.6666654611e-1f) * z * r + r;
        var cosPoly = ((2.443315711809948e-5f * z - 1.388731625493765e-3f) * z + 4.166664568298827e-2f) * z * z - 0.5f * z + 1f;
        // Octants 0, 2, 4, 6 (after the rounding up): which polynomial gives which, and with what sign.
        switch (octant)
        {
            case 0:
                sin = sinPoly;
                cos = cosPoly;
                break;
            case 2:
                sin = cosPoly;
                cos = -sinPoly;
                break;
            case 4:
                sin = -sinPoly;
                cos = -cosPoly;
                break;
            default:
                sin = -cosPoly;
                cos = sinPoly;
                break;
        }
        sin *= sinSign;
    }

    public static float Atan(float x)
    {
        if (float.IsNaN(x)) return float.NaN;
        var sign = 1f;
        if (x < 0)
        {
            x = -x;
            sign = -1f;
        }
        float y;
        if (x > 2.414213562373095f)
        {
            y = PiOver2;
            x = -1f / x;
        }
        else if (x > 0.4142135623730950f)
        {
            y = PiOver4;
            x = (x - 1f) / (x + 1f);
        }
        else y = 0f;
        var z = x * x;
        y += (((8.05374449538e-2f * z - 1.38776856032e-1f) * z + 1.99777106478e-1f) * z - 3.33329491539e-1f) * z * x + x;
        return sign * y;
    }

    /// <summary>The angle of the point (<paramref name="x"/>, <paramref name="y"/>) from the x axis, -pi to pi.</summary>
    public static float Atan2(float y, float x)
    {
        if (float.IsNaN(x) || float.IsNaN(y)) return float.NaN;
        if (x == 0f)
        {
            if (y > 0f) return PiOver2;
            if (y < 0f) return -PiOver2;
            return float.IsNegative(x) ? (float.IsNegative(y) ? -PI : PI) : y;
        }
        if (y == 0f) return x > 0f ? y : (float.IsNegative(y) ? -PI : PI);
        if (float.IsInfinity(x) || float.IsInfinity(y))
        {
            var ay = float.IsInfinity(y) ? (float.IsInfinity(x) ? (x > 0 ? PiOver4 : 3 * PiOver4) : PiOver2) : (x > 0 ? 0f : PI);
            return y < 0 ? -ay : ay;
        }
        var a = Atan(y / x);
        if (x > 0f) return a;
        return y >= 0f ? a + PI : a - PI;
    }

    public static float Asin(float x)
    {
        if (float.IsNaN(x)) return float.NaN;
        var sign = 1f;
        var a = x;
        if (a < 0)
        {
            a = -a;
            sign = -1f;
        }
        if (a > 1f) return float.NaN;
        if (a < 1e-4f) return x;
        float z, r;
        var flip = a > 0.5f;
        if (flip)
        {
            z = 0.5f * (1f - a);
            r = MathF.Sqrt(z);
        }
        else
        {
            z = a * a;
            r = a;
        }
        var y = ((((4.2163199048e-2f * z + 2.4181311049e-2f) * z + 4.5470025998e-2f) * z + 7.4953002686e-2f) * z + 1.6666752422e-1f) * z * r + r;
        if (flip) y = PiOver2 - (y + y);
        return sign * y;
    }

    public static float Acos(float x)
    {
        if (float.IsNaN(x) || x < -1f || x > 1f) return float.NaN;
        if (x < -0.5f) return PI - 2f * Asin(MathF.Sqrt(0.5f * (1f + x)));
        if (x > 0.5f) return 2f * Asin(MathF.Sqrt(0.5f * (1f - x)));
        return PiOver2 - Asin(x);
    }

    /// <summary>e to the power <paramref name="x"/>.</summary>
    public static float Exp(float x)
    {
        if (float.IsNaN(x)) return float.NaN;
        if (x > 88.72283905206835f) return float.PositiveInfinity;
        if (x < -103.972084f) return 0f;
        // x = n ln 2 + r, |r| <= ln 2 / 2, with ln 2 in two parts.
        var n = MathF.Floor(1.44269504088896341f * x + 0.5f);
        var r = x - n * 0.693359375f;
        r -= n * -2.12194440e-4f;
        var z = r * r;
        var p = (((((1.9875691500e-4f * r + 1.3981999507e-3f) * r + 8.3334519073e-3f) * r + 4.1665795894e-2f) * r + 1.6666665459e-1f) * r + 5.0000001201e-1f) * z + r + 1f;
        return ScaleByPowerOfTwo(p, (int)n);
    }

    /// <summary>The natural logarithm.</summary>
    public static float Log(float x)
    {
        if (float.IsNaN(x) || x < 0f) return float.NaN;
        if (x == 0f) return float.NegativeInfinity;
        if (float.IsPositiveInfinity(x)) return x;
        // x = m 2^e with m in [0.5, 1), read from the bits (subnormals scaled up first).
        var e = 0;
        if (x < 1.17549435e-38f)
        {
            x *= 16777216f; // 2^24
            e = -24;
        }
        var bits = BitConverter.SingleToInt32Bits(x);
        e += ((bits >> 23) & 0xff) - 126;
        var m = BitConverter.Int32BitsToSingle((bits & 0x007fffff) | 0x3f000000);
        if (m < 0.707106781186547524f)
        {
            e--;
            m = m + m - 1f;
        }
        else m -= 1f;
        var z = m * m;
        var y = ((((((((7.0376836292e-2f * m - 1.1514610310e-1f) * m + 1.1676998740e-1f) * m - 1.2420140846e-1f) * m + 1.4249322787e-1f) * m
            - 1.6668057665e-1f) * m + 2.0000714765e-1f) * m - 2.4999993993e-1f) * m + 3.3333331174e-1f) * m * z;
        var fe = (float)e;
        y += -2.12194440e-4f * fe;
        y += -0.5f * z;
        var result = m + y;
        result += 0.693359375f * fe;
        return result;
    }

    /// <summary><paramref name="x"/> to the power <paramref name="y"/>; a negative base only to a whole power.</summary>
    public static float Pow(float x, float y)
    {
        if (y == 0f) return 1f;
        if (float.IsNaN(x) || float.IsNaN(y)) return float.NaN;
        if (x == 1f) return 1f;
        var whole = MathF.Floor(y) == y;
        if (whole && MathF.Abs(y) <= 64f)
        {
            // Small whole powers by squaring: exact where the product is.
            var n = (int)MathF.Abs(y);
            var result = 1f;
            var b = x;
            while (n > 0)
            {
                if ((n & 1) != 0) result *= b;
                b *= b;
                n >>= 1;
            }
            return y < 0 ? 1f / result : result;
        }
        if (x == 0f) return y > 0 ? 0f : float.PositiveInfinity;
        if (x < 0f)
        {
            if (!whole) return float.NaN;
            var odd = MathF.Floor(y * 0.5f) * 2f != y;
            var p = Exp(y * Log(-x));
            return odd ? -p : p;
        }
        return Exp(y * Log(x));
    }

    /// <summary><paramref name="x"/> times 2 to the power <paramref name="n"/>, built from the bits (no rounding but at the very bottom).</summary>
    private static float ScaleByPowerOfTwo(float x, int n)
    {
        // Two steps keep each factor a normal float.
        while (n > 127)
        {
            x *= 1.70141183e38f; // 2^127
            n -= 127;
        }
        while (n < -126)
        {
            x *= 1.17549435e-38f; // 2^-126
            n += 126;
        }
        return x * BitConverter.Int32BitsToSingle((n + 127) << 23);
    }

    // ---- rotations --------------------------------------------------------------------------------

    /// <summary>A rotation of <paramref name="radians"/> about <paramref name="axis"/> (a unit vector), as <c>Quaternion.CreateFromAxisAngle</c>.</summary>
    public static Quaternion AxisAngle(Vector3 axis, float radians)
    {
        SinCos(radians * 0.5f, out var s, out var c);
        return new Quaternion(axis.X * s, axis.Y * s, axis.Z * s, c);
    }

    /// <summary>Spherical interpolation along the shorter arc, as <c>Quaternion.Slerp</c> (t is not clamped).</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        const float epsilon = 1e-6f;
        var cos = a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;
        var flip = false;
        if (cos < 0f)
        {
            flip = true;
            cos = -cos;
        }
        float s1, s2;
        if (cos > 1f - epsilon)
        {
            // Almost the same rotation: a straight line is as good, and safe.
            s1 = 1f - t;
            s2 = flip ? -t : t;
        }
        else
        {
            var omega = Acos(cos);
            var invSin = 1f / Sin(omega);
            s1 = Sin((1f - t) * omega) * invSin;
            s2 = flip ? -Sin(t * omega) * invSin : Sin(t * omega) * invSin;
        }
        return new Quaternion(s1 * a.X + s2 * b.X, s1 * a.Y + s2 * b.Y, s1 * a.Z + s2 * b.Z, s1 * a.W + s2 * b.W);
    }
}
