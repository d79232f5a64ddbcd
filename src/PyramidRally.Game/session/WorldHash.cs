using System.Globalization;
using System.Numerics;
using PyramidRally.Engine;

namespace PyramidRally.Game;

/// <summary>
/// A fingerprint of a world in three parts, so a replay that drifts can say what drifted: the groups (every group's
/// colour, size and kills, the player's first), the balance (the player's diamonds), and the dancers' positions
/// (every group dancer's and free dancer's place, bit for bit).
/// </summary>
public readonly record struct WorldHash(uint Groups, uint Balance, uint Positions)
{
    /// <summary>The world of the running engine's main scene (all zero parts where there is no match manager).</summary>
    public static WorldHash Of(PyramidRally.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.MakeCurrent();
        var gm = GameManager.m_inst;
        if (!gm.IsAlive()) return default;
        var groups = new Fnv();
        var positions = new Fnv();
        var manager = gm.m_groupManager;
        if (manager?.m_playerGroup is { } player) Add(player, ref groups, ref positions);
        foreach (var g in manager?.m_listEnemyGroup ?? new List<EnemyGroup>()) Add(g, ref groups, ref positions);
        foreach (var f in manager?.m_listFreeDancer ?? new List<FreeDancer>())
            if (!f.IsGone) positions.Mix(f.Transform.Position);
        var balance = new Fnv();
        balance.Mix(gm.LoadDiamonds());
        return new WorldHash(groups.Value, balance.Value, positions.Value);
    }

    private static void Add(Group g, ref Fnv groups, ref Fnv positions)
    {
        groups.Mix((int)g.m_clothesType);
        groups.Mix(g.m_listGroupDancer.Count);
        groups.Mix(g.m_iKills);
        foreach (var d in g.m_listGroupDancer)
            if (!d.IsGone) positions.Mix(d.Transform.Position);
    }

    /// <summary>The parts of this hash that differ from <paramref name="other"/>, in words ("the groups and the balance").</summary>
    public string DifferingParts(WorldHash other)
    {
        var parts = new List<string>();
        if (Groups != other.Groups) parts.Add("the groups (sizes, kills)");
        if (Balance != other.Balance) parts.Add("the balance");
        if (Positions != other.Positions) parts.Add("the dancers' positions");
        return parts.Count == 0 ? "nothing" : string.Join(" and ", parts);
    }

    public string ToText() => string.Create(CultureInfo.InvariantCulture, $"{Groups:x8} {Balance:x8} {Positions:x8}");

    /// <summary>FNV-1a over little-endian bytes.</summary>
    private struct Fnv
    {
        private uint m_hash;
        private bool m_started;

        public readonly uint Value => m_started ? m_hash : 2166136261u;

        public void Mix(int value)
        {
            if (!m_started)
            {
                m_hash = 2166136261u;
                m_started = true;
            }
            for (var i = 0; i < 4; i++)
            {
                m_hash ^= (byte)(value >> (8 * i));
                m_hash *= 16777619u;
            }
        }

        public void Mix(Vector3 v)
        {
            Mix(BitConverter.SingleToInt32Bits(v.X));
            Mix(BitConverter.SingleToInt32Bits(v.Y));
            Mix(BitConverter.SingleToInt32Bits(v.Z));
        }
    }
}
