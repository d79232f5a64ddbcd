using System.Numerics;

namespace PyramidRally.Desktop.Rendering;

/// <summary>
/// A lower level's dancer model laid out <see cref="Count"/> times in one mesh, each copy's vertices carrying the
/// copy's number, so one instance of that mesh draws that many dancers of a batch (the vertex shader reads row
/// <c>rowBase + instance * copies + copy</c>). The software rasteriser (Mesa's llvmpipe) runs its whole vertex
/// pipeline once per instance, which for a far dancer of a few hundred triangles costs about as much as its
/// vertices; the vertices, triangles and pixels drawn are the same.
/// </summary>
internal static class ModelCopies
{
    /// <summary>Copies in the mesh of a lower level, at most.</summary>
    public const int Count = 32;

    /// <summary>Copies of <paramref name="model"/> in one mesh: <see cref="Count"/>, or as many as 16-bit indices reach.</summary>
    public static int For(DancerModel model) => Math.Clamp((ushort.MaxValue + 1) / Math.Max(1, model.Vertices.Length), 1, Count);

    /// <summary>
    /// The draws of <paramref name="dancers"/> rows from <paramref name="rowBase"/> with a mesh of
    /// <paramref name="copies"/> copies of <paramref name="indicesPerCopy"/> indices each: as many instances of
    /// every copy as fill up, then one instance of the first copies for the rest (the index buffer holds the
    /// copies one after another, so the first indices draw the first copies).
    /// </summary>
    public static (Draw all, Draw rest) Draws(int rowBase, int dancers, int copies, int indicesPerCopy)
    {
        var whole = dancers / copies;
        var rest = dancers % copies;
        return (new Draw(rowBase, indicesPerCopy * copies, whole), new Draw(rowBase + whole * copies, indicesPerCopy * rest, rest > 0 ? 1 : 0));
    }

    /// <summary>One instanced draw: the first row, the indices drawn, the instances (none: nothing to draw).</summary>
    public readonly record struct Draw(int RowBase, int Indices, int Instances);

    /// <summary>The row a vertex of copy <paramref name="copy"/> in instance <paramref name="instance"/> reads, as the vertex shader works it out.</summary>
    public static int Row(int rowBase, int instance, int copies, int copy) => rowBase + instance * copies + copy;

    /// <summary>
    /// Writes <paramref name="copies"/> copies of <paramref name="model"/> one after another: the same vertices, each
    /// copy's marked with its number (the second coordinate beside the part's number), and the same triangles
    /// pointing at the copy's own vertices.
    /// </summary>
    public static void Fill(DancerModel model, int copies, Span<Vector3> positions, Span<Vector3> normals, Span<Vector2> uvs, Span<Vector2> parts, Span<ushort> indices)
    {
        var n = model.Vertices.Length;
        if (n * copies > ushort.MaxValue + 1) throw new ArgumentOutOfRangeException(nameof(copies), "more vertices than 16-bit indices reach");
        var per = model.Indices.Length;
        for (var c = 0; c < copies; c++)
        {
            var at = c * n;
            model.Vertices.CopyTo(positions[at..]);
            model.Normals.CopyTo(normals[at..]);
            model.Uvs.CopyTo(uvs[at..]);
            for (var i = 0; i < n; i++) parts[at + i] = new Vector2(model.PartOf[i], c);
            for (var i = 0; i < per; i++) indices[c * per + i] = (ushort)(model.Indices[i] + at);
        }
    }
}
