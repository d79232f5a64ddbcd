// Placeholder signatures of the tweening library; replaced by the full implementation.
using System.Numerics;
using PyramidRally.Engine.UI;

namespace PyramidRally.Engine.Tweening;

/// <summary>
/// Defines the surface that callers use to build and chain tweens. Factories on the static classes
/// are typed to give a Tween or a Sequence, and the chaining methods hand back the object they were
/// called on, so a whole animation can be written as one expression. Here the factories throw
/// NotImplementedException, while the kill-by-target calls return 0.
/// </summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    OutBack,
    InOutSine,
}

/// <summary>
/// Starts active and not complete, with a Duration of 0. The setters are protected, so outside code
/// can change this state only through Kill.
/// </summary>
public abstract class Tween
{
    public float Duration { get; protected set; }
    public bool IsActive { get; protected set; } = true;
    public bool IsComplete { get; protected set; }
    public Tween OnComplete(Action action) => this;
    public Tween SetEase(Ease ease) => this;
    /// <summary>
    /// Clears IsActive and nothing else: IsComplete keeps its value whatever is passed for
    /// complete, and a second call changes nothing.
    /// </summary>
    public void Kill(bool complete = false) => IsActive = false;
}

/// <summary>
/// These methods return Sequence, but the inherited OnComplete and SetEase return Tween, so in one
/// chain the appends must come before them.
/// </summary>
public sealed class Sequence : Tween
{
    public Sequence Append(Tween tween) => this;
    public Sequence AppendInterval(float seconds) => this;
    public Sequence AppendCallback(Action callback) => this;
}

public static class Tweens
{
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration, EngineObject? target = null) => throw new NotImplementedException();
    public static Sequence Sequence(EngineObject? target = null) => throw new NotImplementedException();
    public static Tween Delay(float seconds, Action action, EngineObject? target = null) => throw new NotImplementedException();
    /// <summary>
    /// Touches no tween, so a caller that reads the count sees 0 for any target.
    /// </summary>
    public static int Kill(EngineObject target, bool complete = false) => 0;
}

public static class TweenExtensions
{
    public static Tween TweenMove(this Transform t, Vector3 to, float duration) => throw new NotImplementedException();
    public static Tween TweenMoveY(this Transform t, float y, float duration) => throw new NotImplementedException();
    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration) => throw new NotImplementedException();
    public static Tween TweenRotate(this Transform t, Vector3 eulerDegrees, float duration) => throw new NotImplementedException();
    public static Tween TweenLocalRotate(this Transform t, Vector3 eulerDegrees, float duration) => throw new NotImplementedException();
    /// <summary>
    /// A Vector3 such as the Y axis cannot be a default parameter value, so up is nullable and null
    /// marks it as left out.
    /// </summary>
    public static Tween TweenLookAt(this Transform t, Vector3 target, float duration, Vector3? up = null) => throw new NotImplementedException();
    public static Tween TweenScale(this Transform t, Vector3 to, float duration) => throw new NotImplementedException();
    public static Tween TweenShakePosition(this Transform t, float duration, float strength, int vibrato, float randomness, bool fadeOut) => throw new NotImplementedException();
    /// <summary>
    /// The receiver's compile-time type picks between the TweenFade overloads.
    /// </summary>
    public static Tween TweenFade(this CanvasGroup g, float to, float duration) => throw new NotImplementedException();
    public static Tween TweenFade(this Image image, float to, float duration) => throw new NotImplementedException();
    public static Tween TweenFade(this Text text, float to, float duration) => throw new NotImplementedException();
    public static Tween TweenColor(this Image image, Color to, float duration) => throw new NotImplementedException();
    public static Tween TweenFill(this Image image, float to, float duration) => throw new NotImplementedException();
    public static Tween TweenFieldOfView(this Camera camera, float to, float duration) => throw new NotImplementedException();
    public static Tween TweenAnchorPos(this RectTransform rect, Vector2 to, float duration, bool snapping = false) => throw new NotImplementedException();
    /// <summary>
    /// Returns 0 even when called on a null target, as an extension call does not dereference its
    /// receiver.
    /// </summary>
    public static int KillTweens(this EngineObject target, bool complete = false) => 0;
}
