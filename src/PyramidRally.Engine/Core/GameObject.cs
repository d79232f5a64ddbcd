namespace PyramidRally.Engine;

/// <summary>A scene object: name, tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> m_components = new(4);
    private bool m_activeSelf = true;
    private int m_activeCacheStamp = -1;
    private bool m_activeCache;

    /// <summary>Creates an active root object in the scene of the engine that is stepping (or was made current).</summary>
    public GameObject(string name = "GameObject") : this(Engine.Current, name) { }

    /// <summary>Creates an active root object in the running scene of <paramref name="engine"/>.</summary>
    public GameObject(Engine engine, string name = "GameObject") : this(name, engine, engine.Scene) { }

    internal GameObject(string name, Engine engine, Scene? scene)
    {
        Name = name;
        Engine = engine;
        Scene = scene;
        Transform = new Transform();
        Transform.Attach(this);
        m_components.Add(Transform);
        scene?.AddRoot(this);
    }

    public string Name { get; set; }
    public string Tag
    {
        get => m_tag;
        set
        {
            if (value == m_tag) return;
            if (!m_gone) Engine.Tags.Moved(m_tag, value);
            m_tag = value;
        }
    }

    private string m_tag = TagCounts.Untagged;
    public int Layer
    {
        get => m_layer;
        set
        {
            if (m_layer == value) return;
            m_layer = value;
            // The physics keeps each collider's layer from its last refresh: its colliders read it again at the next.
            for (var i = 0; i < m_components.Count; i++)
                if (m_components[i] is Physics.Collider c) c.m_recheck = true;
        }
    }

    private int m_layer;
    public Transform Transform { get; }

    /// <summary>The engine whose world this object lives in.</summary>
    public Engine Engine { get; }

    internal Scene? Scene { get; private set; }
    public IReadOnlyList<Component> Components => m_components;

    public bool ActiveSelf => m_activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (m_gone) return false;
            var stamp = Engine.HierarchyStamp;
            if (m_activeCacheStamp == stamp) return m_activeCache;
            var parent = Transform.Parent;
            m_activeCache = m_activeSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
            m_activeCacheStamp = stamp;
            return m_activeCache;
        }
    }

    public void SetActive(bool value)
    {
        if (m_activeSelf == value || m_gone) return;
        var wasActive = ActiveInHierarchy;
        m_activeSelf = value;
        Engine.BumpHierarchy();
        if (wasActive != ActiveInHierarchy) Engine.ActivationChanged(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component is Transform) throw new InvalidOperationException("an object has exactly one transform");
        component.Attach(this);
        m_components.Add(component);
        if (component is Behaviour b) Engine.ComponentAdded(b);
        else Engine.PlainComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < m_components.Count; i++)
            if (m_components[i] is T t && !m_components[i].m_gone) return t;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in m_components)
            if (c is T t && !c.m_gone) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.m_children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in m_components)
            if (c is T t && !c.m_gone) list.Add(t);
        foreach (var child in Transform.m_children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Finds an object by name or by a path of names ("Canvas/Nicknames"); roots are searched first.</summary>
    public static GameObject? Find(string path) => Engine.Current.FindObject(path);

    /// <summary>First object carrying the tag (active ones first), or none.</summary>
    public static GameObject? FindWithTag(string tag) => Engine.Current.FindWithTag(tag);

    public static List<GameObject> FindGameObjectsWithTag(string tag) => Engine.Current.FindAllWithTag(tag);

    internal void MoveToScene(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform.m_children) c.GameObject.MoveToScene(scene);
    }

    /// <summary>
    /// The object moved in the hierarchy. <paramref name="activeBefore"/>: it was in a scene and active in the hierarchy
    /// before the move. Still so after it, none of its tree's behaviours was shown or hidden by the move (each one's
    /// own object stays as active as it was), so only the physics looks again (its colliders may have another body);
    /// a join under a group does not walk the joining dancer's whole tree of bones for behaviours to wake.
    /// </summary>
    internal void HierarchyChanged(bool activeBefore)
    {
        Engine.BumpHierarchy();
        if (activeBefore && Scene is not null && ActiveInHierarchy) Engine.Physics.ActivationChanged(this);
        else Engine.ActivationChanged(this);
    }

    internal static GameObject CloneTree(GameObject original, Transform? parent)
    {
        var engine = original.Engine;
        var copy = new GameObject(original.Name, engine, parent is null ? engine.Scene : null)
        {
            Tag = original.Tag,
            Layer = original.Layer,
        };
        copy.m_activeSelf = original.m_activeSelf;
        if (parent is not null)
        {
            copy.Scene = parent.GameObject.Scene;
            copy.Transform.SetParent(parent, false);
        }
        copy.Transform.LocalPosition = original.Transform.LocalPosition;
        copy.Transform.LocalRotation = original.Transform.LocalRotation;
        copy.Transform.LocalScale = original.Transform.LocalScale;
        foreach (var child in original.Transform.m_children)
            if (!child.m_gone) CloneTree(child.GameObject, copy.Transform);
        foreach (var c in original.m_components)
        {
            if (c is Transform || c.m_gone) continue;
            copy.AddComponent(c.CloneFor(copy));
        }
        engine.BumpHierarchy();
        return copy;
    }

    internal void SetGoneRecursive()
    {
        if (!m_gone) Engine.Tags.Gone(m_tag);
        m_gone = true;
        foreach (var c in m_components) c.m_gone = true;
    }

    public override string ToString() => $"GameObject({Name})";
}
