using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.Navigation;
using PyramidRally.Engine.Physics;
using PyramidRally.Engine.Tweening;

namespace PyramidRally.Game;

/// <summary>
/// A computer-driven group: a navigation agent that, every frame, flees a bigger group at touching distance,
/// chases a smaller one, collects free dancers while small, deals with another group of 60, and otherwise heads for
/// a nearby free dancer or a random waypoint.
/// </summary>
public sealed class EnemyGroup : Group
{
    public NavMeshAgent? m_agent;
    private Vector3 m_curWaypoint;
    private GameObject? m_nicknamesContainer;
    private GroupManager? m_groups;
    private bool m_bAlive;

    /// <summary>Makes the free-dancer search every frame even when its answer goes unused: the plain way, for comparison.</summary>
    internal bool m_searchAlways;

    public bool IsAwake => m_bAlive;
    public Vector3 CurWaypoint => m_curWaypoint;

    public void InitData()
    {
        m_agent = GameObject.GetComponent<NavMeshAgent>();
        var gm = GameManager.GetInst();
        m_groups = gm.m_groupManager;
        if (m_agent is not null)
        {
            m_agent.Speed = 8;
            m_agent.Acceleration = 20;
            m_agent.AngularSpeed = 360;
            m_agent.AvoidancePriority = 51 + (gm.m_groupManager?.m_listEnemyGroup.Count ?? 0);
        }
        m_nicknamesContainer = GameObject.Find("Canvas/Nicknames");
        var seq = Tweens.Sequence(GameObject);
        seq.AppendInterval(RandomSource.Range(0f, 3f));
        seq.AppendCallback(() =>
        {
            SetDestination(GameManager.GetInst().GetNextPath());
            m_bAlive = true;
        });
    }

    public new void AddGroupDancer(GroupDancer dancer)
    {
        base.AddGroupDancer(dancer);
        DoAniForMove();
    }

    private void SetDestination(Vector3 p)
    {
        m_curWaypoint = p;
        m_agent?.SetDestination(p);
    }

    private void Chase(Transform t) => SetDestination(t.Position);

    /// <summary>Heads for the point 15 units from the world origin on the side away from the threat.</summary>
    private void Flee(Transform t)
    {
        var dir = Transform.Position - t.Position;
        var len = dir.Length();
        var away = len < 1e-5f ? Vector3.UnitX : dir / len;
        SetDestination(away * 15f);
    }

    private bool PathPending => m_agent?.PathPending ?? false;
    private float RemainingDistance => m_agent?.RemainingDistance ?? float.PositiveInfinity;

    protected override void Update()
    {
        var gm = GameManager.GetInst();
        if (!gm.m_bStart) return;
        NicknameFollow();
        if (!m_bAlive) return;
        if (!m_bMove)
        {
            m_bMove = true;
            DoAniForMove();
        }

        var s = FindStrongEnemy();
        if (s is not null)
        {
            if (IsPlayers(s))
            {
                if (Utils.GetRd(100))
                {
                    Flee(s);
                    if (Utils.GetRd(99)) return;
                }
            }
            else if (!PathPending && RemainingDistance < 0.5f) Flee(s);
        }

        var w = FindWeakEnemy();
        if (w is not null)
        {
            if (IsPlayers(w))
            {
                if (Utils.GetRd(50))
                {
                    Chase(w);
                    if (Utils.GetRd(80)) return;
                }
            }
            else if (Utils.GetRd(20)) Chase(w);
        }

        // The free dancer within reach is looked for once: nothing between the two questions below moves a collider,
        // renames an object or changes a group, so asking again would find the same one. While a path is pending
        // the answer goes unused (neither question below acts on it then, and a pending path ends the frame), and
        // the search changes nothing, so it is not made.
        Transform? free = null;
        var searched = false;
        if (m_listGroupDancer.Count < 30)
        {
            searched = true;
            if (m_searchAlways || !PathPending)
            {
                var f = free = FindFreeDancer();
                if (f is not null && !PathPending)
                {
                    Chase(f);
                    if (Utils.GetRd(99)) return;
                }
            }
        }

        if (m_listGroupDancer.Count == 60)
        {
            var t = FindTopLevel();
            if (t is not null)
            {
                if (Utils.GetRd(40))
                {
                    Chase(t);
                    if (Utils.GetRd(98)) return;
                }
                if (Utils.GetRd(70))
                {
                    Flee(t);
                    if (Utils.GetRd(98)) return;
                }
            }
        }

        if (!searched && (m_searchAlways || !PathPending)) free = FindFreeDancer();
        if (free is not null && !PathPending) Chase(free);
        else if (PathPending || RemainingDistance >= 0.5f) return;
        else SetDestination(gm.GetNextPath());
    }

