using PyramidRally.Engine;
using PyramidRally.Engine.UI;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Crowd;

/// <summary>
/// The live ranking's refresh: counts first, then one sort; rows move only when their place changed, and never over
/// one another.
/// </summary>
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

    /// <summary>Frames a row takes to slide out of one slot and into another, and one more.</summary>
    private static readonly int s_slideFrames = (int)MathF.Ceiling(2 * GameManager.RowSlideSeconds * 60) + 1;

    private static bool Settled(GameManager gm, DynamicRankingItem row, int j) =>
        gm.SlotOf(row) == new GameManager.RowSlot(j, j, 0f)
        && row.obj!.GetComponent<RectTransform>()!.AnchoredPosition == gm.m_listOriginRankingPos[j]
        && row.obj.GetComponent<CanvasGroup>()!.Alpha == 1f;

    [Fact]
    public void A_refresh_moves_only_rows_whose_place_changed_and_each_arrives_once_however_often_it_ran()
    {
        using var h = Running();
        var gm = h.Game;
        var rows = gm.m_listDynamicRanking;
        // Nothing changed: no row moves.
        gm.ReflushDynamicRanking();
        h.Frames(1);
        for (var j = 0; j < rows.Count; j++) Assert.True(Settled(gm, rows[j], j), $"row {j} stays in place");

        // The last row's group overtakes all: every row changes place and sets off, though the refresh ran once
        // per joining dancer; none is held back by the refreshes, all are in place within one slide out and in.
        var last = Groups(gm).Single(g => g.m_clothesType == rows[^1].info.clothes);
        gm.m_groupManager!.SetGroupInitDancers(last, 60, last is PlayerGroup);
        Assert.Equal(last.m_clothesType, rows[0].info.clothes);
        for (var j = 0; j < rows.Count; j++)
        {
            var at = gm.SlotOf(rows[j]);
            Assert.Equal(j, at.Slot);
            Assert.NotEqual(j, at.Shown);
        }
        h.Frames(s_slideFrames);
        for (var j = 0; j < rows.Count; j++) Assert.True(Settled(gm, rows[j], j), $"row {j} ({RowText(rows[j], "Rankings")}) is in its place: {gm.SlotOf(rows[j])}");
        Assert.Equal("#1", RowText(rows[0], "Rankings"));
    }

    [Fact]
    public void Rows_changing_places_never_lie_over_one_another_even_when_the_order_changes_again_midway()
    {
        using var h = Running();
        var gm = h.Game;
        var rows = gm.m_listDynamicRanking;
        var shown = new List<(string Name, UiRect Rect)>();
        var frames = 0;
        void Check(int count)
        {
            for (var f = 0; f < count; f++, frames++)
            {
                h.Frames(1);
                shown.Clear();
                foreach (var row in rows)
                {
                    var rect = row.obj!.GetComponent<RectTransform>()!;
                    if (rect.GetComponent<CanvasGroup>()!.Alpha > 0f) shown.Add((row.info.nickname, rect.DisplayedRect));
                }
                for (var a = 0; a < shown.Count; a++)
                    for (var b = a + 1; b < shown.Count; b++)
                        Assert.False(ReadableRects.Overlap(shown[a].Rect, shown[b].Rect) > 0, $"frame {frames}: rows \"{shown[a].Name}\" and \"{shown[b].Name}\" overlap");
            }
        }
        // The smallest group overtakes all; a few frames into the slide, the next smallest overtakes it, and the
        // rows already sliding turn to their newest slots.
        var bySize = Groups(gm).OrderBy(g => g.m_listGroupDancer.Count).ToList();
        gm.m_groupManager!.SetGroupInitDancers(bySize[0], 50, bySize[0] is PlayerGroup);
        Check(5);
        gm.m_groupManager.SetGroupInitDancers(bySize[1], 70, bySize[1] is PlayerGroup);
        Check(s_slideFrames);
        Assert.Equal(bySize[1].m_clothesType, rows[0].info.clothes);
        Assert.Equal(bySize[0].m_clothesType, rows[1].info.clothes);
        for (var j = 0; j < rows.Count; j++) Assert.True(Settled(gm, rows[j], j), $"row {j} ({RowText(rows[j], "Rankings")}) is in its place: {gm.SlotOf(rows[j])}");
        // And on through the match's own changes of place.
        Check(4 * s_slideFrames);
    }
}
