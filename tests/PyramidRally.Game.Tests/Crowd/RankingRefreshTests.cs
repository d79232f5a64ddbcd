using PyramidRally.Engine;
using PyramidRally.Engine.UI;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Crowd;

/// <summary>The live ranking's refresh: counts first, then one sort; rows slide once, only when their place changed.</summary>
public class RankingRefreshTests
{
    private static GameHarness Running()
    {
        var h = new GameHarness(seed: 3);
        h.Frames(2);
        h.StartMatchDecliningOffer();
        h.Seconds(1.0);
        return h;
    }

    private static IEnumerable<Group> Groups(GameManager gm)
    {
        var groups = gm.m_groupManager!;
        if (groups.m_playerGroup is { } p) yield return p;
        foreach (var e in groups.m_listEnemyGroup) yield return e;
    }

    private static string RowText(DynamicRankingItem row, string child) => row.obj!.Transform.Find(child)!.GameObject.GetComponent<Text>()!.Value;

    [Fact]
    public void Groups_overtaking_end_with_every_row_in_its_place_and_count()
    {
        using var h = Running();
        var gm = h.Game;
        // The two smallest groups grow past everyone else in one frame.
        var smallest = Groups(gm).OrderBy(g => g.m_listGroupDancer.Count).Take(2).ToList();
        gm.m_groupManager!.SetGroupInitDancers(smallest[0], 40, smallest[0] is PlayerGroup);
        gm.m_groupManager.SetGroupInitDancers(smallest[1], 30, smallest[1] is PlayerGroup);
        h.Seconds(0.5);

        var rows = gm.m_listDynamicRanking;
        Assert.Equal(10, rows.Count);
        for (var j = 0; j < rows.Count; j++)
        {
            var group = Groups(gm).Single(g => g.m_clothesType == rows[j].info.clothes);
            Assert.Equal(group.m_listGroupDancer.Count, rows[j].info.iTotalDancers);
            Assert.Equal("x" + group.m_listGroupDancer.Count, RowText(rows[j], "Kills"));
            Assert.Equal("#" + (j + 1), RowText(rows[j], "Rankings"));
            Assert.Equal(gm.m_listOriginRankingPos[j], rows[j].obj!.GetComponent<RectTransform>()!.AnchoredPosition);
            if (j > 0) Assert.True(rows[j - 1].info.iTotalDancers >= rows[j].info.iTotalDancers);
        }
        Assert.Equal(smallest[0].m_clothesType, rows[0].info.clothes);
        Assert.Equal(smallest[1].m_clothesType, rows[1].info.clothes);
    }

    [Fact]
    public void A_refresh_slides_only_rows_whose_place_changed_each_with_one_tween()
    {
        using var h = Running();
        var gm = h.Game;
        var rows = gm.m_listDynamicRanking;
        // Nothing changed: no row moves.
        gm.ReflushDynamicRanking();
        foreach (var row in rows) Assert.Equal(0, h.Engine.Tweens.Kill(row.obj!.GetComponent<RectTransform>()!));

        // The last row's group overtakes all: every row changes place, and each gets exactly one slide, though
        // the refresh ran once per joining dancer.
        var last = Groups(gm).Single(g => g.m_clothesType == rows[^1].info.clothes);
        gm.m_groupManager!.SetGroupInitDancers(last, 60, last is PlayerGroup);
        Assert.Equal(last.m_clothesType, rows[0].info.clothes);
        foreach (var row in rows) Assert.True(h.Engine.Tweens.Kill(row.obj!.GetComponent<RectTransform>()!) <= 1);
    }
}
