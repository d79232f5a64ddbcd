using System.Numerics;
using PyramidRally.Engine;

namespace PyramidRally.Desktop.Rendering;

/// <summary>
/// The glow of strong dancers drawn once per group: every dancer of a group carries its own column of light and
/// ring on the ground, but the renderer draws one column and one ring round all the glowing dancers of the group
/// (their sparks stay each dancer's own). A crowd of strong dancers then costs one blended column instead of a
/// column per dancer laid over each other.
/// </summary>
public sealed class GroupGlow
{
    /// <summary>The name of a strong dancer's glow object, and of its column and ring.</summary>
    public const string EffectName = "CoreRay", ColumnName = "Glow", RingName = "Halo";

    private sealed class Group
    {
        public Vector3 Min, Max;
        public int Dancers;
        public MeshRenderer? Column, Ring;
        public Vector3 ColumnScale = Vector3.One;
        public Quaternion ColumnTurn = Quaternion.Identity;
        public int LastFrame = -1;
    }

    private readonly Dictionary<Transform, Group> m_groups = new();
    private readonly List<Group> m_active = new();
    private readonly List<Transform> m_stale = new();
    private int m_frame;

    /// <summary>Whether a renderer found under a dancer (among what it holds) belongs to its glow.</summary>
    public static bool IsPartOfGlow(MeshRenderer r) => r.Transform.Parent?.GameObject.Name == EffectName;

    /// <summary>
    /// Whether a dancer standing at <paramref name="position"/> is within its group's pyramid, whose footprint grows
    /// with the number of dancers; only those share the group's glow.
    /// </summary>
    public static bool WithinGroup(Transform group, Vector3 position)
    {
        var centre = group.Position;
        var dx = position.X - centre.X;
        var dz = position.Z - centre.Z;
        var reach = 1.5f + 0.4f * MathF.Sqrt(group.ChildCount);
        return dx * dx + dz * dz <= reach * reach;
    }

    /// <summary>Groups with glowing dancers this frame.</summary>
    public int Count => m_active.Count;

    public void Begin()
    {
        m_frame++;
        m_active.Clear();
        if ((m_frame & 511) != 0) return;
        m_stale.Clear();
        foreach (var (t, g) in m_groups)
            if (t.IsGone || m_frame - g.LastFrame > 600) m_stale.Add(t);
        foreach (var t in m_stale) m_groups.Remove(t);
    }

    /// <summary>One glowing dancer of the group under <paramref name="group"/>, whose glow object is <paramref name="effect"/>.</summary>
    public void Add(Transform group, Transform effect, in Matrix4x4 dancerRoot)
    {
        if (!m_groups.TryGetValue(group, out var g)) m_groups[group] = g = new Group();
        var feet = dancerRoot.Translation;
        var height = new Vector3(dancerRoot.M21, dancerRoot.M22, dancerRoot.M23).Length() * DancerView.Height;
        if (g.LastFrame != m_frame)
        {
            g.LastFrame = m_frame;
            g.Min = feet;
            g.Max = feet + new Vector3(0, height, 0);
            g.Dancers = 0;
            g.Column = g.Ring = null;
            m_active.Add(g);
        }
        else
        {
            g.Min = Vector3.Min(g.Min, feet);
            g.Max = Vector3.Max(g.Max, feet + new Vector3(0, height, 0));
        }
        g.Dancers++;
        if (g.Column is not null) return;
        // The first glowing dancer of the group lends its column and ring (and the column's breathing).
        var children = effect.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var r = c.GameObject.GetComponent<MeshRenderer>();
            if (r is null || r.IsGone || !r.Enabled || !c.GameObject.ActiveSelf) continue;
            if (c.GameObject.Name == ColumnName)
            {
                g.Column = r;
                g.ColumnScale = c.LocalScale;
                g.ColumnTurn = c.LocalRotation;
            }
            else if (c.GameObject.Name == RingName) g.Ring = r;
        }
    }

    /// <summary>Adds each group's one column and ring to the batches: round the group's glowing dancers, as wide as the widest of them spreads.</summary>
    public void End(BatchSet batches, in Frustum frustum, Vector3 eye)
    {
        for (var i = 0; i < m_active.Count; i++)
        {
            var g = m_active[i];
            var centre = (g.Min + g.Max) * 0.5f;
            var reach = MathF.Max(g.Max.X - g.Min.X, g.Max.Z - g.Min.Z) * 0.5f;
            // One dancer's glow is its column at scale one; a group's grows with its footprint and its height.
            var across = MathF.Max(1f, (reach + ColumnRadius) / ColumnRadius);
            var up = MathF.Max(1f, (g.Max.Y - g.Min.Y + 0.3f) / ColumnHeight);
            var foot = new Vector3(centre.X, g.Min.Y, centre.Z);
            if (!frustum.SphereVisible(new Vector3(centre.X, g.Min.Y + up * ColumnHeight * 0.5f, centre.Z), MathF.Max(across * ColumnRadius, up * ColumnHeight * 0.5f) * 1.2f)) continue;
            var depth = Vector3.Distance(centre, eye);
            if (g.Column is { Mesh: { } column } c && c.Materials is { Length: > 0 } cm && cm[0] is { } columnMaterial)
            {
                var world = Matrix4x4.CreateScale(g.ColumnScale * new Vector3(across, up, across)) * Matrix4x4.CreateFromQuaternion(g.ColumnTurn) * Matrix4x4.CreateTranslation(foot);
                batches.Add(column, columnMaterial, world, depth);
            }
            if (g.Ring is { Mesh: { } ring } r && r.Materials is { Length: > 0 } rm && rm[0] is { } ringMaterial)
            {
                var s = r.Transform.LocalScale * across;
                var world = Matrix4x4.CreateScale(s.X, 1f, s.Z) * Matrix4x4.CreateTranslation(foot + r.Transform.LocalPosition);
                batches.Add(ring, ringMaterial, world, depth);
            }
        }
    }

    // The column of one dancer: its radius at the foot and its height.
    private const float ColumnRadius = 0.42f, ColumnHeight = 2.2f;
}
