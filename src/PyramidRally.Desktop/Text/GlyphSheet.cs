using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PyramidRally.Desktop.Text;

/// <summary>
/// The glyphs of some characters of one font file, rasterised and packed into one picture in memory, as raylib's own
/// font loading does before it sends the picture to the graphics card. Needs no window, so it can be made on any
/// thread while the window is not open yet.
/// </summary>
internal sealed unsafe class GlyphSheet : IDisposable
{
    /// <summary>Pixels of space around each glyph in the picture (raylib's for TrueType fonts).</summary>
    public const int Padding = 4;

    private GlyphInfo* m_glyphs;
    private Rectangle* m_recs;
    private Image m_picture;

    private GlyphSheet(string file, int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image picture)
    {
        File = file;
        Size = size;
        Count = count;
        m_glyphs = glyphs;
        m_recs = recs;
        m_picture = picture;
    }

    public string File { get; }
    public int Size { get; }
    public int Count { get; }
    public int Width => m_picture.Width;
    public int Height => m_picture.Height;

    /// <summary>Where glyph <paramref name="i"/> sits in the picture, and its metrics (until uploaded).</summary>
    public Rectangle Rec(int i) => m_recs[CheckIndex(i)];
    public GlyphInfo Glyph(int i) => m_glyphs[CheckIndex(i)];

    /// <summary>The picture's pixels, colour and alpha (until uploaded).</summary>
    public ReadOnlySpan<byte> Pixels => m_picture.Data == null ? default : new ReadOnlySpan<byte>(m_picture.Data, Width * Height * 4);

    private int CheckIndex(int i)
    {
        if (m_glyphs == null) throw new InvalidOperationException("the glyph sheet was uploaded already");
        return (uint)i < (uint)Count ? i : throw new ArgumentOutOfRangeException(nameof(i));
    }

