using PyramidRally.Engine;
using PyramidRally.Engine.Storage;
using PyramidRally.Engine.UI;
using PyramidRally.Game.Content;

namespace PyramidRally.Game.Tests.Presentation;

/// <summary>
/// What a player must read on a 540 x 960 window over a whole bot match: text size, and no readable mark covered by
/// another (labels, arrows, the interface, the ranking's rows as they change places, the "+N" on its bubble and on its
/// way up), and prompts for the device in use.
/// </summary>
public class ReadabilityTests
{
    /// <summary>A 540 x 960 window with the banner strip below the game: the picture fits 910 pixels of height.</summary>
    private static HeadlessHost SmallWindow() => new() { ScreenWidth = 512, ScreenHeight = 910 };

    private static GameSession BotMatch(int seed, HeadlessHost host, bool largeText = false)
    {
        var store = new MemoryKeyValueStore();
        store.SetString(PrivacyPanel.Key, "agree");
        if (largeText) store.SetInt(AccessSettings.TextSizeKey, 1);
        return new GameSession(new GameOptions { Seed = seed, Headless = true, Bot = true, Matches = 1 }, null, host, store);
    }

    /// <summary>Every text drawn with something to read, with the height it is drawn at.</summary>
    private static IEnumerable<(string Path, string Value, float Pixels)> ShownTexts(GameSession session) =>
        session.Engine.Ui.DrawList()
            .Where(d => d.Graphic is Text { Value.Length: > 0 } && d.Alpha > 0.5f && !d.Rect.IsEmpty)
            .Select(d => (Path(d.Graphic.Transform), ((Text)d.Graphic).Value, d.TextPixelSize));

    private static string Path(Transform t) => t.Parent is null ? t.GameObject.Name : Path(t.Parent) + "/" + t.GameObject.Name;

    [Fact]
    public void No_text_on_the_hub_in_a_match_or_on_the_settlement_is_drawn_under_12_pixels()
    {
        using var session = BotMatch(4, SmallWindow());
        var small = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var sawMatch = false;
        var sawSettlement = false;
        for (var i = 0; i < 60 * 200 && !session.Finished; i++)
        {
            session.Tick(1f / 60);
            session.Engine.MakeCurrent();
            sawMatch |= GameObject.Find("Canvas/InfoPanel")?.ActiveInHierarchy == true;
            sawSettlement |= GameObject.Find("Canvas/OverPanel")?.ActiveInHierarchy == true;
            foreach (var (path, value, px) in ShownTexts(session))
                if (px < 12f) small[path] = $"\"{value}\" {px:0.0} px";
        }
        Assert.True(sawMatch && sawSettlement, "the run went through a match and its settlement");
        Assert.True(small.Count == 0, "drawn under 12 px:\n" + string.Join("\n", small.Select(kv => kv.Key + " " + kv.Value)));
    }

    /// <summary>
    /// The rectangles the layout keeps apart hold the letters as they are drawn, at either text size: a label's name
    /// and the "+N", measured from the frame's draw list (its whole scale, large text included).
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_readable_rectangles_hold_the_names_and_the_count_as_drawn_at_either_text_size(bool largeText)
    {
        using var session = BotMatch(4, new HeadlessHost(), largeText);
        var faults = new Faults();
        var names = 0;
        var rects = new List<UiRect>();
        for (var i = 0; i < 60 * 40; i++)
        {
            session.Tick(1f / 60);
            session.Engine.MakeCurrent();
            if (!GameManager.GetInst().m_bStart || GameObject.Find("Canvas/InfoPanel")?.ActiveInHierarchy != true) continue;
            foreach (var d in session.Engine.Ui.DrawList())
            {
                if (d.Graphic is not Text { Value.Length: > 0 } text) continue;
                var letters = CoveredTexts.Letters(d);
                UiRect held;
                if (text.Transform.Parent?.GameObject.Name == "Nicknames")
                {
                    rects.Clear();
                    ReadableRects.OfLabel(text.Transform, rects);
                    held = rects[0];
                    names++;
                }
                else if (text.GameObject.Name == "JoinGain") held = ReadableRects.OfCentredText(text.GameObject.GetComponent<RectTransform>()!.CanvasRect, text);
                else continue;
                if (letters.Height > held.Height + 0.5f || letters.Width > held.Width + 0.5f)
                    faults.Add(text.GameObject.Name, $"frame {i}: {CoveredTexts.PathOf(text.Transform)} \"{text.Value}\" is drawn {letters.Width:0} x {letters.Height:0}, its readable rectangle is {held.Width:0} x {held.Height:0}");
            }
        }
        Assert.True(names > 0, "names were drawn");
        Assert.True(faults.None, faults.ToString());
    }

