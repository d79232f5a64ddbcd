using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.Physics;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game;

/// <summary>Populating the arena: the usable floor, random points, the computer groups, free dancers and pick-ups.</summary>
public sealed partial class GameManager
{
    public void InitNicknames()
    {
        m_listNicknames.Clear();
        m_listNicknames.AddRange(Nicknames.All);
    }

    /// <summary>Colours the marker of every name label after its group.</summary>
    public void InitNicknameArrowColor()
    {
        var labels = GameObject.Find("Canvas/Nicknames");
        if (labels is null) return;
        foreach (var child in labels.Transform.Children)
        {
            var type = child.GameObject.Name == "Blue" ? E_ClothesType.Skin_1 : Enum.Parse<E_ClothesType>(child.GameObject.Name);
            if (child.ChildCount == 0) continue;
            var marker = child.GetChild(0).GameObject.GetComponent<Image>();
            if (marker is not null) marker.Color = GroupLook.ColorOf(type);
            GroupLook.ShowSymbol(child, type);
        }
    }

    /// <summary>Measures the loaded arena's floor: the rectangle less a 1-unit margin, centred on the floor's position.</summary>
    public void CalcGround()
    {
        var level = GameObject.Find("Env/Level")!.Transform.GetChild(0);
        m_objGround = level.Find("Groud")!.GameObject;
        var size = m_objGround.GetComponent<BoxCollider>()!.Bounds.Size;
        var pos = m_objGround.Transform.Position;
        m_fMinW = pos.X - size.X / 2 + 1;
        m_fMaxW = pos.X + size.X / 2 - 1;
        m_fMinH = pos.Z - size.Z / 2 + 1;
        m_fMaxH = pos.Z + size.Z / 2 - 1;
    }

    /// <summary>
    /// A random point on the floor, at least 6 units from its edges, on open ground a group can walk to: never
    /// inside a building or in a pocket closed in by buildings.
    /// </summary>
    public Vector3 GetNextPath() => GetOpenPoint(0f);

    /// <summary>As <see cref="GetNextPath"/>, with <paramref name="extent"/> units more along +X open as well.</summary>
    private Vector3 GetOpenPoint(float extent)
    {
        var ground = OpenGroundOfArena();
        return ground is null ? FloorPoint() : ground.Pick(FloorPoint, extent);
    }

    private Vector3 FloorPoint()
    {
        var x = RandomSource.Range(m_fMinW + 5, m_fMaxW - 5);
        var z = RandomSource.Range(m_fMinH + 5, m_fMaxH - 5);
        return new Vector3(x, 0, z);
    }

    private OpenGround? m_openGround;

    private OpenGround? OpenGroundOfArena()
    {
        var grid = PyramidRally.Engine.Navigation.NavMesh.Current;
        if (grid is null) return null;
        if (m_openGround?.Grid != grid) m_openGround = new OpenGround(grid);
        return m_openGround;
    }

    /// <summary>The nine computer groups, each with a distinct drawn nickname, at born points 0 to 8.</summary>
    public void RandomEnemy()
    {
        var picks = new List<int>(9);
        while (picks.Count < 9)
        {
            var idx = RandomSource.Range(0, m_listNicknames.Count - 1);
            if (!picks.Contains(idx)) picks.Add(idx);
        }
        var k = 0;
        foreach (var type in Enum.GetValues<E_ClothesType>())
        {
            if (type == E_ClothesType.Npc) continue;
            if (k >= 9) break;
            var group = m_groupManager!.CreateEnemyGroup(type, m_listNicknames[picks[k]]);
            group.Transform.Position = m_listBornPoints[k].Transform.Position;
            var count = Utils.GetRd(30) ? RandomSource.Range(2, 10) : 1;
            m_groupManager.SetGroupInitDancers(group, count, false);
            k++;
        }
    }

    public void RandomFreeDancer()
    {
        var dancer = m_groupManager!.CreateFreeDancer();
        dancer.Transform.Position = GetNextPath();
    }

    public void RandomSpeedup()
    {
        SpawnProp("Prefabs/Speedup", "Speedup");
        m_iSpeedupCount++;
    }

    public void RandomStrong()
    {
        SpawnProp("Prefabs/Strong", "Strong");
        m_iStrongCount++;
    }

    /// <summary>A straight row of five diamonds one unit apart, from a random point toward +X.</summary>
    public void RandomDiamonds()
    {
        var first = SpawnProp("Prefabs/Diamond", "Diamond", 4f);
        var container = m_groupManager!.m_freeContainer!.Transform;
        for (var offset = 1; offset <= 4; offset++)
        {
            var copy = m_pickupPool.Take("Diamond", container) ?? Instantiate(first, container);
            copy.Name = "Diamond";
            copy.Transform.Position = first.Transform.Position + new Vector3(offset, 0, 0);
        }
        m_iDiamondsCount += 5;
    }

    /// <summary>Taken pick-ups kept for the next spawns.</summary>
    internal readonly PickupPool m_pickupPool = new();

    private GameObject SpawnProp(string template, string name, float extent = 0f)
    {
        var container = m_groupManager!.m_freeContainer!.Transform;
        var obj = m_pickupPool.Take(name, container) ?? Instantiate(Resources.Load<Template>(template)!, container);
        obj.Name = name;
        var p = GetOpenPoint(extent);
        obj.Transform.Position = new Vector3(p.X, 0.5f, p.Z);
        return obj;
    }

    /// <summary>Turns a scattered dancer toward a random escape point within 40 units and returns that point.</summary>
    public Vector3 GetDisappearedPath(Transform tf)
    {
        var c = RandomSource.InsideUnitCircle();
        var local = tf.LocalPosition;
        var target = new Vector3(40 * c.X + local.X, 0, 40 * c.Y + local.Z);
        // Turn about the vertical only: the scattered dancers run off upright.
        var pos = tf.Position;
        tf.LookAt(new Vector3(target.X, pos.Y, target.Z));
        return target;
    }
}
