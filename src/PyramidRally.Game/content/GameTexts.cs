using System.Globalization;

namespace PyramidRally.Game.Content;

/// <summary>
/// The lookup of every text a player sees: one table per language, by <see cref="TextId"/>. The font atlas is built
/// from <see cref="All"/>, so it holds every character of every language.
/// </summary>
public static class GameTexts
{
    /// <summary>Characters of numbers and the small symbols the game puts together at run time.</summary>
    public const string Charset = "0123456789:#x+-.%/ …!\u2715";

    public static IReadOnlyDictionary<TextId, string> Table(Language language) =>
        language == Language.Chinese ? ChineseTexts.Table : EnglishTexts.Table;

    /// <summary>The key's text in the language of the engine that is stepping.</summary>
    public static string Get(TextId key) => Get(Languages.Current, key);

    public static string Get(Language language, TextId key) =>
        Table(language).TryGetValue(key, out var s) ? s : EnglishTexts.Table.TryGetValue(key, out var en) ? en : key.ToString();

    /// <summary>The key's text with its pattern's holes filled ("{0}"), in the current language.</summary>
    public static string Format(TextId key, params string[] args) => Format(Languages.Current, key, args);

    public static string Format(Language language, TextId key, params string[] args)
    {
        var s = Get(language, key);
        return args.Length == 0 ? s : string.Format(CultureInfo.InvariantCulture, s, args);
    }

    /// <summary>
    /// Whether a text needs no table: numbers and the symbols of <see cref="Charset"/> ("01:30", "x12", "+100",
    /// "3/10"), and distances in whole metres followed by "m".
    /// </summary>
    public static bool IsLanguageNeutral(string text)
    {
        if (KeyNames.IsKeyName(text)) return true;
        var body = text.Length > 1 && text[^1] == 'm' && char.IsAsciiDigit(text[^2]) ? text[..^1] : text;
        foreach (var c in body)
            if (!Charset.Contains(c, StringComparison.Ordinal) && !GroupLook.AllSymbols.Contains(c, StringComparison.Ordinal)) return false;
        return true;
    }

    /// <summary>Every text of every language, the nicknames and the run-time characters: what the font atlas holds.</summary>
    public static IEnumerable<string> All
    {
        get
        {
            foreach (var language in Languages.All)
                foreach (var s in Table(language).Values) yield return s;
            foreach (var n in Nicknames.All) yield return n;
            yield return Charset;
            yield return GroupLook.AllSymbols;
            foreach (var k in KeyNames.All) yield return k;
        }
    }
}
