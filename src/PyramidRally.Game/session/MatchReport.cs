using System.Globalization;
using System.Text;

namespace PyramidRally.Game;

/// <summary>
/// The summary line of a finished match: place, the player's size and kills, every computer group's size, and a
/// short hash of the final world (every group's colour, size and kills, and the player's balance), so two runs can
/// be compared at a glance.
/// </summary>
public static class MatchReport
{
    public static string Line(GameManager gm, int match, int seed)
    {
        var groups = gm.m_groupManager;
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"match {match} seed={seed}");
        var player = groups?.m_playerGroup;
        var items = gm.BuildRankingItems();
        GameManager.StableSortBySize(items, r => r.iTotalDancers);
        var place = items.FindIndex(i => i.bSelf) + 1;
        sb.Append(CultureInfo.InvariantCulture, $" place={place} player={player?.m_listGroupDancer.Count ?? 0} kills={player?.m_iKills ?? 0} groups=");
        var first = true;
        foreach (var g in groups?.m_listEnemyGroup ?? new List<EnemyGroup>())
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append(CultureInfo.InvariantCulture, $"{g.m_clothesType}:{g.m_listGroupDancer.Count}");
        }
        sb.Append(CultureInfo.InvariantCulture, $" world={WorldHash(gm):x8}");
        return sb.ToString();
    }

    /// <summary>FNV-1a over every group (the player's first) and the player's diamond balance.</summary>
    public static uint WorldHash(GameManager gm)
    {
        var hash = 2166136261u;
        void Mix(int value)
        {
            for (var i = 0; i < 4; i++)
            {
                hash ^= (byte)(value >> (8 * i));
                hash *= 16777619u;
            }
        }
        var groups = gm.m_groupManager;
        if (groups?.m_playerGroup is { } player)
        {
            Mix((int)player.m_clothesType);
            Mix(player.m_listGroupDancer.Count);
            Mix(player.m_iKills);
        }
        foreach (var g in groups?.m_listEnemyGroup ?? new List<EnemyGroup>())
        {
            Mix((int)g.m_clothesType);
            Mix(g.m_listGroupDancer.Count);
            Mix(g.m_iKills);
        }
        Mix(gm.LoadDiamonds());
        return hash;
    }
}
