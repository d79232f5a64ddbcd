using PyramidRally.Engine;
using PyramidRally.Engine.Physics;

namespace PyramidRally.Game;

/// <summary>
/// Pick-ups kept for the arena's top-up: a taken speedup, strong or diamond is retired where it would have been
/// destroyed, made as its template builds it, and placed again by the next spawn of its kind. Retiring and reviving
/// keep the world's order as destroying and building would (see <see cref="Engine.ScheduleRetire"/>).
/// </summary>
public sealed class PickupPool
{
    /// <summary>Pick-ups kept at most of each kind; past that a taken one is destroyed.</summary>
    public const int Capacity = 64;

    private readonly Stack<GameObject> m_speedups = new();
    private readonly Stack<GameObject> m_strongs = new();
    private readonly Stack<GameObject> m_diamonds = new();
    private readonly Action<GameObject> m_onRetired;

    public PickupPool() => m_onRetired = Keep;

    /// <summary>Pick-ups waiting to be placed again, of every kind.</summary>
    public int Count => m_speedups.Count + m_strongs.Count + m_diamonds.Count;

    /// <summary>Retires a taken pick-up at the end of the frame, where its destroy would have come.</summary>
    public void RetireTaken(GameObject pickup) => pickup.Engine.ScheduleRetire(pickup, 0f, m_onRetired);

    /// <summary>A kept pick-up named <paramref name="name"/>, made as new, under <paramref name="parent"/>; null when none waits.</summary>
    public GameObject? Take(string name, Transform? parent)
    {
        var stack = StackOf(name);
        if (stack is null || !stack.TryPop(out var go)) return null;
        go.Engine.Revive(go, parent);
        return go;
    }

    private Stack<GameObject>? StackOf(string name) => name switch
    {
        "Speedup" => m_speedups,
        "Strong" => m_strongs,
        "Diamond" => m_diamonds,
        _ => null,
    };

    private void Keep(GameObject go)
    {
        var stack = StackOf(go.Name);
        if (stack is null || stack.Count >= Capacity)
        {
            EngineObject.DestroyImmediate(go);
            return;
        }
        ResetForReuse(go);
        stack.Push(go);
    }

    /// <summary>Back to how the template builds it: upright, unscaled, its trigger on, spinning at the usual rate.</summary>
    internal static void ResetForReuse(GameObject go)
    {
        go.Tag = "Untagged";
        go.Layer = 0;
        go.SetActive(true);
        var t = go.Transform;
        t.LocalPosition = System.Numerics.Vector3.Zero;
        t.LocalRotation = System.Numerics.Quaternion.Identity;
        t.LocalScale = System.Numerics.Vector3.One;
        if (go.GetComponent<BoxCollider>() is { } box) box.Enabled = true;
        if (go.GetComponent<Props>() is { } spin)
        {
            spin.speed = Props.DefaultSpeed;
            spin.Enabled = true;
        }
    }
}
