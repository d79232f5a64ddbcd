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
        return lines.Select(l => string.Concat(cps.Skip(l.Start).Take(l.Length).Select(char.ConvertFromUtf32))).ToArray();
    }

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
        Assert.Equal(20, lines[0].Width);
    }

    [Fact]
    public void WidthsOfWrappedLinesAreTheirOwn()
    {
        var cps = new List<int>();
        TextLayout.Decode("aaa bb", cps);
        var lines = new List<TextLine>();
        TextLayout.Lines(cps, 45, Advance, lines);
        Assert.Equal(new[] { 30f, 20f }, lines.Select(l => l.Width));
    }
}
