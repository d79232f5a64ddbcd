using System.Numerics;

namespace PyramidRally.Engine.Tweening;

/// <summary>
/// Brings a transform's world height to a value, then moves its world position to a point: step for step what a
/// <see cref="Sequence"/> of <see cref="TweenExtensions.TweenMoveY"/> and <see cref="TweenExtensions.TweenMove"/>
/// does (the sequence's linear playhead, each leg eased and taking its start value when the playhead reaches it),
/// in one object the manager can reuse. Its target is the transform's object, as the sequence's would be.
/// </summary>
internal sealed class MoveYThenMoveTween : Tween
{
    private Transform m_transform;
    private float m_y;
    private float m_yDuration;
    private Vector3 m_to;
    private float m_moveDuration;
    // The timeline: the two legs' lengths summed as the sequence sums them.
    private double m_length;
    private int m_next;
    private Leg m_height;
    private Leg m_move;
    private float m_startY;
    private Vector3 m_startPosition;

    // A leg's own state, as a tween of its own keeps it.
    private struct Leg
    {
        public bool Active;
        public bool Started;
        public bool Failed;
        public double Elapsed;
    }

    public MoveYThenMoveTween(TweenManager manager, Transform transform, float y, float yDuration, Vector3 to, float moveDuration)
        : base(manager, transform.GameObject, 0f, Ease.Linear)
    {
        m_transform = transform;
        Set(y, yDuration, to, moveDuration);
    }

    /// <summary>The same tween made anew for another run (see <see cref="Tween.Restart"/>).</summary>
    internal MoveYThenMoveTween Reuse(Transform transform, float y, float yDuration, Vector3 to, float moveDuration)
    {
        Restart(transform.GameObject, 0f, Ease.Linear);
        m_transform = transform;
        Set(y, yDuration, to, moveDuration);
        return this;
    }

    private void Set(float y, float yDuration, Vector3 to, float moveDuration)
    {
        m_y = y;
        m_yDuration = yDuration > 0f ? yDuration : 0f;
        m_to = to;
        m_moveDuration = moveDuration > 0f ? moveDuration : 0f;
        m_length = 0;
        m_length += m_yDuration;
        m_length += m_moveDuration;
        Duration = (float)m_length;
        m_next = 0;
        m_height = new Leg { Active = true };
        m_move = new Leg { Active = true };
        m_startY = 0f;
        m_startPosition = default;
    }

    internal override void Release()
    {
        base.Release();
        m_transform = null!;
    }

    private protected override void Begin()
    {
    }

    private protected override void Render(double time)
    {
        var head = time >= Duration ? m_length : m_length * Math.Clamp(Progress(time), 0f, 1f);
        while (m_next < 2)
        {
            var legStart = m_next == 0 ? 0.0 : (double)m_yDuration;
            if (head + TimeEpsilon < legStart) break;
            ref var leg = ref m_next == 0 ? ref m_height : ref m_move;
            if (leg.Active)
            {
                GoTo(ref leg, m_next, head - legStart);
                if (leg.Failed)
                {
                    EndQuietly();
                    return;
                }
                if (leg.Active) break;
            }
            m_next++;
        }
    }

    // A leg's step, as a tween's own GoTo takes it.
    private void GoTo(ref Leg leg, int which, double time)
    {
        if (m_transform.IsGone)
        {
            leg.Active = false;
            leg.Failed = true;
            return;
        }
        var duration = which == 0 ? m_yDuration : m_moveDuration;
        if (!leg.Started)
        {
            leg.Started = true;
            if (which == 0) m_startY = m_transform.Position.Y;
            else m_startPosition = m_transform.Position;
        }
        var done = time + TimeEpsilon >= duration;
        leg.Elapsed = done ? duration : Math.Max(0.0, time);
        var p = duration <= 0f || leg.Elapsed >= duration ? 1f : Easing.Evaluate(Ease.OutQuad, (float)(leg.Elapsed / duration));
        if (which == 0)
        {
            var y = leg.Elapsed >= duration ? m_y : Lerps.Float(m_startY, m_y, p);
            var at = m_transform.Position;
            m_transform.Position = new Vector3(at.X, y, at.Z);
        }
        else m_transform.Position = leg.Elapsed >= duration ? m_to : Lerps.Vector3(m_startPosition, m_to, p);
        if (done) leg.Active = false;
    }
}
