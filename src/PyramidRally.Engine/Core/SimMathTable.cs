using System.Globalization;

namespace PyramidRally.Engine;

/// <summary>
/// A fixed table of inputs and the bits <see cref="SimMath"/> gives for them, one line each ("sin 3f800000
/// 3f576aa4"), so two systems can be compared line by line: the program prints it (--maths-table) and the tests hold
/// it to the copy kept with them.
/// </summary>
public static class SimMathTable
{
    public static IEnumerable<string> Lines()
    {
        foreach (var x in Inputs())
        {
            yield return Line("sin", x, SimMath.Sin(x));
            yield return Line("cos", x, SimMath.Cos(x));
            yield return Line("tan", x, SimMath.Tan(x));
            yield return Line("atan", x, SimMath.Atan(x));
            yield return Line("exp", x, SimMath.Exp(x));
            yield return Line("log", x, SimMath.Log(x));
            yield return Line("asin", x, SimMath.Asin(x));
            yield return Line("acos", x, SimMath.Acos(x));
        }
        float[] others = { -3f, -0.5f, 0f, 0.25f, 1f, 2.5f, 7f };
        foreach (var y in others)
            foreach (var x in others)
                yield return Line2("atan2", y, x, SimMath.Atan2(y, x));
        float[] bases = { 0.1f, 0.5f, 1.5f, 2f, 10f, 123.456f };
        float[] powers = { -2.5f, -1f, 0.25f, 0.5f, 1.6f, 3f, 7.3f };
        foreach (var b in bases)
            foreach (var p in powers)
                yield return Line2("pow", b, p, SimMath.Pow(b, p));
    }

    /// <summary>Zero, small and large values of both signs, the quarter turns and values near them, and a spread of ordinary angles.</summary>
    private static IEnumerable<float> Inputs()
    {
        float[] fixedOnes = { 0f, 1e-8f, 1e-4f, 0.1f, 0.5f, 0.70710677f, 0.99999f, 1f, 1.5707964f, 2f, 3.1415927f, 4.712389f, 6.2831855f, 10f, 33.3f, 88f, 100f, 1000f, 4321.5f };
        foreach (var x in fixedOnes)
        {
            yield return x;
            if (x != 0) yield return -x;
        }
        for (var i = 1; i <= 64; i++) yield return i * 0.37f - 11.5f;
    }

    private static string Bits(float v) => BitConverter.SingleToInt32Bits(v).ToString("x8", CultureInfo.InvariantCulture);

    private static string Line(string name, float x, float result) => $"{name} {Bits(x)} {Bits(result)}";

    private static string Line2(string name, float a, float b, float result) => $"{name} {Bits(a)} {Bits(b)} {Bits(result)}";
}
