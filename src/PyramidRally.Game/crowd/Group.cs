using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.Physics;
using PyramidRally.Engine.Tweening;

namespace PyramidRally.Game;

/// <summary>
/// A crowd standing as a human pyramid: its dancers in joining order (index 0 is the leader, always at slot (1, 1)),
/// the row lengths, colour, name, pick-up counters, kills and strong flag.
/// </summary>
public class Group : Behaviour
{
    public const float Gap = 0.33f;

    public List<GroupDancer> m_listGroupDancer = new();
    public List<int>? m_listStair;
    // The one list the row lengths are written into (readers take m_listStair afresh each time).
    private readonly List<int> m_rows = new();
    public E_ClothesType m_clothesType;
    public bool m_bMove;
    public bool m_bDead;
    public int m_iKills;
    public string m_nickname = "";
    /// <summary>The group's name label and its parts, found once (<see cref="NameLabel"/>).</summary>
    internal NameLabel.Parts? m_label;
    public bool m_bCurChampoin;
    public bool m_bStrong;
    public int m_skillDiamonds;
    public int m_skillSpeedup;
    public int m_skillStrong;

    /// <summary>
    /// The group on an object, as <c>GetComponent&lt;Group&gt;()</c> finds it, by the group's own type test: the general
    /// one, for any type, costs more, and the computer groups ask this of every crowd near them every frame.
    /// </summary>
    internal static Group? On(GameObject go)
    {
        var components = go.Components;
        // The first is always the object's transform, which no component can take the place of.
        for (var i = 1; i < components.Count; i++)
            if (components[i] is Group g && !g.IsGone) return g;
        return null;
    }

    public void AddGroupDancer(GroupDancer dancer)
    {
        m_listGroupDancer.Add(dancer);
        dancer.ChangeClothes(m_clothesType);
        if (m_bStrong) dancer.BeStrong();
        var (x, y) = GetNextCoordinates(m_listGroupDancer.Count);
        dancer.m_x = (int)x;
        dancer.m_y = (int)y;
        GameManager.GetInst().ReflushDynamicRanking();
    }

    public void DelGroupDancer(GroupDancer dancer) => m_listGroupDancer.Remove(dancer);

    public GroupDancer? GetGroupDancer(int x, int y)
    {
        foreach (var d in m_listGroupDancer)
            if (d.m_x == x && d.m_y == y) return d;
        return null;
    }

    // The first dancer in joining order at each slot, numbered diagonal by diagonal (SlotIndex), for a walk over every
    // slot of the pyramid: one pass over the dancers instead of a search of them all for each slot.
    private GroupDancer?[] m_bySlot = new GroupDancer?[128];
    private int m_slotsIndexed;

    /// <summary>The place of slot (x, y) in <see cref="m_bySlot"/>; -1 for a slot outside the pyramid.</summary>
    internal static int SlotIndex(int x, int y)
    {
        if (x < 1 || y < 1 || x > 4096 || y > 4096) return -1;
        var d = x + y - 1;
        return d * (d - 1) / 2 + y - 1;
    }

    /// <summary>Fills the slot table from the dancers as they stand now; false when one stands outside the pyramid.</summary>
    private bool IndexSlots()
    {
        ForgetSlots();
        foreach (var d in m_listGroupDancer)
        {
            var k = SlotIndex(d.m_x, d.m_y);
            if (k < 0) return false;
            if (k >= m_bySlot.Length) Array.Resize(ref m_bySlot, Math.Max(k + 1, m_bySlot.Length * 2));
            m_bySlot[k] ??= d;
            m_slotsIndexed = Math.Max(m_slotsIndexed, k + 1);
        }
        return true;
    }

    /// <summary>What <see cref="GetGroupDancer"/> finds, from the table when it was filled.</summary>
    private GroupDancer? DancerAt(bool indexed, int x, int y)
    {
        if (!indexed) return GetGroupDancer(x, y);
        var k = SlotIndex(x, y);
        return k >= 0 && k < m_slotsIndexed ? m_bySlot[k] : null;
    }

