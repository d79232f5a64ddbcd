namespace PyramidRally.Engine;

/// <summary>
/// The number of objects of one world that carry each tag, counted from the moment a tag is given to the moment its
/// object is destroyed (retired objects, in no scene, still count): when a tag has none, a search by it finds nothing
/// without walking the scenes. The untagged are not counted.
/// </summary>
internal sealed class TagCounts
{
    public const string Untagged = "Untagged";

    private readonly Dictionary<string, int> m_counts = new(StringComparer.Ordinal);

    /// <summary>False only when no object that is not destroyed carries <paramref name="tag"/>.</summary>
    public bool MayCarry(string? tag) => tag is null || tag == Untagged || m_counts.GetValueOrDefault(tag) > 0;

    public void Moved(string? from, string? to)
    {
        Gone(from);
        if (to is null || to == Untagged) return;
        m_counts[to] = m_counts.GetValueOrDefault(to) + 1;
    }

    public void Gone(string? tag)
    {
        if (tag is null || tag == Untagged) return;
        var n = m_counts.GetValueOrDefault(tag) - 1;
        if (n > 0) m_counts[tag] = n;
        else m_counts.Remove(tag);
    }
}