    [Fact]
    public void The_confetti_of_a_won_match_covers_no_text_of_the_settlement()
    {
        // Seed 5: the bot finishes first, and the settlement throws its confetti.
        using var session = BotMatch(5, new HeadlessHost());
        var faults = new Faults();
        var piecesSeen = 0;
        var settled = -1;
        var won = false;
        for (var i = 0; i < 60 * 200 && !session.Finished && (settled < 0 || i < settled + 60 * 5); i++)
        {
            session.Tick(1f / 60);
            session.Engine.MakeCurrent();
            if (GameObject.Find("Canvas/OverPanel") is not { ActiveInHierarchy: true }) continue;
            if (settled < 0) settled = i;
            won |= GameObject.Find("Canvas/OverPanel/Card/WinBanner")?.ActiveInHierarchy == true;
            var items = session.Engine.Ui.DrawList();
            piecesSeen += items.Count(IsConfetti);
            foreach (var fault in CoveredTexts.Find(items, OnTheSettlement, IsConfetti)) faults.Add(fault[..fault.IndexOf(" under ", StringComparison.Ordinal)], $"frame {i}: {fault}");
        }
        Assert.True(won, $"the bot won (settlement from frame {settled}, pieces {piecesSeen})");
        Assert.True(piecesSeen > 0, "confetti flew");
        Assert.True(faults.None, faults.ToString());
    }

    /// <summary>The settlement's own texts (the match's interface lies dimmed under it, not to be read).</summary>
    private static bool OnTheSettlement(UiDrawItem d) => CoveredTexts.PathOf(d.Graphic.Transform).StartsWith("Canvas/OverPanel/", StringComparison.Ordinal);

    private static bool IsConfetti(UiDrawItem d) => d.Graphic.Transform.Parent?.GameObject.Name == "Confetti";

    private static readonly UiRect s_canvas = new(0, 0, 1080, 1920);

    /// <summary>
    /// Every readable mark of the match now: labels (not faded) with any part on the screen, arrows, and the fixed
    /// interface; and the faded labels' rectangles apart.
    /// </summary>
    private static List<(string What, UiRect Rect, bool Fixed)> Marks(List<(string What, UiRect Rect)> faded)
    {
        var marks = new List<(string, UiRect, bool)>();
        var rects = new List<UiRect>();
        var labels = GameObject.Find("Canvas/Nicknames")!.Transform;
        foreach (var label in labels.Children)
        {
            if (!label.GameObject.ActiveSelf) continue;
            var alpha = UiLayout.GroupAlpha(label.GameObject.GetComponent<RectTransform>()!);
            if (alpha <= 0f) continue;
            rects.Clear();
            ReadableRects.OfLabel(label, rects);
            if (alpha < 0.5f)
            {
                foreach (var r in rects) faded.Add(("label " + label.GameObject.Name, r));
                continue;
            }
            // A label wholly off the screen is not seen; one partly on it is, and must be whole.
            if (!rects.Any(r => ReadableRects.Overlap(r, s_canvas) > 0)) continue;
            foreach (var r in rects) marks.Add(("label " + label.GameObject.Name, r, false));
        }
        var arrows = GameObject.Find("Canvas/Arrows")!;
        if (arrows.ActiveInHierarchy)
            foreach (var arrow in arrows.Transform.Children)
                if (arrow.GameObject.ActiveSelf)
                    marks.Add(("arrow " + arrow.GameObject.Name, ReadableRects.OfArrow(arrow), false));
        // The "+N" rising from the player's count, while any of it shows: drawn over the labels and arrows, it must
        // not lie on one.
        if (MatchFeedback.Current is { GainShown: true } && GameObject.Find("Canvas/InfoPanel/Feedback/JoinGain") is { } gain
            && gain.GetComponent<Text>() is { Color.A: > 0f } gainText)
            marks.Add(("the \"" + gainText.Value + "\"", ReadableRects.OfCentredText(gain.GetComponent<RectTransform>()!.CanvasRect, gainText), false));
        rects.Clear();
        ReadableRects.Fixed(rects);
        foreach (var r in rects) marks.Add(("interface", r, true));
        return marks;
    }

