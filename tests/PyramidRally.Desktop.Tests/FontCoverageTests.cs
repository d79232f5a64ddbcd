/*
 * Checks that the bundled fonts cover the game's text by looking code points up in the fonts'
 * character maps, with no drawing. The font files are parsed once into a shared dictionary, and
 * each test builds a FontFallback from them in the order given by BundledFonts. FontFor then
 * answers with a position in that order, or -1 when no font has the character. The remaining tests
 * check the parser's metrics, its refusal of collections, and how strings are split into code
 * points.
 */
using PyramidRally.Desktop.Text;
using PyramidRally.Game.Content;

namespace PyramidRally.Desktop.Tests;

/// <summary>The bundled fonts can draw every character the game shows (read from the files' character maps).</summary>
public class FontCoverageTests
{
    private static readonly string Folder = BundledFonts.FolderNextTo(AppContext.BaseDirectory);
    /// <summary>
    /// Keyed by file name, so the regular and bold chains reuse the same parsed fonts.
    /// </summary>
    private static readonly Dictionary<string, TrueTypeInfo> Files = new[] { BundledFonts.Sans, BundledFonts.SansBold, BundledFonts.Fallback }
        .ToDictionary(n => n, n => TrueTypeInfo.Load(Path.Combine(Folder, n)));

    /// <summary>
    /// Keeps the order of the names, so an index returned by FontFor can be used directly on the
    /// same name array.
    /// </summary>
    private static FontFallback Chain(string[] names) => new(names.Select(n => Files[n]).ToArray());

    public static TheoryData<string> Chains => new() { "regular", "bold" };

    [Theory]
    [MemberData(nameof(Chains))]
    public void EveryCharacterOfEveryGameTextHasAGlyph(string style)
    {
        var chain = Chain(style == "bold" ? BundledFonts.Bold : BundledFonts.Regular);
        var texts = GameTexts.All.ToList();
        // An empty or shortened text list would pass the glyph check without testing much, so the
        // size is checked first.
        Assert.True(texts.Count > 100, "the game's texts include the nicknames");
        var missing = chain.Missing(FontFallback.Codepoints(texts));
        Assert.True(missing.Count == 0, "no glyph for " + string.Join(", ", missing.Select(c => $"U+{c:X4}")));
    }

    [Theory]
    [InlineData(0x265A)] // black chess king
    [InlineData(0x2654)] // white chess king
    [InlineData(0x261E)] // pointing hand
    [InlineData(0x261C)]
    [InlineData(0x256C)] // box drawing cross
    [InlineData(0x309B)] // kana voiced sound mark
    [InlineData(0x3000)] // ideographic space
    [InlineData(0x514D)] // 免
    [InlineData(0x8D39)] // 费
    [InlineData(0x51FB)] // 击
    [InlineData(0x8D25)] // 败
    [InlineData(0x3042)] // hiragana a
    [InlineData(0x30AB)] // katakana ka
    [InlineData(':')]
    [InlineData('W')]
    public void SymbolsAndCjkAreCovered(int cp)
    {
        // Index 0 is the first font and counts as covered; only a negative result means that no
        // font has the glyph.
        Assert.True(Chain(BundledFonts.Regular).FontFor(cp) >= 0, $"U+{cp:X4}");
    }

    /// <summary>
    /// Coverage alone would not show which font answers; these rows pin the order, so Latin letters
    /// and chess symbols do not slip to the fallback.
    /// </summary>
    [Theory]
    [InlineData('A', BundledFonts.Sans)]
    [InlineData('7', BundledFonts.Sans)]
    [InlineData(0x2654, BundledFonts.Sans)]
    [InlineData(0x514D, BundledFonts.Fallback)]
    [InlineData(0x30AB, BundledFonts.Fallback)]
    public void LatinAndSymbolsComeFromDejaVuAndCjkFromDroid(int cp, string expected)
    {
        var index = Chain(BundledFonts.Regular).FontFor(cp);
        Assert.Equal(expected, BundledFonts.Regular[index]);
    }

    [Fact]
    public void BoldTextUsesTheBoldFaceForLatin()
    {
        Assert.Equal(BundledFonts.SansBold, BundledFonts.Bold[Chain(BundledFonts.Bold).FontFor('R')]);
    }

    [Theory]
    [InlineData(0xE000)]  // private use
    [InlineData(0x10FFFD)]
    public void CharactersNoFontHasAreReportedMissing(int cp)
    {
        Assert.Equal(-1, Chain(BundledFonts.Bold).FontFor(cp));
    }

    [Fact]
    public void DejaVuHasNoChineseSoTheFallbackIsNeeded()
    {
        // If this ever became true, the fallback would no longer be needed for this character and
        // the chain's order would decide its look.
        Assert.False(Files[BundledFonts.Sans].HasGlyph(0x514D));
        Assert.True(Files[BundledFonts.Fallback].HasGlyph(0x514D));
    }

    [Fact]
    public void VerticalMetricsAreRead()
    {
        foreach (var f in Files.Values)
        {
            // Descent is measured from the baseline with up as positive, so a font reaching below
            // the line has a negative value.
            Assert.True(f.Ascent > 0 && f.Descent < 0, f.Name);
            Assert.InRange(f.BaselineShare, 0.6f, 0.95f);
        }
    }

    [Fact]
    public void FontCollectionsAreRefused()
    {
        // Only the four-byte tag is filled in. Checking the message as well as the exception type
        // shows that the tag was recognised, not that the zeros after it failed to parse.
        var ttc = new byte[64];
        "ttcf"u8.CopyTo(ttc);
        var e = Assert.Throws<InvalidDataException>(() => TrueTypeInfo.Read(ttc, "x.ttc"));
        Assert.Contains("collection", e.Message);
    }

    [Fact]
    public void CodepointsJoinSurrogatePairsAndSkipLineBreaks()
    {
        // U+1F600 takes two chars in a C# string but must come out as one code point, and the line
        // feed between a and b must vanish.
        var set = FontFallback.Codepoints(new[] { "a\nb", "\U0001F600" });
        Assert.Equal(new[] { 'a', 'b', 0x1F600 }, set.ToArray());
    }
}
