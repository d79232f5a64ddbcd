namespace PyramidRally.Engine;

/// <summary>Draws a mesh with materials at its object's transform.</summary>
public class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material[] Materials { get; set; } = Array.Empty<Material>();
    public bool Enabled { get; set; } = true;
    /// <summary>Casts a soft round shadow on the ground (characters do).</summary>
    public bool CastsShadow { get; set; }

    /// <summary>The first material (the renderer's own instance).</summary>
    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set => Materials = value is null ? Array.Empty<Material>() : new[] { value };
    }

    protected internal override Component CloneFor(GameObject target)
    {
        var c = (MeshRenderer)base.CloneFor(target);
        c.Materials = Materials.Select(m => new Material(m)).ToArray();
        return c;
    }
}

/// <summary>The renderer of a character body; posed by its bones through the animator.</summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
}
