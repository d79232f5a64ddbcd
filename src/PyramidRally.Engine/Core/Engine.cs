using PyramidRally.Engine.Animation;
using PyramidRally.Engine.Audio;
using PyramidRally.Engine.Input;
using PyramidRally.Engine.Navigation;
using PyramidRally.Engine.Physics;
using PyramidRally.Engine.Storage;
using PyramidRally.Engine.Tweening;
using PyramidRally.Engine.UI;

namespace PyramidRally.Engine;

/// <summary>
/// One running game and everything of its world: clock, scenes, random sources, resources, backends, physics,
/// navigation, agents and the frame loop. Objects know their engine (through the scene they were made in) and
/// components reach it through their object, so two engines in one process never see each other's state.
/// </summary>
/// <remarks>
/// <see cref="Current"/> is only a door for the game's static entry points (<c>Time</c>, <c>PlayerPrefs</c>,
/// <c>Resources</c>, <c>Debug</c>, the singletons): it is the engine that is stepping or building a scene on this
/// thread; outside a step it is the engine last made current on the thread (a new engine makes itself current).
/// </remarks>
/// <remarks>
/// Frame order: the events waiting at the door enter; new components start; pointer input reaches the interface; trigger contacts; per-frame
/// updates; components added during the updates start; waiting routines resume; tweens advance; late
/// updates; deferred destroys; a requested scene load. Then the backend draws.
/// </remarks>
public sealed partial class Engine
{
    [ThreadStatic] private static Engine? t_current;

