using System.Numerics;
using Raylib_cs;
using PyramidRally.Desktop.Interface;
using static Raylib_cs.Raylib;

namespace PyramidRally.Desktop.Text;

/// <summary>A glyph ready to draw: its atlas and its index there.</summary>
internal readonly record struct GlyphRef(FontAtlas Atlas, int Index);

/// <summary>One loaded raylib font (a texture of glyphs) for a set of codepoints of one font file.</summary>
internal sealed class FontAtlas
{
    public FontAtlas(Font font, float baselineShift, bool fakeBold)
    {
        Font = font;
        BaselineShift = baselineShift;
        FakeBold = fakeBold;
    }

    public Font Font { get; }
    /// <summary>Moves this file's glyphs down (share of the size) so every file's baseline matches the first one's.</summary>
    public float BaselineShift { get; }
    /// <summary>Bold text drawn with a font that has no bold face is thickened by drawing it twice.</summary>
    public bool FakeBold { get; }
}

/// <summary>
/// The game's text fonts: DejaVu Sans (regular and bold) and Droid Sans Fallback, loaded at a large base size with
/// the codepoints of every text the game defines. A character first met at run time is loaded into an extra atlas
/// at the end of the frame; a character no file has is skipped (never drawn as a box) and logged once.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    public const int BaseSize = 64;

    private readonly string m_folder;
    private readonly Dictionary<string, TrueTypeInfo> m_files = new(StringComparer.Ordinal);
    private readonly FontFallback m_regular;
    private readonly FontFallback m_bold;
    private readonly Dictionary<int, GlyphRef> m_regularGlyphs = new();
    private readonly Dictionary<int, GlyphRef> m_boldGlyphs = new();
    private readonly Dictionary<string, SortedSet<int>> m_pending = new(StringComparer.Ordinal);
    private readonly HashSet<int> m_missing = new();
    private readonly List<FontAtlas> m_atlases = new();
    // Sheets made beforehand and not sent to the card yet, and which of them holds each character's glyph.
    private readonly List<(string file, int[] cps, GlyphSheet? sheet)> m_waiting = new();
    private readonly Dictionary<int, int> m_waitingRegular = new();
    private readonly Dictionary<int, int> m_waitingBold = new();
    private readonly Action<string> m_log;
    private readonly float m_baseline;

    public FontLibrary(string folder, IEnumerable<string> texts, Action<string> log)
        : this(PreparedFonts.Make(folder, texts), log)
    {
    }

    /// <summary>The fonts of glyph sheets made beforehand (<see cref="PreparedFonts.Start"/>), sent to the graphics card now.</summary>
    public FontLibrary(PreparedFonts prepared, Action<string> log)
    {
        m_folder = prepared.Folder;
        m_log = log;
        foreach (var (name, info) in prepared.Files) m_files[name] = info;
        m_regular = prepared.RegularChain;
        m_bold = prepared.BoldChain;
        m_baseline = m_files[BundledFonts.Sans].BaselineShare;
        foreach (var cp in prepared.Missing)
            if (m_missing.Add(cp)) m_log($"text: no bundled font has U+{cp:X4}; it is left out");
        // Each sheet goes to the card when a character of it is first drawn (the first frame sends only what it shows:
        // the Chinese glyphs wait while the text is English), the rest one a frame after it (SendWaiting).
        foreach (var waiting in prepared.TakeSheets())
        {
            var index = m_waiting.Count;
            m_waiting.Add(waiting);
            foreach (var cp in waiting.cps)
            {
                if (m_regular.FontFor(cp) >= 0 && BundledFonts.Regular[m_regular.FontFor(cp)] == waiting.file) m_waitingRegular.TryAdd(cp, index);
                if (m_bold.FontFor(cp) >= 0 && BundledFonts.Bold[m_bold.FontFor(cp)] == waiting.file) m_waitingBold.TryAdd(cp, index);
            }
        }
    }

    public int AtlasCount => m_atlases.Count;

    /// <summary>The glyph for a character, or false when it is not loaded yet (it will be by the next frame) or exists nowhere.</summary>
    public bool TryGlyph(int cp, bool bold, out GlyphRef glyph)
    {
        var map = bold ? m_boldGlyphs : m_regularGlyphs;
        if (map.TryGetValue(cp, out glyph)) return true;
        if ((bold ? m_waitingBold : m_waitingRegular).TryGetValue(cp, out var waiting))
        {
            Send(waiting);
            if (map.TryGetValue(cp, out glyph)) return true;
        }
        if (!m_missing.Contains(cp)) Queue(cp, bold);
        return false;
    }

    /// <summary>Sends one sheet still waiting to the card; false when none was left.</summary>
    public bool SendWaiting()
    {
        for (var i = 0; i < m_waiting.Count; i++)
            if (m_waiting[i].cps.Length > 0)
            {
                Send(i);
                return true;
            }
        return false;
    }

    private void Send(int index)
    {
        var (file, cps, sheet) = m_waiting[index];
        if (cps.Length == 0) return;
        // Sent once: the entry stays (the indices of the others hold) with no characters.
        m_waiting[index] = (file, [], null);
        Add(file, cps, sheet);
    }

    private void Queue(int cp, bool bold)
    {
        if (BundledFonts.IsLayoutOnly(cp)) return;
        var chain = bold ? m_bold : m_regular;
        var map = bold ? m_boldGlyphs : m_regularGlyphs;
        if (map.ContainsKey(cp)) return;
        var index = chain.FontFor(cp);
        if (index < 0)
        {
            if (m_missing.Add(cp)) m_log($"text: no bundled font has U+{cp:X4}; it is left out");
            return;
        }
        var file = (bold ? BundledFonts.Bold : BundledFonts.Regular)[index];
        if (!m_pending.TryGetValue(file, out var set)) m_pending[file] = set = new SortedSet<int>();
        set.Add(cp);
    }

    /// <summary>Loads the characters met since the last call into new atlases (one per font file).</summary>
    public void LoadPending()
    {
        if (m_pending.Count == 0) return;
        foreach (var (file, set) in m_pending)
        {
            var cps = set.ToArray();
            // raylib warns about glyphs taller than the base size (box drawing); they draw fine.
            SetTraceLogLevel(TraceLogLevel.Error);
            var sheet = GlyphSheet.Rasterise(m_folder, file, BaseSize, cps);
            SetTraceLogLevel(TraceLogLevel.Warning);
            Add(file, cps, sheet);
        }
        m_pending.Clear();
    }

    /// <summary>Makes an atlas of a sheet (null: the file could not be read) and files its glyphs under their characters.</summary>
    private void Add(string file, int[] cps, GlyphSheet? sheet)
    {
        if (sheet is null)
        {
            m_log($"text: could not load {file}");
            foreach (var cp in cps) m_missing.Add(cp);
            return;
        }
        Add(file, sheet);
    }

    private void Add(string file, GlyphSheet sheet)
    {
        var font = sheet.Upload();
        if (font.Texture.Id == 0)
        {
            UnloadFont(font);
            m_log($"text: could not load {file}");
            unsafe
            {
                for (var i = 0; i < font.GlyphCount; i++) m_missing.Add(font.Glyphs[i].Value);
            }
            return;
        }
        var tex = font.Texture;
        GenTextureMipmaps(ref tex);
        SetTextureFilter(tex, TextureFilter.Trilinear);
        font.Texture = tex;
        var info = m_files[file];
        var atlas = new FontAtlas(font, m_baseline - info.BaselineShare, fakeBold: file == BundledFonts.Fallback);
        m_atlases.Add(atlas);
        unsafe
        {
            for (var i = 0; i < font.GlyphCount; i++)
            {
                var cp = font.Glyphs[i].Value;
                var glyph = new GlyphRef(atlas, i);
                // The same file serves both chains when it comes first for the character in each.
                if (m_regular.FontFor(cp) >= 0 && BundledFonts.Regular[m_regular.FontFor(cp)] == file) m_regularGlyphs.TryAdd(cp, glyph);
                if (m_bold.FontFor(cp) >= 0 && BundledFonts.Bold[m_bold.FontFor(cp)] == file) m_boldGlyphs.TryAdd(cp, glyph);
            }
        }
    }

    /// <summary>Horizontal advance of a glyph at a size in pixels.</summary>
    public static float Advance(in GlyphRef g, float size)
    {
        unsafe
        {
            var f = g.Atlas.Font;
            var info = f.Glyphs[g.Index];
            var adv = info.AdvanceX != 0 ? info.AdvanceX : f.Recs[g.Index].Width;
            return adv * size / f.BaseSize;
        }
    }

    /// <summary>Draws a glyph whose line cell starts at <paramref name="topLeft"/>.</summary>
    public static void Draw(in GlyphRef g, Vector2 topLeft, float size, Raylib_cs.Color tint, bool bold)
    {
        unsafe
        {
            var f = g.Atlas.Font;
            var rec = f.Recs[g.Index];
            if (rec.Width <= 0 || rec.Height <= 0) return;
            var info = f.Glyphs[g.Index];
            var scale = size / f.BaseSize;
            float pad = f.GlyphPadding;
            var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
            var dst = new Rectangle(
                topLeft.X + (info.OffsetX - pad) * scale,
                topLeft.Y + (info.OffsetY - pad) * scale + g.Atlas.BaselineShift * size,
                (rec.Width + 2 * pad) * scale,
                (rec.Height + 2 * pad) * scale);
            DrawTexturePro(f.Texture, src, dst, Vector2.Zero, 0, tint);
            if (bold && g.Atlas.FakeBold)
            {
                dst.X += MathF.Max(0.6f, size * 0.03f);
                DrawTexturePro(f.Texture, src, dst, Vector2.Zero, 0, tint);
            }
        }
    }

    public void Dispose()
    {
        foreach (var (_, _, sheet) in m_waiting) sheet?.Dispose();
        m_waiting.Clear();
        foreach (var a in m_atlases) UnloadFont(a.Font);
        m_atlases.Clear();
    }
}
