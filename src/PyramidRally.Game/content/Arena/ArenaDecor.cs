/*
 * Builds one decorative plant from primitive meshes, a palm or a round-crowned tree as the arena's
 * style asks. ArenaTemplates calls it for each Decor position while assembling an arena. The parts
 * are parented to the plant's own object, so their offsets count from its foot on the ground.
 */
using System.Numerics;
using PyramidRally.Engine;

namespace PyramidRally.Game.Content.Arena;

/// <summary>Trees, palms and planters: pure decoration, no colliders.</summary>
internal static class ArenaDecor
{
    public static void Place(Transform parent, ArenaStyle style, Vector3 pos)
    {
        var go = new GameObject(style.Palms ? "Palm" : "Tree");
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = pos;
        if (style.Palms)
        {
            Part(go.Transform, Mesh.Cylinder, new Color(0.6f, 0.42f, 0.25f), new Vector3(0, 2.2f, 0), new Vector3(0.45f, 4.4f, 0.45f));
            for (var i = 0; i < 5; i++)
            {
                // Five leaves share the full turn, 72 degrees apart; the angle sets both where a
                // leaf sits and where it points.
                var a = i * MathF.PI * 2 / 5;
                var leaf = Part(go.Transform, Mesh.SphereLow, new Color(0.2f, 0.68f, 0.3f), new Vector3(SimMath.Cos(a) * 1.1f, 4.4f, SimMath.Sin(a) * 1.1f), new Vector3(2.2f, 0.25f, 0.8f));
                // The yaw of -a turns the leaf's long X axis outwards along (cos a, sin a); the
                // -18 roll then tips its outer end down.
                leaf.Transform.LocalRotation = MathUtil.Euler(0, -a * MathUtil.Rad2Deg, -18);
            }
        }
        else
        {
            Part(go.Transform, Mesh.Cylinder, new Color(0.55f, 0.38f, 0.22f), new Vector3(0, 0.9f, 0), new Vector3(0.4f, 1.8f, 0.4f));
            Part(go.Transform, Mesh.Sphere, new Color(0.3f, 0.72f, 0.35f), new Vector3(0, 2.6f, 0), new Vector3(2.6f, 2.4f, 2.6f), shadow: true);
            Part(go.Transform, Mesh.Sphere, new Color(0.38f, 0.8f, 0.4f), new Vector3(0.5f, 3.3f, 0.2f), new Vector3(1.6f));
        }
    }

    private static GameObject Part(Transform parent, Mesh mesh, Color color, Vector3 pos, Vector3 scale, bool shadow = false) =>
        ModelParts.Part(parent, mesh, new Material("Standard") { Color = color }, pos, scale, shadow);
}
