namespace PyramidRally.Game.Tests.Presentation;

/// <summary>The counts on screen (ranking sizes and places, labels) are each made once, however large.</summary>
public class NumberTextsTests
{
    [Theory]
    [InlineData(0, "x0")]
    [InlineData(511, "x511")]
    [InlineData(512, "x512")] // past the first table: it grows
    [InlineData(995, "x995")] // a group of the largest benchmark crowd
    [InlineData(40000, "x40000")]
    [InlineData(70000, "x70000")] // past the most kept: made each time, still right
    [InlineData(-3, "x-3")]
    public void A_count_reads_as_its_number_and_is_made_once_while_it_fits_the_table(int n, string text)
    {
        var first = NumberTexts.Times.Of(n);
        Assert.Equal(text, first);
        // The small ones still come from the table after it grew.
        Assert.Same(NumberTexts.Times.Of(7), NumberTexts.Times.Of(7));
        var again = NumberTexts.Times.Of(n);
        Assert.Equal(text, again);
        Assert.Equal(n is >= 0 and < 1 << 16, ReferenceEquals(first, again));
    }
}
