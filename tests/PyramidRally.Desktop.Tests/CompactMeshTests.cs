using System.Numerics;
using PyramidRally.Desktop.Rendering;
using PyramidRally.Game.Content.Dancer;
using EMesh = PyramidRally.Engine.Mesh;

namespace PyramidRally.Desktop.Tests;

/// <summary>
/// Meshes as they go to the card: shared corners kept once and triangles that cover nothing left out, while every
/// triangle that covers something stays, with the same corners, in the same order.
/// </summary>
public class CompactMeshTests
{
    private readonly record struct Corner(Vector3 Position, Vector3 Normal, Vector2 Uv, int Part);

    /// <summary>The triangles of a mesh as their corners, in order, leaving out those with two corners in one place.</summary>
    private static List<(Corner, Corner, Corner)> Covering(EMesh mesh, int part)
    {
        Corner At(int i) => new(mesh.Vertices[i], i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY, i < mesh.Uvs.Length ? mesh.Uvs[i] : Vector2.Zero, part);
        var list = new List<(Corner, Corner, Corner)>();
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (At(mesh.Indices[t]), At(mesh.Indices[t + 1]), At(mesh.Indices[t + 2]));
            if (a.Position == b.Position || b.Position == c.Position || a.Position == c.Position) continue;
            list.Add((a, b, c));
        }
        return list;
    }

    private static List<(Corner, Corner, Corner)> Drawn(CompactMesh compact)
    {
        Corner At(int i) => new(compact.Positions[i], compact.Normals[i], compact.Uvs[i], (int)compact.Parts[i]);
        var list = new List<(Corner, Corner, Corner)>();
        for (var t = 0; t < compact.Indices.Count; t += 3)
            list.Add((At(compact.Indices[t]), At(compact.Indices[t + 1]), At(compact.Indices[t + 2])));
        return list;
    }

    [Fact]
    public void Shared_corners_are_kept_once_and_a_triangle_with_no_area_is_left_out()
    {
        // A quad made of two triangles with their own copies of the shared corners, one of which differs in its
        // normal (a sharp edge), and a triangle whose two corners are one point.
        var up = Vector3.UnitY;
        var side = Vector3.UnitX;
        var mesh = new EMesh("fixture",
            new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 0, 1), new Vector3(0, 0, 0), new Vector3(1, 0, 1), new Vector3(0, 0, 1), new Vector3(1, 0, 1), new Vector3(1, 0, 1), new Vector3(2, 0, 2) },
            new[] { up, up, up, up, side, up, up, up, up },
            new Vector2[9],
            new ushort[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 });
        var compact = new CompactMesh();
        compact.Add(mesh);
        // Corners 3 and 0 are one vertex; corner 4 differs from corner 2 by its normal, so it stays its own.
        Assert.Equal(new ushort[] { 0, 1, 2, 0, 3, 4 }, compact.Indices);
        Assert.Equal(6, compact.Positions.Count);
        Assert.Equal(side, compact.Normals[3]);
    }

    public static TheoryData<string, int> PartsAtLevels()
    {
        var data = new TheoryData<string, int>();
        foreach (var part in new[] { "head", "torso", "skirt", "limb", "sock", "shoe" })
            for (var level = 0; level < DancerMeshes.Levels; level++) data.Add(part, level);
        return data;
    }

    [Theory]
    [MemberData(nameof(PartsAtLevels))]
    public void A_dancer_part_draws_the_same_triangles(string part, int level)
    {
        var mesh = DancerMeshes.AtLevel(DancerDrawingTests.PartMesh(part), level)!;
        var compact = new CompactMesh();
        compact.Add(mesh, part: 3);
        Assert.Equal(Covering(mesh, 3), Drawn(compact));
        Assert.True(compact.Positions.Count <= mesh.Vertices.Length, $"{part} at level {level}: {compact.Positions.Count} vertices from {mesh.Vertices.Length}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_heads_corners_are_shaded_once_where_its_triangles_meet(int level)
    {
        // The head's triangles each take their corners from the zone they lie in; inside a zone they meet.
        var head = DancerMeshes.AtLevel(DancerMeshes.Head, level)!;
        var model = new DancerModel(1, new[] { head });
        Assert.True(model.Vertices.Length < head.Vertices.Length * 2 / 3, $"{model.Vertices.Length} of {head.Vertices.Length} vertices kept");
        Assert.True(model.TriangleCount < head.Indices.Length / 3, "the ponytail's points are still drawn");
    }

    [Fact]
    public void A_dancer_model_keeps_each_part_apart()
    {
        // Two parts of the same mesh share every place but not their part number: none of their vertices merge.
        var limb = DancerMeshes.AtLevel(DancerMeshes.Limb, 2)!;
        var one = new DancerModel(1, new[] { limb });
        var two = new DancerModel(2, new[] { limb, limb });
        Assert.Equal(2 * one.Vertices.Length, two.Vertices.Length);
        Assert.Equal(2 * one.TriangleCount, two.TriangleCount);
        Assert.Equal(Enumerable.Repeat(0f, one.Vertices.Length).Concat(Enumerable.Repeat(1f, one.Vertices.Length)), two.PartOf);
    }

    [Theory]
    [InlineData("limb", 1, "limb")]
    [InlineData("head", 0, "head")]
    [InlineData("skirt", 0, "shoe")]
    public void A_reused_compactor_merges_the_next_mesh_as_a_new_one_would(string before, int beforeLevel, string after)
    {
        // Left over from the mesh before, a corner seen then would be taken for one of the next mesh's, at an index
        // the next mesh's own lists do not hold.
        var first = DancerMeshes.AtLevel(DancerDrawingTests.PartMesh(before), beforeLevel)!;
        var next = DancerMeshes.AtLevel(DancerDrawingTests.PartMesh(after), 1)!;
        var reused = new CompactMesh();
        reused.Add(first, part: 2);
        reused.Clear();
        reused.Add(next, part: 2);
        var fresh = new CompactMesh();
        fresh.Add(next, part: 2);
        Assert.Equal(fresh.Indices, reused.Indices);
        Assert.Equal(fresh.Positions, reused.Positions);
        Assert.Equal(fresh.Normals, reused.Normals);
        Assert.Equal(fresh.Uvs, reused.Uvs);
        Assert.Equal(fresh.Parts, reused.Parts);

        var shared = new CompactMesh();
        _ = new DancerModel(1, new[] { first, next }, shared);
        var model = new DancerModel(2, new[] { next }, shared);
        var alone = new DancerModel(3, new[] { next });
        Assert.Equal(alone.Vertices, model.Vertices);
        Assert.Equal(alone.Normals, model.Normals);
        Assert.Equal(alone.Uvs, model.Uvs);
        Assert.Equal(alone.PartOf, model.PartOf);
        Assert.Equal(alone.Indices, model.Indices);
    }
}
