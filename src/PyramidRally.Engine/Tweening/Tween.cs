namespace PyramidRally.Engine.Tweening;

/// <summary>
/// A change over time: a value tween, a shake, a look-at or a sequence of them. Tweens are made by
/// <see cref="Tweens"/> and <see cref="TweenExtensions"/> and advanced once per frame by the <see cref="TweenManager"/>.
/// </summary>
/// <remarks>
/// A tween takes its start values when it first advances (the frame after it was made, or, inside a sequence, when
/// the playhead reaches it). It is active until it completes, is killed, or ends quietly because the object it drives
/// is gone or one of its own steps threw.
/// </remarks>
public abstract class Tween
{
    /// <summary>Slack on time comparisons, so that 30 frames of 1/60 s finish a 0.5 s tween.</summary>
    internal const double TimeEpsilon = 1e-5;

    private readonly TweenManager m_manager;
    private EngineObject? m_target;
    private Action? m_onComplete;
    private Ease m_ease;
    private double m_elapsed;
    private bool m_started;

    /// <summary>The sequence this tween was appended to; it then no longer runs on its own.</summary>
    internal Sequence? m_owner;
    /// <summary>Frame in which the tween was handed to the manager; it first advances in the next one.</summary>
    internal int m_createdFrame;
    /// <summary>Ended without completing because its target was gone or a step threw.</summary>
    internal bool m_failed;
    /// <summary>Made for a caller that keeps no handle: the manager reuses the object once the tween ends.</summary>
    internal bool m_recycled;

    private protected Tween(TweenManager manager, EngineObject? target, float duration, Ease ease)
    {
        m_manager = manager;
        m_target = target;
        Duration = duration > 0f ? duration : 0f;
        m_ease = ease;
    }

    /// <summary>
    /// Makes a finished tween as new for another run: every piece of its state as the constructor leaves it. Only
    /// for tweens nobody holds (<see cref="m_recycled"/>).
    /// </summary>
    private protected void Restart(EngineObject? target, float duration, Ease ease)
    {
        m_target = target;
        Duration = duration > 0f ? duration : 0f;
        m_ease = ease;
        m_elapsed = 0;
        m_started = false;
        m_onComplete = null;
        m_owner = null;
        m_createdFrame = 0;
        m_failed = false;
        IsActive = true;
        IsComplete = false;
    }

    /// <summary>
    /// Lets go of what a finished, reusable tween drove and of a completion it never reached (a killed tween keeps
    /// it), so it keeps nothing alive while it waits.
    /// </summary>
    internal virtual void Release()
    {
        m_target = null;
        m_onComplete = null;
    }

    public float Duration { get; protected set; }

    /// <summary>True until the tween completes, is killed or ends quietly.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True once the tween reached its end (by playing or by <c>Kill(true)</c>).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>The object the tween belongs to: it ends quietly when this is gone, and <see cref="Tweens.Kill"/> finds it by this.</summary>
    public EngineObject? Target => m_target;

    /// <summary>Seconds played so far (0 until the first advance).</summary>
    public float Elapsed => (float)m_elapsed;

    /// <summary>True once the tween took its start values.</summary>
    public bool HasStarted => m_started;

    public Ease EaseType => m_ease;

    private protected TweenManager Manager => m_manager;

    /// <summary>Adds an action run once when the tween reaches its end (not when it is killed or ends quietly).</summary>
    public Tween OnComplete(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        m_onComplete += action;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        m_ease = ease;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) GoTo(Duration);
        else IsActive = false;
    }

    /// <summary>Takes the start values (when the tween first advances).</summary>
    private protected abstract void Begin();

    /// <summary>Shows the state at <paramref name="time"/> seconds into the tween (0 to <see cref="Duration"/>).</summary>
    private protected abstract void Render(double time);

    /// <summary>True when something the tween drives is gone.</summary>
    private protected virtual bool IsTargetGone => m_target is not null && m_target.IsGone;

    /// <summary>Eased progress (0 to 1, more for overshooting curves) at <paramref name="time"/>; exactly 1 at the end.</summary>
    private protected float Progress(double time)
    {
        if (Duration <= 0f || time >= Duration) return 1f;
        return Easing.Evaluate(m_ease, (float)(time / Duration));
    }

    internal void Advance(float dt) => GoTo(m_elapsed + dt);

    /// <summary>Moves the tween to <paramref name="time"/> seconds in: starts it if needed, completes it at the end.</summary>
    internal void GoTo(double time)
    {
        if (!IsActive) return;
        if (IsTargetGone)
        {
            EndQuietly();
            return;
        }
        if (!m_started)
        {
            m_started = true;
            try
            {
                Begin();
            }
            catch (Exception e)
            {
                Report("start", e);
                EndQuietly();
                return;
            }
        }

        var done = time + TimeEpsilon >= Duration;
        m_elapsed = done ? Duration : Math.Max(0.0, time);
        try
        {
            Render(m_elapsed);
        }
        catch (Exception e)
        {
            Report("update", e);
            EndQuietly();
            return;
        }
        // A sequence's callback may have killed it meanwhile.
        if (!IsActive || !done) return;

        IsActive = false;
        IsComplete = true;
        var onComplete = m_onComplete;
        m_onComplete = null;
        if (onComplete is null) return;
        try
        {
            onComplete();
        }
        catch (Exception e)
        {
            Report("completion callback", e);
        }
    }

    /// <summary>Ends without completing and without running the completion callback.</summary>
    private protected void EndQuietly()
    {
        IsActive = false;
        m_failed = true;
        m_onComplete = null;
    }

    private protected void Report(string what, Exception e) =>
        m_manager.Engine.Log.Error($"Tween {what} failed: {e}");
}