    /// <summary>The table holds no dancer once the walk is done.</summary>
    private void ForgetSlots()
    {
        Array.Clear(m_bySlot, 0, m_slotsIndexed);
        m_slotsIndexed = 0;
    }

    /// <summary>The dancer at each of the given slots as the table finds it (for comparison with <see cref="GetGroupDancer"/>).</summary>
    internal GroupDancer?[] DancersAtByTable(IReadOnlyList<(int x, int y)> slots)
    {
        var indexed = IndexSlots();
        var found = new GroupDancer?[slots.Count];
        for (var i = 0; i < slots.Count; i++) found[i] = DancerAt(indexed, slots[i].x, slots[i].y);
        ForgetSlots();
        return found;
    }

    /// <summary>
    /// The slot of the n-th dancer, filled diagonal by diagonal from the right end of the bottom row up to the left
    /// end of row d; also rebuilds the row lengths for a group of n.
    /// </summary>
    public (float x, float y) GetNextCoordinates(int n)
    {
        var d = 1;
        while (d * (d + 1) / 2 < n) d++;
        var p = n - d * (d - 1) / 2;
        var k = 0;
        while ((k + 1) * (k + 2) / 2 <= n) k++;
        var r = n - k * (k + 1) / 2;
        var stair = m_rows;
        stair.Clear();
        for (var row = 1; row <= k; row++) stair.Add(row <= r ? k + 2 - row : k + 1 - row);
        m_listStair = stair;
        return (d + 1 - p, p);
    }

    public (float x, float y) _GetNextCoordinates() => GetNextCoordinates(m_listGroupDancer.Count);

    /// <summary>Uncentred local position of a slot, from the first dancer's width and height.</summary>
    public Vector3 SlotPosition(int x, int y)
    {
        var first = m_listGroupDancer[0];
        return SlotPosition(x, y, first.GetWidth(), first.GetHeight());
    }

    private static Vector3 SlotPosition(int x, int y, float w, float h) =>
        new((x - 1) * (w + Gap) + (y - 1) * Gap, (y - 1) * (h - Gap), 0);

    public Vector3 GetNextGroupDancerPos()
    {
        var (x, y) = _GetNextCoordinates();
        return SlotPosition((int)x, (int)y);
    }

    /// <summary>Glides every dancer to its slot with the pyramid centred on the group's position.</summary>
    public void CenterGroupDancer()
    {
        if (m_listStair is null || m_listStair.Count == 0 || m_listGroupDancer.Count == 0) return;
        var w = m_listGroupDancer[0].GetWidth();
        var h = m_listGroupDancer[0].GetHeight();
        var l = m_listStair[0];
        var offset = (w * l + Gap * (l - 1)) / 2;
        foreach (var d in m_listGroupDancer)
        {
            var pos = SlotPosition(d.m_x, d.m_y, w, h);
            d.Transform.StartLocalMove(new Vector3(pos.X - offset, pos.Y, 0), 0.1f);
        }
    }

