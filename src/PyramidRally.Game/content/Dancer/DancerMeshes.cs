using System.Numerics;
using PyramidRally.Engine;

namespace PyramidRally.Game.Content.Dancer;

/// <summary>
/// The few meshes every dancer shares (so the renderer can batch them): head with hair, torso, skirt, a unit limb in
/// skin and one in sock, and a shoe. Texture coordinates point into the outfit atlas.
/// </summary>
public static class DancerMeshes
{
    private static readonly Lazy<Mesh> s_head = new(BuildHead);
    private static readonly Lazy<Mesh> s_torso = new(BuildTorso);
    private static readonly Lazy<Mesh> s_skirt = new(BuildSkirt);
    private static readonly Lazy<Mesh> s_limb = new(() => BuildLimb("dancer-limb", OutfitAtlas.Skin, wrap: false));
    private static readonly Lazy<Mesh> s_sockLimb = new(() => BuildLimb("dancer-sock", OutfitAtlas.Sock, wrap: true));
    private static readonly Lazy<Mesh> s_shoe = new(BuildShoe);

    /// <summary>Head, hair, ponytail and bow, in the head bone's space.</summary>
    public static Mesh Head => s_head.Value;
    /// <summary>Chest and waist, in the Spine1 bone's space (flattened front to back by its part's scale).</summary>
    public static Mesh Torso => s_torso.Value;
    /// <summary>A flared cheer skirt, in the hips bone's space.</summary>
    public static Mesh Skirt => s_skirt.Value;
    /// <summary>A rounded limb one unit long hanging from the origin down -y, one unit thick; scaled per part.</summary>
    public static Mesh Limb => s_limb.Value;
    /// <summary>The same limb wrapped in the sock region (knee socks).</summary>
    public static Mesh SockLimb => s_sockLimb.Value;
    /// <summary>A shoe in the foot bone's space, toes towards +z.</summary>
    public static Mesh Shoe => s_shoe.Value;

    /// <summary>Levels of detail: 0 the meshes above, 1 about half their triangles, 2 a few dozen per part.</summary>
    public const int Levels = 3;

    private static readonly Dictionary<(int mesh, int level), Mesh?> s_levels = new();

    /// <summary>
    /// <paramref name="part"/> (one of the meshes above) built at level <paramref name="level"/>, in the same space
    /// and with the same texture regions; null when the part is too small to draw at that level (the neck and the
    /// hands far away). Any other mesh comes back as it is.
    /// </summary>
    public static Mesh? AtLevel(Mesh part, int level)
    {
        if (level <= 0) return part;
        level = Math.Min(level, Levels - 1);
        lock (s_levels)
        {
            if (s_levels.TryGetValue((part.Id, level), out var built)) return built;
            var d = level == 1 ? 0.6f : 0.34f;
            built = ReferenceEquals(part, Head) ? BuildHead(d)
                : ReferenceEquals(part, Torso) ? BuildTorso(d)
                : ReferenceEquals(part, Skirt) ? BuildSkirt(d)
                : ReferenceEquals(part, Limb) ? BuildLimb("dancer-limb", OutfitAtlas.Skin, wrap: false, d)
                : ReferenceEquals(part, SockLimb) ? BuildLimb("dancer-sock", OutfitAtlas.Sock, wrap: true, d)
                : ReferenceEquals(part, Shoe) ? BuildShoe(d)
                : part;
            s_levels[(part.Id, level)] = built;
            return built;
        }
    }

    /// <summary>Whether a body part is left out far away (it is a few pixels there).</summary>
    public static bool DroppedFarAway(string partName) =>
        partName is "Geo_Neck" or "Geo_LeftHand" or "Geo_RightHand";

    private static int Scaled(int count, float detail, int min) => Math.Max(min, (int)MathF.Round(count * detail));

    // ---- builders ---------------------------------------------------------------------------------

    private static Mesh BuildTorso() => BuildTorso(1f);

    private static Mesh BuildTorso(float detail)
    {
        // (height, radius) from the neck down to the waist, in Spine1 space.
        var profile = new (float y, float r)[]
        {
            (0.30f, 0f), (0.30f, 0.05f), (0.285f, 0.11f), (0.26f, 0.155f), (0.2f, 0.165f), (0.12f, 0.155f),
            (0.03f, 0.13f), (-0.06f, 0.12f), (-0.15f, 0.13f), (-0.15f, 0f),
        };
        if (detail < 0.5f) profile = new[] { profile[0], profile[1], profile[3], profile[5], profile[7], profile[8], profile[9] };
        return Lathe("dancer-torso", profile, OutfitAtlas.Top, Scaled(14, detail, 5));
    }

    private static Mesh BuildSkirt() => BuildSkirt(1f);

    private static Mesh BuildSkirt(float detail)
    {
        var profile = new (float y, float r)[]
        {
            (0.07f, 0f), (0.07f, 0.125f), (0.02f, 0.14f), (-0.06f, 0.18f), (-0.14f, 0.215f), (-0.18f, 0.225f),
            (-0.18f, 0.225f), (-0.18f, 0f),
        };
        if (detail < 0.5f) profile = new[] { profile[0], profile[1], profile[3], profile[5], profile[6], profile[7] };
        return Lathe("dancer-skirt", profile, OutfitAtlas.Skirt, Scaled(16, detail, 6));
    }

