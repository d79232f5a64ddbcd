using PyramidRally.Engine;
using PyramidRally.Engine.Storage;

namespace PyramidRally.Game.Content;

/// <summary>The languages the game speaks.</summary>
public enum Language
{
    English,
    Chinese,
}

/// <summary>
/// The language setting: stored under <see cref="Key"/> once the player picks one; until then it follows the
/// system's language (Chinese systems get Chinese, every other system English). Switching relabels every text on
/// screen at once and tells the screens that build their texts themselves (<see cref="Changed"/>).
/// </summary>
public static class Languages
{
    public const string Key = "settings.language";

    public static readonly Language[] All = { Language.English, Language.Chinese };

    public static string Code(Language language) => language == Language.Chinese ? "zh" : "en";

    public static Language? FromCode(string code) => code switch
    {
        "en" => Language.English,
        "zh" => Language.Chinese,
        _ => null,
    };

    /// <summary>
    /// The language for a system's language tag, in any of the usual spellings ("zh_CN.UTF-8", "zh-Hans-CN",
    /// "zh_TW", "en_US.UTF-8", "C"): Chinese for any Chinese, English for everything else.
    /// </summary>
    public static Language FromSystem(string? tag)
    {
        if (string.IsNullOrWhiteSpace(tag)) return Language.English;
        var t = tag.Trim();
        var chinese = t.Length >= 2 && (t[0] is 'z' or 'Z') && (t[1] is 'h' or 'H') && (t.Length == 2 || t[2] is '_' or '-' or '.' or '@');
        return chinese ? Language.Chinese : Language.English;
    }

    /// <summary>The language of a store and a system: the stored choice, else the system's.</summary>
    public static Language Resolve(IKeyValueStore store, string? systemTag) =>
        FromCode(store.GetString(Key, "")) ?? FromSystem(systemTag);

    /// <summary>The language of the engine that is stepping.</summary>
    public static Language Current => For(Engine.Engine.Current);

    public static Language For(Engine.Engine engine)
    {
        var state = engine.State<LanguageState>();
        state.Current ??= Resolve(engine.Store, engine.Host.SystemLanguage);
        return state.Current.Value;
    }

    /// <summary>Raised after the language changed, once every keyed text has been relabelled.</summary>
    public static void OnChanged(Engine.Engine engine, Action handler) => engine.State<LanguageState>().Changed += handler;

    public static void OffChanged(Engine.Engine engine, Action handler) => engine.State<LanguageState>().Changed -= handler;

    /// <summary>Picks a language: stored, applied to every text on screen at once.</summary>
    public static void Set(Language language) => Set(Engine.Engine.Current, language);

    public static void Set(Engine.Engine engine, Language language)
    {
        var store = engine.Store;
        var code = Code(language);
        if (store.GetString(Key, "") != code) store.SetString(Key, code);
        var state = engine.State<LanguageState>();
        if (state.Current == language) return;
        state.Current = language;
        foreach (var go in engine.Scene.AllObjects())
            foreach (var label in go.GetComponents<LocalText>())
                label.Relabel();
        state.Changed?.Invoke();
    }
}

/// <summary>The language of one engine's world.</summary>
internal sealed class LanguageState
{
    public Language? Current;
    public Action? Changed;
}
