/*
 * Compares the running game's balance, worn items and group sizes with fixed limits and returns a
 * message for each breach. MonkeyDrill calls it from its per-frame check while a game manager is
 * alive, and records each message as a failure. Managers that are null are skipped, not reported.
 */
using PyramidRally.Engine;
using PyramidRally.Engine.Storage;
using PyramidRally.Game;

namespace PyramidRally.Drills;

/// <summary>What must hold in a running game at every frame, whatever the player pressed.</summary>
public static class Invariants
{
    /// <summary>
    /// Inclusive: a group of exactly 100 dancers passes, 101 is reported.
    /// </summary>
    public const int MaxGroup = 100;

    /// <summary>One line per broken invariant; none when all hold.</summary>
    public static List<string> Check(GameManager gm, IKeyValueStore store)
    {
        var broken = new List<string>();
        int stored = store.GetInt("diamonds", 0);
        if (gm.m_iPlayerDiamondsCount < 0 || stored < 0) broken.Add($"negative balance: {gm.m_iPlayerDiamondsCount} shown, {stored} stored");

        // Wearing nothing breaks the rule too: a count of 0 is reported just as 2 is.
        if (gm.m_clothesMg is { } clothes && clothes.GetClotheses().Count(c => c.bDefault) is var wornClothes && wornClothes != 1)
            broken.Add($"{wornClothes} clothes worn at once");
        if (gm.m_pompomMg is { } pompoms && pompoms.GetPompoms().Count(p => p.bDefault) is var wornPompoms && wornPompoms != 1)
            broken.Add($"{wornPompoms} pompoms worn at once");

        if (gm.m_groupManager is { } groups)
        {
            if (groups.m_playerGroup is { } player && player.IsAlive() && player.m_listGroupDancer.Count > MaxGroup)
                broken.Add($"the player's group holds {player.m_listGroupDancer.Count} dancers");
            foreach (var g in groups.m_listEnemyGroup)
                if (g.m_listGroupDancer.Count > MaxGroup) broken.Add($"a computer group holds {g.m_listGroupDancer.Count} dancers");
        }
        return broken;
    }
}
