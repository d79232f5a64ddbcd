using PyramidRally.Engine;
using PyramidRally.Game.Content;
using PyramidRally.Engine.Animation;
using PyramidRally.Engine.Physics;
using PyramidRally.Engine.Storage;

namespace PyramidRally.Game;

/// <summary>
/// A dancer: its slot in a pyramid, its animator and clothes, and the rules that run when it touches something:
/// pick-ups, and the contact rule that decides which of two touching groups collapses.
/// </summary>
public class Dancer : Behaviour
{
    public int m_x;
    public int m_y;
    protected Animator? m_ani;

    public const string LeftHolderPath = "mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1/mixamorig:Spine2/mixamorig:LeftShoulder/mixamorig:LeftArm/mixamorig:LeftForeArm/mixamorig:LeftHand/mixamorig:LeftHandThumb1/mixamorig:LeftHandThumb2/mixamorig:LeftHandThumb3";
    public const string RightHolderPath = "mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1/mixamorig:Spine2/mixamorig:RightShoulder/mixamorig:RightArm/mixamorig:RightForeArm/mixamorig:RightHand/mixamorig:RightHandThumb1/mixamorig:RightHandThumb2/mixamorig:RightHandThumb3";

    public Animator? Ani => m_ani;

    protected override void Start() => InitData();

    public void InitData() => m_ani = GameObject.GetComponent<Animator>();

    /// <summary>Fires the animator trigger named after the action.</summary>
    public void DoAction(E_ActionType type)
    {
        if (!m_ani.IsAlive()) return;
        m_ani.SetTrigger(ActionNames.Of(type));
    }

    public void SetSpeed(float speed)
    {
        if (m_ani.IsAlive()) m_ani.Speed = speed;
    }

    public SkinnedMeshRenderer? Body => Transform.Find("Velmora")?.GameObject.GetComponent<SkinnedMeshRenderer>();

    public void ChangeClothes(E_ClothesType type)
    {
        var body = Body;
        if (body?.Material is null) return;
        body.Material.MainTexture = Resources.Load<Texture2D>(GroupLook.TexturePath(type, AccessSettings.For(Engine).ColourBlind));
    }

    /// <summary>Replaces the pompoms in both hands of a display model.</summary>
    public void ChangePompom(E_PompomType type)
    {
        var template = Resources.Load<Template>("Prefabs/Balls/Pompom_" + (int)type);
        var holders = new[] { Transform.Find(LeftHolderPath), Transform.Find(RightHolderPath) };
        foreach (var holder in holders)
        {
            var old = holder?.Find("Ball");
            if (old is not null) DestroyImmediate(old.GameObject);
        }
        if (template is null) return;
        var uiLayer = LayerMask.NameToLayer("UI");
        foreach (var holder in holders)
        {
            if (holder is null) continue;
            var ball = Instantiate(template, holder);
            ball.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            ball.Name = "Ball";
            ball.Transform.LocalScale = new System.Numerics.Vector3(0.8f);
            if (uiLayer >= 0) SetLayerRecursive(ball, uiLayer);
        }
    }

    private static void SetLayerRecursive(GameObject go, int layer)
    {
        go.Layer = layer;
        foreach (var c in go.Transform.Children) SetLayerRecursive(c.GameObject, layer);
    }

    public void BeStrong()
    {
        // Glows switched off are kept and hung on the next strong dancer.
        var effects = EffectPool.For(Engine);
        var old = Transform.Find("CoreRay");
        if (old is not null) effects.RetireLater(old.GameObject);
        var ray = effects.Glow(Transform);
        if (ray is null) return;
        ray.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        ray.Name = "CoreRay";
    }

    public void StopStrong()
    {
        var ray = Transform.Find("CoreRay");
        if (ray is not null) EffectPool.For(Engine).RetireLater(ray.GameObject);
    }

    public float GetWidth() => GameObject.GetComponent<CapsuleCollider>()?.Bounds.Size.X ?? 0.5f;

    public float GetHeight() => GameObject.GetComponent<CapsuleCollider>()?.Bounds.Size.Y ?? 1.8f;

    protected override void OnTriggerEnter(Collider other)
    {
        var gm = GameManager.m_inst.IsAlive() ? GameManager.m_inst : null;
        if (gm is null || !gm.m_bStart) return;
        GetProps(other.Transform);
        KillSmall(other.Transform);
    }

    /// <summary>The group on this dancer's parent, if any.</summary>
    protected Group? OwnGroup => Transform.Parent?.GameObject.GetComponent<Group>();

    public void GetProps(Transform tf)
    {
        CollectIfNamed(tf, "Speedup");
        CollectIfNamed(tf, "Strong");
        CollectIfNamed(tf, "Diamond");
    }

