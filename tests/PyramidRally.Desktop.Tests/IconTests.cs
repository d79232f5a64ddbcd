/*
 * Compares the shipped icon files with AppIcon.Draw, pixel by pixel. The .ico and .icns tests
 * first walk the container by hand, checking its header, sizes and offsets, and get a list of
 * embedded PNGs. Those PNGs, like the standalone one, go through AssertIsTheDrawing, which decodes
 * them with raylib and compares the RGBA bytes with a fresh drawing of the same size. A change to
 * the drawing therefore fails here until the files are written again. The last test looks at the
 * drawing itself.
 */
using System.Buffers.Binary;
using PyramidRally.Desktop.Platform;
using Raylib_cs;

namespace PyramidRally.Desktop.Tests;

/// <summary>
/// The icon files the builds ship (kept in src/PyramidRally.Desktop/Icons) hold exactly what the code draws, and
/// each container says the truth about its images. raylib decodes the PNGs, so they are read by a decoder that is
/// not ours.
/// </summary>
public class IconTests
{
    /// <summary>
    /// Tests run from a build output folder, so this climbs parent by parent until it meets the
    /// solution file and reads the icons from the source tree, not from a copy.
    /// </summary>
    private static string IconFolder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "PyramidRally.sln"))) return Path.Combine(dir.FullName, "src", "PyramidRally.Desktop", "Icons");
            throw new DirectoryNotFoundException("no PyramidRally.sln above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>
    /// Returns the pixels row by row from the top, four bytes each in the order R, G, B, A, which
    /// is the layout the comparison with AppIcon.Draw relies on.
    /// </summary>
    private static (int width, int height, byte[] rgba) Decode(byte[] png)
    {
        var image = Raylib.LoadImageFromMemory(".png", png);
        // raylib reports a failed load as an empty image rather than an exception.
        Assert.True(image.Width > 0, "raylib could not decode the PNG");
        // The pixels live in native memory that the garbage collector does not free, hence the
        // finally.
        try
        {
            var rgba = new byte[image.Width * image.Height * 4];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // In a 16 px wide image, the pixel at x 2, y 1 starts at byte (16 + 2) * 4 =
                    // 72.
                    var i = (y * image.Width + x) * 4;
                    (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.R, c.G, c.B, c.A);
                }
            }
            return (image.Width, image.Height, rgba);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void AssertIsTheDrawing(int size, byte[] png, string where)
    {
        var (w, h, rgba) = Decode(png);
        Assert.Equal((size, size), (w, h));
        Assert.True(AppIcon.Draw(size).AsSpan().SequenceEqual(rgba),
            $"{where}: the {size} px image differs from what the code draws; run pyramid-rally --write-icons src/PyramidRally.Desktop/Icons");
    }

    /// <summary>(size, PNG) of each entry of an .ico: the directory's sizes and offsets must lead to the images.</summary>
    private static List<(int size, byte[] png)> IcoEntries(byte[] ico)
    {
        // An .ico opens with a reserved zero and then the type, where 1 means icon and 2 would
        // mean cursor.
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var entries = new List<(int, byte[])>();
        for (var i = 0; i < count; i++)
        {
            // The header takes 6 bytes and each directory entry 16, so the second entry starts at
            // byte 22.
            var e = ico.AsSpan(6 + 16 * i, 16);
            // Width is a single byte and cannot hold 256, so the format writes that size as 0. The
            // height byte must match it because the icons are square.
            var size = e[0] == 0 ? 256 : e[0];
            Assert.Equal(e[0], e[1]);
            // 32 bits per pixel: the images carry an alpha channel.
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(e[6..]));
            var length = BinaryPrimitives.ReadInt32LittleEndian(e[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(e[12..]);
            Assert.InRange(offset + length, 0, ico.Length);
            entries.Add((size, ico.AsSpan(offset, length).ToArray()));
        }
        return entries;
    }

    /// <summary>
    /// Reads the type and PNG of each entry. Unlike the .ico, this format has no directory: entries
    /// follow one another, and its numbers are big-endian.
    /// </summary>
    private static List<(string type, byte[] png)> IcnsEntries(byte[] icns)
    {
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // The length in the header counts the whole file, including the 8 header bytes.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var entries = new List<(string, byte[])>();
        for (var at = 8; at < icns.Length;)
        {
            var type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // An entry's length includes its own 8 bytes of type and length, so 9 is the least
            // that leaves any image data. The lower bound also keeps the loop moving forward, and
            // the upper one keeps the entry inside the file. An entry at 8 with length 108 has 100
            // bytes of PNG from 16, and the next starts at 116.
            Assert.InRange(length, 9, icns.Length - at);
            entries.Add((type, icns.AsSpan(at + 8, length - 8).ToArray()));
            at += length;
        }
        return entries;
    }

    [Fact]
    public void The_shipped_png_is_the_drawing()
    {
        AssertIsTheDrawing(256, File.ReadAllBytes(Path.Combine(IconFolder, "pyramid-rally.png")), "pyramid-rally.png");
    }

    [Fact]
    public void The_shipped_ico_holds_the_drawing_at_each_size_up_to_256()
    {
        var entries = IcoEntries(File.ReadAllBytes(Path.Combine(IconFolder, "pyramid-rally.ico")));
        // The order is compared too, so a missing, extra or misplaced size fails before any image
        // is decoded.
        Assert.Equal(new[] { 16, 32, 48, 64, 128, 256 }, entries.Select(e => e.size));
        foreach (var (size, png) in entries) AssertIsTheDrawing(size, png, "pyramid-rally.ico");
    }

    [Fact]
    public void The_shipped_icns_holds_the_drawing_under_the_type_of_each_size()
    {
        // The type code is the only statement of size in an .icns entry, so an image stored under
        // the wrong code fails the size check.
        var sizeOf = new Dictionary<string, int> { ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512 };
        var entries = IcnsEntries(File.ReadAllBytes(Path.Combine(IconFolder, "pyramid-rally.icns")));
        Assert.Equal(sizeOf.Keys, entries.Select(e => e.type));
        foreach (var (type, png) in entries) AssertIsTheDrawing(sizeOf[type], png, $"pyramid-rally.icns {type}");
    }

    [Theory]
    [InlineData(16)]
    [InlineData(64)]
    [InlineData(256)]
    public void The_icon_is_a_tile_with_clear_corners_and_a_busy_middle(int size)
    {
        var rgba = AppIcon.Draw(size);
        // Alpha is the fourth byte of each pixel.
        int Alpha(int x, int y) => rgba[(y * size + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(size - 1, size - 1));
        Assert.Equal(255, Alpha(size / 2, size / 2));
        var colours = new HashSet<int>();
        // Packs red, green and blue into one int and leaves alpha out, so pixels differing only in
        // transparency count as one colour.
        for (var i = 0; i < size * size; i++) colours.Add(rgba[i * 4] << 16 | rgba[i * 4 + 1] << 8 | rgba[i * 4 + 2]);
        // The demand grows with the size: 8 colours at 16 px, 128 at 256 px. A blank or flat tile
        // fails.
        Assert.True(colours.Count >= size / 2, $"only {colours.Count} colours at {size} px");
    }
}
