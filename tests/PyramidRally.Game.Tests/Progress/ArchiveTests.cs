/*
 * Checks the JSON text in which the clothes, pompom, arena and sign-in tables are stored, and what
 * loading makes of text that is damaged, cut short or out of range. Some tests make a bare engine
 * and drive a manager or archive class directly, going through the static PlayerPrefs. Others seed
 * a MemoryKeyValueStore and start a whole GameHarness on it, so that the game's own start-up does
 * the loading. Either way the stored text has to be in place before the load, and refusals are
 * read back from the error lines of the engine's log.
 */
using PyramidRally.Engine.Storage;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Progress;

/// <summary>The catalogue archives: the stored text, and damaged text falling back to the defaults.</summary>
public class ArchiveTests
{
    [Fact]
    public void Buying_clothes_11_on_a_fresh_catalogue_stores_the_exact_text()
    {
        // The instance is discarded but still needed: constructing it sets up the engine that the
        // static PlayerPrefs and Engine.Current work with, so it has to come before the managers.
        _ = new PyramidRally.Engine.Engine();
        var clothes = new ClothesManager();
        clothes.Load();
        // Unlocking also puts the item on: the expected text has bDefault moved from 10 to 11,
        // while 11 still lists its price of 500.
        clothes.Unlock(11);
        clothes.Save();
        // The comparison is by whole text, so the order of members, the lack of spaces and the
        // order of the nine ids are all part of the stored form.
        Assert.Equal(
            "{\"m_listClothes\":[{\"iId\":10,\"bUnlocked\":true,\"iPrice\":0,\"bDefault\":false,\"iAdTotalTimes\":0,\"iAdCurTimes\":0},{\"iId\":11,\"bUnlocked\":true,\"iPrice\":500,\"bDefault\":true,\"iAdTotalTimes\":2,\"iAdCurTimes\":0},{\"iId\":12,\"bUnlocked\":false,\"iPrice\":500,\"bDefault\":false,\"iAdTotalTimes\":2,\"iAdCurTimes\":0},{\"iId\":13,\"bUnlocked\":false,\"iPrice\":800,\"bDefault\":false,\"iAdTotalTimes\":3,\"iAdCurTimes\":0},{\"iId\":14,\"bUnlocked\":false,\"iPrice\":800,\"bDefault\":false,\"iAdTotalTimes\":3,\"iAdCurTimes\":0},{\"iId\":15,\"bUnlocked\":false,\"iPrice\":1000,\"bDefault\":false,\"iAdTotalTimes\":3,\"iAdCurTimes\":0},{\"iId\":16,\"bUnlocked\":false,\"iPrice\":1200,\"bDefault\":false,\"iAdTotalTimes\":4,\"iAdCurTimes\":0},{\"iId\":17,\"bUnlocked\":false,\"iPrice\":1200,\"bDefault\":false,\"iAdTotalTimes\":4,\"iAdCurTimes\":0},{\"iId\":18,\"bUnlocked\":false,\"iPrice\":1100,\"bDefault\":false,\"iAdTotalTimes\":4,\"iAdCurTimes\":0}]}",
            PlayerPrefs.GetString("velmorasClothes"));
    }