    /// <summary>The ranking's rows that show, each where it is drawn now.</summary>
    private static void RankingRows(List<(string What, UiRect Rect, float Alpha)> into)
    {
        var ranking = GameObject.Find("Canvas/InfoPanel/DynamicInfo");
        if (ranking is null || !ranking.ActiveInHierarchy) return;
        foreach (var row in ranking.Transform.Children)
        {
            if (!row.GameObject.ActiveSelf) continue;
            var rect = row.GameObject.GetComponent<RectTransform>()!;
            var alpha = UiLayout.GroupAlpha(rect);
            if (alpha <= 0f) continue;
            var name = row.Find("Nickname")?.GameObject.GetComponent<Text>()?.Value ?? "";
            into.Add(($"\"{(name.Length > 0 ? name : "you")}\"", rect.DisplayedRect, alpha));
        }
    }

    /// <summary>
    /// The "+N" that shows, with how far its middle stands across from the middle of the player's count bubble as
    /// drawn now and how far it is meant to (null when none shows).
    /// </summary>
    private static (int Count, float Across, float Meant)? GainAcross()
    {
        var feedback = MatchFeedback.Current;
        if (feedback is null || !feedback.GainShown) return null;
        var gain = GameObject.Find("Canvas/InfoPanel/Feedback/JoinGain")?.GetComponent<RectTransform>();
        var bubble = GameObject.Find("Canvas/Nicknames/Blue/Marker")?.GetComponent<RectTransform>();
        if (gain is null || bubble is null || !bubble.GameObject.ActiveInHierarchy) return null;
        return (feedback.Gain, gain.CanvasRect.Center.X - bubble.CanvasRect.Center.X, feedback.GainAcross);
    }

    /// <summary>The rows' names from the top of the screen down.</summary>
    private static List<string> TopDown(List<(string What, UiRect Rect, float Alpha)> rows) => rows.OrderByDescending(r => r.Rect.Y).Select(r => r.What).ToList();

    /// <summary>The faults found, the first few of each kind, so one kind cannot hide the others.</summary>
    private sealed class Faults
    {
        private readonly SortedDictionary<string, List<string>> m_byKind = new(StringComparer.Ordinal);

        public void Add(string kind, string fault)
        {
            if (!m_byKind.TryGetValue(kind, out var list)) m_byKind[kind] = list = new List<string>();
            if (list.Count < 8 && !list.Contains(fault)) list.Add(fault);
        }

        public bool None => m_byKind.Count == 0;

        public override string ToString() => string.Join("\n", m_byKind.Values.SelectMany(l => l));
    }

    private static bool Inside(UiRect r, UiRect area) => r.X >= area.X && r.Y >= area.Y && r.XMax <= area.XMax && r.YMax <= area.YMax;

    private static string Show(UiRect r) => $"({r.X:0}, {r.Y:0}, {r.Width:0} x {r.Height:0})";

    private static readonly (string Button, KeyAction Action)[] s_skillPrompts = { ("BtnSpeedup", KeyAction.Speedup), ("BtnStrong", KeyAction.Strong) };

