using PyramidRally.Engine;
using PyramidRally.Engine.Audio;

namespace PyramidRally.Game;

/// <summary>Shared helpers: the colour table, the chance roll, child removal and the sound player.</summary>
public static class Utils
{
    /// <summary>One audio source per clip name played in the current scene (letter case matters).</summary>
    public static Dictionary<string, AudioSource> g_dt { get => GameGlobals.Current.Sounds; set => GameGlobals.Current.Sounds = value; }

    private static readonly string[] s_colors =
    {
        "#FFFFFF", // Npc
        "#FF0265", // DeepRed
        "#48D471", // Green
        "#F07F3F", // Orange
        "#A335B2", // Purple
        "#F52F92", // Red
        "#EDED69", // Yellow
        "#141414", // Black
        "#FFB6B7", // Pink
        "#A17840", // Brown
    };

    private const string SkinColor = "#1AB8FB";

    /// <summary>The colour of a clothes type; every skin and any unknown value gets the player's blue.</summary>
    public static Color GetColor(E_ClothesType type)
    {
        var v = (int)type;
        var text = v >= 0 && v < s_colors.Length ? s_colors[v] : SkinColor;
        // The table holds only valid colours; should one not parse, it would read as black.
        return Color.TryParseHtml(text, out var c) ? c : Color.Black;
    }

    /// <summary>A percentage chance roll: draws 0..99 and passes when the draw is at most <paramref name="probability"/>.</summary>
    public static bool GetRd(int probability)
    {
        if (probability == 0) return false;
        var r = RandomSource.Range(0, 100);
        return r <= probability;
    }

    /// <summary>Removes every child of <paramref name="tf"/> at once, so a replacement can go in the same frame.</summary>
    public static void DestroyAllChildren(Transform tf)
    {
        for (var i = tf.ChildCount - 1; i >= 0; i--)
            EngineObject.DestroyImmediate(tf.GetChild(i).GameObject);
    }

    /// <summary>Plays "Sounds/" + <paramref name="strClip"/> from the start on its own cached source and returns the source.</summary>
    public static AudioSource PlaySound(string strClip, bool bLoop, float fVol)
    {
        if (!g_dt.TryGetValue(strClip, out var source) || !source.IsAlive())
        {
            var holder = Camera.Main?.GameObject ?? SoundHolder();
            source = holder.AddComponent<AudioSource>();
            // A name with no clip still gets its source; it plays nothing.
            source.Clip = Resources.Load<AudioClip>("Sounds/" + strClip) ?? new AudioClip(strClip, Array.Empty<float>(), 22050);
            source.SpatialBlend = 0;
            g_dt[strClip] = source;
        }
        source.Volume = fVol;
        source.Gain = PlayerSettings.Load().GainFor(strClip);
        source.Loop = bLoop;
        source.Play();
        return source;
    }

    // Without a main camera (a bare test scene) the sources live on a plain object.
    private static GameObject SoundHolder() => GameObject.Find("/Sounds") ?? new GameObject("Sounds");
}
