using System.Numerics;
using System.Reflection;
using System.Text;
using PyramidRally.Engine;
using PyramidRally.Engine.Animation;

namespace PyramidRally.Game.Tests.Harness;

/// <summary>A text of an object tree's whole visible state, to compare a reused object with a newly built one.</summary>
internal static class ObjectSnapshot
{
    /// <summary>
    /// Every object of the tree with its placement, and every component with each public value it shows, properties and fields (numbers,
    /// flags, texts, vectors, colours; meshes and textures by identity; materials by their settings), in order.
    /// </summary>
    public static string Of(GameObject root)
    {
        var sb = new StringBuilder();
        Walk(root.Transform, 0, sb);
        return sb.ToString();
    }

    private static void Walk(Transform t, int depth, StringBuilder sb)
    {
        var go = t.GameObject;
        sb.Append(' ', depth).Append(go.Name).Append(" tag=").Append(go.Tag).Append(" layer=").Append(go.Layer).Append(" active=").Append(go.ActiveSelf)
            .Append(" at=").Append(t.LocalPosition).Append(" turn=").Append(t.LocalRotation).Append(" scale=").Append(t.LocalScale).AppendLine();
        foreach (var c in go.Components)
        {
            if (c is Transform) continue;
            sb.Append(' ', depth + 2).Append(c.GetType().Name);
            foreach (var prop in c.GetType().GetProperties(BindingFlags.Instance | BindingFlags.Public).OrderBy(p => p.Name, StringComparer.Ordinal))
            {
                if (prop.GetIndexParameters().Length > 0 || Skipped.Contains(prop.Name)) continue;
                sb.Append(' ').Append(prop.Name).Append('=').Append(Show(prop.GetValue(c)));
            }
            foreach (var field in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public).OrderBy(p => p.Name, StringComparer.Ordinal))
                sb.Append(' ').Append(field.Name).Append('=').Append(Show(field.GetValue(c)));
            sb.AppendLine();
        }
        for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), depth + 1, sb);
    }

    // Links to the rest of the world, the same on both by construction or naming the object itself.
    private static readonly HashSet<string> Skipped = new(StringComparer.Ordinal) { "GameObject", "Transform", "Engine", "Scene", "Ani", "Body" };

    private static string Show(object? v) => v switch
    {
        null => "null",
        Material m => $"[{m.Name} {m.Shader} {m.Color} {m.MainTexture?.Name} q{m.RenderQueue} {m.IsTransparent}]",
        Material[] ms => "[" + string.Join(",", ms.Select(Show)) + "]",
        Mesh or Texture2D or AnimatorController => $"#{System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(v)}",
        PyramidRally.Engine.Physics.Bounds b => $"{b.Center}/{b.Size}",
        string or bool or int or float or double or Enum or Vector2 or Vector3 or Quaternion or Color => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "",
        AnimatorState s => s.Name,
        _ when v.GetType().IsValueType => v.ToString() ?? "",
        _ => v.GetType().Name,
    };
}
