using System.Numerics;

namespace PyramidRally.Engine;

/// <summary>Placement of a scene object: local position, rotation and scale under its parent.</summary>
/// <remarks>Axes: x right, y up, z forward. World values are cached and refreshed when a local value above changes.</remarks>
public class Transform : Component
{
    private Vector3 m_localPosition;
    private Quaternion m_localRotation = Quaternion.Identity;
    private Vector3 m_localScale = Vector3.One;
    private Transform? m_parent;
    internal readonly List<Transform> m_children = new();

    private bool m_dirty = true;
    // How many children have their world values worked out (are not dirty). A dirty transform's children are all
    // dirty, so marking one dirty needs to visit its children only while some are not: a dancer moved every frame
    // does not touch its dozens of never-read bones to find them dirty already.
    private int m_cleanChildren;
    /// <summary>
    /// The animator that poses this bone, when it has one: its latest pose may be waiting to be written (see
    /// <see cref="Animation.Animator"/>), and is written before anything reads or changes this bone.
    /// </summary>
    internal Animation.Animator? m_poser;
    private int m_worldVersion;
    // The world matrix without its last column, which is always 0, 0, 0, 1 for a placement made of a scale, a turn
    // and a move: 16 bytes less of every transform to load as the step refreshes a thousand dancers.
    private Affine m_world;
    private Quaternion m_worldRotation;
    private Vector3 m_lossyScale;

    public Transform? Parent => m_parent;
    public int ChildCount => m_children.Count;
    public ChildList Children => new(m_children);
    public Transform GetChild(int index) => m_children[index];
    public Transform Root => m_parent is null ? this : m_parent.Root;

