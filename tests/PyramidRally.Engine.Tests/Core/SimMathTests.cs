/*
 * Measures SimMath in three ways. Sweeps compare each function with the runtime's result under a
 * tolerance shaped to how that function's error grows, a table of edge cases checks NaN,
 * infinities, zeros and domain limits, and a stored text table is compared exactly with freshly
 * computed lines. The sweeps allow small rounding differences; the stored table allows none, so a
 * change can pass every sweep and still fail there.
 */
using System.Numerics;
using PyramidRally.Engine;

namespace PyramidRally.Engine.Tests.Core;

/// <summary>
/// The game's own maths functions: close to the exact results over tables of inputs (measured against the runtime's
/// double-precision functions), right at the edges, and giving the very bits written down once, on every system.
/// </summary>
public class SimMathTests
{
    /// <summary>Angles from tiny to a few thousand radians, both signs, with the quarter turns and their neighbours.</summary>
    private static IEnumerable<float> Angles()
    {
        // Covers about 24.6 radians each way, nearly four full turns.
        for (var i = -2000; i <= 2000; i++) yield return i * 0.0123f;
        for (var k = -40; k <= 40; k++)
        {
            // Steps of an eighth turn, up to five turns each way. At these angles sine or cosine
            // crosses zero, or the two are equal in size, so the floats just beside them are tried
            // as well.
            var q = k * MathF.PI / 4;
            yield return q;
            yield return MathF.BitIncrement(q);
            yield return MathF.BitDecrement(q);
        }
        foreach (var big in new[] { 100f, 999.9f, 2048.5f, 4000f, -3333.3f }) yield return big;
        foreach (var tiny in new[] { 1e-30f, 1e-8f, -1e-6f, 1e-3f }) yield return tiny;
    }

    [Fact]
    public void Sine_cosine_and_tangent_stay_within_their_error_over_the_angles()
    {
        foreach (var x in Angles())
        {
            // Within 2.5e-7 of the exact value (about 2 units in the last place of a value near 1) up to a few
            // thousand radians; single precision cannot place x itself better than that.
            var tolerance = 2.5e-7 + Math.Abs(x) * 1.2e-10;
            // At x = 4000 the tolerance is 2.5e-7 + 4.8e-7 = 7.3e-7.
            Assert.True(Math.Abs(SimMath.Sin(x) - Math.Sin(x)) <= tolerance, $"sin {x:R}: {SimMath.Sin(x):R} against {Math.Sin(x):R}");
            Assert.True(Math.Abs(SimMath.Cos(x) - Math.Cos(x)) <= tolerance, $"cos {x:R}: {SimMath.Cos(x):R} against {Math.Cos(x):R}");
            SimMath.SinCos(x, out var s, out var c);
            // Exact equality, with no tolerance: the combined call must agree with the separate
            // ones, so callers can swap one for the other.
            Assert.Equal((SimMath.Sin(x), SimMath.Cos(x)), (s, c));
            var t = Math.Tan(x);
            // The slope of tangent is 1 + t², so an error in the angle grows by that factor: at t
            // = 10 the allowance is 202 times the tolerance. Close to the poles the comparison
            // says little, so values of 100 and above are left out.
            if (Math.Abs(t) < 100) Assert.True(Math.Abs(SimMath.Tan(x) - t) <= tolerance * (1 + t * t) * 2, $"tan {x:R}: {SimMath.Tan(x):R} against {t:R}");
        }
    }

    [Fact]
    public void The_inverse_functions_stay_within_their_error()
    {
        for (var i = -1000; i <= 1000; i++)
        {
            // Runs from -1 to 1 inclusive, the whole domain of both functions.
            var u = i / 1000f;
            Assert.True(Math.Abs(SimMath.Asin(u) - Math.Asin(u)) <= 4e-7, $"asin {u:R}: {SimMath.Asin(u):R} against {Math.Asin(u):R}");
            Assert.True(Math.Abs(SimMath.Acos(u) - Math.Acos(u)) <= 4e-7, $"acos {u:R}: {SimMath.Acos(u):R} against {Math.Acos(u):R}");
        }
        for (var i = -400; i <= 400; i++)
        {
            // Cubing packs the inputs near zero and still reaches far out: i = 1 gives 0.00001 and
            // i = 400 gives 640.
            var v = i * i * i / 1e5f;
            Assert.True(Math.Abs(SimMath.Atan(v) - Math.Atan(v)) <= 3e-7, $"atan {v:R}: {SimMath.Atan(v):R} against {Math.Atan(v):R}");
        }
        // The angle of every point of a grid around the origin, in all four quadrants and on the axes.
        for (var iy = -20; iy <= 20; iy++)
            for (var ix = -20; ix <= 20; ix++)
            {
                var (y, x) = (iy * 0.731f, ix * 1.37f);
                var exact = Math.Atan2(y, x);
                Assert.True(Math.Abs(SimMath.Atan2(y, x) - exact) <= 4e-7, $"atan2 {y:R} {x:R}: {SimMath.Atan2(y, x):R} against {exact:R}");
            }
    }

