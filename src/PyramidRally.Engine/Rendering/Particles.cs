using System.Numerics;

namespace PyramidRally.Engine;

/// <summary>A range of floats to draw from (both ends possible); a single number converts to a fixed range.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public bool IsFixed => Min == Max;
}

/// <summary>Where new particles appear and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>Inside a sphere of the shape radius, flying outwards in every direction.</summary>
    Sphere,
    /// <summary>From a disc of the shape radius, flying up the object's y axis within the cone angle.</summary>
    ConeUp,
    /// <summary>From the rim of a circle of the shape radius, flying up within the cone angle.</summary>
    RingUp,
}

/// <summary>The space live particles move in.</summary>
public enum ParticleSpace
{
    /// <summary>Once emitted, particles stay where they are in the world when the emitter moves.</summary>
    World,
    /// <summary>Particles move with the emitter.</summary>
    Local,
}

/// <summary>One live particle as the renderer sees it.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1051", Justification = "A plain value read in the renderer's hot loop.")]
public struct Particle
{
    /// <summary>World position of the particle's centre.</summary>
    public Vector3 Position;
    /// <summary>Diameter in world units.</summary>
    public float Size;
    public Color Color;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    internal float StartSize;
    internal Color StartColor;
    internal Vector3 SimPosition;
}