    public Vector3 LocalPosition
    {
        get
        {
            ShowPose();
            return m_localPosition;
        }
        set
        {
            ShowPose();
            m_localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get
        {
            ShowPose();
            return m_localRotation;
        }
        set
        {
            ShowPose();
            m_localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    /// <summary>Writes the pose this bone's animator has waiting, if any, so the bone shows it.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void ShowPose()
    {
        var poser = m_poser;
        if (poser is not null && poser.m_posePending) poser.ShowPendingPose();
    }

    /// <summary>Sets the local rotation from one already normalised (an animator's bones, as it writes a pose).</summary>
    internal void SetNormalizedLocalRotation(Quaternion normalized)
    {
        m_localRotation = normalized;
        MarkDirty();
    }

    /// <summary>Sets the local position as an animator writes a pose (its own waiting pose is being written).</summary>
    internal void SetPosedLocalPosition(Vector3 position)
    {
        m_localPosition = position;
        MarkDirty();
    }

    public Vector3 LocalScale
    {
        get
        {
            ShowPose();
            return m_localScale;
        }
        set
        {
            ShowPose();
            m_localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(LocalRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    /// <summary>World matrix (row-vector convention: world point = local point * matrix).</summary>
    public Matrix4x4 WorldMatrix
    {
        get { Refresh(); return m_world.ToMatrix(); }
    }

    public Vector3 Position
    {
        get { Refresh(); return m_world.Translation; }
        set
        {
            if (m_parent is null) LocalPosition = value;
            else
            {
                Matrix4x4.Invert(m_parent.WorldMatrix, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return m_worldRotation; }
        set => LocalRotation = m_parent is null ? value : Quaternion.Inverse(m_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    public Vector3 LossyScale
    {
        get { Refresh(); return m_lossyScale; }
    }

    /// <summary>
    /// Counts the refreshes of the world values: equal numbers read at two moments mean the object has not moved,
    /// turned or grown in the world between them (its own values and every ancestor's included).
    /// </summary>
    internal int WorldVersion
    {
        get { Refresh(); return m_worldVersion; }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Vector3 TransformDirection(Vector3 dir) => Vector3.Transform(dir, Rotation);

    /// <summary>Moves by <paramref name="delta"/>, in world space or along the object's own axes.</summary>
    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        Position += space == Space.Self ? Vector3.Transform(delta, Rotation) : delta;
    }

    /// <summary>Turns about an axis by degrees (own axes by default).</summary>
    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = SimMath.AxisAngle(Vector3.Normalize(axis), MathUtil.Deg2Rad * degrees);
        if (space == Space.Self) LocalRotation = LocalRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Turns by Euler angles in degrees (z, then x, then y), about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = MathUtil.Euler(eulerDegrees);
        if (space == Space.Self) LocalRotation = LocalRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Turns the forward axis to the target, with world up as the hint.</summary>
    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Re-parents; by default keeps the world position, rotation and scale.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == m_parent) return;
        for (var p = parent; p is not null; p = p.m_parent)
            if (p == this) throw new InvalidOperationException("cannot parent an object under itself");
        if (parent is not null && parent.GameObject.Engine != GameObject.Engine) throw new InvalidOperationException("cannot parent an object under one of another engine");

        var activeBefore = GameObject.Scene is not null && GameObject.ActiveInHierarchy;
        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }

        // Dirty before it leaves (the old parent counts it out); it is dirty under the new parent too.
        MarkDirty();
        var scene = GameObject.Scene;
        if (m_parent is not null) m_parent.m_children.Remove(this);
        else scene?.RemoveRoot(GameObject);

        m_parent = parent;
        if (parent is not null)
        {
            parent.m_children.Add(this);
            if (parent.GameObject.Scene != scene) GameObject.MoveToScene(parent.GameObject.Scene);
        }
        else GameObject.Scene?.AddRoot(GameObject);

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            m_localScale = new Vector3(SafeDiv(scale.X, parentScale.X), SafeDiv(scale.Y, parentScale.Y), SafeDiv(scale.Z, parentScale.Z));
            MarkDirty();
            Rotation = rot;
            Position = pos;
        }
        else MarkDirty();

        GameObject.HierarchyChanged(activeBefore);
    }

    public void SetSiblingIndex(int index)
    {
        if (m_parent is null) return;
        m_parent.m_children.Remove(this);
        m_parent.m_children.Insert(Math.Clamp(index, 0, m_parent.m_children.Count), this);
    }

    public int GetSiblingIndex() => m_parent?.m_children.IndexOf(this) ?? 0;

    /// <summary>Finds a descendant by a path of child names ("Scroll View/Viewport/Content"); inactive children count.</summary>
    public Transform? Find(string path) => Find(path.AsSpan());

    /// <summary>The same walk over a part of a longer path, without cutting a string out of it.</summary>
    internal Transform? Find(ReadOnlySpan<char> path)
    {
        // Walks the path one name at a time without cutting it up: lookups run every frame.
        var t = this;
        while (true)
        {
            var slash = path.IndexOf('/');
            var name = slash < 0 ? path : path[..slash];
            if (name.Length > 0)
            {
                Transform? next = null;
                var children = t.m_children;
                for (var i = 0; i < children.Count; i++)
                {
                    if (name.SequenceEqual(children[i].GameObject.Name))
                    {
                        next = children[i];
                        break;
                    }
                }
                if (next is null) return null;
                t = next;
            }
            if (slash < 0) return t;
            path = path[(slash + 1)..];
        }
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.m_parent)
            if (p == other) return true;
        return false;
    }

    internal void DetachForDestroy()
    {
        if (m_parent is not null)
        {
            m_parent.m_children.Remove(this);
            if (!m_dirty) m_parent.m_cleanChildren--;
        }
        m_parent = null;
    }

    internal void MarkDirty()
    {
        if (m_dirty) return;
        m_dirty = true;
        if (m_parent is not null) m_parent.m_cleanChildren--;
        if (m_cleanChildren == 0) return;
        // Each clean child counts itself out as it is marked, so the walk ends at the last clean one it meets: the
        // children it did not reach are dirty already and are not even loaded. It goes from the last child back,
        // since what was added last is what is read most (a dancer's glow, after the bones that nothing reads).
        var children = m_children;
        for (var i = children.Count - 1; i >= 0 && m_cleanChildren > 0; i--)
        {
            // A group's dancers: hundreds of transforms scattered over the heap.
            if (i >= 8) CachePrefetch.Ask(children[i - 8], 3);
            children[i].MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!m_dirty) return;
        // A bone with a pose waiting is always dirty (its animator marks it so): the pose is written first.
        ShowPose();
        var local = Matrix4x4.CreateScale(m_localScale) * Matrix4x4.CreateFromQuaternion(m_localRotation) * Matrix4x4.CreateTranslation(m_localPosition);
        if (m_parent is null)
        {
            m_world = new Affine(local);
            m_worldRotation = m_localRotation;
            m_lossyScale = m_localScale;
        }
        else
        {
            m_world = new Affine(local * m_parent.WorldMatrix);
            m_worldRotation = Quaternion.Normalize(m_parent.Rotation * m_localRotation);
            m_lossyScale = m_parent.LossyScale * m_localScale;
        }
        m_worldVersion++;
        m_dirty = false;
        if (m_parent is not null) m_parent.m_cleanChildren++;
    }

    /// <summary>The first three columns of a world matrix: the axes' rows and the translation.</summary>
    private readonly struct Affine
    {
        private readonly Vector3 m_x, m_y, m_z;
        public readonly Vector3 Translation;

        public Affine(in Matrix4x4 m)
        {
            m_x = m.X.AsVector3();
            m_y = m.Y.AsVector3();
            m_z = m.Z.AsVector3();
            Translation = m.W.AsVector3();
        }

        // Built from whole rows, so the copy costs about what copying the four rows of a full matrix did.
        public Matrix4x4 ToMatrix() => Matrix4x4.Create(new Vector4(m_x, 0f), new Vector4(m_y, 0f), new Vector4(m_z, 0f), new Vector4(Translation, 1f));
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    protected internal override Component CloneFor(GameObject target) =>
        throw new InvalidOperationException("transforms are copied with their object");
}

public enum Space
{
    World,
    Self,
}
