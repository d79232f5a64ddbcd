using PyramidRally.Engine;
using PyramidRally.Engine.Storage;

namespace PyramidRally.Game;

/// <summary>The player's settings, kept in the store: the two volumes, mute, full screen and pausing on focus loss.</summary>
public sealed record PlayerSettings(int MusicPercent, int EffectsPercent, bool Muted, bool FullScreen, bool PauseOnFocusLoss)
{
    public const string MusicKey = "settings.musicVolume";
    public const string EffectsKey = "settings.effectsVolume";
    public const string MutedKey = "settings.muted";
    public const string FullScreenKey = "settings.fullScreen";
    public const string PauseOnFocusLossKey = "settings.pauseOnFocusLoss";

    public static PlayerSettings Default => new(100, 100, false, false, true);

    /// <summary>The songs; every other sound is an effect.</summary>
    public static bool IsMusic(string clip) => clip is "startBg" or "1" or "2" or "3" or "4";

    public float GainFor(string clip) => (IsMusic(clip) ? MusicPercent : EffectsPercent) / 100f;

    public static PlayerSettings Load(IKeyValueStore store) => new(
        Math.Clamp(store.GetInt(MusicKey, 100), 0, 100),
        Math.Clamp(store.GetInt(EffectsKey, 100), 0, 100),
        store.GetInt(MutedKey, 0) != 0,
        store.GetInt(FullScreenKey, 0) != 0,
        store.GetInt(PauseOnFocusLossKey, 1) != 0);

    public static PlayerSettings Load() => Load(PyramidRally.Engine.Engine.Current.Store);

    /// <summary>Writes only what changed (every write of the store replaces its file).</summary>
    public void Save(IKeyValueStore store)
    {
        Put(store, MusicKey, Math.Clamp(MusicPercent, 0, 100));
        Put(store, EffectsKey, Math.Clamp(EffectsPercent, 0, 100));
        Put(store, MutedKey, Muted ? 1 : 0);
        Put(store, FullScreenKey, FullScreen ? 1 : 0);
        Put(store, PauseOnFocusLossKey, PauseOnFocusLoss ? 1 : 0);
    }

    private static void Put(IKeyValueStore store, string key, int value)
    {
        if (!store.HasKey(key) || store.GetInt(key, value + 1) != value) store.SetInt(key, value);
    }

    /// <summary>Sets the gain of every sound the game has played so far after these volumes.</summary>
    public void ApplyGains()
    {
        foreach (var (clip, source) in Utils.g_dt)
            if (source.IsAlive()) source.Gain = GainFor(clip);
    }
}