    private static Mesh BuildLimb(string name, OutfitAtlas.Region region, bool wrap, float detail = 1f)
    {
        var rings = Scaled(8, detail, 3);
        // Far away a limb is a few pixels thick: three sides draw it, as wide on average as the four sides were
        // (a polygon's mean width is its perimeter over pi: 1.65 against 1.80 times its radius).
        var far = detail < 0.5f;
        var slices = far ? 3 : Scaled(10, detail, 4);
        var growth = far ? FarLimbGrowth : 1f;
        var profile = new (float y, float r)[rings + 1];
        for (var i = 0; i <= rings; i++)
        {
            var t = i / (float)rings;
            var e = MathF.Abs(2f * t - 1f);
            var round = SimMath.Pow(MathF.Max(0f, 1f - SimMath.Pow(e, 4f)), 0.25f);
            profile[i] = (-t, 0.5f * growth * round * (1f - 0.12f * t));
        }
        if (wrap) return Lathe(name, profile, region, slices);
        // Plain skin: the whole limb samples the middle of the region.
        return Lathe(name, profile, region, slices, solid: true);
    }

    private const float FarLimbGrowth = 1.09f;

    private static Mesh BuildShoe() => BuildShoe(1f);

    private static Mesh BuildShoe(float detail)
    {
        var b = new MeshBuilder();
        // Far away a shoe is a few pixels long: a body of eight faces is enough.
        Ellipsoid(b, new Vector3(0, -0.028f, 0.045f), new Vector3(0.055f, 0.045f, 0.11f), Scaled(10, detail, 4), detail < 0.5f ? 2 : Scaled(7, detail, 3), _ => OutfitAtlas.Shoe.Center);
        return b.ToMesh("dancer-shoe");
    }

    private static Mesh BuildHead() => BuildHead(1f);

    private static Mesh BuildHead(float detail)
    {
        var b = new MeshBuilder();
        var center = new Vector3(0, 0.14f, 0.01f);
        var radii = new Vector3(0.115f, 0.14f, 0.125f);
        const int face = 0, hairZone = 1, skin = 2;
        ZonedEllipsoid(b, center, radii, Scaled(16, detail, 8), Scaled(12, detail, 5),
            n => n.Z > 0.2f && n.Y < 0.5f && n.Y > -0.95f ? face
                : n.Y > -0.15f || (n.Z < -0.25f && n.Y > -0.6f) ? hairZone
                : skin,
            (zone, n) => zone switch
            {
                face => OutfitAtlas.Face.Uv(0.5f + 0.5f * n.X, 0.5f - 0.5f * n.Y),
                hairZone => OutfitAtlas.Hair.Center,
                _ => OutfitAtlas.Skin.Center,
            });
        // Ponytail: a knot at the back of the crown and a tail hanging from it, tied with a scrunchie.
        var hair = OutfitAtlas.Hair.Center;
        int sl = Scaled(8, detail, 4), st = Scaled(6, detail, 3);
        // Far away the knot is a pixel or two of hair against the hair of the crown: only the tail is kept.
        if (detail >= 0.5f) Ellipsoid(b, new Vector3(0, 0.22f, -0.11f), new Vector3(0.055f, 0.05f, 0.05f), sl, st, _ => hair);
        Ellipsoid(b, new Vector3(0, 0.1f, -0.16f), new Vector3(0.045f, 0.11f, 0.045f), sl, st, _ => hair);
        if (detail > 0.5f) Ellipsoid(b, new Vector3(0, 0.175f, -0.152f), new Vector3(0.05f, 0.022f, 0.05f), sl, Scaled(4, detail, 2), _ => OutfitAtlas.Accent.Center);
        return b.ToMesh("dancer-head");
    }

    // ---- shapes -----------------------------------------------------------------------------------

