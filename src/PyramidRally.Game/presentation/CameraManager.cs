using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.Tweening;

namespace PyramidRally.Game;

/// <summary>
/// Keeps the main camera behind the player's group, tilting toward the top of its pyramid. A shake moves only the
/// drawn view (<see cref="Camera.ViewOffset"/>), so the camera keeps following, and turning as the game steers by it,
/// while it shakes.
/// </summary>
public sealed class CameraManager : Behaviour
{
    private Vector3 m_follow;
    private bool m_following;

    private Vector3 offset;
    private Transform? target;
    private Vector3 pos;
    public float speed = 2f;
    private Transform? tfCamera;
    private GroupManager? m_groupManager;

    public Vector3 Offset => offset;

    protected override void Start() => tfCamera = Camera.Main?.Transform;

    protected override void Update()
    {
        var gm = GameManager.GetInst();
        if (!gm.m_bStart) return;
        if (!tfCamera.IsAlive()) tfCamera = Camera.Main?.Transform;
        if (tfCamera is null) return;
        if (!target.IsAlive())
        {
            target = GameObject.FindWithTag("PlayerGroup")?.Transform;
            if (target is not null) offset = target.Position - tfCamera.Position;
            m_follow = tfCamera.Position;
        }
        if (target is null) return;
        pos = target.Position - offset;
        if (!m_following) m_follow = tfCamera.Position;
        m_following = true;
        m_follow = Vector3.Lerp(m_follow, pos, MathUtil.Clamp01(speed * Time.DeltaTime));
        tfCamera.Position = m_follow;
        m_groupManager ??= gm.m_groupManager;
        var stair = m_groupManager?.m_playerGroup?.m_listStair;
        if (stair is not null)
        {
            var t = target.Position;
            tfCamera.StartLookAt(new Vector3(t.X, t.Y + stair.Count * 0.6f, t.Z), 1f, Vector3.UnitY);
        }
    }

    /// <summary>Widens the view as the player's pyramid gains rows.</summary>
    public void ReflushFieldOfView()
    {
        var rows = GameManager.GetInst().m_groupManager?.m_playerGroup?.m_listStair?.Count ?? 1;
        Camera.Main?.TweenFieldOfView(rows * 2.8f + 40f, 1f);
    }
}
