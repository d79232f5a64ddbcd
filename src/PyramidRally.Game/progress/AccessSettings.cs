using PyramidRally.Engine.Storage;

namespace PyramidRally.Game;

/// <summary>
/// The settings that make the game playable by more people, kept in the store: the colour-blind palette, reduced
/// motion and the larger interface text.
/// </summary>
public sealed record AccessSettings(bool ColourBlind, bool ReducedMotion, bool LargeText)
{
    public const string ColourBlindKey = "settings.colourBlind";
    public const string ReducedMotionKey = "settings.reducedMotion";
    public const string TextSizeKey = "settings.textSize";

    /// <summary>How much larger interface text is drawn with the large text size.</summary>
    public const float LargeTextScale = 1.2f;

    public static AccessSettings Default => new(false, false, false);

    public float TextScale => LargeText ? LargeTextScale : 1f;

    public static AccessSettings Load(IKeyValueStore store) => new(
        store.GetInt(ColourBlindKey, 0) != 0,
        store.GetInt(ReducedMotionKey, 0) != 0,
        store.GetInt(TextSizeKey, 0) == 1);

    /// <summary>The settings of the engine that is stepping, read from its store once and kept until they are saved.</summary>
    public static AccessSettings Load() => For(PyramidRally.Engine.Engine.Current);

    public static AccessSettings For(PyramidRally.Engine.Engine engine)
    {
        var cache = engine.State<AccessCache>();
        return cache.Current ??= Load(engine.Store);
    }

    /// <summary>Writes only what changed.</summary>
    public void Save(PyramidRally.Engine.Engine engine)
    {
        Save(engine.Store);
        engine.State<AccessCache>().Current = this;
    }

    public void Save(IKeyValueStore store)
    {
        Put(store, ColourBlindKey, ColourBlind ? 1 : 0);
        Put(store, ReducedMotionKey, ReducedMotion ? 1 : 0);
        Put(store, TextSizeKey, LargeText ? 1 : 0);
    }

    private static void Put(IKeyValueStore store, string key, int value)
    {
        if (!store.HasKey(key) || store.GetInt(key, value + 1) != value) store.SetInt(key, value);
    }
}

/// <summary>One engine's access settings as last read or saved.</summary>
internal sealed class AccessCache
{
    public AccessSettings? Current;
}
