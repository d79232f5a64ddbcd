/*
 * Checks that the colours RowLook gives to texts reach its minimum contrast against what lies
 * behind them. The first test fixes the ratio formula at known values, since the later ones judge
 * through RowLook.Ratio and RowLook.Reads. The middle tests colour loose texts built by NewText,
 * feeding them the colours listed by Colours, on row backings and over plain scenes. The last one
 * plays a match to its settlement and checks the texts the game itself put on the labels, the live
 * ranking and the result rows.
 */
using PyramidRally.Engine;
using PyramidRally.Engine.UI;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Presentation;

/// <summary>Every group colour reads at 4.5 to 1 on the ranking rows, the settlement rows and over the arena.</summary>
public class ContrastTests
{
    /// <summary>
    /// The comparison is to one decimal, so 4.54 accepts what rounds to 4.5. White has luminance 1
    /// and black 0, which gives (1 + 0.05) / (0 + 0.05) = 21; two equal colours give 1, the lowest
    /// ratio there is.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f, 21f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 1f)]
    [InlineData(1f, 1f, 1f, 0.4627f, 0.4627f, 0.4627f, 4.54f)]
    public void The_contrast_ratio_has_its_known_values(float r1, float g1, float b1, float r2, float g2, float b2, float ratio)
    {
        Assert.Equal(ratio, RowLook.Ratio(new Color(r1, g1, b1), new Color(r2, g2, b2)), 1);
    }

    /// <summary>
    /// Ten colours for each of the two palettes, twenty rows in all: the enum values 1 to 9 by
    /// cast, then Skin_1 by name.
    /// </summary>
    public static TheoryData<E_ClothesType, bool> Colours()
    {
        var data = new TheoryData<E_ClothesType, bool>();
        foreach (var colourBlind in new[] { false, true })
        {
            for (var v = 1; v <= 9; v++) data.Add((E_ClothesType)v, colourBlind);
            data.Add(E_ClothesType.Skin_1, colourBlind);
        }
        return data;
    }

    /// <summary>
    /// A text with a 3 wide outline, attached to no canvas. The callers hold a live GameHarness
    /// while they build one.
    /// </summary>
    private static Text NewText(Color outline)
    {
        var go = new GameObject("T");
        var t = go.AddComponent<Text>();
        t.OutlineColor = outline;
        t.OutlineWidth = 3;
        return t;
    }

    [Theory]
    [MemberData(nameof(Colours))]
    public void Each_group_colour_reads_on_every_row_and_over_the_arena_and_keeps_its_colour_where_it_already_reads(E_ClothesType type, bool colourBlind)
    {
        using var h = new GameHarness();
        var color = GroupLook.ColorOf(type, colourBlind);
        foreach (var backing in new[] { RowLook.LiveRowBacking, RowLook.ResultRowBacking })
        {
            var t = NewText(RowLook.DarkOutline);
            RowLook.Colour(t, color, backing);
            Assert.True(RowLook.Reads(t, backing), $"{type} on {backing}: {RowLook.Ratio(t.Color, RowLook.Behind(t, backing)):0.00}");
            // Colouring may change a colour only when it falls short: one that already has the
            // ratio against the bare backing must come through exactly equal.
            if (RowLook.Ratio(color, backing) >= RowLook.MinRatio) Assert.Equal(color, t.Color);
        }
        // The label starts with an outline of alpha 0.6, so the solid one asserted below has to
        // come from ColourOverScene.
        var label = NewText(new Color(0, 0, 0, 0.6f));
        RowLook.ColourOverScene(label, color);
        // Over the arena anything may be behind: only a solid outline is.
        Assert.True(label.OutlineColor.A >= RowLook.SolidOutlineAlpha);
        foreach (var scene in new[] { Color.Black, Color.White, new Color(0.5f, 0.5f, 0.5f) })
            Assert.True(RowLook.Reads(label, scene), $"{type} label over {scene}");
    }

