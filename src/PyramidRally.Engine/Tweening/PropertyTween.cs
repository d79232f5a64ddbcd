using System.Numerics;

namespace PyramidRally.Engine.Tweening;

/// <summary>
/// Tweens one property of an engine object from its value at the start to an end value. The accessors are static
/// lambdas, so a tween costs one object and nothing per frame.
/// </summary>
internal sealed class PropertyTween<TObject, TValue> : Tween where TObject : EngineObject
{
    private readonly TObject m_object;
    private readonly Func<TObject, TValue> m_get;
    private readonly Action<TObject, TValue> m_set;
    private readonly Func<TValue, TValue, float, TValue> m_lerp;
    private readonly TValue m_end;
    private TValue m_start = default!;

    public PropertyTween(TweenManager manager, TObject obj, Func<TObject, TValue> get, Action<TObject, TValue> set,
        Func<TValue, TValue, float, TValue> lerp, TValue end, float duration)
        : base(manager, obj, duration, Ease.OutQuad)
    {
        m_object = obj;
        m_get = get;
        m_set = set;
        m_lerp = lerp;
        m_end = end;
    }

    private protected override void Begin() => m_start = m_get(m_object);

    private protected override void Render(double time)
    {
        var p = Progress(time);
        m_set(m_object, time >= Duration ? m_end : m_lerp(m_start, m_end, p));
    }
}

/// <summary>Tweens a value reached through a getter and a setter.</summary>
internal sealed class FloatTween : Tween
{
    private readonly Func<float> m_get;
    private readonly Action<float> m_set;
    private readonly float m_end;
    private float m_start;

    public FloatTween(TweenManager manager, Func<float> get, Action<float> set, float end, float duration, EngineObject? target)
        : base(manager, target, duration, Ease.OutQuad)
    {
        m_get = get;
        m_set = set;
        m_end = end;
    }

    private protected override void Begin() => m_start = m_get();

    private protected override void Render(double time)
    {
        var p = Progress(time);
        m_set(time >= Duration ? m_end : Lerps.Float(m_start, m_end, p));
    }
}

/// <summary>Unclamped interpolations (overshooting easings go past the ends).</summary>
internal static class Lerps
{
    public static float Float(float a, float b, float t) => a + (b - a) * t;
    public static Vector2 Vector2(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public static Vector3 Vector3(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public static Quaternion Rotation(Quaternion a, Quaternion b, float t) => SimMath.Slerp(a, b, t);

    public static Color Color(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
