/*
 * Checks the language tables and the rules for choosing a language without starting the game. The
 * table tests go over the TextId values in each language and compare the texts, their numbered
 * holes and the set of texts meant for the font atlas. The others feed system tags and stored
 * values to Languages and compare the language that comes out.
 */
using System.Text.RegularExpressions;
using PyramidRally.Engine.Storage;
using PyramidRally.Game.Content;
using Lang = PyramidRally.Game.Content.Languages;

namespace PyramidRally.Game.Tests.Localisation;

/// <summary>The language tables are complete and agree with each other; the system's language picks the first one.</summary>
public partial class LanguageTableTests
{
    [GeneratedRegex(@"\{(\d+)\}")]
    private static partial Regex Hole();

    /// <summary>
    /// Duplicates are dropped and the rest sorted, so a translation may move or repeat its holes:
    /// "{1} of {0}" and "{0} of {1}" both give {0}, {1}. Only a hole missing or added on one side
    /// makes a difference.
    /// </summary>
    private static string[] Holes(string s) => Hole().Matches(s).Select(m => m.Value).Distinct().Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void Every_key_has_a_text_in_every_language_with_the_same_holes()
    {
        var missing = new List<string>();
        foreach (var key in Enum.GetValues<TextId>())
        {
            // A missing entry gives null instead of throwing, so the loop goes on and the final
            // message lists the gaps together. If English itself lacks the key, that is reported
            // on its own turn and the comparison of holes is skipped.
            var en = GameTexts.Table(Language.English).GetValueOrDefault(key);
            foreach (var language in Lang.All)
            {
                var s = GameTexts.Table(language).GetValueOrDefault(key);
                if (string.IsNullOrWhiteSpace(s)) missing.Add($"{language}: {key}");
                else if (en is not null && !Holes(s).SequenceEqual(Holes(en))) missing.Add($"{language}: {key} fills {string.Join(",", Holes(s))}, English {string.Join(",", Holes(en))}");
            }
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
        // No table holds a key the game does not have.
        foreach (var language in Lang.All)
            Assert.Equal(Enum.GetValues<TextId>().Length, GameTexts.Table(language).Count);
    }

    [Fact]
    public void The_chinese_table_is_chinese_and_keeps_the_games_own_words()
    {
        // Texts that are the same in both tables are numbers and signs, the game's name of its languages aside.
        var same = Enum.GetValues<TextId>()
            .Where(k => GameTexts.Get(Language.English, k) == GameTexts.Get(Language.Chinese, k))
            .Where(k => Regex.IsMatch(GameTexts.Get(Language.English, k), "[A-Za-z]{3,}"))
            .ToList();
        Assert.Empty(same);
        Assert.Equal("免费", GameTexts.Get(Language.Chinese, TextId.Free));
        Assert.Equal("FREE", GameTexts.Get(Language.English, TextId.Free));
        Assert.Equal("击败:7", GameTexts.Format(Language.Chinese, TextId.Kills, "7"));
        Assert.StartsWith("Kills:", GameTexts.Format(Language.English, TextId.Kills, "7"), StringComparison.Ordinal);
    }

    [Fact]
    public void The_font_atlas_texts_hold_every_language_the_nicknames_and_the_run_time_signs()
    {
        // Compared ordinally, so a text counts as present only if it matches character for
        // character.
        var all = GameTexts.All.ToHashSet(StringComparer.Ordinal);
        foreach (var language in Lang.All)
            foreach (var s in GameTexts.Table(language).Values) Assert.Contains(s, all);
        foreach (var n in Nicknames.All) Assert.Contains(n, all);
        Assert.Contains(GameTexts.Charset, all);
    }

    [Theory]
    [InlineData("zh_CN.UTF-8", Language.Chinese)]
    [InlineData("zh_TW.Big5", Language.Chinese)]
    [InlineData("zh-Hans-CN", Language.Chinese)]
    [InlineData("zh", Language.Chinese)]
    [InlineData("ZH_cn", Language.Chinese)]
    [InlineData("en_US.UTF-8", Language.English)]
    [InlineData("de_DE", Language.English)]
    [InlineData("zu_ZA", Language.English)] // Zulu, not Chinese
    [InlineData("zha", Language.English)]   // Zhuang
    [InlineData("C", Language.English)]
    [InlineData("", Language.English)]
    [InlineData(null, Language.English)]
    public void The_system_language_picks_chinese_for_chinese_systems_and_english_for_all_others(string? tag, Language expected)
    {
        // The rows show that case is ignored and that "zh" must be a whole language code, ended by
        // "_", "-" or the end of the tag: "zh_TW.Big5" is Chinese, "zha" is not.
        Assert.Equal(expected, Lang.FromSystem(tag));
    }

    [Theory]
    [InlineData("", "zh_CN.UTF-8", Language.Chinese)]
    [InlineData("", "en_GB", Language.English)]
    [InlineData("en", "zh_CN.UTF-8", Language.English)]
    [InlineData("zh", "en_US", Language.Chinese)]
    [InlineData("klingon", "zh_CN", Language.Chinese)] // a stored value that means nothing falls back to the system
    public void A_stored_choice_wins_over_the_system(string stored, string system, Language expected)
    {
        var store = new MemoryKeyValueStore();
        // A blank row leaves the key out of the store, which stands for a player who has not
        // chosen yet.
        if (stored.Length > 0) store.SetString(Lang.Key, stored);
        Assert.Equal(expected, Lang.Resolve(store, system));
    }

    /// <summary>
    /// One letter next to digits still passes, as in "37m" or "x12", but a letter alone or a word
    /// does not. The stray check in LanguageSwitchTests skips texts by this same rule, so loosening
    /// it would hide untranslated texts there.
    /// </summary>
    [Theory]
    [InlineData("01:30", true)]
    [InlineData("x12", true)]
    [InlineData("+100", true)]
    [InlineData("37m", true)]
    [InlineData("m", false)]
    [InlineData("Lv.3", false)]
    [InlineData("Kills", false)]
    public void Only_numbers_and_signs_need_no_table(string text, bool neutral)
    {
        Assert.Equal(neutral, GameTexts.IsLanguageNeutral(text));
    }
}
