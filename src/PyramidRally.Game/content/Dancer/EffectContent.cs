/*
 * Builds three particle and glow effects in code and registers their builder methods as templates
 * under resource paths. Meshes, textures and materials sit in lazy static fields: the first build
 * that needs one makes it, a material pulls in its texture, and later builds share the result. The
 * core ray loops, and GlowPulse on its root scales and turns the light column from an accumulated
 * time. The firework and the crush burst play once and carry ParticleAutoDestruction on the root.
 * The column and ring textures are computed pixel by pixel.
 */
using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Game.Presentation;

namespace PyramidRally.Game.Content.Dancer;

/// <summary>
/// The dancer effects: "CoreRay", the glow of a strong dancer (a column of light, a ring on the ground and rising
/// sparks), and "MiniFirework", the short burst of a pick-up, which removes itself when done.
/// </summary>
public static class EffectContent
{
    public const string CoreRayPath = "Prefabs/CoreRay";
    public const string MiniFireworkPath = "Prefabs/MiniFirework";

    /// <summary>
    /// Tints both the column and the ring, so the two keep the same gold.
    /// </summary>
    private static readonly Color s_gold = new(1f, 0.78f, 0.25f, 0.85f);

    private static readonly Lazy<Texture2D> s_columnTexture = new(MakeColumnTexture);
    private static readonly Lazy<Texture2D> s_ringTexture = new(MakeRingTexture);
    /// <summary>
    /// Narrows from radius 0.42 at the foot to 0.3 at height 2.2; 16 slices give 34 vertices and 32
    /// triangles.
    /// </summary>
    private static readonly Lazy<Mesh> s_column = new(() => Mesh.Build("coreray-column", b => OpenTube(b, 0.42f, 0.3f, 2.2f, 16)));

    // Shared by every instance: nothing changes these materials, and one material lets the renderer batch them.
    private static readonly Lazy<Material> s_glowMaterial = new(() => Additive("CoreRayGlow", s_gold, s_columnTexture.Value));
    private static readonly Lazy<Material> s_haloMaterial = new(() => Additive("CoreRayHalo", s_gold, s_ringTexture.Value));
    private static readonly Lazy<Material> s_sparkMaterial = new(() => ParticleAssets.Additive(new Color(1f, 0.85f, 0.4f), "CoreRaySparks"));
    /// <summary>
    /// Used by both systems of the firework and by the crush burst, so a change here shows in all
    /// three; each system sets its own particle colours.
    /// </summary>
    private static readonly Lazy<Material> s_burstMaterial = new(() => ParticleAssets.Additive(Color.White, "MiniFirework"));

    /// <summary>
    /// Hands over the methods themselves, not finished objects. The path of the crush burst is
    /// owned by MatchFeedback.
    /// </summary>
    public static void Register(ResourceRegistry r)
    {
        r.RegisterTemplate(CoreRayPath, BuildCoreRay);
        r.RegisterTemplate(MiniFireworkPath, BuildMiniFirework);
        r.RegisterTemplate(MatchFeedback.BurstPath, BuildCrushBurst);
    }

    public static GameObject BuildCoreRay()
    {
        var root = new GameObject("CoreRay");

        var glow = new GameObject("Glow");
        glow.Transform.SetParent(root.Transform, false);
        var column = glow.AddComponent<MeshRenderer>();
        column.Mesh = s_column.Value;
        column.Material = s_glowMaterial.Value;

        var halo = new GameObject("Halo");
        halo.Transform.SetParent(root.Transform, false);
        // Lifted slightly so the flat ring does not lie in the same plane as ground at the root's
        // height, where the two would flicker.
        halo.Transform.LocalPosition = new Vector3(0, 0.03f, 0);
        halo.Transform.LocalScale = new Vector3(1.3f, 1f, 1.3f);
        var ring = halo.AddComponent<MeshRenderer>();
        ring.Mesh = Mesh.Plane;
        ring.Material = s_haloMaterial.Value;

        var sparks = new GameObject("Sparks");
        sparks.Transform.SetParent(root.Transform, false);
        sparks.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        var ps = sparks.AddComponent<ParticleSystem>();
        // Enough for the steady stream: 14 sparks a second living at most 1.1 seconds make about
        // 15 at once.
        ps.MaxParticles = 24;
        ps.Loop = true;
        ps.Duration = 1f;
        ps.RateOverTime = 14f;
        ps.Shape = ParticleShape.RingUp;
        ps.ShapeRadius = 0.35f;
        ps.ConeAngle = 10f;
        ps.StartLifetime = new FloatRange(0.7f, 1.1f);
        ps.StartSpeed = new FloatRange(0.9f, 1.7f);
        ps.StartSize = new FloatRange(0.05f, 0.1f);
        ps.StartColor = new Color(1f, 0.85f, 0.35f);
        ps.StartColorAlt = new Color(1f, 1f, 0.85f);
        ps.EndColor = new Color(1f, 0.6f, 0.2f, 0f);
        ps.EndSizeFactor = 0.5f;
        // Negative, so the sparks are drawn gently upwards instead of falling.
        ps.GravityModifier = -0.03f;
        // Sparks already in the air move along with the effect when its root moves.
        ps.SimulationSpace = ParticleSpace.Local;
        ps.Material = s_sparkMaterial.Value;

        // Only the column pulses and turns; the halo and the sparks are its siblings and keep
        // their size.
        root.AddComponent<GlowPulse>().Target = glow.Transform;
        return root;
    }

