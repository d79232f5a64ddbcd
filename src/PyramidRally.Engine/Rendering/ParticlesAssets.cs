namespace PyramidRally.Engine;

/// <summary>Shared looks for particle effects: a soft round dot and the materials that use it.</summary>
public static class ParticleAssets
{
    private static readonly Lazy<Texture2D> s_softDot = new(() => MakeSoftDot(64));

    /// <summary>A white dot that fades to transparent black at its rim (for additive and blended particles).</summary>
    public static Texture2D SoftDot => s_softDot.Value;

    /// <summary>A new additive material ("Particles/Additive") with the soft dot and a tint.</summary>
    public static Material Additive(Color tint, string name = "ParticleAdditive")
    {
        var m = new Material("Particles/Additive") { Name = name };
        m.SetColor("_TintColor", tint);
        m.Color = tint;
        m.MainTexture = SoftDot;
        return m;
    }

    private static Texture2D MakeSoftDot(int size)
    {
        var t = new Texture2D("SoftDot", size, size);
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (size / 2f);
                var a = MathUtil.Clamp01(1f - d);
                a = a * a * (3f - 2f * a);
                // Colour fades with alpha so that additive drawing also ends softly.
                t.SetPixel(x, y, new Color(a, a, a, a));
            }
        t.Apply();
        return t;
    }
}
