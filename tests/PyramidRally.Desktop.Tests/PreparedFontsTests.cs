using PyramidRally.Desktop.Text;
namespace PyramidRally.Desktop.Tests;

/// <summary>
/// The fonts' glyphs rasterised before the window opens: the characters go to the file their fallback chain chooses,
/// and each glyph has a place of its own on a sheet, in white with its coverage as alpha.
/// </summary>
public class PreparedFontsTests
{
    private static readonly string Folder = BundledFonts.FolderNextTo(AppContext.BaseDirectory);

    [Fact]
    public void EachCharacterGoesToTheFileItsChainChoosesAndTheMissingAreNamed()
    {
        // U+10FFFD is in no bundled file.
        using var prepared = PreparedFonts.Make(Folder, new[] { "Ab免费", "\U0010FFFD" });
        Assert.Equal(new[] { 0x10FFFD }, prepared.Missing);
        var sheets = prepared.TakeSheets();
        try
        {
            // In the order the files are first needed: regular, then bold, then the fallback for Chinese.
            Assert.Equal(new[] { BundledFonts.Sans, BundledFonts.SansBold, BundledFonts.Fallback }, sheets.Select(s => s.file));
            var ascii = Enumerable.Range(32, 95).ToArray();
            Assert.Equal(ascii, sheets[0].cps);
            Assert.Equal(ascii, sheets[1].cps);
            Assert.Equal(new[] { (int)'免', (int)'费' }.Order(), sheets[2].cps);
            foreach (var (file, cps, sheet) in sheets)
            {
                Assert.NotNull(sheet);
                Assert.Equal(cps, Enumerable.Range(0, sheet!.Count).Select(i => sheet.Glyph(i).Value));
            }
        }
        finally
        {
            foreach (var (_, _, sheet) in sheets) sheet?.Dispose();
        }
    }

    // raylib sizes a sheet from its glyphs' total width: a few of them get a picture of one row, where it stopped
    // placing glyphs once the row was full (the one it stopped at kept a rectangle of whatever the memory held) and
    // wrote a glyph as tall as the base size past the end of a picture of 64 rows. Such sets are packed here.
    [Theory]
    [InlineData(BundledFonts.Sans, "AWgj|@% ")]
    [InlineData(BundledFonts.Sans, "AWg")]
    [InlineData(BundledFonts.Sans, " ")]
    [InlineData(BundledFonts.Sans, "|")]
    [InlineData(BundledFonts.Sans, "WWWWWWWWWWWWWWWW")]
    [InlineData(BundledFonts.Fallback, "免费击败あカ")]
    [InlineData(BundledFonts.Fallback, "免")]
    [InlineData(BundledFonts.Sans, "0123456789:#x+-.%/ !ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz")]
    public void EveryGlyphHasItsOwnPlaceOnItsSheetInWhiteWithItsCoverageAsAlpha(string file, string text)
    {
        var cps = text.EnumerateRunes().Select(r => r.Value).ToArray();
        using var sheet = GlyphSheet.Rasterise(Folder, file, FontLibrary.BaseSize, cps);
        Assert.NotNull(sheet);
        Assert.Equal(cps, Enumerable.Range(0, sheet!.Count).Select(i => sheet.Glyph(i).Value));
        CheckPlaces(sheet);
    }

    private static void CheckPlaces(GlyphSheet sheet)
    {
        var pixels = sheet.Pixels;
        Assert.Equal(sheet.Width * sheet.Height * 4, pixels.Length);
        // Which glyph's place (its rectangle with the padding around it) each pixel is in; -1 for none.
        var owner = new int[sheet.Width * sheet.Height];
        Array.Fill(owner, -1);
        for (var i = 0; i < sheet.Count; i++)
        {
            var (r, cp) = (sheet.Rec(i), sheet.Glyph(i).Value);
            Assert.True(r.X >= GlyphSheet.Padding && r.Y >= GlyphSheet.Padding && r.X + r.Width <= sheet.Width && r.Y + r.Height <= sheet.Height, $"U+{cp:X4} outside the sheet");
            for (var y = (int)r.Y - GlyphSheet.Padding; y < r.Y + r.Height + GlyphSheet.Padding && y < sheet.Height; y++)
                for (var x = (int)r.X - GlyphSheet.Padding; x < r.X + r.Width + GlyphSheet.Padding && x < sheet.Width; x++)
                {
                    Assert.True(owner[y * sheet.Width + x] < 0, $"U+{cp:X4} overlaps another glyph");
                    owner[y * sheet.Width + x] = i;
                }
        }
        var inked = new int[sheet.Count];
        for (var p = 0; p < owner.Length; p++)
        {
            // raylib leaves a white 3 x 3 corner at the bottom right of its pictures, for shapes.
            if (p % sheet.Width >= sheet.Width - 3 && p / sheet.Width >= sheet.Height - 3) continue;
            Assert.Equal((255, 255, 255), (pixels[p * 4], pixels[p * 4 + 1], pixels[p * 4 + 2]));
            if (pixels[p * 4 + 3] == 0) continue;
            Assert.True(owner[p] >= 0, $"ink outside every glyph at {p % sheet.Width},{p / sheet.Width}");
            inked[owner[p]]++;
        }
        for (var i = 0; i < sheet.Count; i++)
            if (sheet.Glyph(i).Value != ' ') Assert.True(inked[i] > 20, $"U+{sheet.Glyph(i).Value:X4} drew {inked[i]} pixels");
    }

    [Fact]
    public void AFileThatCannotBeReadGivesNoSheet()
    {
        var folder = Directory.CreateTempSubdirectory("pyramid-rally-fonts-");
        try
        {
            File.WriteAllBytes(Path.Combine(folder.FullName, "empty.ttf"), Array.Empty<byte>());
            Assert.Null(GlyphSheet.Rasterise(folder.FullName, "empty.ttf", FontLibrary.BaseSize, new[] { 'A' - 0 }));
            Assert.Null(GlyphSheet.Rasterise(folder.FullName, "gone.ttf", FontLibrary.BaseSize, new[] { 'A' - 0 }));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
