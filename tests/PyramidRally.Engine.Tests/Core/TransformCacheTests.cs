using System.Numerics;

namespace PyramidRally.Engine.Tests.Core;

/// <summary>
/// A transform keeps its world values until something above it changes; the cached values must always be what
/// working them out afresh from the local values up the tree gives, bit for bit.
/// </summary>
public sealed class TransformCacheTests
{
    private static Matrix4x4 Afresh(Transform t)
    {
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent is null ? local : local * Afresh(t.Parent);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void World_values_read_at_random_match_a_fresh_working_out_through_moves_and_reparenting(int seed)
    {
        _ = new Engine();
        var rng = new Random(seed);
        float Range(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        var nodes = new List<Transform>();
        for (var i = 0; i < 40; i++)
        {
            var t = new GameObject("N" + i).Transform;
            // Mostly deep chains and wide fans, as a crowd of dancers under groups has.
            if (i > 0 && rng.Next(5) > 0) t.SetParent(nodes[rng.Next(nodes.Count)], false);
            t.LocalPosition = new Vector3(Range(-3, 3), Range(-3, 3), Range(-3, 3));
            nodes.Add(t);
        }
        var reads = 0;
        for (var step = 0; step < 4000; step++)
        {
            var t = nodes[rng.Next(nodes.Count)];
            switch (rng.Next(8))
            {
                case 0:
                    t.LocalPosition += new Vector3(Range(-1, 1), Range(-1, 1), Range(-1, 1));
                    break;
                case 1:
                    t.LocalRotation = Quaternion.CreateFromYawPitchRoll(Range(-3, 3), Range(-3, 3), Range(-3, 3));
                    break;
                case 2:
                    t.LocalScale = new Vector3(Range(0.5f, 2), Range(0.5f, 2), Range(0.5f, 2));
                    break;
                case 3:
                {
                    // A new parent that is not below it (or none), keeping the world placement or not.
                    var p = nodes[rng.Next(nodes.Count)];
                    if (rng.Next(6) == 0) t.SetParent(null, rng.Next(2) == 0);
                    else if (!p.IsChildOf(t)) t.SetParent(p, rng.Next(2) == 0);
                    break;
                }
                default:
                {
                    var cached = t.WorldMatrix;
                    var fresh = Afresh(t);
                    Assert.True(cached.Equals(fresh), $"step {step}, {t.GameObject.Name}: {cached} against {fresh}");
                    reads++;
                    break;
                }
            }
        }
        Assert.True(reads > 1500);
    }

    private static int[] Bits(Matrix4x4 m) =>
    [
        BitConverter.SingleToInt32Bits(m.M11), BitConverter.SingleToInt32Bits(m.M12), BitConverter.SingleToInt32Bits(m.M13), BitConverter.SingleToInt32Bits(m.M14),
        BitConverter.SingleToInt32Bits(m.M21), BitConverter.SingleToInt32Bits(m.M22), BitConverter.SingleToInt32Bits(m.M23), BitConverter.SingleToInt32Bits(m.M24),
        BitConverter.SingleToInt32Bits(m.M31), BitConverter.SingleToInt32Bits(m.M32), BitConverter.SingleToInt32Bits(m.M33), BitConverter.SingleToInt32Bits(m.M34),
        BitConverter.SingleToInt32Bits(m.M41), BitConverter.SingleToInt32Bits(m.M42), BitConverter.SingleToInt32Bits(m.M43), BitConverter.SingleToInt32Bits(m.M44),
    ];

    /// <summary>
    /// A transform keeps only the first three columns of its world matrix and gives the last as 0, 0, 0, 1: that must
    /// be what the full product gives, to the bit (a zero's sign included), also for mirrored and flattened scales,
    /// turned parents and positions far out, so that nothing worked out from a world matrix changes.
    /// </summary>
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void The_world_matrix_kept_without_its_last_column_is_the_full_product_to_the_bit(int seed)
    {
        _ = new Engine();
        var rng = new Random(seed);
        float Range(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        float Scale() => rng.Next(6) switch { 0 => 0f, 1 => -0f, 2 => -Range(0.2f, 3), _ => Range(0.2f, 3) };
        var nodes = new List<Transform>();
        for (var i = 0; i < 30; i++)
        {
            var t = new GameObject("N" + i).Transform;
            if (i > 0 && rng.Next(6) > 0) t.SetParent(nodes[rng.Next(nodes.Count)], false);
            nodes.Add(t);
        }
        for (var step = 0; step < 3000; step++)
        {
            var t = nodes[rng.Next(nodes.Count)];
            switch (rng.Next(4))
            {
                case 0:
                    t.LocalPosition = new Vector3(Range(-5000, 5000), rng.Next(3) == 0 ? -0f : Range(-50, 50), Range(-5000, 5000));
                    break;
                case 1:
                    t.LocalRotation = rng.Next(4) == 0 ? Quaternion.Identity : Quaternion.CreateFromYawPitchRoll(Range(-7, 7), Range(-7, 7), Range(-7, 7));
                    break;
                case 2:
                    t.LocalScale = new Vector3(Scale(), Scale(), Scale());
                    break;
                default:
                {
                    var cached = t.WorldMatrix;
                    Assert.Equal(Bits(Afresh(t)), Bits(cached));
                    Assert.Equal(Afresh(t).Translation, t.Position);
                    break;
                }
            }
        }
    }
}