    [Fact]
    public void A_label_coloured_again_over_the_arena_looks_as_the_colour_worked_out_afresh()
    {
        // One engine keeps its answers by colour: asked for every colour twice over, in turns, each label must
        // still take its own colour's look.
        using var h = new GameHarness();
        // The second round asks for colours that were already answered in the first, so a kept
        // answer filed under the wrong colour would show up here.
        for (var round = 0; round < 2; round++)
            foreach (var row in Colours())
            {
                var color = GroupLook.ColorOf((E_ClothesType)row[0], (bool)row[1]);
                var label = NewText(new Color(0, 0, 0, 0.6f));
                RowLook.ColourOverScene(label, color);
                var (outline, shown) = RowLook.LookOverScene(color);
                Assert.Equal(outline, label.OutlineColor);
                Assert.Equal(shown, label.Color);
                Assert.True(label.Outline);
            }
    }

    [Theory]
    [InlineData(E_ClothesType.Black)]
    [InlineData(E_ClothesType.Purple)]
    [InlineData(E_ClothesType.Brown)]
    public void The_colours_that_fell_short_on_the_live_ranking_now_read_there(E_ClothesType type)
    {
        using var h = new GameHarness();
        var color = Utils.GetColor(type);
        // The raw colour has to fail first; otherwise the check after colouring would pass without
        // RowLook having done anything.
        Assert.True(RowLook.Ratio(color, RowLook.LiveRowBacking) < RowLook.MinRatio);
        var t = NewText(RowLook.DarkOutline);
        RowLook.Colour(t, color, RowLook.LiveRowBacking);
        Assert.True(RowLook.Reads(t, RowLook.LiveRowBacking));
    }

    [Fact]
    public void In_a_match_and_at_its_settlement_every_row_text_and_label_reads()
    {
        using var h = new GameHarness(2, GameHarness.AgreedStore());
        h.Frames(1);
        h.StartMatchDecliningOffer();
        h.Seconds(4);
        var labels = 0;
        foreach (var label in h.Object("Canvas/Nicknames").Transform.Children)
        {
            // Hidden labels and empty texts are passed over, and the counter keeps track of how
            // many were really judged.
            if (!label.GameObject.ActiveSelf || label.GameObject.GetComponent<Text>() is not { Value.Length: > 0 } t) continue;
            labels++;
            // White and black are the two ends of luminance, so the label is tried against the
            // brightest and the darkest scene.
            Assert.True(RowLook.Reads(t, Color.White) && RowLook.Reads(t, Color.Black), "label " + label.GameObject.Name);
        }
        var rows = h.Game.m_listDynamicRanking;
        Assert.Equal(10, rows.Count);
        foreach (var row in rows)
            foreach (var cell in new[] { "Rankings", "Nickname", "Kills" })
            {
                var t = row.obj!.Transform.Find(cell)!.GameObject.GetComponent<Text>()!;
                // The player's own row has a different backing, so its texts must be judged
                // against that one.
                var backing = row.info.bSelf ? RowLook.LivePlayerRowBacking : RowLook.LiveRowBacking;
                Assert.True(RowLook.Reads(t, backing), $"live row {row.info.clothes} {cell}");
            }
        // Cutting the clock to 1 makes the match run out by itself, so the settlement is filled in
        // by the game's normal path.
        h.Game.m_totalTime = 1;
        h.Until(() => h.IsShown("Canvas/OverPanel"), 5, "the settlement");
        var content = h.Game.m_content!.Transform;
        Assert.Equal(10, content.ChildCount);
        foreach (var row in content.Children)
        {
            // On the settlement an active "You" child marks the player's row, which again has its
            // own backing.
            var self = row.Find("You")!.GameObject.ActiveSelf;
            foreach (var cell in new[] { "Nickname", "Kills", "Rewards" })
            {
                var t = row.Find(cell)!.GameObject.GetComponent<Text>()!;
                Assert.True(RowLook.Reads(t, self ? RowLook.ResultPlayerRowBacking : RowLook.ResultRowBacking), $"settlement {t.Value} {cell}");
            }
        }
        // Without this the label loop could skip everything and the test would still pass.
        Assert.True(labels > 0, "labels were shown");
    }
}
