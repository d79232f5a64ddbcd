using System.Numerics;

namespace PyramidRally.Engine.Tweening;

/// <summary>Advances every running tween once per frame, in the order they were made.</summary>
/// <remarks>
/// A tween made during a frame first advances in the next frame. Finished tweens are dropped by compacting the list
/// in place after each update, so a frame costs no allocation however many tweens run.
/// </remarks>
public sealed class TweenManager
{
    private readonly Engine m_engine;
    private readonly List<Tween> m_tweens = new(1024);
    // Finished tweens that nobody holds, kept for the next fire-and-forget move or look: at most as many as the
    // largest match runs at once (every dancer of a few big groups gliding to their slots), so that a rare larger
    // peak does not keep its tweens for the rest of the session.
    private const int KeptLookAts = 128;
    private const int KeptLocalMoves = 1024;
    private const int KeptMoveYThenMoves = 512;
    private readonly Stack<LookAtTween> m_freeLookAts = new(KeptLookAts);
    private readonly Stack<LocalMoveTween> m_freeLocalMoves = new(KeptLocalMoves);
    private readonly Stack<MoveYThenMoveTween> m_freeMoveYThenMoves = new(KeptMoveYThenMoves);

    internal TweenManager(Engine engine) => m_engine = engine;

    internal Engine Engine => m_engine;

    /// <summary>Tweens running on their own (tweens inside sequences are counted with their sequence).</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var t in m_tweens)
                if (t.IsActive && t.m_owner is null) n++;
            return n;
        }
    }

    /// <summary>Stops every running tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(EngineObject target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        // Completing one can start others; those are appended and not looked at.
        var count = m_tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = m_tweens[i];
            if (!t.IsActive || t.m_owner is not null || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>
    /// Stops (without completing) every running tween whose target is an object of the tree under
    /// <paramref name="root"/> or one of their components that is not gone: what killing each of those targets in
    /// turn does, in one pass over the tweens. Returns how many.
    /// </summary>
    internal int KillUnder(Transform root)
    {
        var killed = 0;
        var count = m_tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = m_tweens[i];
            if (!t.IsActive || t.m_owner is not null) continue;
            var go = t.Target switch
            {
                GameObject g => g,
                Component { IsGone: false } c => c.AttachedObject,
                _ => null,
            };
            if (go is null || go.IsGone || !go.Transform.IsChildOf(root)) continue;
            t.Kill();
            killed++;
        }
        return killed;
    }

    /// <summary>Stops every running tween; returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        var killed = 0;
        var count = m_tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = m_tweens[i];
            if (!t.IsActive || t.m_owner is not null) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    internal T Add<T>(T tween) where T : Tween
    {
        tween.m_createdFrame = m_engine.Clock.FrameCount;
        m_tweens.Add(tween);
        return tween;
    }

    /// <summary>A look-at whose handle the caller does not keep: its object is reused once it ends.</summary>
    internal Tween StartLookAt(Transform transform, Vector3 point, Vector3 up, float duration)
    {
        var tween = m_freeLookAts.TryPop(out var free) ? free.Reuse(transform, point, up, duration) : new LookAtTween(this, transform, point, up, duration);
        tween.m_recycled = true;
        return Add(tween);
    }

    /// <summary>A local move whose handle the caller does not keep: its object is reused once it ends.</summary>
    internal Tween StartLocalMove(Transform transform, Vector3 to, float duration, Action? onComplete = null)
    {
        var tween = m_freeLocalMoves.TryPop(out var free) ? free.Reuse(transform, to, duration) : new LocalMoveTween(this, transform, to, duration);
        tween.m_recycled = true;
        if (onComplete is not null) tween.OnComplete(onComplete);
        return Add(tween);
    }

    /// <summary>A height-then-position move whose handle the caller does not keep: its object is reused once it ends.</summary>
    internal Tween StartMoveYThenMove(Transform transform, float y, float yDuration, Vector3 to, float moveDuration)
    {
        var tween = m_freeMoveYThenMoves.TryPop(out var free)
            ? free.Reuse(transform, y, yDuration, to, moveDuration)
            : new MoveYThenMoveTween(this, transform, y, yDuration, to, moveDuration);
        tween.m_recycled = true;
        return Add(tween);
    }

    /// <summary>Ended height-then-position moves waiting for reuse.</summary>
    internal int FreeMoveYThenMoves => m_freeMoveYThenMoves.Count;

    // Kept over a scene load: about what a match's quieter moments run at once, so what the session keeps does not
    // creep up with every rarer peak (the heap after hundreds of matches).
    private const int LookAtsAcrossLoads = 48;
    private const int LocalMovesAcrossLoads = 128;
    private const int MoveYThenMovesAcrossLoads = 48;

    /// <summary>When a scene goes: the free tweens beyond a steady number are let go.</summary>
    internal void TrimFree()
    {
        Trim(m_freeLookAts, LookAtsAcrossLoads);
        Trim(m_freeLocalMoves, LocalMovesAcrossLoads);
        Trim(m_freeMoveYThenMoves, MoveYThenMovesAcrossLoads);
    }

    private static void Trim<T>(Stack<T> stack, int keep)
    {
        while (stack.Count > keep) stack.Pop();
    }

    /// <summary>Free objects waiting for reuse, of each kind (for tests of the reuse).</summary>
    internal (int lookAts, int localMoves) FreeCounts => (m_freeLookAts.Count, m_freeLocalMoves.Count);

    private void Recycle(Tween t)
    {
        t.Release();
        switch (t)
        {
            case LookAtTween look when m_freeLookAts.Count < KeptLookAts: m_freeLookAts.Push(look); break;
            case LocalMoveTween move when m_freeLocalMoves.Count < KeptLocalMoves: m_freeLocalMoves.Push(move); break;
            case MoveYThenMoveTween run when m_freeMoveYThenMoves.Count < KeptMoveYThenMoves: m_freeMoveYThenMoves.Push(run); break;
        }
    }

    internal void Update(float dt)
    {
        var frame = m_engine.Clock.FrameCount;
        // Tweens made while this runs (by callbacks) sit past this count and wait for the next frame.
        var count = m_tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = m_tweens[i];
            if (!t.IsActive || t.m_owner is not null || t.m_createdFrame == frame) continue;
            t.Advance(dt);
        }

        var kept = 0;
        for (var i = 0; i < m_tweens.Count; i++)
        {
            var t = m_tweens[i];
            if (!t.IsActive || t.m_owner is not null)
            {
                if (t.m_recycled && !t.IsActive) Recycle(t);
                continue;
            }
            m_tweens[kept++] = t;
        }
        if (kept < m_tweens.Count) m_tweens.RemoveRange(kept, m_tweens.Count - kept);
    }
}