    private void CollectIfNamed(Transform tf, string name)
    {
        if (!tf.IsAlive() || tf.GameObject.Name != name) return;
        var collector = OwnGroup;
        if (collector is null) return;
        var box = tf.GameObject.GetComponent<BoxCollider>();
        // A disabled collider means another dancer took the item earlier this frame.
        if (box is not null && !box.Enabled) return;
        var gm = GameManager.GetInst();
        if (collector.GameObject.Name == "PlayerGroup") Utils.PlaySound("get", false, 1);
        switch (name)
        {
            case "Speedup":
                collector.m_skillSpeedup++;
                gm.ReflushSpeedup();
                gm.m_iSpeedupCount--;
                break;
            case "Strong":
                collector.m_skillStrong++;
                gm.ReflushStrong();
                gm.m_iStrongCount--;
                break;
            default:
                collector.m_skillDiamonds++;
                gm.m_iDiamondsCount--;
                break;
        }
        if (box is not null) box.Enabled = false;
        CreatePropsEffect();
        // Taken: kept for the next spawn of its kind rather than destroyed.
        gm.m_pickupPool.RetireTaken(tf.GameObject);
    }

    /// <summary>The contact rule: the smaller group collapses; a strong player's group beats any computer group of two or more.</summary>
    public void KillSmall(Transform tf)
    {
        if (!tf.IsAlive() || tf.GameObject.Name != "GroupDancer") return;
        var a = OwnGroup;
        var b = tf.Parent?.GameObject.GetComponent<Group>();
        if (a is null || b is null) return;
        var na = a.m_listGroupDancer.Count;
        var nb = b.m_listGroupDancer.Count;
        var aPlayer = a.GameObject.Name == "PlayerGroup";
        var bPlayer = b.GameObject.Name == "PlayerGroup";
        var aEnemy = a.GameObject.Name == "EnemyGroup";
        var bEnemy = b.GameObject.Name == "EnemyGroup";

        if (aEnemy && bPlayer && na != 1 && b.m_bStrong)
        {
            PlayFallAndShake();
            Credit(b, na);
            MatchFeedback.Current?.OnPlayerCrushed(a, na);
            a.Dead();
        }
        else if (aPlayer && bEnemy && nb != 1 && a.m_bStrong)
        {
            PlayFallAndShake();
            Credit(a, nb);
            MatchFeedback.Current?.OnPlayerCrushed(b, nb);
            b.Dead();
        }
        else if (na == 1 || nb == 1)
        {
        }
        else if (nb > na)
        {
            if (aPlayer)
            {
                PlayFallAndShake();
                MatchFeedback.Current?.OnPlayerCollapsed();
            }
            else if (aEnemy && bPlayer)
            {
                Credit(b, na);
                MatchFeedback.Current?.OnPlayerCrushed(a, na);
            }
            a.Dead();
        }
        else if (na == 60 && nb == 60)
        {
            if (aPlayer)
            {
                PlayFallAndShake();
                MatchFeedback.Current?.OnPlayerCollapsed();
            }
            else if (aEnemy && bPlayer)
            {
                Credit(b, 60);
                MatchFeedback.Current?.OnPlayerCrushed(a, 60);
                // Both collapse: the player's group too.
                MatchFeedback.Current?.OnPlayerCollapsed();
            }
            a.Dead();
            b.Dead();
        }
    }

    private static void PlayFallAndShake()
    {
        Utils.PlaySound("fall", false, 1);
        EffectManager.GetInst()?.PlayShake();
    }

    private static void Credit(Group g, int kills)
    {
        g.m_iKills += kills;
        var text = GameManager.GetInst().m_txtKills;
        text?.Show(TextId.Kills, g.m_iKills);
    }

    /// <summary>A small firework where the player's dancer picked something up.</summary>
    public void CreatePropsEffect()
    {
        var grand = Transform.Parent?.Parent;
        if (grand is null || grand.GameObject.Name != "PlayerContainer") return;
        // A burnt-out firework is kept and set off again by the next pick-up.
        EffectPool.For(Engine).SetOff(Transform.Position);
    }
}

/// <summary>A dancer that belongs to a group.</summary>
public sealed class GroupDancer : Dancer
{
    private Transform? m_leftHolder;
    private Transform? m_rightHolder;

    /// <summary>
    /// The thumb that holds the left (or right) pompom: what <see cref="Transform.Find(string)"/> finds at the holder's
    /// path, looked up once while the dancer belongs to the group (a pyramid's change of shape asks for every dancer's
    /// two holders, eleven bones down each). The bones stay as the dancer was built: only what hangs from them changes.
    /// </summary>
    internal Transform? Holder(bool left)
    {
        ref var held = ref left ? ref m_leftHolder : ref m_rightHolder;
        if (held is null || held.IsGone) held = Transform.Find(left ? LeftHolderPath : RightHolderPath);
        return held;
    }

    protected override Component CloneFor(GameObject target)
    {
        var copy = (GroupDancer)base.CloneFor(target);
        copy.m_leftHolder = null;
        copy.m_rightHolder = null;
        return copy;
    }
}

/// <summary>The spinning behaviour of pick-ups: degrees per frame.</summary>
public sealed class Props : Behaviour
{
    public const float DefaultSpeed = 5f;

    public float speed = DefaultSpeed;

    protected override void Update() => Transform.Rotate(System.Numerics.Vector3.UnitY, speed);
}

/// <summary>Trigger names of the actions, made once (enum names are data: they name the animator states).</summary>
public static class ActionNames
{
    private static readonly string[] s_names = Enum.GetValues<E_ActionType>().OrderBy(v => (int)v).Select(v => v.ToString()).ToArray();

    public static string Of(E_ActionType type) => (int)type >= 0 && (int)type < s_names.Length ? s_names[(int)type] : type.ToString();
}
