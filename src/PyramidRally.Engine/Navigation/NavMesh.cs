namespace PyramidRally.Engine.Navigation;

/// <summary>
/// The walkable grid of the arena in play. The game sets it when an arena is built; it belongs to the
/// engine and scene that were running then, so a scene load or a new engine leaves no grid behind.
/// </summary>
public static class NavMesh
{
    private static NavGrid? s_grid;
    private static Engine? s_engine;
    private static Scene? s_scene;

    /// <summary>The grid of the running scene, or null (agents then walk in straight lines).</summary>
    public static NavGrid? Current
    {
        get
        {
            if (s_grid is null) return null;
            if (s_engine is null) return s_grid;
            if (!Engine.HasCurrent || Engine.Current != s_engine || Engine.Current.Scene != s_scene)
            {
                Clear();
                return null;
            }
            return s_grid;
        }
    }

    /// <summary>Makes <paramref name="grid"/> the walkable area of the running scene (null clears it).</summary>
    public static void SetGrid(NavGrid? grid)
    {
        s_grid = grid;
        s_engine = grid is not null && Engine.HasCurrent ? Engine.Current : null;
        s_scene = s_engine?.Scene;
    }

    public static void Clear()
    {
        s_grid = null;
        s_engine = null;
        s_scene = null;
    }
}
