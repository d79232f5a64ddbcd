using System.Numerics;
using PyramidRally.Engine;
using static PyramidRally.Game.Content.Dancer.DancerOutfits;

namespace PyramidRally.Game.Content.Dancer;

/// <summary>
/// The pompoms: the plain "Ball" that the computer groups tint in their colour, and nine styles for the player
/// ("Pompom_1" to "Pompom_9") that keep their own colours. About 0.25 across, centred on the holder.
/// </summary>
public static class PompomContent
{
    public const string BallPath = "Prefabs/Balls/Ball";
    public const string PompomPathPrefix = "Prefabs/Balls/Pompom_";

    /// <summary>Kinds of pompom: 0 the plain ball, 1 to 9 the player's styles.</summary>
    public const int Kinds = 10;

    private static readonly string[] s_kindNames = Enumerable.Range(0, Kinds).Select(k => k == 0 ? "Ball" : "Pompom_" + k).ToArray();
    private static readonly string[] s_kindPaths = Enumerable.Range(0, Kinds).Select(k => k == 0 ? BallPath : PompomPathPrefix + k).ToArray();

    /// <summary>The name a kind's template gives the pompom it builds.</summary>
    public static string NameOf(int kind) => s_kindNames[kind];

    /// <summary>The template path of a kind (see <see cref="Kinds"/>); null for no kind.</summary>
    public static string? PathOf(int kind) => kind >= 0 && kind < Kinds ? s_kindPaths[kind] : null;

    /// <summary>The kind a pompom was built as (its material keeps the name it was built with); -1 for anything else.</summary>
    public static int KindOf(GameObject pompom)
    {
        ArgumentNullException.ThrowIfNull(pompom);
        var name = pompom.GetComponent<MeshRenderer>()?.Material?.Name;
        if (name is null) return -1;
        for (var k = 0; k < Kinds; k++)
            if (s_kindNames[k] == name) return k;
        return -1;
    }

    internal enum Shape { Fluffy, Spiky, Tassel }

    internal sealed record Style(Shape Shape, string[] Colours, bool Sparkles = false);

    internal static readonly Style[] Styles =
    {
        new(Shape.Fluffy, new[] { "#1AB8FB", "#7FD6FF" }),                       // 1 the player's blue
        new(Shape.Fluffy, new[] { "#1AB8FB", "#FFFFFF" }),                       // 2 blue and white
        new(Shape.Spiky, new[] { "#FFC21A", "#FFE37A" }),                        // 3 golden star
        new(Shape.Fluffy, new[] { "#FF5FA8", "#FFFFFF" }),                       // 4 pink and white
        new(Shape.Tassel, new[] { "#FF3B3B", "#FF9A1F", "#FFE53B", "#41D35C", "#2F8CFF", "#A04DFF" }), // 5 rainbow streamers
        new(Shape.Tassel, new[] { "#C9D1DC", "#FFFFFF" }, Sparkles: true),       // 6 silver tinsel
        new(Shape.Spiky, new[] { "#FF3A1F", "#FF8A1F", "#FFD21F" }),             // 7 flame
        new(Shape.Fluffy, new[] { "#7CE34B", "#FFFFFF", "#1AB8FB" }),            // 8 lime, white and blue
        new(Shape.Spiky, new[] { "#5B2A9E", "#1A1446", "#3C6BFF" }, Sparkles: true), // 9 galaxy
    };

    private static readonly Dictionary<(Shape, int), Mesh> s_meshes = new();
    private static readonly Lazy<Texture2D>[] s_textures =
        Enumerable.Range(0, Styles.Length).Select(i => new Lazy<Texture2D>(() => PaletteTexture($"Pompom_{i + 1}", Styles[i]))).ToArray();
    private static readonly Lazy<Texture2D> s_ballTexture = new(() => PaletteTexture("Ball", new Style(Shape.Fluffy, new[] { "#FFFFFF", "#E6E6E6" })));

    public static void Register(ResourceRegistry r)
    {
        r.RegisterTemplate(BallPath, () => Build("Ball", MeshFor(Shape.Fluffy, 2), s_ballTexture.Value));
        for (var i = 0; i < Styles.Length; i++)
        {
            var index = i;
            r.RegisterTemplate(PompomPathPrefix + (i + 1), () =>
                Build($"Pompom_{index + 1}", MeshFor(Styles[index].Shape, Styles[index].Colours.Length), s_textures[index].Value));
        }
    }

