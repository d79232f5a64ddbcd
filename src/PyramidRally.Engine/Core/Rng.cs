namespace PyramidRally.Engine;

/// <summary>A seeded random source. Integer ranges exclude the upper end; float ranges include both ends.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "The one place that wraps the platform generator, always seeded.")]
public sealed class Rng
{
    private const int FloatSteps = 1 << 24;
    private Random m_random;

    public Rng(int seed)
    {
        Seed = seed;
        m_random = new Random(seed);
    }

    public int Seed { get; private set; }

    /// <summary>How many numbers were drawn (tests use it to see that nothing was drawn).</summary>
    public long Draws { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        m_random = new Random(seed);
        Draws = 0;
    }

    /// <summary>Integer from <paramref name="min"/> up to but not including <paramref name="maxExclusive"/>.</summary>
    public int Range(int min, int maxExclusive)
    {
        Draws++;
        if (maxExclusive <= min) return min;
        return m_random.Next(min, maxExclusive);
    }

    /// <summary>Float from <paramref name="min"/> to <paramref name="max"/>, both ends possible.</summary>
    public float Range(float min, float max)
    {
        Draws++;
        var t = m_random.Next(0, FloatSteps + 1) / (float)FloatSteps;
        return min + (max - min) * t;
    }

    /// <summary>Float from 0 to 1, both ends possible.</summary>
    public float Value => Range(0f, 1f);

    /// <summary>A uniform point inside the unit circle.</summary>
    public System.Numerics.Vector2 InsideUnitCircle()
    {
        var angle = Range(0f, MathF.PI * 2f);
        var r = MathF.Sqrt(Range(0f, 1f));
        return new System.Numerics.Vector2(SimMath.Cos(angle) * r, SimMath.Sin(angle) * r);
    }
}

/// <summary>Static access to the game's seeded source of the engine that is stepping (what changes the match).</summary>
public static class RandomSource
{
    public static int Range(int min, int maxExclusive) => Engine.Current.Random.Range(min, maxExclusive);
    public static float Range(float min, float max) => Engine.Current.Random.Range(min, max);
    public static float Value => Engine.Current.Random.Value;
    public static System.Numerics.Vector2 InsideUnitCircle() => Engine.Current.Random.InsideUnitCircle();
}

/// <summary>Static access to the cosmetic source of the engine that is stepping (what only shows).</summary>
public static class CosmeticRandom
{
    public static int Range(int min, int maxExclusive) => Engine.Current.Cosmetic.Range(min, maxExclusive);
    public static float Range(float min, float max) => Engine.Current.Cosmetic.Range(min, max);
    public static float Value => Engine.Current.Cosmetic.Value;
}
