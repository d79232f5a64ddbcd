using System.Numerics;
using PyramidRally.Engine;

namespace PyramidRally.Game.Content;

/// <summary>A piece of a model made by code: a mesh with a material on a child object.</summary>
internal static class ModelParts
{
    public static GameObject Part(Transform parent, Mesh mesh, Material material, Vector3 pos, Vector3 scale, bool shadow = false)
    {
        var go = new GameObject("Model");
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = pos;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastsShadow = shadow;
        return go;
    }
}
