using PyramidRally.Engine;
using PyramidRally.Engine.Storage;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game.Tests.Presentation;

/// <summary>What a player must read on a 540 x 960 window: text size over a whole bot match.</summary>
public class ReadabilityTests
{
    /// <summary>A 540 x 960 window with the banner strip below the game: the picture fits 910 pixels of height.</summary>
    private static HeadlessHost SmallWindow() => new() { ScreenWidth = 512, ScreenHeight = 910 };

    private static GameSession BotMatch(int seed, HeadlessHost host)
    {
        var store = new MemoryKeyValueStore();
        store.SetString(PrivacyPanel.Key, "agree");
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
            if (i % 30 != 0) continue;
            session.Engine.MakeCurrent();
            sawMatch |= GameObject.Find("Canvas/InfoPanel")?.ActiveInHierarchy == true;
            sawSettlement |= GameObject.Find("Canvas/OverPanel")?.ActiveInHierarchy == true;
            foreach (var (path, value, px) in ShownTexts(session))
                if (px < 12f) small[path] = $"\"{value}\" {px:0.0} px";
        }
        Assert.True(sawMatch && sawSettlement, "the run went through a match and its settlement");
        Assert.True(small.Count == 0, "drawn under 12 px:\n" + string.Join("\n", small.Select(kv => kv.Key + " " + kv.Value)));
    }
}
