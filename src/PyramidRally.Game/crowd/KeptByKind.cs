using PyramidRally.Engine;

namespace PyramidRally.Game;

/// <summary>
/// Retired objects kept by kind, up to a number of each, each to be revived as the next one of its kind. The pools
/// of pompoms and effects keep theirs here and say themselves how an object is made as new.
/// </summary>
internal sealed class KeptByKind
{
    private readonly Stack<GameObject>?[] m_free;
    private readonly int m_capacityPerKind;

    public KeptByKind(int kinds, int capacityPerKind)
    {
        m_free = new Stack<GameObject>?[kinds];
        m_capacityPerKind = capacityPerKind;
    }

    public int Kinds => m_free.Length;

    /// <summary>Objects waiting, of every kind.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var s in m_free) n += s?.Count ?? 0;
            return n;
        }
    }

    /// <summary>A kept object of <paramref name="kind"/> revived under <paramref name="parent"/>, or null when none waits.</summary>
    public GameObject? Revive(int kind, Transform? parent, bool startAgain = false)
    {
        if (m_free[kind] is not { } stack || !stack.TryPop(out var kept)) return null;
        kept.Engine.Revive(kept, parent, startAgain);
        return kept;
    }

    /// <summary>Whether one more of <paramref name="kind"/> may be kept (never for a kind below 0).</summary>
    public bool HasRoom(int kind) => kind >= 0 && (m_free[kind]?.Count ?? 0) < m_capacityPerKind;

    /// <summary>Keeps a retired object already made as new; call only when <see cref="HasRoom"/> says so.</summary>
    public void Push(GameObject go, int kind) => (m_free[kind] ??= new Stack<GameObject>()).Push(go);

    /// <summary>Destroys what is kept of <paramref name="kind"/> beyond <paramref name="keep"/>.</summary>
    public void TrimTo(int kind, int keep)
    {
        if (m_free[kind] is not { } stack) return;
        while (stack.Count > keep) EngineObject.DestroyImmediate(stack.Pop());
    }
}
