using System.Numerics;

namespace PyramidRally.Engine.Tweening;

/// <summary>
/// Shakes a position (a transform's local position, or a camera's view offset) through a series of random offsets
/// and back to where it started. A shake only shows, so the offsets come from the cosmetic source.
/// </summary>
/// <remarks>
/// About vibrato x duration offsets are drawn when the shake starts. The first points in a random direction; each
/// next one points away from the opposite of the one before by up to <c>randomness</c> degrees. Their length is the
/// strength, falling linearly towards nothing when fading out. The path runs through them in equal steps and ends
/// on the start position exactly.
/// </remarks>
internal sealed class ShakePositionTween : Tween
{
    private readonly Func<Vector3>? m_get;
    private readonly Action<Vector3> m_set;
    private readonly float m_strength;
    private readonly int m_vibrato;
    private readonly float m_randomness;
    private readonly bool m_fadeOut;
    private Vector3 m_origin;
    private Vector3[] m_offsets = Array.Empty<Vector3>();

    public ShakePositionTween(TweenManager manager, Transform transform, float duration, float strength, int vibrato,
        float randomness, bool fadeOut)
        : this(manager, transform, () => transform.LocalPosition, v => transform.LocalPosition = v, duration, strength, vibrato, randomness, fadeOut)
    {
    }

    /// <param name="get">Where the shake starts from (read when it starts); null: always from zero, for an offset at rest there.</param>
    public ShakePositionTween(TweenManager manager, EngineObject target, Func<Vector3>? get, Action<Vector3> set, float duration,
        float strength, int vibrato, float randomness, bool fadeOut)
        : base(manager, target, duration, Ease.Linear)
    {
        m_get = get;
        m_set = set;
        m_strength = MathF.Abs(strength);
        m_vibrato = vibrato;
        m_randomness = Math.Clamp(randomness, 0f, 180f);
        m_fadeOut = fadeOut;
    }

    /// <summary>The offsets visited in order (the return to the start is not included); empty before the start.</summary>
    internal IReadOnlyList<Vector3> Offsets => m_offsets;

    private protected override void Begin()
    {
        m_origin = m_get?.Invoke() ?? Vector3.Zero;
        var rng = Manager.Engine.Cosmetic;
        var count = Math.Max(1, (int)MathF.Round(m_vibrato * Duration));
        m_offsets = new Vector3[count];
        var dir = RandomDirection(rng);
        for (var i = 0; i < count; i++)
        {
            if (i > 0) dir = Turn(-dir, rng.Range(-m_randomness, m_randomness), rng);
            var length = m_fadeOut ? m_strength * (count - i) / count : m_strength;
            m_offsets[i] = dir * length;
        }
    }

    private protected override void Render(double time)
    {
        if (time >= Duration)
        {
            m_set(m_origin);
            return;
        }
        // Segments: start -> offset 0 -> ... -> last offset -> start.
        var segments = m_offsets.Length + 1;
        var along = Math.Clamp(Progress(time), 0f, 1f) * segments;
        var index = Math.Min((int)along, segments - 1);
        var from = index == 0 ? Vector3.Zero : m_offsets[index - 1];
        var to = index == segments - 1 ? Vector3.Zero : m_offsets[index];
        m_set(m_origin + Vector3.Lerp(from, to, along - index));
    }

    private static Vector3 RandomDirection(Rng rng)
    {
        var z = rng.Range(-1f, 1f);
        var angle = rng.Range(0f, MathF.PI * 2f);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * SimMath.Cos(angle), r * SimMath.Sin(angle), z);
    }

    /// <summary>Turns a unit vector by <paramref name="degrees"/> about a random axis at right angles to it.</summary>
    private static Vector3 Turn(Vector3 dir, float degrees, Rng rng)
    {
        var helper = MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, dir));
        var v = Vector3.Cross(dir, u);
        var phi = rng.Range(0f, MathF.PI * 2f);
        var axis = u * SimMath.Cos(phi) + v * SimMath.Sin(phi);
        var turned = Vector3.Transform(dir, SimMath.AxisAngle(axis, degrees * MathUtil.Deg2Rad));
        return Vector3.Normalize(turned);
    }
}
