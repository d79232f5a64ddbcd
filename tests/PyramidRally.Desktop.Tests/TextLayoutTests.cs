/*
 * Tests how TextLayout breaks text into lines and shortens names, with an Advance function in
 * place of a font so that widths can be worked out by hand. Decode turns the text into a list of
 * code points, and Lines then describes each line as a TextLine over that list. Ellipsize edits
 * the same list in place, so it has to run before Lines.
 */
using PyramidRally.Desktop.Text;

namespace PyramidRally.Desktop.Tests;

/// <summary>Line breaking: every character is 10 pixels wide, Chinese ones 20.</summary>
public class TextLayoutTests
{
    private static float Advance(int cp) => TextLayout.IsWide(cp) ? 20 : 10;

    private static string[] Lines(string text, float width)
    {
        var cps = new List<int>();
        TextLayout.Decode(text, cps);
        var lines = new List<TextLine>();
        TextLayout.Lines(cps, width, Advance, lines);
        // Start and Length count code points in cps, not chars of the string, so each line is
        // rebuilt from cps.
        return lines.Select(l => string.Concat(cps.Skip(l.Start).Take(l.Length).Select(char.ConvertFromUtf32))).ToArray();
    }

    /// <summary>
    /// "Gather the" is exactly 100 wide and still fits; the space at the break belongs to neither
    /// line. A word wider than the box, such as "Extraordinarily" at 150, stays whole. Chinese may
    /// break between any two of these characters: two take 40, a third would make 60. Empty text
    /// still gives one empty line.
    /// </summary>
    [Theory]
    [InlineData("START", 1000, new[] { "START" })]
    [InlineData("Gather the biggest crowd!", 100, new[] { "Gather the", "biggest", "crowd!" })]
    [InlineData("one\ntwo", 1000, new[] { "one", "two" })]
    [InlineData("a\n\nb", 1000, new[] { "a", "", "b" })]
    [InlineData("Extraordinarily long", 50, new[] { "Extraordinarily", "long" })]
    [InlineData("免费免费", 50, new[] { "免费", "免费" })]
    [InlineData("击败: 12", 1000, new[] { "击败: 12" })]
    [InlineData("", 100, new[] { "" })]
    public void BreaksWhereALineWouldBeTooWide(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width));
    }

    [Fact]
    public void TrailingSpacesDoNotCountInTheWidth()
    {
        var cps = new List<int>();
        TextLayout.Decode("ab  ", cps);
        var lines = new List<TextLine>();
        TextLayout.Lines(cps, 1000, Advance, lines);
        // With its two spaces the text would be 40 wide.
        Assert.Equal(20, lines[0].Width);
    }

    [Fact]
    public void WidthsOfWrappedLinesAreTheirOwn()
    {
        var cps = new List<int>();
        TextLayout.Decode("aaa bb", cps);
        var lines = new List<TextLine>();
        TextLayout.Lines(cps, 45, Advance, lines);
        // The whole text is 60 wide, over the limit of 45. The space it breaks at counts in
        // neither width.
        Assert.Equal(new[] { 30f, 20f }, lines.Select(l => l.Width));
    }
}

/// <summary>Names shortened onto one line: every character is 10 pixels wide, Chinese ones 20, the ellipsis 10.</summary>
public class EllipsisTests
{
    private static float Advance(int cp) => TextLayout.IsWide(cp) ? 20 : 10;

    /// <summary>
    /// The ellipsis has to fit as well: at 100, nine letters and the ellipsis fill the box exactly.
    /// At 89, four Chinese characters would need 90, so three remain. "Big " with the ellipsis
    /// would fit in 50, but the space before an ellipsis is dropped. A box of 5 still gets the
    /// ellipsis alone.
    /// </summary>
    [Theory]
    [InlineData("Dissappear.", 110, "Dissappear.", false)]
    [InlineData("Dissappear.", 100, "Dissappea…", true)]
    [InlineData("萧荫萋萋，白露未晞", 100, "萧荫萋萋…", true)]
    [InlineData("萧荫萋萋，白露未晞", 89, "萧荫萋…", true)]
    [InlineData("Big Tom", 50, "Big…", true)]
    [InlineData("two\nlines", 90, "two lines", false)]
    [InlineData("abc", 5, "…", true)]
    [InlineData("", 50, "", false)]
    public void A_name_too_wide_for_its_box_ends_in_an_ellipsis_on_one_line(string text, float width, string expected, bool shortened)
    {
        var cps = new List<int>();
        TextLayout.Decode(text, cps);
        // The result only tells whether text was cut: "two\nlines" has its newline turned into a
        // space and still returns false.
        Assert.Equal(shortened, TextLayout.Ellipsize(cps, width, Advance));
        Assert.Equal(expected, string.Concat(cps.Select(char.ConvertFromUtf32)));
        var lines = new List<TextLine>();
        TextLayout.Lines(cps, width, Advance, lines);
        Assert.Single(lines);
        // A lone ellipsis may be wider than its box, as in the row with width 5, so it is left out
        // of this check.
        if (cps.Count > 1) Assert.True(lines[0].Width <= width, "the shortened line fits its box");
    }
}
