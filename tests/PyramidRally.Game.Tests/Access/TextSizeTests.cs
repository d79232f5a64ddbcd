/*
 * Measures texts as the interface draws them, so the large text size is checked on pixels on
 * screen and not only on the stored value. The tests start a harness on a key-value store, read
 * sizes through DrawnSize and compare them with the normal size times
 * AccessSettings.LargeTextScale. One test writes the setting before the harness starts. The other
 * taps it in the settings panel and then opens a second harness on the same store, which shows
 * that the choice is kept.
 */
using PyramidRally.Engine.UI;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Access;

/// <summary>The text size setting: normal or large, for every text of the interface, at once and kept.</summary>
public class TextSizeTests
{
    /// <summary>
    /// The text must appear exactly once in the current draw list: Single throws when it is not
    /// drawn or is drawn twice, so a hidden panel fails here and not with a wrong number.
    /// </summary>
    private static float DrawnSize(GameHarness h, string path)
    {
        h.Engine.MakeCurrent();
        var text = h.Object(path).GetComponent<Text>()!;
        return h.Engine.Ui.DrawList().Single(d => d.Graphic == text).TextPixelSize;
    }

    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    public void Large_text_leaves_the_hubs_title_on_its_one_line_clear_of_the_subtitle(string language)
    {
        var store = GameHarness.AgreedStore();
        store.SetInt(AccessSettings.TextSizeKey, 1);
        store.SetString("settings.language", language);
        using var h = new GameHarness(1, store);
        h.Frames(2);
        // Proves that the large size took effect before the layout is judged; on normal text the
        // overlap check below would show nothing.
        Assert.Equal(h.Object("Canvas/StartPanel/BtnStart/Text").GetComponent<Text>()!.FontSize * AccessSettings.LargeTextScale * h.Engine.Ui.DrawList()[0].Canvas.ScaleFactor,
            DrawnSize(h, "Canvas/StartPanel/BtnStart/Text"), 3);
        bool OnTheHub(UiDrawItem d) => Presentation.CoveredTexts.PathOf(d.Graphic.Transform).StartsWith("Canvas/StartPanel/", StringComparison.Ordinal);
        var covered = Presentation.CoveredTexts.Find(h.Engine.Ui.DrawList(), OnTheHub, OnTheHub).ToList();
        Assert.True(covered.Count == 0, string.Join("\n", covered));
    }

    [Fact]
    public void Large_text_draws_every_text_larger_at_once_and_the_choice_is_kept()
    {
        var store = GameHarness.AgreedStore();
        const string start = "Canvas/StartPanel/BtnStart/Text";
        const string choice = "Canvas/SettingsPanel/Card/TextSize/Choice";
        float normal;
        using (var h = new GameHarness(1, store))
        {
            h.Frames(2);
            normal = DrawnSize(h, start);
            h.Tap("Canvas/StartPanel/BtnSettings");
            Assert.Equal("Normal", h.Text(choice + "/Text"));
            var label = DrawnSize(h, "Canvas/SettingsPanel/Card/Music/Label");

            // No frame is asked for between this tap and the checks, which is the "at once" part
            // of the rule.
            h.Tap(choice);

            Assert.Equal("Large", h.Text(choice + "/Text"));
            Assert.Equal(normal * AccessSettings.LargeTextScale, DrawnSize(h, start), 3);
            Assert.Equal(label * AccessSettings.LargeTextScale, DrawnSize(h, "Canvas/SettingsPanel/Card/Music/Label"), 3);
            Assert.Equal(1, store.GetInt(AccessSettings.TextSizeKey));
        }
        using (var again = new GameHarness(1, store))
        {
            again.Frames(2);
            Assert.Equal(normal * AccessSettings.LargeTextScale, DrawnSize(again, start), 3);
            again.Tap("Canvas/StartPanel/BtnSettings");
            again.Tap(choice);
            Assert.Equal(normal, DrawnSize(again, start), 3);
            Assert.Equal(0, store.GetInt(AccessSettings.TextSizeKey));
        }
    }
}
