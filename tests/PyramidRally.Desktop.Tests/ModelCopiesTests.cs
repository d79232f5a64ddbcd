using System.Numerics;
using PyramidRally.Desktop.Rendering;
using PyramidRally.Game.Content.Dancer;
using EMesh = PyramidRally.Engine.Mesh;

namespace PyramidRally.Desktop.Tests;

/// <summary>
/// Far dancers drawn many to an instance: a mesh of copies of the model, each copy one dancer, must draw every dancer
/// of a batch once, with the model's own triangles, and no row twice or outside the batch.
/// </summary>
public class ModelCopiesTests
{
    /// <summary>A low-level dancer model as the renderer merges it.</summary>
    private static DancerModel LowModel() => new(1, new[] { "head", "torso", "skirt", "limb", "limb", "sock", "shoe" }
        .Select(p => DancerMeshes.AtLevel(DancerDrawingTests.PartMesh(p), DancerMeshes.Levels - 1)).ToArray());

    [Theory]
    [InlineData(1, 32)]
    [InlineData(31, 32)]
    [InlineData(32, 32)]
    [InlineData(33, 32)]
    [InlineData(70, 32)]
    [InlineData(5, 1)]     // the full level: one dancer an instance
    [InlineData(64, 21)]
    public void Every_dancer_of_a_batch_is_drawn_once_from_its_own_row(int dancers, int copies)
    {
        const int rowBase = 17, indicesPerCopy = 12;
        var rows = new List<int>();
        var (all, rest) = ModelCopies.Draws(rowBase, dancers, copies, indicesPerCopy);
        foreach (var draw in new[] { all, rest })
        {
            if (draw.Instances == 0) continue;
            // A draw of the first k copies' indices shows copies 0 to k-1 of each instance.
            Assert.Equal(0, draw.Indices % indicesPerCopy);
            var shown = draw.Indices / indicesPerCopy;
            Assert.InRange(shown, 1, copies);
            for (var instance = 0; instance < draw.Instances; instance++)
                for (var copy = 0; copy < shown; copy++)
                    rows.Add(ModelCopies.Row(draw.RowBase, instance, copies, copy));
        }
        Assert.Equal(Enumerable.Range(rowBase, dancers), rows.Order());
    }

    [Fact]
    public void Each_copy_is_the_model_itself_marked_with_its_number()
    {
        var model = LowModel();
        const int copies = 3;
        var n = model.Vertices.Length;
        var per = model.Indices.Length;
        var positions = new Vector3[n * copies];
        var normals = new Vector3[n * copies];
        var uvs = new Vector2[n * copies];
        var parts = new Vector2[n * copies];
        var indices = new ushort[per * copies];
        ModelCopies.Fill(model, copies, positions, normals, uvs, parts, indices);
        for (var c = 0; c < copies; c++)
            for (var i = 0; i < per; i++)
            {
                var v = indices[c * per + i];
                var source = model.Indices[i];
                // The copy's own vertex, equal to the model's in place, normal, texture point and part.
                Assert.InRange(v, c * n, (c + 1) * n - 1);
                Assert.Equal((model.Vertices[source], model.Normals[source], model.Uvs[source]), (positions[v], normals[v], uvs[v]));
                Assert.Equal(new Vector2(model.PartOf[source], c), parts[v]);
            }
    }

    [Fact]
    public void A_mesh_of_copies_never_holds_more_vertices_than_16_bit_indices_reach()
    {
        Assert.Equal(ModelCopies.Count, ModelCopies.For(LowModel()));
        // 3,000 corners in 3,000 places (the model keeps them all).
        var places = Enumerable.Range(0, 3000).Select(i => new Vector3(i, 0, 0)).ToArray();
        var big = new DancerModel(2, new[] { new EMesh("big", places, new Vector3[3000], new Vector2[3000], new ushort[] { 0, 1, 2 }) });
        Assert.Equal(3000, big.Vertices.Length);
        var copies = ModelCopies.For(big);
        Assert.InRange(copies, 1, ModelCopies.Count - 1);
        Assert.True(copies * 3000 <= 65536 && (copies + 1) * 3000 > 65536, $"{copies} copies of 3,000 vertices");
        var tooMany = copies + 1;
        Assert.Throws<ArgumentOutOfRangeException>(() => ModelCopies.Fill(big, tooMany, new Vector3[3000 * tooMany], new Vector3[3000 * tooMany], new Vector2[3000 * tooMany], new Vector2[3000 * tooMany], new ushort[3 * tooMany]));
    }
}
