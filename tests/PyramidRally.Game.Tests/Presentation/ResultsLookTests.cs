/*
 * Builds crowds of known sizes in a headless fixture, triggers the ranking, the settlement or the
 * crown, and checks what the interface then shows. Most tests go through `Field`, whose sizes
 * alone decide the expected places; the crown test sets up its own groups and camera. Where drawn
 * rectangles or the crown's position are measured, frames are run after the state is set and
 * before anything is read. Rectangles are compared as displayed, so the window size and the
 * layout's scale count.
 */
using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.UI;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Presentation;

/// <summary>How the live ranking and the settlement read: rows inside their frames, readable colours, win against loss.</summary>
public class ResultsLookTests
{
    private static void AssertInside(UiRect outer, UiRect inner, string what)
    {
        // Edges may touch, and rounding in the layout may push one out by up to 0.01 without
        // failing.
        const float e = 0.01f;
        Assert.True(inner.X >= outer.X - e && inner.XMax <= outer.XMax + e && inner.Y >= outer.Y - e && inner.YMax <= outer.YMax + e,
            $"{what}: {inner} is not inside {outer}");
    }

    /// <summary>A fixture with the player and nine computer groups of the given sizes.</summary>
    private static CrowdFixture Field(int player, params int[] enemies)
    {
        var f = new CrowdFixture();
        f.Player(player, Vector3.Zero);
        // Enemies stand 8 apart in a line at z = 30, so nine of them run from x = -36 to x = 28,
        // away from the player at the origin. A shorter list simply gives a smaller field.
        for (var i = 0; i < enemies.Length; i++) f.Enemy(enemies[i], new Vector3(-36 + 8 * i, 0, 30));
        return f;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(400, 1200)]
    public void All_ten_settlement_rows_show_inside_the_list_without_scrolling(int width, int height)
    {
        using var f = Field(12, 30, 2, 5, 9, 14, 1, 3, 7, 11);
        // The size is set before the panel opens and the frame runs, so the rectangles read below
        // belong to this window. The cases cover 9:16, a wide window and a very narrow one.
        f.Harness.Host.ScreenWidth = width;
        f.Harness.Host.ScreenHeight = height;
        f.Game.m_overPanel!.SetActive(true);
        f.Game.SetRankings();
        f.Harness.Frames(1);
        var viewport = f.Harness.Object("Canvas/OverPanel/Scroll View/Viewport").GetComponent<RectTransform>()!.DisplayedRect;
        var rows = f.Game.m_content!.Transform.Children;
        Assert.Equal(10, rows.Count);
        foreach (var row in rows)
        {
            var rect = row.GameObject.GetComponent<RectTransform>()!.DisplayedRect;
            AssertInside(viewport, rect, row.GameObject.Name);
            foreach (var cell in row.Children) AssertInside(rect, cell.GameObject.GetComponent<RectTransform>()!.DisplayedRect, cell.GameObject.Name);
        }
    }