    /// <summary>Running poses by place in the pyramid, and pompoms in the outer hands.</summary>
    public void DoAniForMove()
    {
        if (m_listStair is null || m_listStair.Count == 0) return;
        if (m_listStair.Count == 1)
        {
            if (m_listStair[0] > 2) return;
            foreach (var d in m_listGroupDancer) d.DoAction(E_ActionType.DynamicSingleRun);
            return;
        }
        var indexed = IndexSlots();
        for (var r = 0; r < m_listStair.Count; r++)
        {
            var y = r + 1;
            var len = m_listStair[r];
            var bottom = y == 1;
            for (var j = 1; j <= len; j++)
            {
                var dancer = DancerAt(indexed, j, y);
                E_ActionType action;
                if (len == 1)
                {
                    BallsOn(dancer, left: true, right: true);
                    action = bottom ? E_ActionType.DynamicMiddleRun : E_ActionType.StaticMiddleRun;
                }
                else if (len == 2)
                {
                    BallsOn(dancer, left: j == 1, right: j == 2);
                    action = bottom ? E_ActionType.DynamicMiddleRun : E_ActionType.StaticMiddleRun;
                }
                else if (j == 1)
                {
                    if (dancer is not null) { BallAni(dancer.Transform, dancer.Holder(left: true)); DestroyBall(dancer.Holder(left: false)); }
                    action = bottom ? E_ActionType.DynamicSideRun_Left : E_ActionType.StaticSideRun_Left;
                }
                else if (j == len)
                {
                    if (dancer is not null) { BallAni(dancer.Transform, dancer.Holder(left: false)); DestroyBall(dancer.Holder(left: true)); }
                    action = bottom ? E_ActionType.DynamicSideRun : E_ActionType.StaticSideRun;
                }
                else
                {
                    if (dancer is not null) { DestroyBall(dancer.Holder(left: true)); DestroyBall(dancer.Holder(left: false)); }
                    action = bottom ? E_ActionType.DynamicMiddleRun : E_ActionType.StaticMiddleRun;
                }
                dancer?.DoAction(action);
            }
        }
        ForgetSlots();
    }

    private void BallsOn(GroupDancer? dancer, bool left, bool right)
    {
        if (dancer is null) return;
        if (left) BallAni(dancer.Transform, dancer.Holder(left: true));
        if (right) BallAni(dancer.Transform, dancer.Holder(left: false));
    }

    public void DoAniForStop()
    {
        if (m_listStair is null || m_listStair.Count == 0) return;
        if (m_listStair.Count == 1)
        {
            if (m_listStair[0] > 2) return;
            foreach (var d in m_listGroupDancer) d.DoAction(E_ActionType.StaticSingleRun);
            return;
        }
        var len = m_listStair[0];
        var indexed = IndexSlots();
        for (var j = 1; j <= len; j++)
        {
            var dancer = DancerAt(indexed, j, 1);
            if (dancer is null) continue;
            if (len < 3) dancer.DoAction(E_ActionType.StaticSingleRun);
            else if (j == 1) dancer.DoAction(E_ActionType.StaticSideRun_Left);
            else if (j == len) dancer.DoAction(E_ActionType.StaticSideRun);
            else dancer.DoAction(E_ActionType.StaticMiddleRun);
        }
        ForgetSlots();
    }

    /// <summary>After a change of palette: every dancer's outfit and the balls of a computer group take the new colours.</summary>
    public void Recolour()
    {
        var ball = GroupLook.ColorOf(m_clothesType);
        foreach (var dancer in m_listGroupDancer)
        {
            if (!dancer.IsAlive()) continue;
            dancer.ChangeClothes(m_clothesType);
            if (GameObject.Name == "PlayerGroup") continue;
            foreach (var path in new[] { Dancer.LeftHolderPath, Dancer.RightHolderPath })
                dancer.Transform.Find(path + "/Ball")?.GameObject.GetComponentInChildren<MeshRenderer>()?.Material?.SetColor("_Color", ball);
        }
    }

    public void LeftBallAni(Transform dancer) => BallAni(dancer, dancer.Find(Dancer.LeftHolderPath));

    public void RightBallAni(Transform dancer) => BallAni(dancer, dancer.Find(Dancer.RightHolderPath));

    private void BallAni(Transform dancer, Transform? holder)
    {
        if (holder is null) return;
        if (holder.Find("Ball") is not null) return;
        var isPlayer = GameObject.Name == "PlayerGroup";
        var kind = isPlayer ? GameManager.GetInst().m_pompomMg?.GetCurPompom()?.iId ?? 1 : 0;
        // A kept pompom of the kind when there is one, else a new one.
        var ball = PompomPool.For(Engine).Take(kind, holder);
        if (ball is null) return;
        ball.Transform.LocalPosition = Vector3.Zero;
        ball.Name = "Ball";
        if (!isPlayer)
        {
            var renderer = ball.GetComponentInChildren<MeshRenderer>();
            renderer?.Material?.SetColor("_Color", GroupLook.ColorOf(m_clothesType));
        }
        SetToOpaque(dancer);
    }

