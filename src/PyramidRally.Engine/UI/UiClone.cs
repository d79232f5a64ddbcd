namespace PyramidRally.Engine.UI;

/// <summary>Copies of interface components point at the copies of the parts they refer to.</summary>
internal static class UiClone
{
    /// <summary>The part of <paramref name="copy"/> that stands where <paramref name="part"/> stands under
    /// <paramref name="original"/>; a part outside the original's tree is kept as it is.</summary>
    public static T? Remap<T>(T? part, GameObject original, GameObject copy) where T : Component
    {
        if (part is null || !part.Transform.IsChildOf(original.Transform)) return part;
        Span<int> path = stackalloc int[64];
        var depth = 0;
        for (var t = part.Transform; t != original.Transform; t = t.Parent!)
        {
            if (depth == path.Length) return part;
            path[depth++] = t.GetSiblingIndex();
        }
        var at = copy.Transform;
        for (var i = depth - 1; i >= 0; i--)
        {
            if (path[i] >= at.ChildCount) return part;
            at = at.GetChild(path[i]);
        }
        var index = part.GameObject.GetComponents<T>().IndexOf(part);
        var found = at.GameObject.GetComponents<T>();
        return index >= 0 && index < found.Count ? found[index] : part;
    }
}