    /// <summary>
    /// Seeds in the default window and, seeds 7 and 4, in the small one with the banner strip, the second at the large
    /// text size. In seed 12 the player's count passes under the ranking while a "+N" shows.
    /// </summary>
    [Theory]
    [InlineData(4, false, false)]
    [InlineData(11, false, false)]
    [InlineData(12, false, false)]
    [InlineData(7, true, false)]
    [InlineData(4, true, true)]
    public void Over_a_whole_bot_match_no_two_readable_labels_or_arrows_overlap_nor_sit_under_the_interface_nor_off_the_screen(int seed, bool small, bool largeText)
    {
        using var session = BotMatch(seed, small ? SmallWindow() : new HeadlessHost(), largeText);
        var faults = new Faults();
        var frames = 0;
        var gainsSeen = 0;
        var rowMovesSeen = 0;
        var arrowsSeen = 0;
        var labelsSeen = 0;
        var faded = new List<(string What, UiRect Rect)>();
        var rows = new List<(string What, UiRect Rect, float Alpha)>();
        for (var i = 0; i < 60 * 200 && !session.Finished; i++)
        {
            session.Tick(1f / 60);
            session.Engine.MakeCurrent();
            if (!GameManager.GetInst().m_bStart || GameObject.Find("Canvas/InfoPanel")?.ActiveInHierarchy != true) continue;
            frames++;
            faded.Clear();
            var marks = Marks(faded);
            foreach (var m in marks)
                if (!m.Fixed && !Inside(m.Rect, s_canvas)) faults.Add("off", $"frame {i}: {m.What} at {Show(m.Rect)} is not wholly on the screen");
            // A faded label still shows faintly where it passes behind the interface, but never under the player's
            // label, another label or an arrow, which are read through it, nor under another faded label.
            for (var a = 0; a < faded.Count; a++)
            {
                foreach (var m in marks)
                    if (!m.Fixed && ReadableRects.Overlap(faded[a].Rect, m.Rect) > ReadableRects.Slack)
                        faults.Add("faded", $"frame {i}: faded {faded[a].What} lies under {(m.What == "label Blue" ? "the player's label" : m.What)}");
                for (var b = a + 1; b < faded.Count; b++)
                    if (faded[a].What != faded[b].What && ReadableRects.Overlap(faded[a].Rect, faded[b].Rect) > ReadableRects.Slack)
                        faults.Add("faded", $"frame {i}: faded {faded[a].What} and faded {faded[b].What} overlap");
            }
            // The ranking's rows, also while they change places: no row's text under another row.
            var before = rows.Count > 0 ? TopDown(rows) : null;
            rows.Clear();
            RankingRows(rows);
            if (before is not null && !before.SequenceEqual(TopDown(rows))) rowMovesSeen++;
            for (var a = 0; a < rows.Count; a++)
                for (var b = a + 1; b < rows.Count; b++)
                    if (ReadableRects.Overlap(rows[a].Rect, rows[b].Rect) > 0)
                        faults.Add("rows", $"frame {i}: ranking rows {rows[a].What} at {Show(rows[a].Rect)} and {rows[b].What} at {Show(rows[b].Rect)} overlap");
            // A row changing places is see-through for a moment: no faded label shows through it.
            foreach (var f in faded)
                foreach (var r in rows)
                    if (r.Alpha < 1f && ReadableRects.Overlap(f.Rect, r.Rect) > 0)
                        faults.Add("faded", $"frame {i}: faded {f.What} shows through the ranking row {r.What} changing places");
            // The "+N" keeps to the player's count bubble as it is drawn this frame: while one count shows, it
            // stands at the same distance across from the bubble's middle however the view moves.
            if (GainAcross() is { } g)
            {
                gainsSeen++;
                if (MathF.Abs(g.Across - g.Meant) > 0.01f)
                    faults.Add("gain", $"frame {i}: the \"+{g.Count}\" stands {g.Across:0.00} across from the player's bubble, not {g.Meant:0.00}");
            }
            // Nobody holds a pad in a bot run: the bot steers with the stick but stands for no device, so the skill
            // buttons show the player's keys, as they would to someone watching at the keyboard or with the mouse.
            foreach (var (button, action) in s_skillPrompts)
                if (GameObject.Find("Canvas/SkillPanel/" + button + "/Prompt/Text") is { ActiveInHierarchy: true } prompt
                    && prompt.GetComponent<Text>()!.Value is var shown
                    && shown != KeyNames.Of(KeyBindings.For(session.Engine).First(action)))
                    faults.Add("prompts", $"frame {i}: the {button} button's prompt reads \"{shown}\", not its key");
            arrowsSeen += marks.Count(m => m.What.StartsWith("arrow", StringComparison.Ordinal));
            labelsSeen += marks.Count(m => m.What.StartsWith("label", StringComparison.Ordinal));
            for (var a = 0; a < marks.Count; a++)
                for (var b = a + 1; b < marks.Count; b++)
                {
                    if (marks[a].Fixed && marks[b].Fixed || marks[a].What == marks[b].What) continue;
                    // The player's own label may pass under the interface: it is drawn under it, and the layout
                    // only moves the rivals'.
                    if ((marks[a].Fixed || marks[b].Fixed) && (marks[a].What == "label Blue" || marks[b].What == "label Blue")) continue;
                    var o = ReadableRects.Overlap(marks[a].Rect, marks[b].Rect);
                    if (o > ReadableRects.Slack) faults.Add("overlap", $"frame {i}: {marks[a].What} and {marks[b].What} overlap by {o:0} units");
                }
        }
        Assert.True(frames > 60 * 60, "the match ran");
        Assert.True(arrowsSeen > 0 && labelsSeen > 0, "arrows and labels were shown");
        Assert.True(gainsSeen > 0 && rowMovesSeen > 0, "a \"+N\" showed and ranking rows changed places");
        Assert.True(faults.None, faults.ToString());
    }
}
