namespace PyramidRally.Game.Tests.Presentation;

/// <summary>The counts on screen (ranking sizes and places, labels) are each made once, however large.</summary>
public class NumberTextsTests
{
    [Theory]
    [InlineData(0, "x0")]
    [InlineData(511, "x511")]
    [InlineData(512, "x512")]
    [InlineData(995, "x995")] // a group of the largest benchmark crowd
    [InlineData(2047, "x2047")]
    [InlineData(40000, "x40000")] // past the table (a balance after many matches): made each time, still right
    [InlineData(-3, "x-3")]
    public void A_count_reads_as_its_number_and_is_made_once_while_it_fits_the_table(int n, string text)
    {
        var first = NumberTexts.Times.Of(n);
        Assert.Equal(text, first);
        Assert.Same(NumberTexts.Times.Of(7), NumberTexts.Times.Of(7));
        var again = NumberTexts.Times.Of(n);
        Assert.Equal(text, again);
        Assert.Equal(n is >= 0 and < 2048, ReferenceEquals(first, again));
    }
}
