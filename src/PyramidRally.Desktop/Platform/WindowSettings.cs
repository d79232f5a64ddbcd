using PyramidRally.Engine.Storage;

namespace PyramidRally.Desktop.Platform;

/// <summary>The player's window size, volume and mute, kept in the store between runs.</summary>
public sealed record WindowSettings(int Width, int Height, int VolumePercent, bool Muted)
{
    public const string WidthKey = "settings.windowWidth";
    public const string HeightKey = "settings.windowHeight";
    public const string VolumeKey = "settings.volume";
    public const string MutedKey = "settings.muted";

    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinWidth = 270;
    public const int MinHeight = 480;
    public const int MaxSide = 8192;

    public static WindowSettings Default => new(DefaultWidth, DefaultHeight, 100, false);

    public float Volume => VolumePercent / 100f;

    /// <summary>What the store holds, with anything missing or out of range replaced by a sensible value.</summary>
    public static WindowSettings Load(IKeyValueStore store)
    {
        var w = store.GetInt(WidthKey, DefaultWidth);
        var h = store.GetInt(HeightKey, DefaultHeight);
        if (w < MinWidth || h < MinHeight || w > MaxSide || h > MaxSide)
        {
            w = DefaultWidth;
            h = DefaultHeight;
        }
        var volume = Math.Clamp(store.GetInt(VolumeKey, 100), 0, 100);
        var muted = store.GetInt(MutedKey, 0) != 0;
        return new WindowSettings(w, h, volume, muted);
    }

    /// <summary>Writes only what changed (every write of the store replaces its file).</summary>
    public void Save(IKeyValueStore store)
    {
        Put(store, WidthKey, Math.Clamp(Width, MinWidth, MaxSide));
        Put(store, HeightKey, Math.Clamp(Height, MinHeight, MaxSide));
        Put(store, VolumeKey, Math.Clamp(VolumePercent, 0, 100));
        Put(store, MutedKey, Muted ? 1 : 0);
    }

    private static void Put(IKeyValueStore store, string key, int value)
    {
        if (!store.HasKey(key) || store.GetInt(key, value + 1) != value) store.SetInt(key, value);
    }
}
