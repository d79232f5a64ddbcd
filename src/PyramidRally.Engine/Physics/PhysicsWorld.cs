namespace PyramidRally.Engine.Physics;

/// <summary>Colliders of the running engine: contacts once per frame, queries on demand.</summary>
public sealed class PhysicsWorld
{
    private readonly Engine m_engine;
    private readonly List<Collider> m_colliders = new();
    private long m_serial;

    internal PhysicsWorld(Engine engine) => m_engine = engine;

    public IReadOnlyList<Collider> Colliders => m_colliders;

    public LayerTable Layers { get; } = new();

    internal void ComponentAdded(Component c)
    {
        if (c is Collider col)
        {
            col.Serial = ++m_serial;
            m_colliders.Add(col);
        }
    }

    internal void ComponentRemoved(Component c)
    {
        if (c is Collider col) m_colliders.Remove(col);
    }

    internal void ActivationChanged(GameObject go) { }

    /// <summary>Finds new trigger contacts and reports them to both objects.</summary>
    internal void Step() { }
}