    public void DestroyLeftBall(Transform dancer) => DestroyBall(dancer.Find(Dancer.LeftHolderPath));

    public void DestroyRightBall(Transform dancer) => DestroyBall(dancer.Find(Dancer.RightHolderPath));

    private static void DestroyBall(Transform? holder)
    {
        var ball = holder?.Find("Ball");
        // Kept for the next hand rather than destroyed.
        if (ball is not null) PompomPool.For(ball.Engine).RetireLater(ball.GameObject);
    }

    /// <summary>Resets the dancer's body material to opaque drawing.</summary>
    public void SetToOpaque(Transform dancer)
    {
        var material = dancer.Find("Velmora")?.GameObject.GetComponent<SkinnedMeshRenderer>()?.Material;
        if (material is null) return;
        material.Shader = "Standard";
        material.SetInt("_SrcBlend", 1);
        material.SetInt("_DstBlend", 0);
        material.SetInt("_ZWrite", 1);
        material.DisableKeyword("_ALPHATEST_ON");
        material.DisableKeyword("_ALPHABLEND_ON");
        material.DisableKeyword("_ALPHAPREMULTIPLY_ON");
        material.RenderQueue = -1;
    }

    public void SetClothes(E_ClothesType type) => m_clothesType = type;

    public void SetNickname(string nickname) => m_nickname = nickname;

    /// <summary>The group collapses to its leader: every other dancer drops, runs off and vanishes.</summary>
    public void Dead()
    {
        if (m_bDead) return;
        m_listStair = null;
        m_bDead = true;
        var characters = GameObject.Find("Characters")?.Transform;
        var deadLayer = LayerMask.NameToLayer("Dead");
        var gm = GameManager.GetInst();
        for (var i = m_listGroupDancer.Count - 1; i >= 1; i--)
        {
            var dancer = m_listGroupDancer[i];
            dancer.DoAction(E_ActionType.DynamicSingleRun);
            var body = dancer.GameObject.GetComponent<Rigidbody>();
            if (body is not null) body.UseGravity = false;
            var capsule = dancer.GameObject.GetComponent<CapsuleCollider>();
            if (capsule is not null) capsule.Enabled = false;
            dancer.Transform.SetParent(characters, true);
            if (deadLayer >= 0) dancer.GameObject.Layer = deadLayer;
            // A dancer still gliding into its slot stops gliding and runs off like the others.
            dancer.GameObject.GetComponent<FreeDancer>()?.AbandonJoin();
            var escape = gm.GetDisappearedPath(dancer.Transform);
            // Down to the ground, then off toward the escape point (a reused tween: nothing made per dancer). Its
            // 4.5 s in the arena end before the 4.8 s run does.
            dancer.Transform.StartMoveYThenMove(0f, 0.8f, escape, 4f);
            // Gone from the arena after its run: kept for the next free dancer rather than destroyed.
            if (gm.m_groupManager is { } manager) manager.m_dancerPool.RetireLater(dancer.GameObject, 4.5f);
            else Destroy(dancer.GameObject, 4.5f);
            m_listGroupDancer.RemoveAt(i);
        }
        m_rows.Clear();
        m_rows.Add(1);
        m_listStair = m_rows;
        m_bDead = false;
        if (m_listGroupDancer.Count > 0)
        {
            var leader = m_listGroupDancer[0];
            DestroyLeftBall(leader.Transform);
            DestroyRightBall(leader.Transform);
            leader.DoAction(E_ActionType.DynamicSingleRun);
        }
        CenterGroupDancer();
    }
}
