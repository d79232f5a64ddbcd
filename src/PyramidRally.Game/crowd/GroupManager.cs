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
    /// <summary>Run-off dancers kept for the next free dancers.</summary>
    public DancerPool m_dancerPool = new();

    protected override bool WantsUpdate => false;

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

    public void ChangeRunColliderEvent(CapsuleCollider collider, Vector3 center, float radius, float hight, int direction)
    {
        collider.Center = center;
        collider.Radius = radius;
        collider.Height = hight;
        collider.Direction = direction;
    }
}
