namespace PyramidRally.Desktop.Text;

/// <summary>The font files shipped with the program and the order characters fall back through them.</summary>
public static class BundledFonts
{
    public const string Folder = "Fonts";
    public const string Sans = "DejaVuSans.ttf";
    public const string SansBold = "DejaVuSans-Bold.ttf";
    public const string Fallback = "DroidSansFallbackFull.ttf";

    /// <summary>Regular text: DejaVu for Latin and symbols, then Droid for Chinese and Japanese.</summary>
    public static readonly string[] Regular = { Sans, Fallback };

    /// <summary>Bold text: the bold DejaVu, then the regular one, then Droid.</summary>
    public static readonly string[] Bold = { SansBold, Sans, Fallback };

    public static string FolderNextTo(string baseDirectory) => Path.Combine(baseDirectory, Folder);

    /// <summary>
    /// Where the fonts are for a program in <paramref name="baseDirectory"/>: beside it, or in a macOS bundle's
    /// Contents/Resources when the program is in Contents/MacOS. With neither there, the folder beside it.
    /// </summary>
    public static string Locate(string baseDirectory)
    {
        var beside = FolderNextTo(baseDirectory);
        if (Directory.Exists(beside)) return beside;
        var resources = Path.GetFullPath(Path.Combine(baseDirectory, "..", "Resources", Folder));
        return Directory.Exists(resources) ? resources : beside;
    }

    /// <summary>Every font file the program loads, each once.</summary>
    public static IEnumerable<string> Files => Regular.Concat(Bold).Distinct();

    /// <summary>Codepoints that take no glyph (layout only).</summary>
    public static bool IsLayoutOnly(int cp) => cp == '\n' || cp == '\r' || cp == '\t';
}

/// <summary>Finds, for each character, the first font of a chain that has a glyph for it.</summary>
public sealed class FontFallback
{
    private readonly IReadOnlyList<TrueTypeInfo> m_chain;

    public FontFallback(IReadOnlyList<TrueTypeInfo> chain) => m_chain = chain;

    public IReadOnlyList<TrueTypeInfo> Chain => m_chain;

    /// <summary>The index in the chain of the font that draws <paramref name="cp"/>, or -1 when none has it.</summary>
    public int FontFor(int cp)
    {
        for (var i = 0; i < m_chain.Count; i++)
            if (m_chain[i].HasGlyph(cp)) return i;
        return -1;
    }

    /// <summary>Every distinct character of the texts that needs a glyph.</summary>
    public static SortedSet<int> Codepoints(IEnumerable<string> texts)
    {
        var set = new SortedSet<int>();
        foreach (var t in texts)
            foreach (var r in t.EnumerateRunes())
                if (!BundledFonts.IsLayoutOnly(r.Value)) set.Add(r.Value);
        return set;
    }

    /// <summary>Characters no font of the chain has.</summary>
    public List<int> Missing(IEnumerable<int> cps) => cps.Where(cp => FontFor(cp) < 0).ToList();
}