    public static GameObject BuildMiniFirework()
    {
        var root = new GameObject("MiniFirework");

        var burst = new GameObject("Burst");
        burst.Transform.SetParent(root.Transform, false);
        burst.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        var ps = burst.AddComponent<ParticleSystem>();
        // Must hold the whole burst of 28. The longest lifetime equals the duration of 0.6
        // seconds.
        ps.MaxParticles = 32;
        ps.Loop = false;
        ps.Duration = 0.6f;
        ps.BurstCount = 28;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.05f;
        ps.StartLifetime = new FloatRange(0.35f, 0.6f);
        ps.StartSpeed = new FloatRange(2.2f, 3.6f);
        ps.StartSize = new FloatRange(0.08f, 0.14f);
        ps.StartColor = new Color(1f, 0.83f, 0.3f);
        ps.StartColorAlt = new Color(1f, 0.37f, 0.66f);
        ps.EndColor = new Color(1f, 1f, 1f, 0f);
        ps.EndSizeFactor = 0.4f;
        ps.GravityModifier = 0.6f;
        ps.Drag = 2f;
        ps.Material = s_burstMaterial.Value;

        var sparkle = new GameObject("Sparkle");
        sparkle.Transform.SetParent(root.Transform, false);
        sparkle.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        var flash = sparkle.AddComponent<ParticleSystem>();
        flash.MaxParticles = 12;
        flash.Loop = false;
        flash.Duration = 0.6f;
        flash.BurstCount = 10;
        // Shape is not set here, so this system keeps the default shape of ParticleSystem, with
        // this radius.
        flash.ShapeRadius = 0.2f;
        flash.StartLifetime = new FloatRange(0.3f, 0.55f);
        flash.StartSpeed = new FloatRange(0.3f, 1f);
        flash.StartSize = new FloatRange(0.18f, 0.26f);
        flash.StartColor = new Color(1f, 1f, 0.9f);
        flash.EndColor = new Color(1f, 1f, 1f, 0f);
        flash.EndSizeFactor = 0.2f;
        flash.Material = s_burstMaterial.Value;

        // Sits on the root, above both particle systems, so that the effect goes as a whole.
        root.AddComponent<ParticleAutoDestruction>();
        return root;
    }

    /// <summary>The burst where the player collapsed a group: a wide ring of sparks in gold and the group's colour.</summary>
    public static GameObject BuildCrushBurst()
    {
        var root = new GameObject("CrushBurst");
        var burst = new GameObject("Burst");
        burst.Transform.SetParent(root.Transform, false);
        burst.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var ps = burst.AddComponent<ParticleSystem>();
        // Room for all 56 sparks of the burst; the longest lives 0.85 seconds, within the duration
        // of 0.9.
        ps.MaxParticles = 64;
        ps.Loop = false;
        ps.Duration = 0.9f;
        ps.BurstCount = 56;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.3f;
        ps.StartLifetime = new FloatRange(0.5f, 0.85f);
        ps.StartSpeed = new FloatRange(4f, 7f);
        ps.StartSize = new FloatRange(0.16f, 0.28f);
        ps.StartColor = new Color(1f, 0.83f, 0.3f);
        // A fixed pink as built; the method takes no group colour.
        ps.StartColorAlt = new Color(1f, 0.37f, 0.66f);
        ps.EndColor = new Color(1f, 1f, 1f, 0f);
        ps.EndSizeFactor = 0.3f;
        ps.GravityModifier = 0.8f;
        ps.Drag = 1.5f;
        ps.Material = s_burstMaterial.Value;
        root.AddComponent<ParticleAutoDestruction>();
        return root;
    }

    private static Material Additive(string name, Color tint, Texture2D texture)
    {
        var m = new Material("Particles/Additive") { Name = name };
        m.SetColor("_TintColor", tint);
        m.Color = tint;
        m.MainTexture = texture;
        return m;
    }