    /// <summary>
    /// A surface of revolution about y through the profile points, top first. A repeated point makes a sharp edge.
    /// The region is wrapped round (u) and from the first to the last point (v), unless <paramref name="solid"/>.
    /// </summary>
    internal static Mesh Lathe(string name, (float y, float r)[] profile, OutfitAtlas.Region region, int slices, bool solid = false)
    {
        var b = new MeshBuilder();
        // Split at repeated points so that every run gets normals of its own.
        var runs = new List<List<(float y, float r)>>();
        var current = new List<(float y, float r)> { profile[0] };
        for (var i = 1; i < profile.Length; i++)
        {
            if (profile[i] == profile[i - 1]) { runs.Add(current); current = new() { profile[i] }; continue; }
            current.Add(profile[i]);
        }
        runs.Add(current);

        // v runs along the whole profile length.
        var total = 0f;
        for (var i = 1; i < profile.Length; i++) total += Distance(profile[i - 1], profile[i]);
        var walked = 0f;
        foreach (var run in runs)
        {
            if (run.Count < 2) continue;
            var start = b.VertexCount;
            for (var i = 0; i < run.Count; i++)
            {
                if (i > 0) walked += Distance(run[i - 1], run[i]);
                // Profile normal from the neighbouring segments of this run.
                var prev = run[Math.Max(0, i - 1)];
                var next = run[Math.Min(run.Count - 1, i + 1)];
                var dy = next.y - prev.y;
                var dr = next.r - prev.r;
                // Outward normal of a profile going down: rotate the tangent (dr, dy) by -90 degrees.
                var nr = -dy;
                var ny = dr;
                var len = MathF.Sqrt(nr * nr + ny * ny);
                if (len < 1e-6f) { nr = 1; ny = 0; len = 1; }
                nr /= len;
                ny /= len;
                var v = total > 0 ? walked / total : 0;
                for (var j = 0; j <= slices; j++)
                {
                    var theta = 2 * MathF.PI * j / slices;
                    var c = SimMath.Cos(theta);
                    var s = SimMath.Sin(theta);
                    var pos = new Vector3(c * run[i].r, run[i].y, s * run[i].r);
                    var normal = Vector3.Normalize(new Vector3(c * nr, ny, s * nr));
                    var uv = solid ? region.Center : region.Uv(j / (float)slices, v);
                    b.AddVertex(pos, normal, uv);
                }
            }
            for (var i = 0; i < run.Count - 1; i++)
                for (var j = 0; j < slices; j++)
                {
                    var a = start + i * (slices + 1) + j;
                    var c = a + slices + 1;
                    b.Triangle(a, a + 1, c);
                    b.Triangle(a + 1, c + 1, c);
                }
        }
        return b.ToMesh(name);
    }

    /// <summary>
    /// An ellipsoid whose texture coordinate is chosen per vertex from its unit-sphere normal. With
    /// <paramref name="exactPoles"/> the first and last rings sit exactly on the poles (the sine of pi is not quite
    /// 0), so the caps' triangles with two corners in one place are left out when the mesh is compacted.
    /// </summary>
    internal static void Ellipsoid(MeshBuilder b, Vector3 center, Vector3 radii, int slices, int stacks, Func<Vector3, Vector2> uv, bool exactPoles = false)
    {
        var start = b.VertexCount;
        for (var i = 0; i <= stacks; i++)
        {
            var phi = MathF.PI * i / stacks;
            for (var j = 0; j <= slices; j++)
            {
                var theta = 2 * MathF.PI * j / slices;
                var n = exactPoles && (i == 0 || i == stacks) ? new Vector3(0, i == 0 ? 1 : -1, 0)
                    : new Vector3(SimMath.Sin(phi) * SimMath.Cos(theta), SimMath.Cos(phi), SimMath.Sin(phi) * SimMath.Sin(theta));
                b.AddVertex(center + n * radii, Vector3.Normalize(n / radii), uv(n));
            }
        }
        for (var i = 0; i < stacks; i++)
            for (var j = 0; j < slices; j++)
            {
                var a = start + i * (slices + 1) + j;
                var c = a + slices + 1;
                b.Triangle(a, a + 1, c);
                b.Triangle(a + 1, c + 1, c);
            }
    }

    /// <summary>
    /// An ellipsoid split into zones per triangle: each triangle takes the zone of its middle and maps its three
    /// corners by that zone, so no triangle stretches across two parts of the atlas.
    /// </summary>
    internal static void ZonedEllipsoid(MeshBuilder b, Vector3 center, Vector3 radii, int slices, int stacks,
        Func<Vector3, int> zoneOf, Func<int, Vector3, Vector2> uvIn)
    {
        Vector3 N(int i, int j)
        {
            var phi = MathF.PI * i / stacks;
            var theta = 2 * MathF.PI * j / slices;
            return new Vector3(SimMath.Sin(phi) * SimMath.Cos(theta), SimMath.Cos(phi), SimMath.Sin(phi) * SimMath.Sin(theta));
        }

        void Tri(Vector3 n0, Vector3 n1, Vector3 n2)
        {
            var zone = zoneOf(Vector3.Normalize(n0 + n1 + n2));
            var i0 = b.AddVertex(center + n0 * radii, Vector3.Normalize(n0 / radii), uvIn(zone, n0));
            var i1 = b.AddVertex(center + n1 * radii, Vector3.Normalize(n1 / radii), uvIn(zone, n1));
            var i2 = b.AddVertex(center + n2 * radii, Vector3.Normalize(n2 / radii), uvIn(zone, n2));
            b.Triangle(i0, i1, i2);
        }

        for (var i = 0; i < stacks; i++)
            for (var j = 0; j < slices; j++)
            {
                var a = N(i, j);
                var a1 = N(i, j + 1);
                var c = N(i + 1, j);
                var c1 = N(i + 1, j + 1);
                if (i > 0) Tri(a, a1, c);
                if (i < stacks - 1) Tri(a1, c1, c);
            }
    }

    private static float Distance((float y, float r) a, (float y, float r) b) =>
        MathF.Sqrt((a.y - b.y) * (a.y - b.y) + (a.r - b.r) * (a.r - b.r));
}
