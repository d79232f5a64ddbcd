/*
 * Collects rows of ready-made strings and writes nothing until Print, which first measures the
 * widest cell of each column and then pads every line to those widths.
 */
namespace PyramidRally.Bench;

/// <summary>A plain text table: the first column left-aligned, the others right-aligned, widths from the content.</summary>
internal sealed class Table
{
    private readonly string[] m_header;
    private readonly List<string[]> m_rows = new();

    public Table(params string[] header) => m_header = header;

    public void Row(params string[] cells) => m_rows.Add(cells);

    public void Print(TextWriter? writer = null)
    {
        writer ??= Console.Out;
        var widths = new int[m_header.Length];
        // The header fixes the number of columns: extra cells in a row are ignored, and a shorter
        // row is allowed.
        foreach (var r in m_rows.Prepend(m_header))
            for (var i = 0; i < widths.Length && i < r.Length; i++) widths[i] = Math.Max(widths[i], r[i].Length);
        writer.WriteLine(Line(m_header, widths));
        writer.WriteLine(string.Join("  ", widths.Select(w => new string('-', w))).TrimEnd());
        foreach (var r in m_rows) writer.WriteLine(Line(r, widths));
    }

    private static string Line(string[] cells, int[] widths)
    {
        var parts = new string[widths.Length];
        for (var i = 0; i < widths.Length; i++)
        {
            // A missing cell becomes blanks, so later columns stay aligned; trailing blanks are
            // trimmed from the joined line.
            var c = i < cells.Length ? cells[i] : "";
            parts[i] = i == 0 ? c.PadRight(widths[i]) : c.PadLeft(widths[i]);
        }
        return string.Join("  ", parts).TrimEnd();
    }
}