    // A component found on an object belongs to that object, so the object's name is read first and the components
    // are looked through only for an object with a group's name.
    internal static bool IsPlayers(Transform dancer) =>
        dancer.Parent?.GameObject is { Name: "PlayerGroup" } parent && On(parent) is not null;

    /// <summary>The group a member's parent carries, if it is named "PlayerGroup" or "EnemyGroup" (looked for among the factory's groups first, when given).</summary>
    private static Group? GroupOn(Transform? parent, GroupManager? groups)
    {
        if (parent is null) return null;
        var go = parent.GameObject;
        if (go.Name is not ("PlayerGroup" or "EnemyGroup")) return null;
        return groups is null ? On(go) : groups.GroupOf(go);
    }

    internal enum SizeRule { Bigger, Smaller, Sixty }

    /// <summary>
    /// A member of a group whose size passes the rule. Members of one group come one after another in a query's
    /// order, so the group found on the last parent is kept for the next collider.
    /// </summary>
    internal struct MemberMatch : IParentMatch
    {
        private readonly SizeRule m_rule;
        private readonly int m_mine;
        private readonly GroupManager? m_groups;
        private Transform? m_lastParent;
        private Group? m_lastGroup;

        /// <param name="groups">The factory whose groups are compared first; without it every group is looked for on its object.</param>
        public MemberMatch(SizeRule rule, int mine, GroupManager? groups = null)
        {
            m_rule = rule;
            m_mine = mine;
            m_groups = groups;
            m_lastParent = null;
            m_lastGroup = null;
        }

        // The parent first: a narrow search around a group meets its own members most, and they share the parent
        // just looked at, which answers without comparing names.
        public bool Matches(Collider c) => MayMatchUnder(c.Transform.Parent) && c.GameObject.Name == "GroupDancer";

        /// <summary>Members of one group share its object as their parent: the group's size decides for all of them.</summary>
        public bool MayMatchUnder(Transform? parent)
        {
            if (parent is null) return false;
            if (!ReferenceEquals(parent, m_lastParent))
            {
                m_lastParent = parent;
                m_lastGroup = GroupOn(parent, m_groups);
            }
            if (m_lastGroup is null) return false;
            var n = m_lastGroup.m_listGroupDancer.Count;
            return m_rule switch
            {
                SizeRule.Bigger => n != 1 && n > m_mine,
                SizeRule.Smaller => n != 1 && n < m_mine,
                _ => n == 60,
            };
        }
    }

    internal struct FreeDancerMatch : IParentMatch
    {
        public readonly bool Matches(Collider c) => c.GameObject.Name == "FreeDancer";

        /// <summary>
        /// A free dancer is renamed before it moves under a group, so none is ever a group's child. Only the factory
        /// names an object as a group, and every one it names carries one, so the name alone rules a crowd out.
        /// </summary>
        public readonly bool MayMatchUnder(Transform? parent) => parent is null || parent.GameObject.Name is not ("PlayerGroup" or "EnemyGroup");
    }

    /// <summary>
    /// The first member, in order of creation, of a group passing the rule within the radius, found group by group:
    /// the groups whose size fails the rule or whose dancers all stand out of reach are skipped whole. Even the narrow
    /// sphere goes this way: the grid cells around a group hold its own members most, each of them looked at only to be
    /// turned down, while its own group is skipped at once here.
    /// </summary>
    private Transform? FirstMember(float radius, SizeRule rule)
    {
        var match = new MemberMatch(rule, m_listGroupDancer.Count, m_groups);
        return PhysicsQuery.FirstInSphereByParent(Transform.Position, radius, ref match)?.Transform;
    }

    public Transform? FindStrongEnemy() => m_listGroupDancer.Count == 1 ? null : FirstMember(2, SizeRule.Bigger);

    public Transform? FindWeakEnemy() => m_listGroupDancer.Count == 1 ? null : FirstMember(40, SizeRule.Smaller);

    /// <summary>The first free dancer within 10, found among the colliders of the objects that hold free dancers, not among the crowds.</summary>
    public Transform? FindFreeDancer()
    {
        var match = new FreeDancerMatch();
        return PhysicsQuery.FirstInSphereByParent(Transform.Position, 10, ref match)?.Transform;
    }

    public Transform? FindTopLevel() => FirstMember(50, SizeRule.Sixty);

    public void NicknameFollow() => NameLabel.Follow(this, m_nicknamesContainer, ClothesNames.Of(m_clothesType));
}