/// <summary>
/// A small CPU particle system: a burst and/or a steady rate over a cycle of <see cref="Duration"/> seconds, looping
/// or not; particles live a random lifetime, start with a random speed and size, fade from their start colour to
/// <see cref="EndColor"/> and fall with <see cref="GravityModifier"/>. Live particles sit in a fixed-size buffer.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private const float Gravity = 9.81f;

    private Particle[] m_particles = Array.Empty<Particle>();
    private int m_count;
    private int m_capacity = 64;
    private bool m_emitting;
    private bool m_waitingForAutoPlay = true;
    private float m_cycleTime;
    private bool m_burstDone;
    private float m_rateCarry;
    private uint m_random;

    /// <summary>Most particles alive at once; more are not emitted.</summary>
    public int MaxParticles
    {
        get => m_capacity;
        set
        {
            m_capacity = Math.Max(1, value);
            if (m_particles.Length != 0 && m_particles.Length != m_capacity)
            {
                var old = m_particles;
                m_particles = new Particle[m_capacity];
                m_count = Math.Min(m_count, m_capacity);
                Array.Copy(old, m_particles, m_count);
            }
        }
    }

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; } = true;
    /// <summary>Starts emitting by itself when the component starts.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Particles emitted at once at <see cref="BurstTime"/> seconds into each cycle.</summary>
    public int BurstCount { get; set; }
    public float BurstTime { get; set; }
    /// <summary>Particles a second while the cycle runs.</summary>
    public float RateOverTime { get; set; }

    public FloatRange StartLifetime { get; set; } = 1f;
    public FloatRange StartSpeed { get; set; } = 1f;
    public FloatRange StartSize { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>When set, each particle's start colour is a random mix of <see cref="StartColor"/> and this one.</summary>
    public Color? StartColorAlt { get; set; }
    /// <summary>Colour at the end of life, reached linearly (multiplied by the start colour); none keeps the start colour.</summary>
    public Color? EndColor { get; set; }
    /// <summary>Size at the end of life as a share of the start size.</summary>
    public float EndSizeFactor { get; set; } = 1f;
    /// <summary>Share of the world's gravity (negative floats up).</summary>
    public float GravityModifier { get; set; }
    /// <summary>Slows particles by this share of their speed per second.</summary>
    public float Drag { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;
    public float ShapeRadius { get; set; } = 0.1f;
    /// <summary>Half-angle of the cone shapes in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;

    /// <summary>How the particles are drawn (usually an additive shader with a soft round texture).</summary>
    public Material? Material { get; set; }

    /// <summary>The cycle is running (emission may still come).</summary>
    public bool IsEmitting => m_emitting || (m_waitingForAutoPlay && PlayOnAwake);

    /// <summary>Not emitting and no live particles.</summary>
    public bool IsStopped => !IsEmitting && m_count == 0;

    public bool IsAlive => !IsStopped;

    public int ParticleCount => m_count;

    /// <summary>The live particles, in no particular order.</summary>
    public ReadOnlySpan<Particle> Particles => new(m_particles, 0, m_count);

    /// <summary>Starts a new cycle (live particles go on living).</summary>
    public void Play()
    {
        m_waitingForAutoPlay = false;
        EnsureBuffer();
        if (m_random == 0) m_random = (uint)Engine.Cosmetic.Range(1, int.MaxValue);
        m_emitting = true;
        m_cycleTime = 0f;
        m_burstDone = false;
        m_rateCarry = 0f;
    }

    /// <summary>Stops emitting; live particles fade out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        m_waitingForAutoPlay = false;
        m_emitting = false;
        if (clear) m_count = 0;
    }

    public void Clear() => m_count = 0;

    /// <summary>
    /// Back to how a new system is (no particles, waiting to play when it starts, its random stream drawn anew),
    /// for an effect kept for reuse; its settings and buffer stay.
    /// </summary>
    public void Rewind()
    {
        m_count = 0;
        m_emitting = false;
        m_waitingForAutoPlay = true;
        m_cycleTime = 0f;
        m_burstDone = false;
        m_rateCarry = 0f;
        m_random = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        EnsureBuffer();
        if (m_random == 0) m_random = (uint)Engine.Cosmetic.Range(1, int.MaxValue);
        Spawn(count);
    }

    protected internal override void Start()
    {
        if (m_waitingForAutoPlay && PlayOnAwake) Play();
        m_waitingForAutoPlay = false;
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    internal void Simulate(float dt)
    {
        Age(dt);
        if (!m_emitting) return;

        var start = m_cycleTime;
        m_cycleTime += dt;
        if (!m_burstDone && BurstCount > 0 && m_cycleTime >= BurstTime)
        {
            m_burstDone = true;
            Spawn(BurstCount);
        }
        if (RateOverTime > 0f)
        {
            var end = MathF.Min(m_cycleTime, Duration);
            m_rateCarry += MathF.Max(0f, end - start) * RateOverTime;
            var n = (int)m_rateCarry;
            m_rateCarry -= n;
            Spawn(n);
        }
        if (m_cycleTime >= Duration)
        {
            if (Loop)
            {
                m_cycleTime -= Duration;
                m_burstDone = false;
                if (BurstCount > 0 && m_cycleTime >= BurstTime)
                {
                    m_burstDone = true;
                    Spawn(BurstCount);
                }
            }
            else m_emitting = false;
        }
    }

    private void Age(float dt)
    {
        if (m_count == 0) return;
        var gravity = new Vector3(0, -Gravity * GravityModifier * dt, 0);
        var drag = MathF.Max(0f, 1f - Drag * dt);
        var local = SimulationSpace == ParticleSpace.Local;
        var world = local ? Transform.WorldMatrix : Matrix4x4.Identity;
        var end = EndColor;
        var endSize = EndSizeFactor;
        var p = m_particles;
        for (var i = 0; i < m_count;)
        {
            ref var q = ref p[i];
            q.Age += dt;
            if (q.Age >= q.Lifetime)
            {
                p[i] = p[--m_count];
                continue;
            }
            q.Velocity = q.Velocity * drag + gravity;
            q.SimPosition += q.Velocity * dt;
            q.Position = local ? Vector3.Transform(q.SimPosition, world) : q.SimPosition;
            var f = q.Age / q.Lifetime;
            q.Color = end is { } e ? Color.Lerp(q.StartColor, q.StartColor * e, f) : q.StartColor;
            q.Size = q.StartSize * (1f + (endSize - 1f) * f);
            i++;
        }
    }

    private void Spawn(int count)
    {
        if (count <= 0) return;
        var local = SimulationSpace == ParticleSpace.Local;
        var origin = local ? Vector3.Zero : Transform.Position;
        var rot = local ? Quaternion.Identity : Transform.Rotation;
        var world = Transform.WorldMatrix;
        for (var k = 0; k < count && m_count < m_particles.Length; k++)
        {
            Vector3 pos, dir;
            switch (Shape)
            {
                case ParticleShape.ConeUp:
                case ParticleShape.RingUp:
                {
                    var a = Next01() * MathF.PI * 2f;
                    var r = Shape == ParticleShape.RingUp ? ShapeRadius : ShapeRadius * MathF.Sqrt(Next01());
                    pos = new Vector3(SimMath.Cos(a) * r, 0, SimMath.Sin(a) * r);
                    var tilt = ConeAngle * MathUtil.Deg2Rad * Next01();
                    var b = Next01() * MathF.PI * 2f;
                    dir = new Vector3(SimMath.Sin(tilt) * SimMath.Cos(b), SimMath.Cos(tilt), SimMath.Sin(tilt) * SimMath.Sin(b));
                    break;
                }
                default:
                {
                    var z = Next01() * 2f - 1f;
                    var a = Next01() * MathF.PI * 2f;
                    var s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
                    dir = new Vector3(s * SimMath.Cos(a), z, s * SimMath.Sin(a));
                    pos = dir * (ShapeRadius * Next01());
                    break;
                }
            }
            ref var q = ref m_particles[m_count++];
            q.SimPosition = origin + Vector3.Transform(pos, rot);
            q.Position = local ? Vector3.Transform(q.SimPosition, world) : q.SimPosition;
            q.Velocity = Vector3.Transform(dir, rot) * Draw(StartSpeed);
            q.Age = 0f;
            q.Lifetime = MathF.Max(1e-3f, Draw(StartLifetime));
            q.StartSize = q.Size = Draw(StartSize);
            q.StartColor = q.Color = StartColorAlt is { } alt ? Color.Lerp(StartColor, alt, Next01()) : StartColor;
        }
    }

    private float Draw(FloatRange range) => range.IsFixed ? range.Min : range.Min + (range.Max - range.Min) * Next01();

    /// <summary>xorshift32, seeded once from the engine's random source.</summary>
    private float Next01()
    {
        var x = m_random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        m_random = x;
        return (x >> 8) * (1f / 16777215f);
    }

    private void EnsureBuffer()
    {
        if (m_particles.Length != m_capacity) m_particles = new Particle[m_capacity];
    }

    protected internal override Component CloneFor(GameObject target)
    {
        var c = (ParticleSystem)base.CloneFor(target);
        c.m_particles = m_particles.Length == 0 ? Array.Empty<Particle>() : (Particle[])m_particles.Clone();
        c.m_random = 0;
        return c;
    }
}
