namespace PyramidRally.Engine;

/// <summary>
/// Objects kept for reuse instead of destroyed: a retired object leaves the world as a destroyed one does (its
/// behaviours stop and are no longer called, its colliders and bodies leave the physics, it hangs in no scene),
/// but stays whole, and a revived one enters the world as a newly made copy does, at the end of every list the
/// frame walks (behaviours, colliders with new serial numbers, bodies). So a world that reuses its objects calls,
/// orders and touches them as one that makes new ones.
/// </summary>
public sealed partial class Engine
{
    // Room for a whole group's run-off at once.
    private readonly List<(GameObject obj, double at, Action<GameObject> retired)> m_retireQueue = new(256);
    private readonly List<(GameObject obj, Action<GameObject> retired)> m_dueRetires = new(256);

    /// <summary>
    /// Retires <paramref name="go"/> (a root or a child) where <c>Destroy(go, delay)</c> would destroy it: at the end of
    /// the frame once <paramref name="delay"/> seconds have passed. Its tweens stop; then <paramref name="retired"/>
    /// is given the object, to keep for <see cref="Revive"/>.
    /// </summary>
    public void ScheduleRetire(GameObject go, float delay, Action<GameObject> retired)
    {
        ArgumentNullException.ThrowIfNull(go);
        ArgumentNullException.ThrowIfNull(retired);
        m_retireQueue.Add((go, Clock.TimeExact + Math.Max(0f, delay), retired));
    }

    /// <summary>
    /// At a scene load, the retires still due for its objects happen at once (their objects are kept rather than
    /// destroyed with the scene), and the queue is left empty: no entry keeps a scene that went.
    /// </summary>
    private void RetireAllScheduled()
    {
        if (m_retireQueue.Count == 0) return;
        var due = m_dueRetires;
        due.Clear();
        foreach (var entry in m_retireQueue) due.Add((entry.obj, entry.retired));
        m_retireQueue.Clear();
        RetireTogether(due);
    }

    // Out of the world already: hangs nowhere and is in no scene.
    private static bool IsRetired(GameObject go) => go.Transform.Parent is null && go.Scene is null;

    private void RunRetires()
    {
        if (m_retireQueue.Count == 0) return;
        var now = Clock.TimeExact + 1e-9;
        var due = m_dueRetires;
        due.Clear();
        var kept = 0;
        for (var i = 0; i < m_retireQueue.Count; i++)
        {
            var entry = m_retireQueue[i];
            if (entry.at <= now) due.Add((entry.obj, entry.retired));
            else m_retireQueue[kept++] = entry;
        }
        m_retireQueue.RemoveRange(kept, m_retireQueue.Count - kept);
        RetireTogether(due);
    }

    // Objects retired together: their behaviours' leaving the frame's lists waits for the last of them.
    private bool m_retiringTogether, m_leavingTogether, m_cameraLeavingTogether;

    /// <summary>
    /// Retires the objects due in this frame, in their order, each handed to its callback as soon as it is out; their
    /// behaviours leave the frame's lists in one pass after the last (a strong group's glows or a group's run-off
    /// retire hundreds of objects at once, and a pass over the lists of thousands for each made that frame stall:
    /// 0.4 s for the 995 glows of a group of 995). The lists come out as retiring them one by one leaves them.
    /// </summary>
    private void RetireTogether(List<(GameObject obj, Action<GameObject> retired)> due)
    {
        m_retiringTogether = true;
        try
        {
            foreach (var (go, retired) in due)
                if (RetireNow(go)) retired(go);
        }
        finally
        {
            m_retiringTogether = false;
            LeaveTogether();
            due.Clear();
        }
    }

    /// <summary>The behaviours retired together so far leave the frame's lists (before any of them may join them again).</summary>
    private void LeaveTogether()
    {
        if (!m_leavingTogether) return;
        RemoveLeaving(m_updaters);
        RemoveLeaving(m_lateUpdaters);
        if (m_cameraLeavingTogether) RemoveLeaving(m_cameras);
        RemoveLeaving(m_pendingStart);
        // Every one marked is in this list (it holds every registered behaviour), so its pass also clears the marks.
        RemoveLeaving(m_behaviours, clearMarks: true);
        m_leavingTogether = false;
        m_cameraLeavingTogether = false;
    }