    [Fact]
    public void Exponent_logarithm_and_power_stay_within_their_relative_error()
    {
        // Stops at 87 either way because the result is then still a normal float, about 6e37 or
        // 1.6e-38, where a relative error has meaning.
        for (var i = -870; i <= 870; i++)
        {
            var x = i / 10f;
            var exact = Math.Exp(x);
            Assert.True(Math.Abs(SimMath.Exp(x) - exact) <= exact * 3e-7, $"exp {x:R}: {SimMath.Exp(x):R} against {exact:R}");
        }
        for (var e = -120; e <= 120; e++)
        {
            // Spreads the inputs evenly by ratio, from about 1.5e-14 to 6.7e13.
            var x = (float)Math.Pow(1.7, e / 2.0);
            var exact = Math.Log(x);
            // The fixed part is needed around x = 1, where the logarithm is 0 and a purely
            // relative allowance would shrink to nothing.
            Assert.True(Math.Abs(SimMath.Log(x) - exact) <= 2e-7 + Math.Abs(exact) * 2e-7, $"log {x:R}: {SimMath.Log(x):R} against {exact:R}");
        }
        float[] bases = { 0.05f, 0.3f, 0.999f, 1.5f, 2f, 3.7f, 10f, 250f };
        for (var i = -40; i <= 40; i++)
        {
            var y = i * 0.173f;
            foreach (var b in bases)
            {
                var exact = Math.Pow(b, y);
                // An error in y·ln(b) becomes a relative error in the result, and it grows with
                // the size of that product. Results outside e^-10 to e^10 are skipped: 2 to 6.92
                // has a product of 4.8 and is checked, 250 to 6.92 has 38 and is not.
                if (Math.Abs(y * Math.Log(b)) > 10) continue;
                Assert.True(Math.Abs(SimMath.Pow(b, y) - exact) <= exact * 2e-6, $"pow {b:R} {y:R}: {SimMath.Pow(b, y):R} against {exact:R}");
            }
        }
    }

