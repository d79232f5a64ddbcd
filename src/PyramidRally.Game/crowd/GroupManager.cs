using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.Navigation;
using PyramidRally.Engine.Physics;

namespace PyramidRally.Game;

/// <summary>Creates every crowd of a match and holds the references the rest of the game reaches them by.</summary>
public sealed class GroupManager : Behaviour
{
    public GameObject? m_playerContainer;
    public GameObject? m_enemiesContainer;
    public GameObject? m_freeContainer;
    public PlayerGroup? m_playerGroup;
    public List<EnemyGroup> m_listEnemyGroup = new();
    public List<FreeDancer> m_listFreeDancer = new();
    private DancerPool? m_pool;
    private Action? m_onUnloading;
    private readonly List<GameObject> m_keptScratch = new();

    /// <summary>The engine's reserve of dancers: run-off dancers and those of the last match, kept for the next free dancers.</summary>
    public DancerPool m_dancerPool => m_pool ??= DancerPool.For(Engine);

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        m_onUnloading = KeepDancersForTheNextScene;
        Engine.SceneUnloading += m_onUnloading;
        // A new scene: the pompoms and effects the last one handed in are kept only up to a steady number.
        PompomPool.For(Engine).TrimForNewScene();
        EffectPool.For(Engine).TrimForNewScene();
    }

    protected override void OnDestroy()
    {
        if (m_onUnloading is not null) Engine.SceneUnloading -= m_onUnloading;
    }

    /// <summary>
    /// The scene is going: its groups' and free dancers go to the reserve (as far as it has room) instead of being
    /// destroyed with it, so the next match takes them instead of building new ones.
    /// </summary>
    private void KeepDancersForTheNextScene()
    {
        var kept = m_keptScratch;
        kept.Clear();
        foreach (var d in m_listFreeDancer)
            if (d.IsAlive()) kept.Add(d.GameObject);
        if (m_playerGroup.IsAlive()) AddMembers(m_playerGroup, kept);
        foreach (var g in m_listEnemyGroup)
            if (g.IsAlive()) AddMembers(g, kept);
        var pool = m_dancerPool;
        foreach (var go in kept)
        {
            if (pool.Count >= DancerPool.Capacity) break;
            pool.KeepNow(go);
        }
        kept.Clear();
    }

    private static void AddMembers(Group g, List<GameObject> into)
    {
        foreach (var d in g.m_listGroupDancer)
            if (d.IsAlive()) into.Add(d.GameObject);
    }

    public PlayerGroup CreatePlayerGroup(E_ClothesType clothesType, string nickname)
    {
        var go = new GameObject("PlayerGroup") { Tag = "PlayerGroup" };
        go.Transform.SetParent(m_playerContainer?.Transform, true);
        go.Layer = LayerMask.NameToLayer("Player1");
        var capsule = go.AddComponent<CapsuleCollider>();
        var p = go.Transform.Position;
        ChangeRunColliderEvent(capsule, new Vector3(p.X, 0.5f, p.Z), 0.5f, 1f, 1);
        go.AddComponent<Rigidbody>().FreezeRotation = true;
        var group = go.AddComponent<PlayerGroup>();
        m_playerGroup = group;
        group.m_clothesType = clothesType;
        group.m_nickname = nickname;
        return group;
    }

    public EnemyGroup CreateEnemyGroup(E_ClothesType clothesType, string nickname)
    {
        var go = new GameObject("EnemyGroup") { Tag = "EnemyGroup" };
        go.Transform.SetParent(m_enemiesContainer?.Transform, true);
        go.Layer = LayerMask.NameToLayer("Player" + (m_listEnemyGroup.Count + 2).ToString(System.Globalization.CultureInfo.InvariantCulture));
        go.AddComponent<NavMeshAgent>();
        var group = go.AddComponent<EnemyGroup>();
        group.InitData();
        group.m_clothesType = clothesType;
        group.m_nickname = nickname;
        m_listEnemyGroup.Add(group);
        return group;
    }

    public FreeDancer CreateFreeDancer()
    {
        var go = m_dancerPool.Take(m_freeContainer?.Transform) ?? Instantiate(Resources.Load<Template>("Prefabs/Dancer")!, m_freeContainer?.Transform);
        go.Name = "FreeDancer";
        var dancer = go.AddComponent<FreeDancer>();
        m_listFreeDancer.Add(dancer);
        return dancer;
    }

    /// <summary>Gives a group its first dancers, each at the slot after the previous one, then centres the pyramid.</summary>
    public void SetGroupInitDancers(Group group, int iCount, bool bSelf)
    {
        // Built, not taken from the reserve: the reserve is kept whole for the match's growth (a group given many
        // dancers at once would empty it, and every free dancer after would be built in a frame).
        var template = Resources.Load<Template>("Prefabs/Dancer")!;
        for (var i = 0; i < iCount; i++)
        {
            var go = Instantiate(template, group.Transform);
            go.Transform.LocalPosition = i == 0 ? Vector3.Zero : group.GetNextGroupDancerPos();
            go.Name = "GroupDancer";
            var dancer = go.AddComponent<GroupDancer>();
            group.AddGroupDancer(dancer);
            group.CenterGroupDancer();
        }
    }

    public void PlayerSpeedup() => m_playerGroup?.Speedup();

    /// <summary>
    /// The group on an object, as <see cref="Group.On"/> finds it: looked for first among the groups made here, one
    /// comparison each (every group object the factory makes carries its one group, made with it), then on the object.
    /// </summary>
    internal Group? GroupOf(GameObject go)
    {
        if (m_playerGroup is { } player && ReferenceEquals(player.GameObject, go) && !player.IsGone) return player;
        var enemies = m_listEnemyGroup;
        for (var i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (ReferenceEquals(e.GameObject, go) && !e.IsGone) return e;
        }
        return Group.On(go);
    }

    public void ChangeRunColliderEvent(CapsuleCollider collider, Vector3 center, float radius, float hight, int direction)
    {
        collider.Center = center;
        collider.Radius = radius;
        collider.Height = hight;
        collider.Direction = direction;
    }
}
