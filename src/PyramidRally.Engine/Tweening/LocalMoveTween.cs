using System.Numerics;

namespace PyramidRally.Engine.Tweening;

/// <summary>
/// Moves a transform's local position from where it is when the tween starts to an end point: the same steps as
/// <see cref="TweenExtensions.TweenLocalMove"/>, in an object the manager can reuse.
/// </summary>
internal sealed class LocalMoveTween : Tween
{
    private Transform m_transform;
    private Vector3 m_end;
    private Vector3 m_start;

    public LocalMoveTween(TweenManager manager, Transform transform, Vector3 end, float duration)
        : base(manager, transform, duration, Ease.OutQuad)
    {
        m_transform = transform;
        m_end = end;
    }

    /// <summary>The same tween made anew for another move (see <see cref="Tween.Restart"/>).</summary>
    internal LocalMoveTween Reuse(Transform transform, Vector3 end, float duration)
    {
        Restart(transform, duration, Ease.OutQuad);
        m_transform = transform;
        m_end = end;
        m_start = default;
        return this;
    }

    internal override void Release()
    {
        base.Release();
        m_transform = null!;
    }

    private protected override void Begin() => m_start = m_transform.LocalPosition;

    private protected override void Render(double time)
    {
        var p = Progress(time);
        m_transform.LocalPosition = time >= Duration ? m_end : Lerps.Vector3(m_start, m_end, p);
    }
}
