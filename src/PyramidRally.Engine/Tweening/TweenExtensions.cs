using System.Numerics;
using PyramidRally.Engine.UI;

namespace PyramidRally.Engine.Tweening;

/// <summary>
/// Tweens of the usual properties. Each belongs to the transform or component it drives (so
/// <see cref="KillTweens"/> on that object stops it) and ends quietly once that object is gone.
/// </summary>
public static class TweenExtensions
{
    /// <summary>World position.</summary>
    public static Tween TweenMove(this Transform t, Vector3 to, float duration) =>
        Property(t, static x => x.Position, static (x, v) => x.Position = v, Lerps.Vector3, to, duration);

    /// <summary>Height of the world position; x and z are left as they are each frame.</summary>
    public static Tween TweenMoveY(this Transform t, float y, float duration) =>
        Property(t, static x => x.Position.Y, static (x, v) =>
        {
            var p = x.Position;
            x.Position = new Vector3(p.X, v, p.Z);
        }, Lerps.Float, y, duration);

    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration) =>
        Property(t, static x => x.LocalPosition, static (x, v) => x.LocalPosition = v, Lerps.Vector3, to, duration);

    /// <summary>World rotation to the given Euler angles (degrees), along the shortest way.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 eulerDegrees, float duration) =>
        Property(t, static x => x.Rotation, static (x, v) => x.Rotation = v, Lerps.Rotation, MathUtil.Euler(eulerDegrees), duration);

    /// <summary>Local rotation to the given Euler angles (degrees), along the shortest way.</summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 eulerDegrees, float duration) =>
        Property(t, static x => x.LocalRotation, static (x, v) => x.LocalRotation = v, Lerps.Rotation, MathUtil.Euler(eulerDegrees), duration);

    /// <summary>Turns the forward axis to face <paramref name="target"/>; the rotation to reach is fixed when the tween starts.</summary>
    public static Tween TweenLookAt(this Transform t, Vector3 target, float duration, Vector3? up = null)
    {
        ArgumentNullException.ThrowIfNull(t);
        var manager = t.Engine.Tweens;
        return manager.Add(new LookAtTween(manager, t, target, up ?? Vector3.UnitY, duration));
    }

    /// <summary>
    /// <see cref="TweenLookAt"/> for a caller that keeps no handle (a camera that turns toward its target every
    /// frame): the tween's object is reused once it ends, so starting one per frame allocates nothing.
    /// </summary>
    public static void StartLookAt(this Transform t, Vector3 target, float duration, Vector3 up)
    {
        ArgumentNullException.ThrowIfNull(t);
        t.Engine.Tweens.StartLookAt(t, target, up, duration);
    }

    /// <summary>
    /// <see cref="TweenLocalMove"/> for a caller that keeps no handle, with <paramref name="onComplete"/> run when it
    /// reaches its end (as <see cref="Tween.OnComplete"/>); the object is reused once it ends.
    /// </summary>
    public static void StartLocalMove(this Transform t, Vector3 to, float duration, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(t);
        t.Engine.Tweens.StartLocalMove(t, to, duration, onComplete);
    }

    /// <summary>
    /// For a caller that keeps no handle: the world height to <paramref name="y"/> over <paramref name="yDuration"/>,
    /// then the world position to <paramref name="to"/> over <paramref name="moveDuration"/>, exactly as a sequence of
    /// <see cref="TweenMoveY"/> and <see cref="TweenMove"/> on the transform's object; the object is reused once it ends.
    /// </summary>
    public static void StartMoveYThenMove(this Transform t, float y, float yDuration, Vector3 to, float moveDuration)
    {
        ArgumentNullException.ThrowIfNull(t);
        t.Engine.Tweens.StartMoveYThenMove(t, y, yDuration, to, moveDuration);
    }

    /// <summary>Local scale.</summary>
    public static Tween TweenScale(this Transform t, Vector3 to, float duration) =>
        Property(t, static x => x.LocalScale, static (x, v) => x.LocalScale = v, Lerps.Vector3, to, duration);

    /// <summary>
    /// Shakes the local position through about <paramref name="vibrato"/> x <paramref name="duration"/> random
    /// offsets of up to <paramref name="strength"/>, each turned by up to <paramref name="randomness"/> degrees from
    /// the opposite of the one before, shrinking to nothing with <paramref name="fadeOut"/>. Runs linearly and ends
    /// exactly where it started.
    /// </summary>
    public static Tween TweenShakePosition(this Transform t, float duration, float strength, int vibrato, float randomness, bool fadeOut)
    {
        ArgumentNullException.ThrowIfNull(t);
        var manager = t.Engine.Tweens;
        return manager.Add(new ShakePositionTween(manager, t, duration, strength, vibrato, randomness, fadeOut));
    }

    /// <summary>
    /// Shakes what the camera shows, as <see cref="TweenShakePosition"/> does, through its
    /// <see cref="Camera.ViewOffset"/>: the camera's transform, which steers the player and is read by the game,
    /// stays where the game put it. Every shake starts and ends at rest, so one started while another runs leaves no
    /// lasting offset.
    /// </summary>
    public static Tween TweenShakeView(this Camera camera, float duration, float strength, int vibrato, float randomness, bool fadeOut)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var manager = camera.Engine.Tweens;
        return manager.Add(new ShakePositionTween(manager, camera, null, v => camera.ViewOffset = v, duration, strength, vibrato, randomness, fadeOut));
    }

    /// <summary>The group's alpha.</summary>
    public static Tween TweenFade(this CanvasGroup g, float to, float duration) =>
        Property(g, static x => x.Alpha, static (x, v) => x.Alpha = v, Lerps.Float, to, duration);

    /// <summary>The alpha of the image's colour.</summary>
    public static Tween TweenFade(this Image image, float to, float duration) =>
        Property(image, static x => x.Color.A, static (x, v) => x.Color = x.Color.WithAlpha(v), Lerps.Float, to, duration);

    /// <summary>The alpha of the text's colour.</summary>
    public static Tween TweenFade(this Text text, float to, float duration) =>
        Property(text, static x => x.Color.A, static (x, v) => x.Color = x.Color.WithAlpha(v), Lerps.Float, to, duration);

    /// <summary>The image's whole colour, alpha included.</summary>
    public static Tween TweenColor(this Image image, Color to, float duration) =>
        Property(image, static x => x.Color, static (x, v) => x.Color = v, Lerps.Color, to, duration);

    public static Tween TweenFill(this Image image, float to, float duration) =>
        Property(image, static x => x.FillAmount, static (x, v) => x.FillAmount = v, Lerps.Float, to, duration);

    /// <summary>Vertical field of view in degrees.</summary>
    public static Tween TweenFieldOfView(this Camera camera, float to, float duration) =>
        Property(camera, static x => x.FieldOfView, static (x, v) => x.FieldOfView = v, Lerps.Float, to, duration);

    /// <summary>The anchored position; with <paramref name="snapping"/> every step is rounded to whole units.</summary>
    public static Tween TweenAnchorPos(this RectTransform rect, Vector2 to, float duration, bool snapping = false) =>
        snapping
            ? Property(rect, static x => x.AnchoredPosition, static (x, v) => x.AnchoredPosition = new Vector2(MathF.Round(v.X), MathF.Round(v.Y)), Lerps.Vector2, to, duration)
            : Property(rect, static x => x.AnchoredPosition, static (x, v) => x.AnchoredPosition = v, Lerps.Vector2, to, duration);

    /// <summary>Stops every running tween whose target is this object; see <see cref="Tweens.Kill"/>.</summary>
    public static int KillTweens(this EngineObject target, bool complete = false) => Tweens.Kill(target, complete);

    private static PropertyTween<TObject, TValue> Property<TObject, TValue>(TObject obj, Func<TObject, TValue> get, Action<TObject, TValue> set,
        Func<TValue, TValue, float, TValue> lerp, TValue to, float duration) where TObject : EngineObject
    {
        ArgumentNullException.ThrowIfNull(obj);
        var manager = obj switch
        {
            Component c => c.Engine.Tweens,
            GameObject go => go.Engine.Tweens,
            _ => Engine.Current.Tweens,
        };
        return manager.Add(new PropertyTween<TObject, TValue>(manager, obj, get, set, lerp, to, duration));
    }
}