    /// <summary>
    /// Takes the object out of the world at once, keeping it whole (see the class notes); false when it was out
    /// already (destroyed, or retired before).
    /// </summary>
    public bool RetireNow(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (go.m_gone || IsRetired(go)) return false;
        var behaviours = RentBehaviours(go);
        foreach (var b in behaviours)
            if (!b.m_gone) Sleep(b);
        // Each list loses the object's behaviours in one pass (a group's run-off retires a hundred dancers at once,
        // and a search of a list of thousands per behaviour made that frame stall).
        var anyCamera = false;
        if (m_retiringTogether)
        {
            // Only the registered ones are marked: they are in the behaviours' list, whose pass clears the marks.
            foreach (var b in behaviours)
            {
                if (!b.m_registered) continue;
                b.m_leaving = true;
                m_leavingTogether = true;
                if (b.m_gone) continue;
                b.m_registered = false;
                m_cameraLeavingTogether |= b is Camera;
            }
        }
        else
        {
            foreach (var b in behaviours)
            {
                b.m_leaving = true;
                if (b.m_gone || !b.m_registered) continue;
                b.m_registered = false;
                anyCamera |= b is Camera;
            }
            RemoveLeaving(m_behaviours);
            RemoveLeaving(m_updaters);
            RemoveLeaving(m_lateUpdaters);
            if (anyCamera) RemoveLeaving(m_cameras);
            RemoveLeaving(m_pendingStart);
            foreach (var b in behaviours) b.m_leaving = false;
        }
        ReturnBehaviours(behaviours);
        Tweens.KillUnder(go.Transform);
        ForEachComponent(go.Transform, static (e, c) => e.Physics.ComponentRemoved(c));
        go.Transform.DetachForDestroy();
        go.Scene?.RemoveRoot(go);
        // A kept object belongs to no scene, so it keeps none alive (kept ones may outlive the scene they left).
        go.MoveToScene(null);
        BumpHierarchy();
        return true;
    }

    /// <summary>
    /// Puts a retired object back under <paramref name="parent"/> (at the end of its children, keeping its local
    /// placement) as a new copy would enter: its colliders and bodies join the physics and its behaviours the frame,
    /// in the order of its tree and components. Behaviours that had started do not start again, unless
    /// <paramref name="startAgain"/>: then every behaviour of it waits for the next frame's start, as a new copy's
    /// would, and is not updated before it.
    /// </summary>
    public void Revive(GameObject go, Transform? parent, bool startAgain = false)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (go.m_gone) throw new InvalidOperationException("a destroyed object cannot be revived");
        if (!IsRetired(go)) throw new InvalidOperationException("only a retired object can be revived");
        if (startAgain)
        {
            // Before it hangs anywhere: joining the tree wakes its behaviours.
            var again = RentBehaviours(go);
            foreach (var b in again) b.m_started = false;
            ReturnBehaviours(again);
        }
        Physics.DropRemoved();
        ForEachComponent(go.Transform, static (e, c) => e.Physics.ComponentAdded(c));
        if (parent is null)
        {
            go.MoveToScene(Scene);
            Scene.AddRoot(go);
        }
        else go.Transform.SetParent(parent, false);
        BumpHierarchy();
        var behaviours = RentBehaviours(go);
        foreach (var b in behaviours)
            if (!b.m_gone && b.GameObject.ActiveInHierarchy) Wake(b);
        ReturnBehaviours(behaviours);
        Physics.ActivationChanged(go);
    }

    /// <summary>Drops the behaviours marked as leaving, keeping the others in their order.</summary>
    private static void RemoveLeaving<T>(List<T> list, bool clearMarks = false) where T : Behaviour
    {
        var members = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        var kept = 0;
        for (var i = 0; i < members.Length; i++)
        {
            var b = members[i];
            if (b.m_leaving)
            {
                if (clearMarks) b.m_leaving = false;
                continue;
            }
            members[kept++] = b;
        }
        if (kept < members.Length) list.RemoveRange(kept, members.Length - kept);
    }

    /// <summary>
    /// Drops the destroyed behaviours from a frame list, the others keeping their order: one pass that asks for the
    /// behaviours a few places ahead (a frame with a destroy walks every behaviour of the world this way).
    /// </summary>
    private static void RemoveGone<T>(List<T> list) where T : Behaviour
    {
        var members = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        var kept = 0;
        for (var i = 0; i < members.Length; i++)
        {
            if (i + 8 < members.Length) CachePrefetch.Ask(members[i + 8], 1);
            var b = members[i];
            if (!b.m_gone) members[kept++] = b;
        }
        if (kept < members.Length) list.RemoveRange(kept, members.Length - kept);
    }

    private void ForEachComponent(Transform t, Action<Engine, Component> act)
    {
        var comps = t.GameObject.m_components;
        for (var i = 0; i < comps.Count; i++)
            if (!comps[i].m_gone) act(this, comps[i]);
        var children = t.m_children;
        for (var i = 0; i < children.Count; i++) ForEachComponent(children[i], act);
    }
}
