using System.Globalization;

namespace PyramidRally.Bench;

/// <summary>
/// Ratios of two runs of frames measured in alternating blocks in one process, so that both saw the same load:
/// the ratio of their medians, and its spread over consecutive stretches of the run.
/// </summary>
internal static class Interleaved
{
    /// <summary>Stretches the run is cut into for the spread.</summary>
    public const int Stretches = 8;

    public readonly record struct Ratio(double Value, double Min, double Max)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Value:0.00} ({Min:0.00}-{Max:0.00})");
    }

    /// <summary>
    /// Median of <paramref name="a"/> over median of <paramref name="b"/>, with the least and greatest such ratio
    /// of the same stretch of each (both were recorded block by block in turn, so a stretch of one matches the same
    /// stretch of the other in time).
    /// </summary>
    public static Ratio OfMedians(IReadOnlyList<double> a, IReadOnlyList<double> b)
    {
        var value = Median(a) / Math.Max(1e-9, Median(b));
        double min = double.PositiveInfinity, max = double.NegativeInfinity;
        for (var s = 0; s < Stretches; s++)
        {
            var sa = Stretch(a, s);
            var sb = Stretch(b, s);
            if (sa.Count == 0 || sb.Count == 0) continue;
            var r = Median(sa) / Math.Max(1e-9, Median(sb));
            min = Math.Min(min, r);
            max = Math.Max(max, r);
        }
        if (double.IsInfinity(min)) min = max = value;
        return new Ratio(value, min, max);
    }

    public static double Median(IReadOnlyCollection<double> values) => FrameStats.Percentile(values, 0.5);

    private static List<double> Stretch(IReadOnlyList<double> values, int s)
    {
        var from = s * values.Count / Stretches;
        var to = (s + 1) * values.Count / Stretches;
        var list = new List<double>(Math.Max(0, to - from));
        for (var i = from; i < to; i++) list.Add(values[i]);
        return list;
    }
}
