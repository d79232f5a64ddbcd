using System.Numerics;
using PyramidRally.Engine;

namespace PyramidRally.Game.Tests.Access;

/// <summary>
/// The standard simulation of colour-vision deficiencies (Machado, Oliveira and Fernandes 2009, full severity, on
/// linear sRGB) and the CIE76 colour distance in CIELAB (D65), to check that group colours stay apart.
/// </summary>
public static class ColourVision
{
    public enum Vision { Normal, Protanopia, Deuteranopia, Tritanopia }

    private static readonly Dictionary<Vision, float[,]> s_matrices = new()
    {
        [Vision.Normal] = new float[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } },
        [Vision.Protanopia] = new[,] { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } },
        [Vision.Deuteranopia] = new[,] { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } },
        [Vision.Tritanopia] = new[,] { { 1.255528f, -0.076749f, -0.178779f }, { -0.078411f, 0.930809f, 0.147602f }, { 0.004733f, 0.691367f, 0.303900f } },
    };

    private static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    private static double Encode(double v)
    {
        v = Math.Clamp(v, 0, 1);
        return v <= 0.0031308 ? 12.92 * v : 1.055 * Math.Pow(v, 1 / 2.4) - 0.055;
    }

    /// <summary>The colour as seen with <paramref name="vision"/>, in sRGB 0 to 1.</summary>
    public static Vector3 Seen(Color c, Vision vision)
    {
        var m = s_matrices[vision];
        double[] l = { Linear(c.R), Linear(c.G), Linear(c.B) };
        var o = new double[3];
        for (var i = 0; i < 3; i++) o[i] = Encode(m[i, 0] * l[0] + m[i, 1] * l[1] + m[i, 2] * l[2]);
        return new Vector3((float)o[0], (float)o[1], (float)o[2]);
    }

    private static (double L, double A, double B) Lab(Vector3 srgb)
    {
        double r = Linear(srgb.X), g = Linear(srgb.Y), b = Linear(srgb.Z);
        var x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047;
        var y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
        var z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    /// <summary>CIE76: the straight distance between the two colours in CIELAB, both seen with <paramref name="vision"/>.</summary>
    public static double Distance(Color a, Color b, Vision vision)
    {
        var (l1, a1, b1) = Lab(Seen(a, vision));
        var (l2, a2, b2) = Lab(Seen(b, vision));
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }
}
