namespace PyramidRally.Engine.Tweening;

/// <summary>Makes tweens on the running engine.</summary>
public static class Tweens
{
    private static TweenManager Manager => Engine.Current.Tweens;

    /// <summary>
    /// Tweens a value from what <paramref name="getter"/> gives at the start to <paramref name="endValue"/>, handing
    /// each step to <paramref name="setter"/>. The tween ends quietly once <paramref name="target"/> is gone.
    /// </summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration, EngineObject? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var manager = Manager;
        return manager.Add(new FloatTween(manager, getter, setter, endValue, duration, target));
    }

    /// <summary>An empty sequence to fill with <see cref="Sequence.Append"/>, intervals and callbacks.</summary>
    public static Sequence Sequence(EngineObject? target = null)
    {
        var manager = Manager;
        return manager.Add(new Sequence(manager, target));
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time (unless <paramref name="target"/> is gone by then).</summary>
    public static Tween Delay(float seconds, Action action, EngineObject? target = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Sequence(target).AppendInterval(seconds).AppendCallback(action);
    }

    /// <summary>Stops every running tween whose target is <paramref name="target"/>; with <paramref name="complete"/> they first jump to their end. Returns how many.</summary>
    public static int Kill(EngineObject target, bool complete = false) => Manager.Kill(target, complete);
}
