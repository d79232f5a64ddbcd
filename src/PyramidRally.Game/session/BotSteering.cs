using System.Numerics;
using PyramidRally.Engine.Navigation;
using PyramidRally.Engine;

namespace PyramidRally.Game;

/// <summary>Turns the bot's wished direction aside when a building stands in the way, so it runs around it.</summary>
public static class BotSteering
{
    /// <summary>How far ahead the way must be clear.</summary>
    public const float LookAhead = 4f;

    private static readonly float[] s_turns = { 25f, -25f, 50f, -50f, 75f, -75f, 100f, -100f, 130f, -130f, 180f };

    /// <summary>
    /// <paramref name="dir"/> (flat, unit length) when the ground ahead is open, else the smallest turn of it that
    /// is; with no grid or no open way, <paramref name="dir"/> unchanged.
    /// </summary>
    public static Vector3 AroundBuildings(NavGrid? grid, Vector3 from, Vector3 dir)
    {
        if (grid is null) return dir;
        if (!grid.IsWalkable(from))
        {
            // Pressed against a building: first step back out onto open ground.
            var open = grid.NearestWalkable(from) - from;
            open.Y = 0;
            return open.LengthSquared() > 1e-6f ? Vector3.Normalize(open) : dir;
        }
        if (Clear(grid, from, dir)) return dir;
        foreach (var deg in s_turns)
        {
            var turned = Vector3.Transform(dir, SimMath.AxisAngle(Vector3.UnitY, deg * MathF.PI / 180f));
            if (Clear(grid, from, turned)) return Vector3.Normalize(new Vector3(turned.X, 0, turned.Z));
        }
        return dir;
    }

    private static bool Clear(NavGrid grid, Vector3 from, Vector3 dir) => grid.IsLineClear(from, from + dir * LookAhead);
}