    [Fact]
    public void Place_numbers_from_four_on_are_larger_and_grey_and_the_players_row_is_marked()
    {
        // Sorted, the sizes are 30, 14, 12, 11, 9, 7, 5, 3, 2, 1. None repeats, so every place is
        // settled by size alone.
        using var f = Field(12, 30, 2, 5, 9, 14, 1, 3, 7, 11);
        f.Game.SetRankings();
        var rows = f.Game.m_content!.Transform.Children;
        Text Place(int k) => rows[k].Find("Rankings")!.GameObject.GetComponent<Text>()!;
        // Rows count from zero: k = 3 is place four, and `Place(0)` is the winner's number used as
        // the yardstick for size.
        for (var k = 3; k < 10; k++)
        {
            Assert.True(Place(k).FontSize > Place(0).FontSize, $"place {k + 1}");
            Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Place(k).Color);
        }
        for (var k = 0; k < 10; k++)
        {
            var self = rows[k].Find("You")!.GameObject.ActiveSelf;
            // The player's 12 dancers come third, after 30 and 14.
            Assert.Equal(k == 2, self);
        }
    }

    [Fact]
    public void Live_rows_stay_inside_their_frame_and_the_black_group_gets_a_light_outline()
    {
        // The ten sizes are 2 to 11 without a repeat, the player's 4 coming eighth.
        using var f = Field(4, 2, 3, 5, 6, 7, 8, 9, 10, 11);
        f.Game.m_infoPanel!.SetActive(true);
        f.Game.InitDynamicRankings();
        f.Harness.Frames(30);
        var frame = f.Game.m_objDynamicInfo!.GetComponent<RectTransform>()!.DisplayedRect;
        foreach (var row in f.Game.m_listDynamicRanking)
        {
            var rect = row.obj!.GetComponent<RectTransform>()!.DisplayedRect;
            AssertInside(frame, rect, row.info.clothes.ToString());
            var back = row.obj.GetComponent<Image>()!;
            // The backing must be fully opaque, since the name's contrast is judged next against a
            // fixed backing colour and not against whatever lies behind the row.
            Assert.Equal(1f, back.Color.A);
            var name = row.obj.Transform.Find("Nickname")!.GameObject.GetComponent<Text>()!;
            // Every name reads on its row; the black one by a light outline round its letters.
            Assert.True(RowLook.Reads(name, row.info.bSelf ? RowLook.LivePlayerRowBacking : RowLook.LiveRowBacking), row.info.clothes.ToString());
            if (row.info.clothes == E_ClothesType.Black) Assert.Equal(RowLook.LightOutline, name.OutlineColor);
            Assert.Equal(row.info.bSelf, row.obj.Transform.Find("You")!.GameObject.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(40, "settlement", true)]
    [InlineData(3, "lose", false)]
    public void First_place_gets_the_banner_confetti_and_fanfare_any_other_place_a_plate(int playerSize, string sound, bool won)
    {
        // With 40 the player beats the largest rival, 20. With 3 the player stands behind six
        // larger groups and level with a rival of 3.
        using var f = Field(playerSize, 20, 2, 5, 9, 14, 1, 3, 7, 11);
        f.Harness.Frames(1);
        f.Game.GameOver();
        f.Harness.Frames(2);
        // Exactly one play: the two frames after `GameOver` must not start the sound again.
        Assert.Equal(1, f.Harness.Audio.CountPlays(sound));
        Assert.Equal(won, f.Harness.IsShown("Canvas/OverPanel/Card/WinBanner"));
        Assert.Equal(!won, f.Harness.IsShown("Canvas/OverPanel/Card/LossPlate"));
        var confetti = f.Harness.Object("Canvas/OverPanel/Confetti").GetComponent<ConfettiBurst>();
        Assert.Equal(won, confetti is not null);
        if (won)
        {
            Assert.Equal(ConfettiBurst.Pieces, confetti!.Count);
            // Once the pieces' life is over, the burst component and its children must be gone
            // while the "Confetti" object itself stays, so it is looked up afresh.
            f.Harness.Seconds(ConfettiBurst.Life + 0.2);
            Assert.Null(f.Harness.Object("Canvas/OverPanel/Confetti").GetComponent<ConfettiBurst>());
            Assert.Equal(0, f.Harness.Object("Canvas/OverPanel/Confetti").Transform.ChildCount);
        }
        else
        {
            // Because of the tie at size 3, the expected number comes from `PlayerPlace()` and is
            // not written out here.
            Assert.Equal("PLACE " + f.Game.PlayerPlace(), f.Harness.Text("Canvas/OverPanel/Card/LossPlate/Text"));
        }
    }

    [Fact]
    public void Confetti_does_not_touch_the_match_random_source()
    {
        using var f = Field(40, 2);
        // Two fixtures built alike should give the same next number. This one draws at once; the
        // other draws after the banner has shown and a frame has run. One number taken from the
        // engine's source in between would shift the sequence and make the draws differ.
        var before = f.Harness.Engine.Random.Range(0, int.MaxValue);
        using var g = Field(40, 2);
        g.Game.m_overPanel!.GetComponent<ResultBanner>()!.Show(1);
        g.Harness.Frames(1);
        Assert.Equal(before, g.Harness.Engine.Random.Range(0, int.MaxValue));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_crown_model_sits_on_the_leaders_count_bubble_or_name_while_the_crown_keeps_its_place(bool rivalLeads)
    {
        using var f = new CrowdFixture();
        f.Harness.Object("AniCamera").SetActive(false);
        var cam = Camera.Main!;
        // The view is fixed before the frames run, so the labels are laid out for the same camera
        // that later projects the crown's foot.
        cam.Transform.Position = new Vector3(0, 18, -20);
        cam.Transform.LookAt(Vector3.Zero);
        Group leader = rivalLeads ? f.Enemy(6, Vector3.Zero) : f.Player(6, Vector3.Zero);
        // A player of 2 off to the side leaves the rival's 6 in the lead.
        if (rivalLeads) f.Player(2, new Vector3(-8, 0, 6));
        f.Harness.Frames(2);
        var crown = leader.Transform.Find("Crown")!;
        var h = leader.m_listGroupDancer[0].GetHeight();
        // The crown rises by the dancer's height less 0.33 for each stair, plus 0.5: a height of
        // 1.33 on two stairs would give 2.5. Only its child "Model" is matched to the label.
        Assert.Equal((h - 0.33f) * leader.m_listStair!.Count + 0.5f, crown.LocalPosition.Y, 3);
        var model = crown.Find("Model")!;
        // On screen the model's foot is on the top of what the label shows: the bubble, or the name over it.
        var label = f.Harness.Object("Canvas/Nicknames/" + (rivalLeads ? ClothesNames.Of(leader.m_clothesType) : "Blue"));
        var rects = new List<PyramidRally.Engine.UI.UiRect>();
        ReadableRects.OfLabel(label.Transform, rects);
        // Turns canvas units into screen pixels by the tighter side of the 1080 x 1920 canvas; a
        // 540 x 960 screen gives 0.5.
        var k = Math.Min(Screen.Width / 1080f, Screen.Height / 1920f);
        var top = rects.Max(r => r.YMax) * k;
        var bubbleTop = label.Transform.Find("Marker")!.GetComponent<PyramidRally.Engine.UI.RectTransform>()!.CanvasRect.YMax * k;
        // A rival's label must reach more than 10 pixels above its bubble, because the name is
        // there; the player's must not.
        Assert.Equal(rivalLeads, top > bubbleTop + 10);
        var foot = cam.WorldToScreenPoint(model.Position).Y;
        Assert.InRange(foot, top - 6, top + 6);
    }
}
