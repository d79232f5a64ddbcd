using PyramidRally.Engine.Navigation;

namespace PyramidRally.Engine;

/// <summary>A loaded scene: its root objects. Objects that survive a load live in a scene of their own.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> m_roots = new();

    internal Scene(string name, Engine engine)
    {
        Name = name;
        Engine = engine;
    }

    public string Name { get; }

    /// <summary>The engine that loaded the scene.</summary>
    public Engine Engine { get; }

    /// <summary>The walkable grid of the scene's arena, or null (agents then walk in straight lines).</summary>
    public NavGrid? NavGrid { get; set; }
    public IReadOnlyList<GameObject> Roots => m_roots;

    internal void AddRoot(GameObject go)
    {
        if (!m_roots.Contains(go)) m_roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => m_roots.Remove(go);

    /// <summary>Every object of the scene, depth first in child order.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        for (var i = m_roots.Count - 1; i >= 0; i--) stack.Push(m_roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.m_gone) continue;
            yield return t.GameObject;
            for (var i = t.m_children.Count - 1; i >= 0; i--) stack.Push(t.m_children[i]);
        }
    }
}
