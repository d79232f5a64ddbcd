/*
 * Runs the real hub and match under a chosen system language and checks what the text components
 * show before and after a switch. Strays does the broad check: it walks the scene's texts, finds
 * each one's key through its LocalText and compares the value with that language's table entry.
 * The single tests add exact words, the stored choice, the log and texts a screen has set itself.
 * InMatch brings a harness into a running match, with a kill count if one is wanted.
 */
using PyramidRally.Engine;
using PyramidRally.Engine.UI;
using PyramidRally.Game.Content;
using Lang = PyramidRally.Game.Content.Languages;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Localisation;

/// <summary>The game speaks one language at a time: the system's at first, the player's choice once made, at once.</summary>
public class LanguageSwitchTests
{
    private const string LanguageButton = "Canvas/SettingsPanel/Card/Language/Choice";

    /// <summary>Every text in the scene (shown or hidden) that is not empty.</summary>
    private static List<(string Path, Text Text)> Texts(GameHarness h)
    {
        h.Engine.MakeCurrent();
        var list = new List<(string, Text)>();
        foreach (var go in h.Engine.Scene.AllObjects())
            foreach (var t in go.GetComponents<Text>())
                if (t.Value.Length > 0) list.Add((PathOf(go), t));
        return list;
    }

    private static string PathOf(GameObject go)
    {
        var parts = new List<string>();
        // Walks from the object up to the root and inserts at the front, so the root's name comes
        // first.
        for (var t = go.Transform; t is not null; t = t.Parent) parts.Insert(0, t.GameObject.Name);
        return string.Join("/", parts);
    }

    /// <summary>The texts that neither come from the table of <paramref name="language"/> nor are numbers or nicknames.</summary>
    private static List<string> Strays(GameHarness h, Language language)
    {
        var strays = new List<string>();
        foreach (var (path, text) in Texts(h))
        {
            // Numbers and nicknames read the same in either language and need no key, so they are
            // let through before the label is looked at.
            if (GameTexts.IsLanguageNeutral(text.Value) || Nicknames.All.Contains(text.Value)) continue;
            var label = text.GetComponent<LocalText>();
            // A text without a label counts as a stray, and so does one whose label no longer
            // accounts for what it shows. The continue keeps such a text from being reported
            // twice.
            if (label is null || !label.Shows(text)) { strays.Add($"{path}: \"{text.Value}\" has no key"); continue; }
            var pattern = GameTexts.Get(language, label.Key);
            if (!Matches(pattern, text.Value)) strays.Add($"{path}: \"{text.Value}\" is not the {language} \"{pattern}\"");
        }
        return strays;
    }

    private static bool Matches(string pattern, string value)
    {
        // Turns a table text into a pattern: "Kills: {0}" is cut at the hole, the fixed pieces are
        // escaped, and ".*" takes the hole's place, so "Kills: 4" fits. A text without holes stays
        // one piece and has to match as a whole. Singleline lets a filled hole contain a line
        // break.
        var parts = System.Text.RegularExpressions.Regex.Split(pattern, @"\{\d+\}");
        var regex = "^" + string.Join(".*", parts.Select(System.Text.RegularExpressions.Regex.Escape)) + "$";
        return System.Text.RegularExpressions.Regex.IsMatch(value, regex, System.Text.RegularExpressions.RegexOptions.Singleline);
    }