    // Sized for the largest match, so that no list grows to a new peak late in a long session (each doubling was a
    // step in the heap over hundreds of matches).
    private readonly List<Behaviour> m_behaviours = new(4096);
    // The behaviours whose class overrides Update / LateUpdate, in the order of m_behaviours.
    private readonly List<Behaviour> m_updaters = new(1024);
    private readonly List<Behaviour> m_lateUpdaters = new(256);
    // The cameras among them, in the same order (the animators' culling looks at them every frame).
    private readonly List<Camera> m_cameras = new();
    private readonly List<Behaviour> m_pendingStart = new(2048);
    // A behaviour joined m_pendingStart since the last pass over it (only those woken can start).
    private bool m_startsDue;
    private readonly List<(EngineObject obj, double at)> m_destroyQueue = new(256);
    private readonly Dictionary<string, Action> m_sceneBuilders = new(StringComparer.Ordinal);
    private string? m_requestedScene;
    private bool m_behavioursDirty;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Clock = new Clock();
        Random = new Rng(options.Seed);
        Cosmetic = new Rng(options.CosmeticSeed ?? unchecked(options.Seed * 7919 + 104729));
        Log = options.Log ?? new Log();
        Store = options.Store ?? new MemoryKeyValueStore();
        Audio = options.Audio ?? new HeadlessAudioBackend();
        Host = options.Host ?? new HeadlessHost();
        Resources = new ResourceRegistry();
        Input = new InputState();
        Coroutines = new CoroutineRunner(this);
        Tweens = new TweenManager(this);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Agents = new AgentAvoidance();
        Culling = new AnimatorCulling(this);
        PoseBones = options.PoseBones;
        PersistentScene = new Scene("DontDestroyOnLoad", this);
        Scene = new Scene("Empty", this);
        Door = new WorldDoor(this);
        PyramidRally.Engine.Input.InputEvents.Register(this);
        t_current = this;
    }

    /// <summary>The engine that is stepping on this thread (or was made current on it last).</summary>
    public static Engine Current => t_current ?? throw new InvalidOperationException("no engine is running");

    public static bool HasCurrent => t_current is not null;

    public Clock Clock { get; }
    /// <summary>The game's seeded source: everything that changes the match draws from it, and nothing else does.</summary>
    public Rng Random { get; }

    /// <summary>
    /// The source for what only shows (particles, camera shake, idle variety): drawing from it, or not, never
    /// changes a match.
    /// </summary>
    public Rng Cosmetic { get; }
    public Log Log { get; }
    public IKeyValueStore Store { get; }
    public IAudioBackend Audio { get; }
    public IHost Host { get; }
    public ResourceRegistry Resources { get; }
    public InputState Input { get; }
    public CoroutineRunner Coroutines { get; }
    public TweenManager Tweens { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }

    /// <summary>The one door for what changes the world from outside its steps (see <see cref="WorldDoor"/>).</summary>
    public WorldDoor Door { get; }

    /// <summary>The enabled navigation agents and the steering that keeps them apart.</summary>
    public AgentAvoidance Agents { get; }

    internal AnimatorCulling Culling { get; }

    /// <summary>
    /// When false no animator writes poses: only state times advance. Headless runs switch it off, because the game
    /// reads state names and times, never the bones.
    /// </summary>
    public bool PoseBones { get; set; }
    public Scene Scene { get; private set; }
    internal Scene PersistentScene { get; }

    /// <summary>Ambient light and sky of the running scene.</summary>
    public RenderSettings RenderSettings { get; private set; } = new();

    internal Camera? MainCameraCache { get; set; }

    /// <summary>Changes whenever the active state or parent of any object changes.</summary>
    internal int HierarchyStamp { get; private set; }

    internal void BumpHierarchy() => HierarchyStamp++;

    /// <summary>Makes this engine the current one on this thread (for hosts that keep several).</summary>
    public void MakeCurrent() => t_current = this;

    private uint m_poseTurns;

    /// <summary>The next animator's turn among figures posed every few frames (a plain count, the same in every run).</summary>
    internal uint NextPoseTurn() => m_poseTurns++;

    /// <summary>
    /// The one <typeparamref name="T"/> of this engine's world, made on first use: the game keeps its class-wide
    /// values here (its singletons and flags), so they start over with every engine.
    /// </summary>
    public T State<T>() where T : class, new()
    {
        if (m_lastState is T last) return last;
        if (!m_states.TryGetValue(typeof(T), out var state))
        {
            state = new T();
            m_states.Add(typeof(T), state);
        }
        m_lastState = state;
        return (T)state;
    }

    private readonly Dictionary<Type, object> m_states = new();
    private object? m_lastState;

    /// <summary>
    /// Runs <paramref name="work"/> with this engine current on the calling thread, then gives the thread back the
    /// engine it had (none on a worker): for loading work done off the game thread while nothing else touches the world.
    /// </summary>
    public void RunAsCurrent(Action<Engine> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        AsCurrent(static (e, w) => w(e), work);
    }

    /// <summary>Runs <paramref name="action"/> with this engine current, then gives the thread back its engine.</summary>
    private void AsCurrent<TArg>(Action<Engine, TArg> action, TArg arg)
    {
        var previous = t_current;
        t_current = this;
        try
        {
            action(this, arg);
        }
        finally
        {
            t_current = previous;
        }
    }

    /// <summary>All live behaviours (started or waiting to start).</summary>
    public IReadOnlyList<Behaviour> Behaviours => m_behaviours;

    /// <summary>The cameras among <see cref="Behaviours"/>, in the same order.</summary>
    internal IReadOnlyList<Camera> Cameras => m_cameras;

    // ---- scenes -------------------------------------------------------------------------------

    public void RegisterScene(string name, Action build) => m_sceneBuilders[name] = build;

    /// <summary>Asks for a scene to be loaded at the end of the current frame.</summary>
    public void RequestLoad(string name)
    {
        if (!m_sceneBuilders.ContainsKey(name)) throw new ArgumentException($"unknown scene \"{name}\"");
        m_requestedScene = name;
    }

    /// <summary>Loads a scene at once: every object not marked to survive is destroyed, then the scene is built.</summary>
    public void LoadSceneNow(string name)
    {
        if (!m_sceneBuilders.TryGetValue(name, out var build)) throw new ArgumentException($"unknown scene \"{name}\"");
        m_requestedScene = null;
        var old = Scene;
        // What keeps objects for reuse takes them out now, while the scene is whole; so do the retires still due.
        SceneUnloading?.Invoke();
        RetireAllScheduled();
        foreach (var root in old.m_roots.ToArray()) DestroyNow(root);
        m_destroyQueue.RemoveAll(d => d.obj.m_gone);
        Tweens.TrimFree();
        Scene = new Scene(name, this);
        RenderSettings = new RenderSettings();
        MainCameraCache = null;
        BumpHierarchy();
        AsCurrent(static (_, b) => b(), build);
    }

    /// <summary>
    /// Raised when a scene load begins, before any object of the running scene is destroyed: the last moment to take
    /// objects out of it (<see cref="RetireNow"/>) and keep them for the next scene.
    /// </summary>
    public event Action? SceneUnloading;

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        if (go.Transform.Parent is not null) throw new InvalidOperationException("only root objects can survive a scene load");
        if (go.Scene == PersistentScene) return;
        go.Scene?.RemoveRoot(go);
        go.MoveToScene(PersistentScene);
        PersistentScene.AddRoot(go);
    }

    // ---- the frame ----------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="dt"/> seconds of game time.</summary>
    public void Step(float dt) => AsCurrent(static (e, d) => e.RunFrame(d), dt);

    private volatile bool m_inFrame;

    /// <summary>A frame (a step or an interface-only frame) is running; readable from any thread.</summary>
    public bool InFrame => m_inFrame;

    private void RunFrame(float dt)
    {
        m_inFrame = true;
        try
        {
            RunFrameBody(dt);
        }
        finally
        {
            m_inFrame = false;
        }
    }

    private void RunFrameBody(float dt)
    {
        Clock.FrameCount++;
        Clock.DeltaTime = dt;
        Clock.TimeExact += dt;
        Clock.Time = (float)Clock.TimeExact;

        Door.Deliver();
        RunStarts();
        Ui.ProcessInput();
        Physics.Step();
        RunUpdates();
        RunStarts();
        Coroutines.Tick();
        Tweens.Update(dt);
        RunLateUpdates();
        RunDestroys();
        Input.EndFrame();
        if (m_requestedScene is not null) LoadSceneNow(m_requestedScene);
        CompactBehaviours();
    }

    /// <summary>
    /// A frame in which only the interface answers the pointer (a pause menu's buttons): no game time passes, and
    /// nothing updates, moves, tweens or collides. Destroys and a requested scene load still happen.
    /// </summary>
    public void StepInterfaceOnly() => AsCurrent(static (e, _) => e.RunInterfaceFrame(), 0);

    /// <summary>
    /// Raised in every frame of the interface alone (while the game is paused), after the interface took its input:
    /// what must answer keys while no behaviour updates (a menu's own key, a key being bound) listens here.
    /// </summary>
    public event Action? InterfaceFrame;

    private void RunInterfaceFrame()
    {
        m_inFrame = true;
        try
        {
            RunInterfaceFrameBody();
        }
        finally
        {
            m_inFrame = false;
        }
    }

    private void RunInterfaceFrameBody()
    {
        Clock.DeltaTime = 0f;
        Door.Deliver();
        RunStarts();
        Ui.ProcessInput();
        InterfaceFrame?.Invoke();
        RunDestroys();
        Input.EndFrame();
        if (m_requestedScene is not null) LoadSceneNow(m_requestedScene);
        CompactBehaviours();
    }

    private void RunStarts()
    {
        // What waits and was passed over last time is asleep (hidden or switched off): it can only start once woken
        // again, and waking puts it on the list anew. So nothing can start until something has been woken since.
        if (m_pendingStart.Count == 0 || !m_startsDue) return;
        m_startsDue = false;
        // Starting one component can add others; they start in the same pass.
        for (var i = 0; i < m_pendingStart.Count; i++)
        {
            var b = m_pendingStart[i];
            if (b.m_started || b.m_gone) continue;
            if (!b.IsActiveAndEnabled) continue;
            b.m_started = true;
            b.Start();
        }
        m_pendingStart.RemoveAll(b => b.m_started || b.m_gone);
    }

    private void RunUpdates()
    {
        var count = m_updaters.Count;
        var updaters = m_updaters;
        for (var i = 0; i < count; i++)
        {
            Prefetch(updaters, i, count);
            var b = updaters[i];
            // Enabled on an active object is what its OnEnable having been called (and no OnDisable since) says: read
            // off the behaviour itself, without loading its object.
            if (!b.m_started || !b.m_enabledCalled || b.m_gone || !b.WantsUpdate) continue;
            b.Update();
        }
    }

    // How far ahead of the behaviour being updated its successors are asked into the cache: first the behaviour, then
    // (once it has arrived) its transform.
    private const int AheadBehaviour = 12, AheadTransform = 6;

    /// <summary>Asks for the behaviours a few places after <paramref name="i"/> (see <see cref="CachePrefetch"/>).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void Prefetch(List<Behaviour> list, int i, int count)
    {
        if (i + AheadBehaviour < count) CachePrefetch.Ask(list[i + AheadBehaviour], 3);
        if (i + AheadTransform < count) CachePrefetch.Ask(list[i + AheadTransform].AttachedTransform, 3);
    }

    private void RunLateUpdates()
    {
        var count = m_lateUpdaters.Count;
        for (var i = 0; i < count; i++)
        {
            var b = m_lateUpdaters[i];
            if (!b.m_started || !b.m_enabledCalled || b.m_gone || !b.WantsUpdate) continue;
            b.LateUpdate();
        }
    }

    // The objects due in this frame's destroys, reused from frame to frame.
    private readonly List<EngineObject> m_dueDestroys = new();

    private void RunDestroys()
    {
        RunRetires();
        if (m_destroyQueue.Count == 0) return;
        var now = Clock.TimeExact + 1e-9;
        var due = m_dueDestroys;
        due.Clear();
        for (var i = m_destroyQueue.Count - 1; i >= 0; i--)
        {
            if (m_destroyQueue[i].at <= now)
            {
                due.Add(m_destroyQueue[i].obj);
                m_destroyQueue.RemoveAt(i);
            }
        }
        for (var i = due.Count - 1; i >= 0; i--) DestroyNow(due[i]);
        due.Clear();
    }

    private void CompactBehaviours()
    {
        if (!m_behavioursDirty) return;
        RemoveGone(m_behaviours);
        RemoveGone(m_updaters);
        RemoveGone(m_lateUpdaters);
        RemoveGone(m_cameras);
        // Those waiting to start that went (the passes over the list may not come for a while).
        RemoveGone(m_pendingStart);
        m_behavioursDirty = false;
    }

    // ---- lifecycle plumbing -------------------------------------------------------------------

    internal void ComponentAdded(Behaviour b)
    {
        Physics.ComponentAdded(b);
        if (!b.GameObject.ActiveInHierarchy) return;
        Wake(b);
    }

    internal void PlainComponentAdded(Component c) => Physics.ComponentAdded(c);

    private void Wake(Behaviour b)
    {
        if (!b.m_awoken)
        {
            b.m_awoken = true;
            b.Awake();
            if (b.m_gone) return;
        }
        if (b.Enabled && !b.m_enabledCalled && b.GameObject.ActiveInHierarchy)
        {
            b.m_enabledCalled = true;
            // One retired with others in this frame is still in the lists it left: it leaves them before it joins again.
            if (b.m_leaving) LeaveTogether();
            if (!b.m_registered)
            {
                b.m_registered = true;
                m_behaviours.Add(b);
                var hooks = FrameHooks.Of(b.GetType());
                if ((hooks & FrameHooks.Hooks.Update) != 0) m_updaters.Add(b);
                if ((hooks & FrameHooks.Hooks.LateUpdate) != 0) m_lateUpdaters.Add(b);
                if (b is Camera camera) m_cameras.Add(camera);
            }
            if (!b.m_started)
            {
                m_pendingStart.Add(b);
                m_startsDue = true;
            }
            b.OnEnable();
        }
    }

    private static void Sleep(Behaviour b)
    {
        if (!b.m_enabledCalled) return;
        b.m_enabledCalled = false;
        b.OnDisable();
    }

    internal void RefreshEnabled(Behaviour b)
    {
        if (b.IsActiveAndEnabled) Wake(b);
        else Sleep(b);
    }

    internal void ActivationChanged(GameObject go)
    {
        var active = go.ActiveInHierarchy;
        // Snapshot: callbacks may change the hierarchy.
        var list = RentBehaviours(go);
        foreach (var b in list)
        {
            if (b.m_gone) continue;
            if (active && b.GameObject.ActiveInHierarchy) Wake(b);
            else if (!b.GameObject.ActiveInHierarchy) Sleep(b);
        }
        ReturnBehaviours(list);
        Physics.ActivationChanged(go);
    }

    // Snapshot lists of a tree's behaviours, reused: objects are shown and hidden every frame. A stack, because the
    // callbacks run while a snapshot is in use can show or destroy other objects.
    private readonly Stack<List<Behaviour>> m_freeBehaviourLists = new();

    private List<Behaviour> RentBehaviours(GameObject go)
    {
        var list = m_freeBehaviourLists.TryPop(out var free) ? free : new List<Behaviour>();
        go.CollectInChildren(list, includeInactive: true);
        return list;
    }

    private void ReturnBehaviours(List<Behaviour> list)
    {
        list.Clear();
        m_freeBehaviourLists.Push(list);
    }

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        m_destroyQueue.Add((obj, Clock.TimeExact + Math.Max(0f, delay)));
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.m_gone) return;
        switch (obj)
        {
            case GameObject go:
                DestroyObject(go);
                break;
            case Transform t:
                DestroyObject(t.GameObject);
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    private void DestroyObject(GameObject go)
    {
        // Callbacks first, for the whole tree, then everything is marked gone and detached.
        var behaviours = RentBehaviours(go);
        foreach (var b in behaviours)
        {
            if (b.m_gone) continue;
            Sleep(b);
        }
        foreach (var b in behaviours)
        {
            if (b.m_gone || !b.m_awoken) continue;
            b.OnDestroy();
        }
        ReturnBehaviours(behaviours);
        MarkGone(go.Transform);
        go.Transform.DetachForDestroy();
        go.Scene?.RemoveRoot(go);
        BumpHierarchy();
        m_behavioursDirty = true;
    }

    private void MarkGone(Transform t)
    {
        foreach (var child in t.m_children) MarkGone(child);
        foreach (var c in t.GameObject.m_components)
        {
            if (c.m_gone) continue;
            c.m_gone = true;
            Physics.ComponentRemoved(c);
            c.OnRemoved();
        }
        if (!t.GameObject.m_gone) Tags.Gone(t.GameObject.Tag);
        t.GameObject.m_gone = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            Sleep(b);
            if (b.m_awoken) b.OnDestroy();
            m_behavioursDirty = true;
        }
        c.m_gone = true;
        Physics.ComponentRemoved(c);
        c.OnRemoved();
        c.GameObject.m_components.Remove(c);
    }

    // ---- lookup -------------------------------------------------------------------------------

    internal GameObject? FindObject(string path)
    {
        // Cut into spans, not strings: lookups by path run every frame.
        var trimmed = path.AsSpan().TrimStart('/');
        var slash = trimmed.IndexOf('/');
        var first = slash < 0 ? trimmed : trimmed[..slash];
        var rest = slash < 0 ? ReadOnlySpan<char>.Empty : trimmed[(slash + 1)..];

        // The roots of both scenes first, without an enumerator.
        var rooted = FindUnderRoots(Scene, first, rest) ?? FindUnderRoots(PersistentScene, first, rest);
        if (rooted is not null) return rooted;
        if (path.StartsWith('/')) return null;
        foreach (var scene in Scenes())
            foreach (var go in scene.AllObjects())
                if (first.SequenceEqual(go.Name))
                {
                    var hit = rest.Length == 0 ? go.Transform : go.Transform.Find(rest);
                    if (hit is not null) return hit.GameObject;
                }
        return null;
    }

    private static GameObject? FindUnderRoots(Scene scene, ReadOnlySpan<char> first, ReadOnlySpan<char> rest)
    {
        var roots = scene.m_roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.m_gone || !first.SequenceEqual(root.Name)) continue;
            var hit = rest.Length == 0 ? root.Transform : root.Transform.Find(rest);
            if (hit is not null) return hit.GameObject;
        }
        return null;
    }

    /// <summary>How many objects of this world carry each tag (those not destroyed, in a scene or not).</summary>
    internal TagCounts Tags { get; } = new();

    // No object carries it: nothing a walk could find (the joystick asks every frame all through the hub).
    internal GameObject? FindWithTag(string tag) => Tags.MayCarry(tag) ? FindWithTagByWalk(tag) : null;

    /// <summary>The first active object with the tag in the scenes' order, else the first inactive one, by walking them.</summary>
    internal GameObject? FindWithTagByWalk(string tag)
    {
        // A walk without an enumerator or a stack: the joystick and the camera look for the player's group by its
        // tag every frame until there is one (all through the hub).
        GameObject? inactive = null;
        var hit = FindTagged(Scene, tag, ref inactive) ?? FindTagged(PersistentScene, tag, ref inactive);
        return hit ?? inactive;
    }

    private static GameObject? FindTagged(Scene scene, string tag, ref GameObject? inactive)
    {
        var roots = scene.m_roots;
        for (var i = 0; i < roots.Count; i++)
            if (FindTagged(roots[i].Transform, tag, ref inactive) is { } hit) return hit;
        return null;
    }

    // Depth first in child order, as Scene.AllObjects walks: the first active one, else the first inactive one.
    private static GameObject? FindTagged(Transform t, string tag, ref GameObject? inactive)
    {
        if (t.m_gone) return null;
        var go = t.GameObject;
        if (go.Tag == tag)
        {
            if (go.ActiveInHierarchy) return go;
            inactive ??= go;
        }
        var children = t.m_children;
        for (var i = 0; i < children.Count; i++)
            if (FindTagged(children[i], tag, ref inactive) is { } hit) return hit;
        return null;
    }

    internal List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var scene in Scenes())
            foreach (var go in scene.AllObjects())
                if (go.Tag == tag) list.Add(go);
        return list;
    }

    private IEnumerable<Scene> Scenes()
    {
        yield return Scene;
        yield return PersistentScene;
    }
}

/// <summary>What an engine is built with; anything left empty gets its headless default.</summary>
public sealed class EngineOptions
{
    public int Seed { get; init; } = 1;
    public Log? Log { get; init; }
    public IKeyValueStore? Store { get; init; }
    public IAudioBackend? Audio { get; init; }
    public IHost? Host { get; init; }
    /// <summary>Seed of the cosmetic source; by default one made from <see cref="Seed"/>, so screenshots repeat too.</summary>
    public int? CosmeticSeed { get; init; }
    /// <summary>Whether animators write bone poses (a host that never draws turns it off).</summary>
    public bool PoseBones { get; init; } = true;
}
