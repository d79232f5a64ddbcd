/*
 * Joystick events and Update share the group's movement: the joystick takes this Transform as its
 * target, and OnMoveEnd raises m_bCanMove so that Update carries it on along Forward until the
 * next push. Speed is held twice, in the joystick and in the speed field, and SetRunSpeed sets
 * both. Update then fades or restores building materials, and LateUpdate places the label; both
 * wait for the match's m_bStart.
 */
using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.Animation;
using PyramidRally.Engine.Input;
using PyramidRally.Engine.Physics;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game;

/// <summary>
/// The group the player steers: the joystick moves it while held; when let go it keeps running along its facing.
/// It also fades buildings that hide it from the camera and keeps its name label over the pyramid.
/// </summary>
public sealed class PlayerGroup : Group
{
    private Joystick? m_joystick;
    private CameraManager? m_cameraManager;
    private GameObject? m_nicknamesContainer;
    /// <summary>
    /// Pace of the run after release, in units per second; steering uses the joystick's own
    /// MoveSpeed, which Start sets to the same 8.
    /// </summary>
    private float speed = 8f;
    /// <summary>
    /// Looked up by Update once the match has started; while it is null neither joystick handler
    /// touches m_bCanMove, so letting go of the stick starts no run.
    /// </summary>
    private PlayerGroup? m_playerGroup;
    private bool m_bCanMove;
    private Animator? m_ani;
    private readonly List<Material> materials = new();
    // How each faded material looked before it faded (its colour, queue and blending), to be given back.
    private readonly List<Material> m_unfaded = new();
    private int m_buildMask;

    public float Speed => speed;
    public bool CanMove => m_bCanMove;
    public IReadOnlyList<Material> FadedMaterials => materials;

    protected override void Start()
    {
        m_joystick = GameObject.Find("TavelinCanvas/DirectionManager")?.GetComponent<Joystick>();
        m_cameraManager = GameObject.Find("Managers/CameraManager")?.GetComponent<CameraManager>();
        if (m_joystick is not null)
        {
            m_joystick.MoveSpeed = 8;
            m_joystick.Target = Transform;
        }
        AddEvent();
        m_nicknamesContainer = GameObject.Find("Canvas/Nicknames");
        m_buildMask = LayerMask.GetMask("Build");
    }

    public void AddEvent()
    {
        if (m_joystick is null) return;
        m_joystick.MoveStart += OnMoveStart;
        m_joystick.MoveEnd += OnMoveEnd;
    }

    public void ReleaseEvent()
    {
        if (m_joystick is null) return;
        m_joystick.MoveStart -= OnMoveStart;
        m_joystick.MoveEnd -= OnMoveEnd;
    }

    public void OnMoveStart()
    {
        if (m_bDead) return;
        if (m_playerGroup is not null) m_bCanMove = false;
        m_bMove = true;
        DoAniForMove();
    }

    public void OnMoveEnd()
    {
        if (m_bDead) return;
        if (m_playerGroup is not null) m_bCanMove = true;
        m_bMove = false;
    }

    /// <summary>
    /// Hides the base method instead of overriding it: a call through a Group variable skips the
    /// camera refresh and the join feedback added here.
    /// </summary>
    public new void AddGroupDancer(GroupDancer dancer)
    {
        base.AddGroupDancer(dancer);
        m_cameraManager?.ReflushFieldOfView();
        if (GameManager.GetInst().m_bStart) MatchFeedback.Current?.OnPlayerJoined();
    }

    /// <summary>
    /// Changes steering only; the run after release follows the speed field, so a change of both
    /// goes through SetRunSpeed.
    /// </summary>
    public void SetSpeed(float value)
    {
        if (m_joystick is not null) m_joystick.MoveSpeed = value;
    }

    public void Speedup() => SetRunSpeed(10, 2);

    public void ResumeSpeed() => SetRunSpeed(8, 1);

    private void SetRunSpeed(float runSpeed, float animSpeed)
    {
        SetSpeed(runSpeed);
        speed = runSpeed;
        foreach (var d in m_listGroupDancer) d.SetSpeed(animSpeed);
    }

    protected override void Update()
    {
        var gm = GameManager.GetInst();
        if (!gm.m_bStart) return;
        if (m_playerGroup is null)
        {
            m_playerGroup = gm.m_groupManager?.m_playerGroup;
            if (m_playerGroup is not null && m_playerGroup.m_listGroupDancer.Count > 0)
                m_ani = m_playerGroup.m_listGroupDancer[0].GameObject.GetComponent<Animator>();
        }
        if (m_bCanMove)
        {
            // At speed 8 a frame of 0.02 s advances the group 0.16 units; after Speedup, 0.2.
            Transform.Position += Transform.Forward * speed * Time.DeltaTime;
            if (m_ani.IsAlive())
            {
                var state = m_ani.GetCurrentStateInfo(0);
                if (state.IsName("DynamicSingleRun") && state.NormalizedTime == 1.0f) m_playerGroup?.OnMoveStart();
            }
        }
        UpdateMaterials();
    }

    protected override void LateUpdate()
    {
        if (!GameManager.GetInst().m_bStart) return;
        NicknameFollow();
    }

    /// <summary>Buildings between the camera and the group turn see-through until the line is clear again.</summary>
    public void UpdateMaterials()
    {
        var cam = Camera.Main;
        if (cam is null) return;
        // One hit is handled per call, and restoring waits for a clear line: a building faded
        // earlier stays faded while another still blocks the view.
        if (PhysicsQuery.Linecast(cam.Transform.Position, Transform.Position, out var hit, m_buildMask))
        {
            var renderer = hit.Collider.GameObject.GetComponentInChildren<MeshRenderer>();
            var material = renderer?.Material;
            // A material already faded must not be copied again: the copy would record the
            // see-through look, and restoring would give that back.
            if (material is null || materials.Contains(material)) return;
            materials.Add(material);
            // Copied before the changes below, and at the same index as in materials, which the
            // restoring loop relies on.
            m_unfaded.Add(new Material(material));
            material.Shader = "Standard";
            material.SetFloat("_Mode", 3);
            material.SetInt("_SrcBlend", 5);
            material.SetInt("_DstBlend", 10);
            material.SetInt("_ZWrite", 0);
            material.DisableKeyword("_ALPHATEST_ON");
            material.EnableKeyword("_ALPHABLEND_ON");
            material.DisableKeyword("_ALPHAPREMULTIPLY_ON");
            material.RenderQueue = 3000;
            material.SetColor("_Color", new Color(1, 1, 1, 0.3f));
        }
        else if (materials.Count > 0)
        {
            // Back to solid, with the colour, queue and blending the building had: only the shader coming back would
            // leave it see-through (its colour's alpha) and white.
            for (var i = 0; i < materials.Count; i++) materials[i].CopyFrom(m_unfaded[i]);
            materials.Clear();
            m_unfaded.Clear();
        }
    }

    public void NicknameFollow() => NameLabel.Follow(this, m_nicknamesContainer, IsSkin(m_clothesType) ? "Blue" : ClothesNames.Of(m_clothesType));

    /// <summary>
    /// Compares enum values, both ends included, so the skins must stay numbered together;
    /// ArrowsManager names its arrows by the same test.
    /// </summary>
    internal static bool IsSkin(E_ClothesType t) => (int)t >= (int)E_ClothesType.Skin_1 && (int)t <= (int)E_ClothesType.Skin_9;

    /// <summary>
    /// Without this the joystick would go on calling the handlers of a destroyed group.
    /// </summary>
    protected override void OnDestroy() => ReleaseEvent();
}
