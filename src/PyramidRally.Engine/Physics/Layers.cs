namespace PyramidRally.Engine.Physics;

/// <summary>Named layers 0 to 31 and which pairs of them report contacts. Layer 0 is "Default".</summary>
public sealed class LayerTable
{
    private readonly string?[] m_names = new string?[32];
    private readonly uint[] m_collides = new uint[32];

    public LayerTable()
    {
        m_names[0] = "Default";
        for (var i = 0; i < 32; i++) m_collides[i] = uint.MaxValue;
    }

    public void Define(int index, string name) => m_names[index] = name;

    /// <summary>The index of a named layer, or -1.</summary>
    public int NameToLayer(string name)
    {
        for (var i = 0; i < 32; i++)
            if (m_names[i] == name) return i;
        return -1;
    }

    public string LayerToName(int index) => index is >= 0 and < 32 ? m_names[index] ?? "" : "";

    /// <summary>Sets whether objects on layers a and b report contacts to each other.</summary>
    public void SetCollision(int a, int b, bool collide)
    {
        if (collide)
        {
            m_collides[a] |= 1u << b;
            m_collides[b] |= 1u << a;
        }
        else
        {
            m_collides[a] &= ~(1u << b);
            m_collides[b] &= ~(1u << a);
        }
    }

    public bool Collides(int a, int b) => (m_collides[a] & (1u << b)) != 0;

    /// <summary>Whether any layer of the set (one bit per layer) reports contacts with any layer of the set, itself included.</summary>
    internal bool AnyCollideWithin(uint layers)
    {
        for (var rest = layers; rest != 0; rest &= rest - 1)
            if ((m_collides[System.Numerics.BitOperations.TrailingZeroCount(rest)] & layers) != 0) return true;
        return false;
    }

    /// <summary>A mask of the named layers (unknown names are left out).</summary>
    public int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var i = NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }
}

/// <summary>Static access to the running engine's layers.</summary>
public static class LayerMask
{
    public static int NameToLayer(string name) => Engine.Current.Physics.Layers.NameToLayer(name);
    public static string LayerToName(int index) => Engine.Current.Physics.Layers.LayerToName(index);
    public static int GetMask(params string[] names) => Engine.Current.Physics.Layers.GetMask(names);
}
