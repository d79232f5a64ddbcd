using System.Numerics;

namespace PyramidRally.Engine.Tweening;

/// <summary>Turns a transform to face a point. The target rotation is worked out once, when the tween starts.</summary>
internal sealed class LookAtTween : Tween
{
    private Transform m_transform;
    private Vector3 m_point;
    private Vector3 m_up;
    private Quaternion m_from;
    private Quaternion m_to;

    public LookAtTween(TweenManager manager, Transform transform, Vector3 point, Vector3 up, float duration)
        : base(manager, transform, duration, Ease.OutQuad)
    {
        m_transform = transform;
        m_point = point;
        m_up = up;
    }

    /// <summary>The same tween made anew for another look (see <see cref="Tween.Restart"/>).</summary>
    internal LookAtTween Reuse(Transform transform, Vector3 point, Vector3 up, float duration)
    {
        Restart(transform, duration, Ease.OutQuad);
        m_transform = transform;
        m_point = point;
        m_up = up;
        m_from = default;
        m_to = default;
        return this;
    }

    internal override void Release()
    {
        base.Release();
        m_transform = null!;
    }

    /// <summary>The rotation taken at the start (identity before).</summary>
    internal Quaternion EndRotation => m_to;

    private protected override void Begin()
    {
        m_from = m_transform.Rotation;
        var dir = m_point - m_transform.Position;
        // Standing on the point: nothing to face, so the rotation stays.
        m_to = dir.LengthSquared() < 1e-12f ? m_from : MathUtil.LookRotation(dir, m_up);
    }

    private protected override void Render(double time)
    {
        var p = Progress(time);
        m_transform.Rotation = time >= Duration ? m_to : SimMath.Slerp(m_from, m_to, p);
    }
}