    /// <summary>A tube without caps from y = 0 up to <paramref name="height"/>, v = 1 at the foot and 0 at the top.</summary>
    private static void OpenTube(MeshBuilder b, float bottomRadius, float topRadius, float height, int slices)
    {
        // Indices count from here, so the tube can be added to a builder that already holds
        // vertices.
        var start = b.VertexCount;
        // One column more than there are slices: the last lies on the first but has u = 1 instead
        // of 0. Sharing the first would squeeze the whole texture backwards into the last face.
        for (var j = 0; j <= slices; j++)
        {
            var a = 2 * MathF.PI * j / slices;
            var n = new Vector3(SimMath.Cos(a), 0, SimMath.Sin(a));
            b.AddVertex(n * bottomRadius, n, new Vector2(j / (float)slices, 1f));
            b.AddVertex(n * topRadius + new Vector3(0, height, 0), n, new Vector2(j / (float)slices, 0f));
        }
        for (var j = 0; j < slices; j++)
        {
            // Column j has its foot vertex at start + 2j and its top vertex right after it, so i
            // to i + 3 are the four corners of one face.
            var i = start + j * 2;
            b.Triangle(i, i + 1, i + 2);
            b.Triangle(i + 1, i + 3, i + 2);
        }
    }

    /// <summary>Light rising from the foot and fading out upwards, with faint vertical streaks.</summary>
    private static Texture2D MakeColumnTexture()
    {
        const int w = 32, h = 64;
        var t = new Texture2D("CoreRayColumn", w, h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var up = 1f - (y + 0.5f) / h; // 0 at the foot, 1 at the top
                // Falls faster than a straight line: halfway up, about a third of the light is
                // left (0.5 to the power 1.6 is 0.33).
                var fade = SimMath.Pow(1f - up, 1.6f);
                // Runs between 0.5 and 1. Five whole waves fit the width, so the streaks meet
                // without a seam where the tube closes.
                var streak = 0.75f + 0.25f * SimMath.Sin(x / (float)w * MathF.PI * 2f * 5f);
                var k = MathUtil.Clamp01(fade * streak);
                t.SetPixel(x, y, new Color(k, k, k, k));
            }
        t.Apply();
        return t;
    }

    /// <summary>A soft bright ring on transparent black.</summary>
    private static Texture2D MakeRingTexture()
    {
        const int size = 64;
        var t = new Texture2D("CoreRayRing", size, size);
        // 31.5, the point between the two middle pixels, which keeps the ring symmetrical.
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Distance from the centre in half widths: about 0.98 at the middle of a side and
                // 1.39 in a corner.
                var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (size / 2f);
                // Brightest (1) at d = 0.72; 0.12 farther out, at 0.84, it has dropped to about
                // 0.37.
                var ring = SimMath.Exp(-SimMath.Pow((d - 0.72f) / 0.12f, 2f));
                // A faint fill inside the ring, from 0.35 at the centre down to 0 where the ring
                // peaks.
                var inner = 0.35f * MathUtil.Clamp01(1f - d / 0.72f);
                // Cuts the corners to nothing. At d = 1 the ring is already below 0.01, so the cut
                // leaves no visible edge.
                var k = MathUtil.Clamp01(d < 1f ? ring + inner : 0f);
                t.SetPixel(x, y, new Color(k, k, k, k));
            }
        t.Apply();
        return t;
    }
}

/// <summary>Makes a glow breathe: a slow swell of its size and a turn about its up axis.</summary>
public sealed class GlowPulse : Behaviour
{
    /// <summary>
    /// While this is null or gone, Update does nothing and the pulse time stands still.
    /// </summary>
    public Transform? Target { get; set; }
    /// <summary>
    /// In radians per second: at 5, one swell of the width takes 2π / 5, about 1.26 seconds.
    /// </summary>
    public float Rate { get; set; } = 5f;
    /// <summary>
    /// Share of the size: 0.06 moves the width between 0.94 and 1.06.
    /// </summary>
    public float Amount { get; set; } = 0.06f;
    public float SpinDegreesPerSecond { get; set; } = 40f;

    /// <summary>
    /// Seconds since the start or the last Rewind. Size and turn are worked out afresh from it each
    /// time, so no error builds up in the transform.
    /// </summary>
    private float m_time;

    /// <summary>Back to the start of its pulse, the glow unscaled and unturned (a glow kept for reuse).</summary>
    public void Rewind()
    {
        // Comes before the check, so the pulse starts over even without a target.
        m_time = 0f;
        if (Target is null || Target.IsGone) return;
        Target.LocalScale = Vector3.One;
        Target.LocalRotation = Quaternion.Identity;
    }

    protected override void Update()
    {
        if (Target is null || Target.IsGone) return;
        m_time += Time.DeltaTime;
        var k = 1f + Amount * SimMath.Sin(m_time * Rate);
        // The height swells half as much (0.97 to 1.03) and at 0.7 of the rate, so it drifts in
        // and out of step with the width.
        Target.LocalScale = new Vector3(k, 1f + Amount * 0.5f * SimMath.Sin(m_time * Rate * 0.7f), k);
        // Sets the whole rotation, replacing any other turn given to the target; at 40 degrees a
        // second a full turn takes 9 seconds.
        Target.LocalRotation = SimMath.AxisAngle(Vector3.UnitY, m_time * SpinDegreesPerSecond * MathUtil.Deg2Rad);
    }
}
