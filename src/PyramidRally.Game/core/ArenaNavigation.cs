using PyramidRally.Engine;
using PyramidRally.Engine.Navigation;
using PyramidRally.Engine.Physics;

namespace PyramidRally.Game;

/// <summary>The walkable ground of a loaded arena: its floor less the buildings and walls, for the computer groups.</summary>
public static class ArenaNavigation
{
    public const float AgentRadius = 1.0f;

    /// <summary>
    /// While the session loads: bakes the grid of the arena the hub will show, from a copy of it placed where the
    /// hub places it and taken out again at once, so the hub's first frame finds the grid kept (see
    /// <see cref="BakedGrounds"/>). Nothing in an arena draws from a random source or runs before its first frame.
    /// </summary>
    public static void BakeAhead()
    {
        var holder = GameObject.Find("Env/Level");
        var template = Resources.Load<Template>("Prefabs/" + GameManager.StoredArena());
        if (holder is null || template is null) return;
        var arena = EngineObject.Instantiate(template, holder.Transform);
        Bake(arena);
        NavMesh.SetGrid(null);
        EngineObject.DestroyImmediate(arena);
    }

    public static NavGrid? Bake(GameObject arena)
    {
        ArgumentNullException.ThrowIfNull(arena);
        var floor = arena.Transform.Find("Groud")?.GameObject.GetComponent<BoxCollider>();
        if (floor is null) return null;
        var baked = arena.Engine.State<BakedGrounds>();
        var obstacles = baked.Scratch;
        obstacles.Clear();
        foreach (var c in arena.GetComponentsInChildren<Collider>(includeInactive: true))
            if (c != floor && !c.IsTrigger) obstacles.Add(c.Bounds);
        var grid = baked.Find(floor.Bounds, obstacles, AgentRadius);
        if (grid is null)
        {
            grid = NavGrid.Build(floor.Bounds, obstacles, AgentRadius);
            baked.Keep(floor.Bounds, obstacles, AgentRadius, grid);
        }
        NavMesh.SetGrid(grid);
        return grid;
    }
}

/// <summary>
/// The grids of the arenas an engine has baked, kept across scene loads: every match reloads the scene and bakes its
/// arena again, and an arena laid out exactly as before (the same floor, the same obstacles in the same order) gets
/// the grid it had. A grid holds nothing of the scene, and its searches keep no state from one path to the next, so
/// the paths are the ones a new grid gives.
/// </summary>
public sealed class BakedGrounds
{
    /// <summary>Grids kept at most: one per arena.</summary>
    public const int Capacity = 2;

    private readonly List<(Bounds floor, Bounds[] obstacles, float radius, NavGrid grid)> m_kept = new(Capacity);

    /// <summary>The obstacles of the arena being baked (reused from one bake to the next).</summary>
    internal List<Bounds> Scratch { get; } = new();

    /// <summary>Grids built so far.</summary>
    public int Built { get; private set; }

    /// <summary>The grid kept for exactly this floor, these obstacles and this radius; null when there is none.</summary>
    public NavGrid? Find(Bounds floor, List<Bounds> obstacles, float radius)
    {
        ArgumentNullException.ThrowIfNull(obstacles);
        for (var i = 0; i < m_kept.Count; i++)
        {
            var k = m_kept[i];
            if (k.floor != floor || k.radius != radius || !System.Runtime.InteropServices.CollectionsMarshal.AsSpan(obstacles).SequenceEqual(k.obstacles)) continue;
            // The latest used goes last, so the one left out when a third arena comes is the one used longest ago.
            m_kept.RemoveAt(i);
            m_kept.Add(k);
            return k.grid;
        }
        return null;
    }

    public void Keep(Bounds floor, List<Bounds> obstacles, float radius, NavGrid grid)
    {
        ArgumentNullException.ThrowIfNull(obstacles);
        Built++;
        if (m_kept.Count >= Capacity) m_kept.RemoveAt(0);
        m_kept.Add((floor, obstacles.ToArray(), radius, grid));
    }
}
