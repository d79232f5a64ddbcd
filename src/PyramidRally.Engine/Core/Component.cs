using PyramidRally.Engine.Physics;

namespace PyramidRally.Engine;

/// <summary>A part attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    private GameObject? m_gameObject;
    // The object's transform, kept beside the object (an object's transform never changes): the frame's walks reach a
    // component's placement without first loading its object.
    private Transform? m_transform;

    public GameObject GameObject => m_gameObject ?? throw new InvalidOperationException("component is not attached");
    /// <summary>The object, or null while not attached (for the frame walks' prefetching).</summary>
    internal GameObject? AttachedObject => m_gameObject;
    /// <summary>The object's transform, or null while not attached (for the frame walks' prefetching).</summary>
    internal Transform? AttachedTransform => m_transform;
    public Transform Transform => m_transform ?? throw new InvalidOperationException("component is not attached");
    public string Name => GameObject.Name;

    /// <summary>The engine whose world the component's object lives in.</summary>
    public Engine Engine => GameObject.Engine;

    internal void Attach(GameObject go)
    {
        m_gameObject = go;
        m_transform = go.Transform;
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Called once when the component is destroyed (or its object is).</summary>
    internal virtual void OnRemoved() { }

    /// <summary>Copy made by <see cref="EngineObject.Instantiate(GameObject, Transform?)"/>; override to deep-copy owned state.</summary>
    protected internal virtual Component CloneFor(GameObject target)
    {
        var c = (Component)MemberwiseClone();
        c.m_gone = false;
        c.m_gameObject = target;
        c.m_transform = target.Transform;
        return c;
    }
}

/// <summary>A component with an enabled flag and the lifecycle callbacks.</summary>
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(FrameHooks.Kept)]
public abstract class Behaviour : Component
{
    private bool m_enabled = true;
    internal bool m_awoken;
    internal bool m_started;
    internal bool m_enabledCalled;
    internal bool m_registered;
    /// <summary>Marked while its object is being taken out of the frame's lists.</summary>
    internal bool m_leaving;

    public bool Enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value) return;
            m_enabled = value;
            if (IsGone) return;
            if (GameObject.ActiveInHierarchy) Engine.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => !IsGone && m_enabled && GameObject.ActiveInHierarchy;

    /// <summary>Right after the component is added (when its object is active).</summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    /// <summary>Once, before the first per-frame update.</summary>
    protected internal virtual void Start() { }
    /// <summary>Marks the behaviour as one that has per-frame work; others are skipped by the frame loop.</summary>
    protected internal virtual bool WantsUpdate => true;
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>A trigger contact began with <paramref name="other"/>.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    public Coroutine StartCoroutine(System.Collections.IEnumerator routine) => Engine.Coroutines.Start(this, routine);
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Stopping belongs with starting: the game calls both on its behaviours.")]
    public void StopCoroutine(Coroutine? routine) => routine?.Stop();
    public void StopAllCoroutines() => Engine.Coroutines.StopAll(this);

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time, unless this behaviour is gone by then.</summary>
    public Coroutine Invoke(Action action, float seconds) => StartCoroutine(InvokeRoutine(action, seconds));

    private static System.Collections.IEnumerator InvokeRoutine(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    protected internal override Component CloneFor(GameObject target)
    {
        var c = (Behaviour)base.CloneFor(target);
        c.m_awoken = false;
        c.m_started = false;
        c.m_enabledCalled = false;
        c.m_registered = false;
        return c;
    }
}