    [Fact]
    public void Wearing_the_default_pompom_again_stores_the_default_table()
    {
        _ = new PyramidRally.Engine.Engine();
        var pompoms = new PompomManager();
        pompoms.Load();
        pompoms.SetCurPompom(1);
        pompoms.Save();
        Assert.Equal(
            "{\"m_listPompom\":[{\"iId\":1,\"bUnlocked\":true,\"iPrice\":0,\"bDefault\":true,\"iAdTotalTimes\":0,\"iAdCurTimes\":0},{\"iId\":2,\"bUnlocked\":false,\"iPrice\":300,\"bDefault\":false,\"iAdTotalTimes\":1,\"iAdCurTimes\":0},{\"iId\":3,\"bUnlocked\":false,\"iPrice\":300,\"bDefault\":false,\"iAdTotalTimes\":1,\"iAdCurTimes\":0},{\"iId\":4,\"bUnlocked\":false,\"iPrice\":600,\"bDefault\":false,\"iAdTotalTimes\":2,\"iAdCurTimes\":0},{\"iId\":5,\"bUnlocked\":false,\"iPrice\":800,\"bDefault\":false,\"iAdTotalTimes\":3,\"iAdCurTimes\":0},{\"iId\":6,\"bUnlocked\":false,\"iPrice\":600,\"bDefault\":false,\"iAdTotalTimes\":2,\"iAdCurTimes\":0},{\"iId\":7,\"bUnlocked\":false,\"iPrice\":900,\"bDefault\":false,\"iAdTotalTimes\":3,\"iAdCurTimes\":0},{\"iId\":8,\"bUnlocked\":false,\"iPrice\":900,\"bDefault\":false,\"iAdTotalTimes\":3,\"iAdCurTimes\":0},{\"iId\":9,\"bUnlocked\":false,\"iPrice\":800,\"bDefault\":false,\"iAdTotalTimes\":3,\"iAdCurTimes\":0}]}",
            PlayerPrefs.GetString("velmorasPompom"));
    }

    [Fact]
    public void The_default_arena_table_has_the_stored_form()
    {
        _ = new PyramidRally.Engine.Engine();
        var levels = new LevelManager();
        levels.Load();
        levels.Save();
        Assert.Equal("{\"m_listLevel\":[{\"iId\":1,\"bUnlocked\":true,\"lPrice\":0},{\"iId\":2,\"bUnlocked\":false,\"lPrice\":1000}]}", PlayerPrefs.GetString("velmorasLevel"));
    }