    /// <summary>
    /// Makes the meshes and textures of every style and the ball now (on any thread), and with
    /// <paramref name="levels"/> their lower levels of detail too.
    /// </summary>
    public static void MakeAll(bool levels)
    {
        _ = s_ballTexture.Value;
        var meshes = new List<Mesh> { MeshFor(Shape.Fluffy, 2) };
        for (var i = 0; i < Styles.Length; i++)
        {
            _ = s_textures[i].Value;
            meshes.Add(MeshFor(Styles[i].Shape, Styles[i].Colours.Length));
        }
        if (!levels) return;
        foreach (var mesh in meshes)
            for (var level = 1; level < DancerMeshes.Levels; level++) AtLevel(mesh, level);
    }

    private static GameObject Build(string name, Mesh mesh, Texture2D texture)
    {
        var go = new GameObject(name);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        var m = new Material("Standard") { Name = name };
        m.SetColor("_Color", Color.White);
        m.MainTexture = texture;
        r.Material = m;
        return go;
    }

    // ---- meshes ---------------------------------------------------------------------------------

    internal static Mesh MeshFor(Shape shape, int colours)
    {
        lock (s_meshes)
        {
            if (!s_meshes.TryGetValue((shape, colours), out var mesh))
                s_meshes[(shape, colours)] = mesh = BuildMesh(shape, colours);
            return mesh;
        }
    }

    private static readonly Dictionary<(int mesh, int level), Mesh> s_levels = new();

    /// <summary>
    /// A pompom mesh at a lower level of detail (1: fewer, coarser tufts; 2: a ball with a few tufts), in the
    /// same colour cells; any mesh that is not a pompom comes back as it is.
    /// </summary>
    public static Mesh AtLevel(Mesh pompom, int level)
    {
        if (level <= 0) return pompom;
        level = Math.Min(level, DancerMeshes.Levels - 1);
        lock (s_meshes)
        {
            if (s_levels.TryGetValue((pompom.Id, level), out var built)) return built;
            built = pompom;
            foreach (var (key, mesh) in s_meshes)
                if (ReferenceEquals(mesh, pompom)) built = BuildMesh(key.Item1, key.Item2, level == 1 ? 0.6f : 0.3f);
            s_levels[(pompom.Id, level)] = built;
            return built;
        }
    }

    // An eight-faced tuft seen from the side covers about 0.77 of what the rounder one covers: this grows it back.
    private const float FarTuftGrowth = 1.14f;

    /// <summary>Texture coordinates of colour cell <paramref name="cell"/> of <paramref name="cells"/> (u, v inside the cell).</summary>
    private static Vector2 CellUv(int cell, int cells, float u, float v)
    {
        var w = 1f / cells;
        return new Vector2((cell + 0.15f + 0.7f * u) * w, 0.15f + 0.7f * v);
    }

    private static Mesh BuildMesh(Shape shape, int cells, float detail = 1f)
    {
        int N(int count, int min) => Math.Max(min, (int)MathF.Round(count * detail));
        var b = new MeshBuilder();
        switch (shape)
        {
            case Shape.Spiky:
                DancerMeshes.Ellipsoid(b, Vector3.Zero, new Vector3(0.075f), N(10, 5), N(7, 3), n => CellUv(0, cells, 0.5f + 0.5f * n.X, 0.5f - 0.5f * n.Y));
                foreach (var (dir, i) in Directions(N(14, 6)).Select((d, i) => (d, i)))
                    Spike(b, dir, 0.06f, 0.125f, 0.03f, CellUv(i % cells, cells, 0.5f, 0.5f));
                break;
            case Shape.Tassel:
                DancerMeshes.Ellipsoid(b, Vector3.Zero, new Vector3(0.06f), N(8, 4), N(6, 3), n => CellUv(0, cells, 0.5f, 0.5f));
                foreach (var (dir, i) in Directions(N(20, 6)).Select((d, i) => (d, i)))
                    Streamer(b, dir * 0.05f, dir, 0.045f, 0.014f, i % cells, cells, N(6, 3), N(5, 2));
                break;
            default:
                // Fewer tufts are made a little bigger so the pompom keeps its size.
                var tufts = N(12, 5);
                var tuft = 0.05f * MathF.Sqrt(12f / tufts);
                // Far away (a pompom of 6 to 13 pixels) a tuft is a few pixels: eight faces draw it, an eighth bigger so
                // its outline covers what the rounder one did, and the caps' points meet exactly so they cost nothing.
                var far = detail < 0.5f;
                var (tuftSlices, tuftStacks) = far ? (4, 2) : (N(8, 4), N(6, 3));
                if (far) tuft *= FarTuftGrowth;
                DancerMeshes.Ellipsoid(b, Vector3.Zero, new Vector3(0.085f), N(10, 5), N(7, 3), n => CellUv(0, cells, 0.5f + 0.5f * n.X, 0.5f - 0.5f * n.Y), exactPoles: far);
                foreach (var (dir, i) in Directions(tufts).Select((d, i) => (d, i)))
                {
                    var cell = i % cells;
                    DancerMeshes.Ellipsoid(b, dir * 0.072f, new Vector3(tuft), tuftSlices, tuftStacks, n => CellUv(cell, cells, 0.5f + 0.5f * n.X, 0.5f - 0.5f * n.Y), exactPoles: far);
                }
                break;
        }
        return b.ToMesh(detail >= 1f ? $"pompom-{shape}-{cells}".ToLowerInvariant() : $"pompom-{shape}-{cells}-lod".ToLowerInvariant());
    }

