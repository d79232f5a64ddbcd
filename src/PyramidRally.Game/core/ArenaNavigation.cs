using PyramidRally.Engine;
using PyramidRally.Engine.Navigation;
using PyramidRally.Engine.Physics;

namespace PyramidRally.Game;

/// <summary>The walkable ground of a loaded arena: its floor less the buildings and walls, for the computer groups.</summary>
public static class ArenaNavigation
{
    public const float AgentRadius = 1.0f;

    public static NavGrid? Bake(GameObject arena)
    {
        var floor = arena.Transform.Find("Groud")?.GameObject.GetComponent<BoxCollider>();
        if (floor is null) return null;
        var obstacles = new List<Bounds>();
        foreach (var c in arena.GetComponentsInChildren<Collider>(includeInactive: true))
            if (c != floor && !c.IsTrigger) obstacles.Add(c.Bounds);
        var grid = NavGrid.Build(floor.Bounds, obstacles, AgentRadius);
        NavMesh.SetGrid(grid);
        return grid;
    }
}