    /// <summary>The glyphs of <paramref name="codepoints"/> in the file; null when it cannot be read as a font.</summary>
    public static GlyphSheet? Rasterise(string folder, string file, int size, int[] codepoints)
    {
        byte[] data;
        try
        {
            data = System.IO.File.ReadAllBytes(Path.Combine(folder, file));
        }
        catch (IOException)
        {
            return null;
        }
        if (data.Length == 0 || codepoints.Length == 0) return null;
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = LoadFontData(d, data.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        var count = codepoints.Length;
        Image picture;
        Rectangle* recs = null;
        if (RaylibPacks(glyphs, count, size))
        {
            picture = GenImageFontAtlas(glyphs, &recs, count, size, Padding, 0);
            // raylib packs white and the glyphs' coverage as grey and alpha; the card gets them as colour and alpha,
            // the texture kind every other picture of the game has, so the driver makes its smaller sizes the way it
            // already does for those (a second kind costs a software driver a compile of its own before the first frame).
            if (picture.Data != null) ImageFormat(ref picture, PixelFormat.UncompressedR8G8B8A8);
        }
        else picture = Pack(glyphs, count, size, out recs);
        if (picture.Data == null || recs == null)
        {
            if (picture.Data != null) UnloadImage(picture);
            if (recs != null) MemFree(recs);
            UnloadFontData(glyphs, count);
            return null;
        }
        return new GlyphSheet(file, size, count, glyphs, recs, picture);
    }

    /// <summary>raylib's picture size for glyphs: a power of two by itself or by half, from their total width.</summary>
    private static (int width, int height) RaylibSize(GlyphInfo* glyphs, int count, int size)
    {
        var totalWidth = 0;
        for (var i = 0; i < count; i++) totalWidth += glyphs[i].Image.Width + 2 * Padding;
        var totalArea = totalWidth * (size + 2 * Padding) * 1.2f;
        var side = (int)MathF.Pow(2, MathF.Ceiling(MathF.Log(MathF.Sqrt(totalArea)) / MathF.Log(2)));
        return totalArea < side * side / 2 ? (side, side / 2) : (side, side);
    }

    /// <summary>
    /// Whether raylib's packing places every glyph inside its picture. It sizes the picture from the glyphs' total
    /// width, fills rows of the base size and stops when the next row does not fit: then the glyph it stopped at keeps
    /// a rectangle of whatever the memory held, and a glyph taller than a small picture is written past its end.
    /// A few glyphs (met for the first time while playing) get a picture of one row, often too small.
    /// </summary>
    private static bool RaylibPacks(GlyphInfo* glyphs, int count, int size)
    {
        var (width, height) = RaylibSize(glyphs, count, size);
        int x = Padding, y = Padding;
        for (var i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            if (x >= width - image.Width - 2 * Padding)
            {
                x = Padding;
                y += size + 2 * Padding;
                if (y > height - size - Padding) return false;
            }
            if (x + image.Width > width || y + image.Height > height) return false;
            x += image.Width + 2 * Padding;
        }
        return true;
    }

    /// <summary>Our own packing for what raylib's would not hold: rows as tall as the tallest glyph, the picture grown to fit.</summary>
    private static Image Pack(GlyphInfo* glyphs, int count, int size, out Rectangle* recs)
    {
        var widest = 0;
        var tallest = size;
        for (var i = 0; i < count; i++)
        {
            widest = Math.Max(widest, glyphs[i].Image.Width);
            tallest = Math.Max(tallest, glyphs[i].Image.Height);
        }
        var width = 64;
        while (width < widest + 2 * Padding || width < 512 && width < count * (size + 2 * Padding)) width *= 2;
        var places = new (int x, int y)[count];
        int x = Padding, y = Padding;
        for (var i = 0; i < count; i++)
        {
            var w = glyphs[i].Image.Width;
            if (x + w + Padding > width)
            {
                x = Padding;
                y += tallest + 2 * Padding;
            }
            places[i] = (x, y);
            x += w + 2 * Padding;
        }
        var height = 64;
        while (height < y + tallest + Padding) height *= 2;
        var pixels = (byte*)MemAlloc((uint)(width * height * 4));
        recs = (Rectangle*)MemAlloc((uint)(count * sizeof(Rectangle)));
        if (pixels == null || recs == null)
        {
            if (pixels != null) MemFree(pixels);
            return default;
        }
        // White everywhere, the glyphs' coverage as alpha (MemAlloc clears the memory).
        for (var i = 0; i < width * height; i++) pixels[i * 4] = pixels[i * 4 + 1] = pixels[i * 4 + 2] = 255;
        for (var i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            var (gx, gy) = places[i];
            recs[i] = new Rectangle(gx, gy, image.Width, image.Height);
            var grey = (byte*)image.Data;
            if (grey == null) continue;
            for (var row = 0; row < image.Height; row++)
                for (var col = 0; col < image.Width; col++)
                    pixels[((gy + row) * width + gx + col) * 4 + 3] = grey[row * image.Width + col];
        }
        return new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>
    /// Sends the picture to the graphics card and hands the glyphs over to a raylib font, which owns them from then
    /// on (UnloadFont lets them go). Call once, on the thread with the window.
    /// </summary>
    public Font Upload()
    {
        if (m_glyphs == null) throw new InvalidOperationException("the glyph sheet was uploaded already");
        var font = new Font
        {
            BaseSize = Size,
            GlyphCount = Count,
            GlyphPadding = Padding,
            Texture = LoadTextureFromImage(m_picture),
            Recs = m_recs,
            Glyphs = m_glyphs,
        };
        UnloadImage(m_picture);
        m_picture = default;
        m_glyphs = null;
        m_recs = null;
        return font;
    }

    public void Dispose()
    {
        if (m_picture.Data != null) UnloadImage(m_picture);
        m_picture = default;
        if (m_glyphs != null) UnloadFontData(m_glyphs, Count);
        if (m_recs != null) MemFree(m_recs);
        m_glyphs = null;
        m_recs = null;
    }
}