    /// <summary>Evenly spread unit directions (a golden-angle spiral).</summary>
    private static IEnumerable<Vector3> Directions(int count)
    {
        var golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (var i = 0; i < count; i++)
        {
            var y = 1f - 2f * (i + 0.5f) / count;
            var r = MathF.Sqrt(1f - y * y);
            var a = golden * i;
            yield return new Vector3(SimMath.Cos(a) * r, y, SimMath.Sin(a) * r);
        }
    }

    private static (Vector3 u, Vector3 v) Basis(Vector3 dir)
    {
        var helper = MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, dir));
        var v = Vector3.Cross(dir, u);
        return (u, v);
    }

    /// <summary>A four-sided spike from a base at <paramref name="from"/> along the direction to <paramref name="to"/>.</summary>
    private static void Spike(MeshBuilder b, Vector3 dir, float from, float to, float width, Vector2 uv)
    {
        var (u, v) = Basis(dir);
        var tip = dir * to;
        var c = dir * from;
        var corners = new[] { c + u * width, c + v * width, c - u * width, c - v * width };
        for (var k = 0; k < 4; k++)
        {
            var a = corners[k];
            var bb = corners[(k + 1) % 4];
            var n = Vector3.Normalize(Vector3.Cross(bb - a, tip - a));
            if (Vector3.Dot(n, dir) < 0) n = -n;
            var ia = b.AddVertex(a, n, uv);
            var ib = b.AddVertex(bb, n, uv);
            var it = b.AddVertex(tip, Vector3.Normalize(n + dir), uv);
            b.Triangle(ia, it, ib);
        }
    }

    /// <summary>A thin ellipsoid streamer starting at <paramref name="start"/> and pointing along <paramref name="dir"/>.</summary>
    private static void Streamer(MeshBuilder b, Vector3 start, Vector3 dir, float halfLength, float radius, int cell, int cells, int slices = 6, int stacks = 5)
    {
        var (u, v) = Basis(dir);
        var center = start + dir * halfLength;
        var first = b.VertexCount;
        for (var i = 0; i <= stacks; i++)
        {
            var phi = MathF.PI * i / stacks;
            for (var j = 0; j <= slices; j++)
            {
                var theta = 2 * MathF.PI * j / slices;
                var along = SimMath.Cos(phi);
                var across = SimMath.Sin(phi);
                var local = dir * (along * halfLength) + u * (across * SimMath.Cos(theta) * radius) + v * (across * SimMath.Sin(theta) * radius);
                var normal = Vector3.Normalize(dir * (along / halfLength) + u * (across * SimMath.Cos(theta) / radius) + v * (across * SimMath.Sin(theta) / radius));
                b.AddVertex(center + local, normal, CellUv(cell, cells, j / (float)slices, i / (float)stacks));
            }
        }
        for (var i = 0; i < stacks; i++)
            for (var j = 0; j < slices; j++)
            {
                var a = first + i * (slices + 1) + j;
                var c = a + slices + 1;
                b.Triangle(a, a + 1, c);
                b.Triangle(a + 1, c + 1, c);
            }
    }

    // ---- textures -------------------------------------------------------------------------------

    /// <summary>One cell per colour, side by side, with light strands (and sparkles for the glittery styles).</summary>
    private static Texture2D PaletteTexture(string name, Style style)
    {
        const int cell = 16;
        var n = style.Colours.Length;
        var t = new Texture2D(name, cell * n, cell);
        for (var i = 0; i < n; i++)
        {
            var c = Hex(style.Colours[i]);
            for (var y = 0; y < cell; y++)
                for (var x = 0; x < cell; x++)
                {
                    var strand = ((x * 7 + y * 3 + i * 5) % 5) switch { 0 => 1.12f, 1 => 0.9f, _ => 1f };
                    var px = new Color(MathF.Min(1f, c.R * strand), MathF.Min(1f, c.G * strand), MathF.Min(1f, c.B * strand));
                    if (style.Sparkles && (x * 5 + y * 11 + i * 3) % 23 == 0) px = Color.White;
                    t.SetPixel(i * cell + x, y, px);
                }
        }
        t.Apply();
        return t;
    }
}
