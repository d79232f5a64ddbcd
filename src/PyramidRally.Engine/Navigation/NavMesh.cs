namespace PyramidRally.Engine.Navigation;

/// <summary>
/// The walkable grid of the arena in play, as a door to <see cref="Scene.NavGrid"/> of the engine that is
/// stepping. The grid belongs to that scene, so a scene load or another engine sees no grid of this one.
/// </summary>
public static class NavMesh
{
    /// <summary>The grid of the running scene, or null (agents then walk in straight lines).</summary>
    public static NavGrid? Current => Engine.HasCurrent ? Engine.Current.Scene.NavGrid : null;

    /// <summary>Makes <paramref name="grid"/> the walkable area of the running scene (null clears it).</summary>
    public static void SetGrid(NavGrid? grid) => Engine.Current.Scene.NavGrid = grid;

    public static void Clear()
    {
        if (Engine.HasCurrent) Engine.Current.Scene.NavGrid = null;
    }
}
