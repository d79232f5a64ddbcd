using PyramidRally.Engine;
using PyramidRally.Engine.Physics;
using PyramidRally.Engine.Tweening;

namespace PyramidRally.Game;

/// <summary>
/// An unattached dancer standing in the arena. When a member of a group with room comes within reach it joins:
/// it becomes a group dancer and glides (or jumps) to its slot in the pyramid.
/// </summary>
public sealed class FreeDancer : Dancer
{
    private bool m_bFound;
    private bool m_bPlayJump = true;
    private Group? group;

    public bool Found => m_bFound;

    protected override void Start()
    {
        InitData();
        DoAction(E_ActionType.StaticMiddleRun);
    }

    public void DoDefaultAction() => DoAction(E_ActionType.StaticMiddleRun);

    /// <summary>
    /// The group of the first group member within reach, if any, found group by group: the crowds whose dancers all
    /// stand out of reach are passed over whole, and the free dancers and the scenery are never looked through.
    /// </summary>
    public Group? FindGroup()
    {
        var match = new MemberMatch();
        return Engine.Physics.FirstInSphereByParent(Transform.Position, 1, ref match)?.Transform.Parent?.GameObject.GetComponent<Group>();
    }

    /// <summary>
    /// A group member: an object named "GroupDancer" on a group's object. A dancer is named so only as it is made a
    /// group's child (by the factory, or as it starts joining), and a collapsed group's dancers that run off keep the
    /// name but have their colliders switched off first, so no other parent holds one that a query can find.
    /// </summary>
    internal struct MemberMatch : IParentMatch
    {
        public readonly bool Matches(Collider c) => MayMatchUnder(c.Transform.Parent) && c.GameObject.Name == "GroupDancer";

        public readonly bool MayMatchUnder(Transform? parent) => parent?.GameObject.Name is "PlayerGroup" or "EnemyGroup";
    }

    protected override void Update()
    {
        if (!m_bFound)
        {
            group = FindGroup();
            if (group is not null && group.m_listGroupDancer.Count <= 99) m_bFound = true;
            else return;
        }
        if (!m_bPlayJump || group is null) return;
        StartJoin(group);
    }

    /// <summary>Becomes a member of the group and glides (or jumps) to the new slot.</summary>
    private void StartJoin(Group group)
    {
        m_bPlayJump = false;
        var member = GameObject.AddComponent<GroupDancer>();
        GameObject.Layer = group.GameObject.Layer;
        if (group is PlayerGroup player)
        {
            Utils.PlaySound("ya", false, 0.5f);
            player.AddGroupDancer(member);
        }
        else if (group is EnemyGroup enemy) enemy.AddGroupDancer(member);
        else group.AddGroupDancer(member);

        var (_, row) = group._GetNextCoordinates();
        var glide = 0.5f;
        if (row != 1)
        {
            DoAction(E_ActionType.Jump);
            glide = 1.5f;
        }
        var body = GameObject.GetComponent<Rigidbody>();
        if (body is not null) body.IsKinematic = true;
        GameObject.Name = "GroupDancer";
        Transform.SetParent(group.Transform, true);
        var target = group.GetNextGroupDancerPos();
        var joined = group;
        // A reused move (the glide of TweenLocalMove, step for step) that completes the join at its end.
        Transform.StartLocalMove(target, glide, () => CompleteJoin(joined));
    }

    /// <summary>The group collapsed while this dancer was still gliding in: it stops gliding and is no longer free.</summary>
    public void AbandonJoin()
    {
        Transform.KillTweens();
        m_ani?.ResetTrigger("Jump");
        GameManager.GetInst().m_groupManager?.m_listFreeDancer.Remove(this);
        Destroy(this);
    }

    // However a free dancer goes, the arena's count of free dancers must not keep it.
    protected override void OnDestroy()
    {
        if (GameManager.m_inst.IsAlive()) GameManager.m_inst.m_groupManager?.m_listFreeDancer.Remove(this);
    }

    private void CompleteJoin(Group joined)
    {
        // A dancer whose group collapsed during the glide has already run off; it only stops being free.
        if (Transform.Parent == joined.Transform)
        {
            Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            joined.CenterGroupDancer();
            if (joined is PlayerGroup player)
            {
                if (player.m_bMove) player.OnMoveStart();
                else player.OnMoveEnd();
            }
            else joined.DoAniForMove();
        }
        if (IsGone) return;
        m_ani?.ResetTrigger("Jump");
        GameManager.GetInst().m_groupManager?.m_listFreeDancer.Remove(this);
        Destroy(this);
    }
}
