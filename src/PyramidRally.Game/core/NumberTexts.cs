using System.Globalization;

namespace PyramidRally.Game;

/// <summary>
/// A prefix followed by a whole number in decimal ("x12", "#3", "57"), each text made once: the live ranking and
/// the name labels rewrite theirs every frame or every join.
/// </summary>
internal sealed class NumberTexts
{
    // Room for every count a ranking or a label shows (groups of a thousand in the benchmark's crowds); larger
    // numbers (a balance after hundreds of matches) are made each time, so the table never grows with the session.
    private const int Cached = 2048;

    private readonly string m_prefix;
    private readonly string?[] m_texts = new string?[Cached];

    private NumberTexts(string prefix) => m_prefix = prefix;

    /// <summary>The number alone.</summary>
    public static readonly NumberTexts Plain = new("");

    /// <summary>"x" and the number: a group's size in the live ranking.</summary>
    public static readonly NumberTexts Times = new("x");

    /// <summary>"#" and the number: a place in the live ranking.</summary>
    public static readonly NumberTexts Place = new("#");

    public string Of(int n)
    {
        if (n < 0 || n >= Cached) return m_prefix + n.ToString(CultureInfo.InvariantCulture);
        return m_texts[n] ??= m_prefix + n.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The match clock's "mm:ss", each text made once (the clock ticks every second of every match).</summary>
internal static class ClockTexts
{
    private const int Cached = 600;
    private static readonly string?[] s_texts = new string?[Cached];

    public static string Of(int seconds)
    {
        if (seconds < 0 || seconds >= Cached) return Format(seconds);
        return s_texts[seconds] ??= Format(seconds);
    }

    private static string Format(int seconds) => string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", seconds / 60, seconds % 60);
}

/// <summary>Names of the clothes types, made once (enum names are data: they name labels and textures).</summary>
internal static class ClothesNames
{
    private static readonly string[] s_names = BuildNames();
    private static readonly string[] s_texturePaths = s_names.Select(n => "Textures/Dancer/" + n).ToArray();

    private static string[] BuildNames()
    {
        var values = Enum.GetValues<E_ClothesType>();
        var names = new string[values.Max(v => (int)v) + 1];
        for (var i = 0; i < names.Length; i++) names[i] = ((E_ClothesType)i).ToString();
        return names;
    }

    public static string Of(E_ClothesType type) => (int)type >= 0 && (int)type < s_names.Length ? s_names[(int)type] : type.ToString();

    /// <summary>"Textures/Dancer/" followed by the name.</summary>
    public static string TexturePath(E_ClothesType type) =>
        (int)type >= 0 && (int)type < s_texturePaths.Length ? s_texturePaths[(int)type] : "Textures/Dancer/" + type;
}