    private static GameHarness InMatch(string system, int kills = 0)
    {
        var h = new GameHarness(4, GameHarness.AgreedStore(), systemLanguage: system);
        h.Frames(1);
        h.StartMatchDecliningOffer();
        h.Seconds(2);
        if (kills > 0)
        {
            // Set one short, because the credit below adds the last kill: for 4, the field gets 3
            // and the credit brings it to 4. With 0 the whole step is skipped.
            h.Game.m_groupManager!.m_playerGroup!.m_iKills = kills - 1;
            // One more kill through the game's own credit: the label is set by the rule, not by the test.
            var credit = typeof(Dancer).GetMethod("Credit", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
            credit.Invoke(null, new object[] { h.Game.m_groupManager.m_playerGroup, 1 });
        }
        return h;
    }

    [Theory]
    [InlineData("zh_CN.UTF-8", "开始", "商店")]
    [InlineData("en_US.UTF-8", "START", "Shop")]
    [InlineData("", "START", "Shop")]
    public void The_hub_first_speaks_the_systems_language(string system, string start, string shop)
    {
        using var h = new GameHarness(1, GameHarness.AgreedStore(), systemLanguage: system);
        h.Frames(2);
        Assert.Equal(start, h.Text("Canvas/StartPanel/BtnStart/Text"));
        Assert.Equal(shop, h.Text("Canvas/StartPanel/BtnShop/Text"));
        // Nothing is stored until the player picks a language.
        Assert.False(h.Store.HasKey(Lang.Key));
    }

    [Theory]
    [InlineData("en_US", Language.English)]
    [InlineData("zh_CN", Language.Chinese)]
    public void Every_text_in_the_hub_and_the_match_comes_from_the_one_language_table(string system, Language language)
    {
        // Some kills are asked for so that the kills label, a table text with a filled hole, is
        // among those checked.
        using var h = InMatch(system, kills: 3);
        var strays = Strays(h, language);
        Assert.True(strays.Count == 0, string.Join("\n", strays));
    }

    [Fact]
    public void The_language_button_switches_every_text_at_once_and_the_choice_is_stored()
    {
        var store = GameHarness.AgreedStore();
        using (var h = new GameHarness(1, store, systemLanguage: "en_US"))
        {
            h.Frames(2);
            // Opens and closes the shop first, so its price is already filled in and then hidden
            // when the language changes.
            h.Press("Canvas/StartPanel/BtnShop");
            h.Seconds(1);
            h.Press("Canvas/ShopPanel/BtnClose");
            h.Seconds(1);
            Assert.Equal("FREE", h.Text("Canvas/ShopPanel/BtnBuy/Price"));
            h.Tap("Canvas/StartPanel/BtnSettings");
            Assert.Equal("English", h.Text(LanguageButton + "/Text"));

            h.Tap(LanguageButton);

            // The same frame: the panel's own rows, the hub under it, the hidden shop and the free-try panel.
            Assert.Equal("简体中文", h.Text(LanguageButton + "/Text"));
            Assert.Equal("音乐", h.Text("Canvas/SettingsPanel/Card/Music/Label"));
            Assert.Equal("开始", h.Text("Canvas/StartPanel/BtnStart/Text"));
            Assert.Equal("免费", h.Text("Canvas/ShopPanel/BtnBuy/Price"));
            Assert.Equal("免费", h.Text("Canvas/FreeTryPanel/Frame/BtnFreeTry/Text"));
            Assert.Equal("zh", store.GetString(Lang.Key));
            var strays = Strays(h, Language.Chinese);
            Assert.True(strays.Count == 0, string.Join("\n", strays));

            h.Tap(LanguageButton);
            Assert.Equal("English", h.Text(LanguageButton + "/Text"));
            Assert.Equal("START", h.Text("Canvas/StartPanel/BtnStart/Text"));
            // The third tap leaves Chinese stored. Ending on English would prove nothing, since
            // the next start runs on an English system and would show English without any stored
            // choice.
            h.Tap(LanguageButton);
        }
        // The next start keeps the choice, whatever the system says.
        using var again = new GameHarness(1, store, systemLanguage: "en_US");
        again.Frames(2);
        Assert.Equal("开始", again.Text("Canvas/StartPanel/BtnStart/Text"));
    }

    [Fact]
    public void The_log_keeps_the_games_own_lines_whatever_the_language()
    {
        // Plays the same match from the start in the given language. The lines are copied into a
        // list because the harness is disposed on return.
        List<string> Lines(string system)
        {
            using var h = InMatch(system, kills: 2);
            return h.LogLines.ToList();
        }
        var english = Lines("en_US.UTF-8");
        // Makes sure the log has real content, as two empty logs would also be equal.
        Assert.Contains("Report StartGame", english);
        // Compares line by line and in order, so it relies on two runs with the same steps logging
        // the same things.
        Assert.Equal(english, Lines("zh_CN.UTF-8"));
    }

    [Fact]
    public void A_switch_in_a_match_relabels_the_kills_keeping_the_count()
    {
        using var h = InMatch("en_US", kills: 4);
        Assert.Equal("Kills: 4", h.Game.m_txtKills!.Value);
        // The settings are reached through the pause panel here, so the later taps are made with
        // paused set.
        h.Tap("Canvas/InfoPanel/BtnPause");
        h.Tap("Canvas/PausePanel/Card/BtnSettings", paused: true);
        h.Tap(LanguageButton, paused: true);
        Assert.Equal("击败:4", h.Game.m_txtKills!.Value);
    }

    [Fact]
    public void A_text_a_screen_has_since_set_itself_is_not_overwritten_by_a_switch()
    {
        using var h = new GameHarness(1, GameHarness.AgreedStore(), systemLanguage: "en_US");
        h.Frames(2);
        var caption = h.Object("Canvas/StartPanel/BtnStart/Text").GetComponent<Text>()!;
        // Writes to the component directly, past its label, as a screen does when it shows
        // something of its own.
        caption.Value = "12";
        h.Engine.MakeCurrent();
        Lang.Set(h.Engine, Language.Chinese);
        Assert.Equal("12", caption.Value);
        // Shows that the switch really took place, so the untouched "12" is not just the result of
        // nothing happening.
        Assert.Equal("商店", h.Text("Canvas/StartPanel/BtnShop/Text"));
    }
}
