using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.Storage;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game.Tests.Presentation;

/// <summary>
/// The quick ways the match's marks and the pointer's walk are worked out give the same answers as the plain ones,
/// frame by frame over seeded bot matches: the arrows' places along the border, and what a press can reach.
/// </summary>
public class QuickLayoutTests
{
    private static GameSession BotRun(int seed, int matches)
    {
        var store = new MemoryKeyValueStore();
        store.SetString(PrivacyPanel.Key, "agree");
        return new GameSession(new GameOptions { Seed = seed, Headless = true, Bot = true, Matches = matches }, null, new HeadlessHost(), store);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(21)]
    public void The_arrows_and_labels_worked_out_the_quick_way_land_where_the_plain_way_puts_them(int seed)
    {
        using var session = BotRun(seed, 1);
        var fixedRects = new List<UiRect>();
        var compared = 0;
        var slid = 0;
        var merged = 0;
        var labels = 0;
        var kept = new ReadableRects.FixedInterface();
        var widths = new ReadableRects.NameWidths();
        var labelFresh = new List<UiRect>();
        var labelQuick = new List<UiRect>();
        for (var i = 0; i < 60 * 200 && !session.Finished; i++)
        {
            session.Tick(1f / 60);
            session.Engine.MakeCurrent();
            if (!GameManager.GetInst().m_bStart) continue;
            var spread = GameObject.Find("Managers/ArrowsManager")!.GetComponent<ArrowsManager>()!.Spread;
            fixedRects.Clear();
            kept.Collect(fixedRects);
            Assert.Equal(PlainFixed(), fixedRects);
            // The plain way first: both reuse the same lists, so the quick answers are copied out last.
            var plain = spread.Place(fixedRects, plain: true).Select(r => (r.Arrow.GameObject.Name, r.At)).ToList();
            var quick = spread.Place(fixedRects, plain: false).Select(r => (r.Arrow.GameObject.Name, r.At)).ToList();
            Assert.Equal(plain, quick);
            compared += quick.Count;
            merged += quick.Count(r => r.At is null);
            // Each label's rectangles from its parts (its name's width kept from frame to frame) and its
            // container's rectangle, against the whole walk up to the canvas with the name measured afresh.
            var container = GameObject.Find("Canvas/Nicknames")!;
            var containerRect = container.GetComponent<RectTransform>()!.CanvasRect;
            foreach (var label in container.Transform.Children)
            {
                if (!label.GameObject.ActiveSelf) continue;
                labelFresh.Clear();
                labelQuick.Clear();
                ReadableRects.OfLabel(label, labelFresh);
                ReadableRects.OfLabel(ReadableRects.PartsOf(label, widths)!.Value, containerRect, labelQuick);
                Assert.Equal(labelFresh, labelQuick);
                labels += labelQuick.Count;
            }
            // Where an arrow points before it makes room: on the border along its turn.
            slid += quick.Count(r => r.At is { } at && at != ArrowsManager.EdgePosition(GameObject.Find("Canvas/Arrows/" + r.Name)!.Transform.LocalEulerAngles.Z, 1080, 1920));
        }
        Assert.True(compared > 1000, $"{compared} arrows compared");
        Assert.True(slid > 100, $"{slid} arrows made room along the border ({merged} merged)");
        Assert.True(labels > 1000, $"{labels} label rectangles compared");
    }

    /// <summary>The fixed interface looked up afresh and every rectangle worked out on its own up to the canvas.</summary>
    private static List<UiRect> PlainFixed()
    {
        var rects = new List<UiRect>();
        foreach (var path in ReadableRects.s_fixedPaths)
            if (GameObject.Find(path) is { ActiveInHierarchy: true } go && go.GetComponent<RectTransform>() is { } rt)
                rects.Add(rt.DisplayedRect);
        var ranking = GameObject.Find(ReadableRects.RankingPath);
        if (ranking is not { ActiveInHierarchy: true }) return rects;
        var rows = ranking.Transform.Children.Where(r => r.GameObject.ActiveSelf && r.GameObject.GetComponent<RectTransform>() is not null)
            .Select(r => r.GameObject.GetComponent<RectTransform>()!.DisplayedRect).ToList();
        if (rows.Count > 0) rects.Add(rows.Aggregate(ReadableRects.Union));
        return rects;
    }