    /// <summary>
    /// The functions are called while this table is built, so the theory only compares two numbers;
    /// the text names the case when one fails.
    /// </summary>
    public static TheoryData<string, float, float> Edges => new()
    {
        { "sin of infinity", SimMath.Sin(float.PositiveInfinity), float.NaN },
        { "cos of NaN", SimMath.Cos(float.NaN), float.NaN },
        { "sin of -0", SimMath.Sin(-0f), -0f },
        { "atan2 of (0, -1)", SimMath.Atan2(0f, -1f), SimMath.PI },
        { "atan2 of (-0, -1)", SimMath.Atan2(-0f, -1f), -SimMath.PI },
        { "atan2 of (1, 0)", SimMath.Atan2(1f, 0f), SimMath.PI / 2 },
        { "atan2 of (-1, 0)", SimMath.Atan2(-1f, 0f), -SimMath.PI / 2 },
        { "atan2 of (0, 0)", SimMath.Atan2(0f, 0f), 0f },
        { "atan2 of (inf, inf)", SimMath.Atan2(float.PositiveInfinity, float.PositiveInfinity), SimMath.PI / 4 },
        { "asin of 1", SimMath.Asin(1f), SimMath.PI / 2 },
        { "asin above 1", SimMath.Asin(1.0001f), float.NaN },
        { "acos of -1", SimMath.Acos(-1f), SimMath.PI },
        { "exp of 0", SimMath.Exp(0f), 1f },
        { "exp past the largest float", SimMath.Exp(89f), float.PositiveInfinity },
        { "exp far below", SimMath.Exp(-200f), 0f },
        { "log of 1", SimMath.Log(1f), 0f },
        { "log of 0", SimMath.Log(0f), float.NegativeInfinity },
        { "log of a negative", SimMath.Log(-1f), float.NaN },
        { "pow 2 to the 10", SimMath.Pow(2f, 10f), 1024f },
        { "pow -2 cubed", SimMath.Pow(-2f, 3f), -8f },
        { "pow -2 to a large odd power", SimMath.Pow(-2f, 33f), -8589934592f },
        { "pow of a negative to a fraction", SimMath.Pow(-2f, 0.5f), float.NaN },
        { "pow of anything to 0", SimMath.Pow(float.NaN, 0f), 1f },
        { "pow 0 to a negative", SimMath.Pow(0f, -1.5f), float.PositiveInfinity },
        { "pow 10 to -2", SimMath.Pow(10f, -2f), 0.01f },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void The_edges_give_what_the_runtime_gives(string what, float got, float expected)
    {
        // NaN equals nothing under ==, so it has its own test. Zero and infinity cannot use the
        // relative check: the allowance at 0 is 0, and infinity minus infinity is NaN, which fails
        // every comparison.
        if (float.IsNaN(expected)) Assert.True(float.IsNaN(got), what);
        else if (expected == 0 || float.IsInfinity(expected)) Assert.True(expected.Equals(got), $"{what}: {got:R}");
        else Assert.True(MathF.Abs(got - expected) <= MathF.Abs(expected) * 2e-7f, $"{what}: {got:R} against {expected:R}");
    }

    [Fact]
    public void Rotations_match_the_runtimes_within_a_ten_thousandth()
    {
        var axes = new[] { Vector3.UnitX, Vector3.UnitY, Vector3.Normalize(new Vector3(1, 2, -3)) };
        // Two full turns each way take the half angle through a whole circle, so both signs of the
        // quaternion occur.
        for (var deg = -720; deg <= 720; deg += 15)
            foreach (var axis in axes)
            {
                var ours = SimMath.AxisAngle(axis, deg * MathF.PI / 180);
                var theirs = Quaternion.CreateFromAxisAngle(axis, deg * MathF.PI / 180);
                Assert.True(Near(ours, theirs, 1e-6f), $"axis angle {deg}");
                // For some of these angles the dot product with this rotation is negative, where
                // the runtime's Slerp flips a sign to take the shorter way and ours has to do the
                // same.
                var other = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
                foreach (var t in new[] { 0f, 0.1f, 0.5f, 0.93f, 1f })
                    Assert.True(Near(SimMath.Slerp(ours, other, t), Quaternion.Slerp(ours, other, t), 1e-4f), $"slerp {deg} {t}");
            }
        // Almost the same rotation: no division by a vanishing sine.
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        // The half angles differ by about 5e-7, and the cosine of that rounds to 1 in single
        // precision.
        var near = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.000001f);
        Assert.True(Near(SimMath.Slerp(q, near, 0.5f), q, 1e-5f));
    }

    /// <summary>
    /// Compares component by component, so q and -q count as different although they are the same
    /// rotation: the sign must match the runtime's too.
    /// </summary>
    private static bool Near(Quaternion a, Quaternion b, float tolerance) =>
        MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance && MathF.Abs(a.W - b.W) <= tolerance;

    /// <summary>
    /// Needs maths-table.txt in a Core folder beside the test assembly; without it the read throws
    /// and the test fails.
    /// </summary>
    [Fact]
    public void Every_system_gives_the_bits_written_down_for_the_fixed_table()
    {
        // The table was printed once (pyramid-rally --maths-table) and kept; CI also compares the Windows build's
        // print of it, under Wine, with Linux's. A change to a function's bits changes every match: write the table
        // again only on purpose.
        var kept = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Core", "maths-table.txt"));
        var now = SimMathTable.Lines().ToArray();
        // Lines are matched by position, so the counts must agree first; otherwise extra new lines
        // would go unseen.
        Assert.Equal(kept.Length, now.Length);
        for (var i = 0; i < kept.Length; i++) Assert.True(kept[i] == now[i], $"line {i + 1}: kept \"{kept[i]}\", now \"{now[i]}\"");
    }
}