    /// <summary>
    /// The cases are a null list, a null entry, an array that is never closed, and text that isn't
    /// JSON. In the third, entry 12 is itself complete and marked as worn but has no bUnlocked
    /// member, and still 10 must end up as the worn item.
    /// </summary>
    [Theory]
    [InlineData("{\"m_listClothes\":null}")]
    [InlineData("{\"m_listClothes\":[null]}")]
    [InlineData("{\"m_listClothes\":[{\"iId\":12,\"bDefault\":true}")]
    [InlineData("not json")]
    public void A_damaged_clothes_archive_gives_the_default_table_and_the_game_still_starts(string stored)
    {
        var store = new MemoryKeyValueStore();
        store.SetString("velmorasClothes", stored);
        using var h = new GameHarness(store: store);
        h.Frames(1);
        Assert.Equal(10, h.Game.m_clothesMg!.GetCurClothes()!.iId);
        Assert.Equal(9, h.Game.m_clothesMg.GetClotheses().Count);
        Assert.Contains(h.Engine.Log.Lines, l => l.Level == PyramidRally.Engine.LogLevel.Error && l.Text.Contains("velmorasClothes"));
        // The start button on the hub shows that start-up ran on past the failed load instead of
        // stopping there.
        Assert.True(h.IsShown("Canvas/StartPanel/BtnStart"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(25)]
    public void A_clothes_archive_that_breaks_off_keeps_the_owned_items_before_the_break(int cutInsideThirdEntry)
    {
        const string full = "{\"m_listClothes\":[{\"iId\":10,\"bUnlocked\":true,\"iPrice\":0,\"bDefault\":false,\"iAdTotalTimes\":0,\"iAdCurTimes\":0},{\"iId\":11,\"bUnlocked\":true,\"iPrice\":500,\"bDefault\":true,\"iAdTotalTimes\":2,\"iAdCurTimes\":0},{\"iId\":12,\"bUnlocked\":true,\"iPrice\":500,\"bDefault\":false,\"iAdTotalTimes\":2,\"iAdCurTimes\":0}]}";
        // Index of the brace that opens entry 12. A cut of 0 ends the text right after the comma
        // behind entry 11; a cut of 25 ends it inside the word true, after "tru", in that entry's
        // bUnlocked member.
        var third = full.IndexOf("{\"iId\":12", StringComparison.Ordinal);
        var store = new MemoryKeyValueStore();
        store.SetString("velmorasClothes", full[..(third + cutInsideThirdEntry)]);
        using var h = new GameHarness(store: store);
        h.Frames(1);

        var clothes = h.Game.m_clothesMg!;
        Assert.Equal(11, clothes.GetCurClothes()!.iId);
        // Entry 12 was unlocked in the full text, but it isn't whole before the break, so it comes
        // back locked and only 10 and 11 stay owned.
        Assert.Equal([10, 11], clothes.GetClotheses().Where(c => c.bUnlocked).Select(c => c.iId));
        // The entries lost after the break come back as the shop offers them.
        Assert.Equal(Enumerable.Range(10, 9), clothes.GetClotheses().Select(c => c.iId));
        Assert.Contains(h.Engine.Log.Lines, l => l.Level == PyramidRally.Engine.LogLevel.Error
            && l.Text.StartsWith("archive \"velmorasClothes\" breaks off at byte ", StringComparison.Ordinal) && l.Text.EndsWith("; 2 whole entries before it are kept, the rest is lost", StringComparison.Ordinal));
    }

    [Fact]
    public void A_member_missing_from_a_stored_entry_loads_as_zero_and_the_first_mark_wins()
    {
        _ = new PyramidRally.Engine.Engine();
        PlayerPrefs.SetString("velmorasClothes", "{\"m_listClothes\":[{\"iId\":10,\"bUnlocked\":true,\"bDefault\":false},{\"iId\":12,\"bUnlocked\":true,\"iPrice\":7,\"bDefault\":true},{\"iId\":15,\"bDefault\":true}]}");
        var clothes = new ClothesManager();
        clothes.Load();
        // 12 stands before 15 in the list, so its mark is kept and the one on 15 is cleared.
        Assert.Equal(12, clothes.GetCurClothes()!.iId);
        Assert.Single(clothes.GetClotheses(), c => c.bDefault);
        // The stored 7 is kept, not the 500 of the default table.
        Assert.Equal(7, clothes.GetClothesById(12)!.iPrice);
        Assert.Equal(0, clothes.GetClothesById(12)!.iAdCurTimes);
    }

    private const string Owned11 = "{\"iId\":11,\"bUnlocked\":true,\"iPrice\":500,\"bDefault\":true,\"iAdTotalTimes\":2,\"iAdCurTimes\":0}";
    private const string Owned14 = "{\"iId\":14,\"bUnlocked\":true,\"iPrice\":800,\"bDefault\":false,\"iAdTotalTimes\":3,\"iAdCurTimes\":0}";

    /// <summary>One bad entry among good ones: the good ones (and what they own) stay, the bad one is named.</summary>
    [Theory]
    [InlineData("{\"iId\":12,\"bUnlocked\":\"yes\"}", "entry 1 could not be read (")]
    [InlineData("{\"iId\":999,\"bUnlocked\":true}", "entry 1 could not be read (unknown id 999); dropped")]
    [InlineData("{\"iId\":12,\"bUnlocked\":true,\"iPrice\":-500}", "entry 1 could not be read (a negative price or count); dropped")]
    [InlineData("{\"iId\":11,\"bUnlocked\":false}", "entry 1 could not be read (its id 11 is already listed); dropped")]
    [InlineData("{\"iId\":12,\"iPrice\":1e400}", "entry 1 could not be read (")]
    [InlineData("7", "entry 1 could not be read (it is not an object); dropped")]
    [InlineData("[[[[{\"iId\":12}]]]]", "entry 1 could not be read (it is not an object); dropped")]
    public void A_bad_entry_is_dropped_by_itself_and_named(string bad, string line)
    {
        _ = new PyramidRally.Engine.Engine();
        // The bad entry goes between the good ones. Entries are counted from zero, hence "entry 1"
        // in the messages, and 14 behind it shows that reading goes on after the drop.
        PlayerPrefs.SetString("velmorasClothes", "{\"m_listClothes\":[" + Owned11 + "," + bad + "," + Owned14 + "]}");
        var clothes = new ClothesManager();
        clothes.Load();
        // A dropped entry is not filled in from the default table here, unlike after a text that
        // breaks off: the list ends up with just these two.
        Assert.Equal([11, 14], clothes.GetClotheses().Select(c => c.iId));
        // For the duplicate case this also proves that the first 11 stands, since the second one
        // says it is locked.
        Assert.All(clothes.GetClotheses(), c => Assert.True(c.bUnlocked));
        Assert.Equal(11, clothes.GetCurClothes()!.iId);
        var error = Assert.Single(PyramidRally.Engine.Engine.Current.Log.Lines, l => l.Level == PyramidRally.Engine.LogLevel.Error);
        // Two of the cases end at the open bracket, which leaves the wording of the reason free.
        Assert.StartsWith("archive \"velmorasClothes\" " + line, error.Text);
    }

    [Theory]
    [InlineData("velmorasPompom", "{\"m_listPompom\":[{\"iId\":3,\"bUnlocked\":true,\"bDefault\":true},{\"iId\":10,\"bUnlocked\":true}]}", "unknown id 10")]
    [InlineData("velmorasLevel", "{\"m_listLevel\":[{\"iId\":1,\"bUnlocked\":true,\"lPrice\":0},{\"iId\":2,\"bUnlocked\":true,\"lPrice\":-1}]}", "a negative price")]
    [InlineData("velmorasSign", "{\"m_listSign\":[{\"iDay\":1,\"iDiamond\":50,\"bSigned\":true},{\"iDay\":8,\"iDiamond\":50}]}", "unknown day 8")]
    public void Every_archive_keeps_its_good_entries_and_names_the_bad(string key, string stored, string reason)
    {
        _ = new PyramidRally.Engine.Engine();
        PlayerPrefs.SetString(key, stored);
        // The archive classes are loaded directly, with no manager between, so the count is what
        // the text alone yields: entry 0 is kept and entry 1 dropped.
        int kept = key switch
        {
            "velmorasPompom" => new ArchivePompom().Load()!.GetPompoms().Count,
            "velmorasLevel" => new ArchiveLevel().Load()!.GetLevels().Count,
            _ => new ArchiveSign().Load()!.GetSign().Count,
        };
        Assert.Equal(1, kept);
        var error = Assert.Single(PyramidRally.Engine.Engine.Current.Log.Lines, l => l.Level == PyramidRally.Engine.LogLevel.Error);
        Assert.Equal($"archive \"{key}\" entry 1 could not be read ({reason}); dropped", error.Text);
    }

    /// <summary>Values a damaged store can hold that the game must not take as they are.</summary>
    [Theory]
    [InlineData("diamonds", -40, 0, "stored \"diamonds\" is -40")]
    [InlineData("characterLevel", 0, 1, "characterLevel 0 is outside 1 to 10")]
    [InlineData("characterLevel", int.MaxValue, 10, "characterLevel 2147483647 is outside 1 to 10")]
    public void A_stored_value_out_of_range_is_refused_with_a_line(string key, int stored, int used, string line)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(key, stored);
        using var h = new GameHarness(store: store);
        h.Frames(1);
        // Of the keys tested here, diamonds feeds the balance; the other cases are read as the
        // level, where 0 becomes 1 and int.MaxValue becomes 10.
        int seen = key == "diamonds" ? h.Game.m_iPlayerDiamondsCount : h.Game.GetCharactorLevel();
        Assert.Equal(used, seen);
        Assert.Contains(h.Engine.Log.Lines, l => l.Level == PyramidRally.Engine.LogLevel.Error && l.Text.StartsWith(line, StringComparison.Ordinal));
        // The corrected balance is also written back. The fallback of -1 tells a stored 0 from a
        // missing key.
        if (key == "diamonds") Assert.Equal(0, store.GetInt("diamonds", -1));
    }

    [Fact]
    public void The_supply_button_without_its_panel_leaves_the_hub_usable()
    {
        using var h = new GameHarness();
        h.Frames(2);
        // Something that is not a template in the panel's place: the build has no supply panel to show.
        h.Engine.Resources.Register<object>("Prefabs/WatchAdPanel", "not a template");
        // The resource under the panel's path is a plain string, so no panel can be built from it;
        // the call has to return without throwing for the test to reach the check on the start
        // button.
        h.Game.OnSupplyDiamonds();
        h.Frames(2);
        Assert.True(h.IsShown("Canvas/StartPanel/BtnStart"));
    }
}