    /// <summary>
    /// Arrows crowded onto few places of a border mostly covered by the interface: many slides, corners, the wrap
    /// past the start of the border and merges.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Crowded_arrows_against_a_busy_interface_land_the_same_both_ways(int seed)
    {
        var engine = new Engine.Engine();
        engine.MakeCurrent();
        var canvas = UiBuilder.CreateCanvas("Canvas");
        var random = new Random(seed);
        var arrows = new List<Transform>();
        for (var i = 0; i < 10; i++)
        {
            var size = i % 3 == 0 ? new Vector2(120, 120) : new Vector2(90 + 10 * (i % 4), 120);
            arrows.Add(UiBuilder.Element(canvas.Transform, "Arrow" + i, Vector2.Zero, size, UiBuilder.Center).Transform);
        }
        var fixedRects = new List<UiRect>();
        var spread = new ArrowSpread();
        var differences = 0;
        var merges = 0;
        for (var round = 0; round < 1500; round++)
        {
            fixedRects.Clear();
            for (var f = 0; f < random.Next(3, 12); f++)
                fixedRects.Add(new UiRect(random.Next(-100, 1080), random.Next(-100, 1920), random.Next(20, 700), random.Next(20, 500)));
            spread.Begin();
            // A few places only, some right at the start of the border (its top-left corner), so arrows pile up.
            var places = new[] { new Vector2(-440, 860), new Vector2(-440 + random.Next(0, 30), 860), new Vector2(440, random.Next(-860, 860)), new Vector2(random.Next(-440, 440), -860) };
            foreach (var arrow in arrows)
            {
                arrow.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = places[random.Next(places.Length)];
                spread.Add(arrow, random.Next(0, 80));
            }
            spread.Prepare(440, 860, new Vector2(540, 960));
            var plain = spread.Place(fixedRects, plain: true).Select(r => (r.Arrow, r.At)).ToList();
            var quick = spread.Place(fixedRects, plain: false).Select(r => (r.Arrow, r.At)).ToList();
            if (!plain.SequenceEqual(quick)) differences++;
            merges += quick.Count(r => r.At is null);
        }
        Assert.Equal(0, differences);
        Assert.True(merges > 0, "some arrows found no place and merged");
    }

    [Fact]
    public void A_kept_name_width_follows_a_new_name_and_a_new_size()
    {
        var engine = new Engine.Engine();
        engine.MakeCurrent();
        var text = UiBuilder.Element(UiBuilder.CreateCanvas("Canvas").Transform, "Label", Vector2.Zero, new Vector2(420, 130)).AddComponent<Text>();
        var widths = new ReadableRects.NameWidths();
        foreach (var (value, size) in new[] { ("Ada", 36), ("Ada", 36), ("Grace Hopper", 36), ("Grace Hopper", 48), ("小明", 48), ("Ada", 36) })
        {
            text.Value = value;
            text.FontSize = size;
            Assert.Equal(ReadableRects.TextWidth(value, size), widths.Of(text));
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(5199.99f)]
    [InlineData(5200f)]
    [InlineData(-0.001f)]
    [InlineData(-520f)]
    [InlineData(-5200f)]
    [InlineData(5719.5f)]
    [InlineData(10400f)]
    [InlineData(-15600.5f)]
    public void The_wrap_round_the_border_is_the_remainder_bit_for_bit(float s)
    {
        const float perimeter = 5200f;
        Assert.Equal(BitConverter.SingleToInt32Bits(((s % perimeter) + perimeter) % perimeter), BitConverter.SingleToInt32Bits(ArrowSpread.Wrap(s, perimeter)));
        var random = new Random(7);
        for (var i = 0; i < 20000; i++)
        {
            var x = s + (float)(random.NextDouble() * 1040 - 520);
            Assert.Equal(BitConverter.SingleToInt32Bits(((x % perimeter) + perimeter) % perimeter), BitConverter.SingleToInt32Bits(ArrowSpread.Wrap(x, perimeter)));
        }
    }

    /// <summary>The parts of the match's interface that only show.</summary>
    private static readonly string[] ShowOnlyParts =
    {
        "Canvas/InfoPanel/DynamicInfo", "Canvas/Nicknames", "Canvas/Arrows", "Canvas/InfoPanel/Clock", "Canvas/InfoPanel/KillsBack",
        "Canvas/InfoPanel/Kills", "Canvas/InfoPanel/Feedback", "Canvas/InfoPanel/Hint", "Canvas/SkillPanel/BtnSpeedup/Icon",
        "Canvas/SkillPanel/BtnSpeedup/Mask", "Canvas/SkillPanel/BtnSpeedup/Badge", "Canvas/SkillPanel/BtnSpeedup/Text",
        "Canvas/SkillPanel/BtnSpeedup/Prompt", "Canvas/SkillPanel/BtnStrong/Icon", "Canvas/SkillPanel/BtnStrong/Prompt",
        "Canvas/OverPanel/Confetti",
    };

    [Theory]
    [InlineData(5, 2)]
    [InlineData(12, 1)]
    public void The_pointers_walk_finds_the_targets_the_whole_walk_finds_on_every_screen(int seed, int matches)
    {
        using var session = BotRun(seed, matches);
        var frames = 0;
        var targets = 0;
        var touchable = new List<(GameObject, Vector2)>();
        var screens = new HashSet<string>();
        for (var i = 0; !session.Finished && i < 60 * 420; i++)
        {
            session.Tick(1f / 60);
            if (i % 5 != 0) continue;
            session.Engine.MakeCurrent();
            Assert.Null(session.Engine.Ui.PointerWalkDifference());
            // The parts the pointer's walk leaves out hold nothing that would take a press.
            foreach (var path in ShowOnlyParts)
                if (GameObject.Find(path) is { } part)
                    Assert.DoesNotContain(part.GetComponentsInChildren<Graphic>(true), g => g.RaycastTarget);
            frames++;
            session.Engine.Ui.CollectTouchable(touchable);
            targets += touchable.Count;
            if (session.Engine.Ui.Focus.Screen is { } s) screens.Add(s.GameObject.Name);
        }
        Assert.True(session.Finished, "the run played its matches");
        Assert.True(frames > 1000 && targets > frames, $"{frames} frames compared, {targets} touchable elements on them");
        Assert.True(screens.Count >= 3, "the hub, the match and the settlement were walked: " + string.Join(", ", screens));
    }
}
