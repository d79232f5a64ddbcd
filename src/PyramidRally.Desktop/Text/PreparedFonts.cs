namespace PyramidRally.Desktop.Text;

/// <summary>
/// The part of loading the game's fonts that needs no window: reading the files' character maps, choosing the file
/// for every character of every text, rasterising the glyphs and packing them. Made on a worker while the program
/// checks that a window can open and builds the game, so only sending the pictures to the graphics card is left
/// for after the window opens (<see cref="FontLibrary(PreparedFonts, Action{string})"/>).
/// </summary>
internal sealed class PreparedFonts : IDisposable
{
    private readonly List<(string file, int[] cps, GlyphSheet? sheet)> m_sheets = new();

    private PreparedFonts(string folder, IReadOnlyDictionary<string, TrueTypeInfo> files)
    {
        Folder = folder;
        Files = files;
        RegularChain = new FontFallback(BundledFonts.Regular.Select(n => files[n]).ToArray());
        BoldChain = new FontFallback(BundledFonts.Bold.Select(n => files[n]).ToArray());
    }

    public string Folder { get; }
    public IReadOnlyDictionary<string, TrueTypeInfo> Files { get; }
    public FontFallback RegularChain { get; }
    public FontFallback BoldChain { get; }
    /// <summary>Characters of the texts that no bundled file has.</summary>
    public SortedSet<int> Missing { get; } = new();

    /// <summary>Starts preparing on a worker; the task's result is what <see cref="Make"/> gives.</summary>
    public static Task<PreparedFonts> Start(string folder, IEnumerable<string> texts) => Task.Run(() => Make(folder, texts));

    /// <summary>Prepares the glyphs of every character of <paramref name="texts"/> and of printable ASCII.</summary>
    public static PreparedFonts Make(string folder, IEnumerable<string> texts)
    {
        var files = new Dictionary<string, TrueTypeInfo>(StringComparer.Ordinal);
        foreach (var name in BundledFonts.Bold.Concat(BundledFonts.Regular).Distinct())
            files[name] = TrueTypeInfo.Load(Path.Combine(folder, name));
        var prepared = new PreparedFonts(folder, files);

        var cps = FontFallback.Codepoints(texts);
        for (var c = 32; c < 127; c++) cps.Add(c);
        // One sheet per file, in the order the files are first needed (regular before bold, character by character).
        var perFile = new Dictionary<string, SortedSet<int>>(StringComparer.Ordinal);
        foreach (var cp in cps)
        {
            prepared.File(cp, bold: false, perFile);
            prepared.File(cp, bold: true, perFile);
        }
        foreach (var (file, set) in perFile)
        {
            var list = set.ToArray();
            prepared.m_sheets.Add((file, list, GlyphSheet.Rasterise(folder, file, FontLibrary.BaseSize, list)));
        }
        return prepared;
    }

    private void File(int cp, bool bold, Dictionary<string, SortedSet<int>> perFile)
    {
        if (BundledFonts.IsLayoutOnly(cp)) return;
        var index = (bold ? BoldChain : RegularChain).FontFor(cp);
        if (index < 0)
        {
            Missing.Add(cp);
            return;
        }
        var file = (bold ? BundledFonts.Bold : BundledFonts.Regular)[index];
        if (!perFile.TryGetValue(file, out var set)) perFile[file] = set = new SortedSet<int>();
        set.Add(cp);
    }

    /// <summary>The sheets, once: whoever takes them uploads or disposes of them.</summary>
    public List<(string file, int[] cps, GlyphSheet? sheet)> TakeSheets()
    {
        var taken = new List<(string, int[], GlyphSheet?)>(m_sheets);
        m_sheets.Clear();
        return taken;
    }

    public void Dispose()
    {
        foreach (var (_, _, sheet) in m_sheets) sheet?.Dispose();
        m_sheets.Clear();
    }
}
