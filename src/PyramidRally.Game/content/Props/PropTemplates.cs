/*
 * Builds the object trees for three pick-ups and a crown out of code-made meshes and plain
 * colours. Register hands the registry the factory methods themselves under their prefab paths,
 * not finished objects. A pick-up factory starts from Pickup, which supplies the trigger box and
 * the Props behaviour, then hangs coloured meshes under it through Part. The crown takes no
 * collider and keeps its pieces on a child that CrownLift is given. Gem and Bolt are cached and
 * shared between engines, while materials are made anew by each factory call.
 */
using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.Physics;

namespace PyramidRally.Game.Content.Props;

/// <summary>The pick-ups lying in the arena and the leader's crown.</summary>
public static class PropTemplates
{
    /// <summary>
    /// Null until the first read of Gem. Later reads return the same instance, so changing that
    /// mesh would show on each object using it.
    /// </summary>
    private static Mesh? s_gem;
    private static Mesh? s_bolt;
    // The shared meshes are built once, by whichever engine asks first (engines run side by side in tests and drills).
    private static object? s_buildLock;

    public static void Register(ResourceRegistry r)
    {
        r.RegisterTemplate("Prefabs/Speedup", Speedup);
        r.RegisterTemplate("Prefabs/Strong", Strong);
        r.RegisterTemplate("Prefabs/Diamond", Diamond);
        r.RegisterTemplate("Prefabs/Crown", Crown);
    }

    /// <summary>An eight-faced gem (two four-sided pyramids), 1 high and 0.8 wide.</summary>
    public static Mesh Gem => LazyInitializer.EnsureInitialized(ref s_gem, ref s_buildLock, () => Mesh.Build("gem", b =>
    {
        var top = new Vector3(0, 0.5f, 0);
        var bottom = new Vector3(0, -0.5f, 0);
        // Six corners, 60 degrees apart, give twelve facets. The ring sits at y = 0.1, so the
        // upper pyramid is 0.4 high and the lower one 0.6.
        var ring = new Vector3[6];
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.PI / 3;
            ring[i] = new Vector3(SimMath.Cos(a) * 0.4f, 0.1f, SimMath.Sin(a) * 0.4f);
        }
        for (var i = 0; i < 6; i++)
        {
            var p = ring[i];
            // The modulo closes the ring: at i = 5 the next corner is (5 + 1) % 6 = 0.
            var q = ring[(i + 1) % 6];
            // Corner order decides the normal in Facet: q before p points the upper facets out and
            // up, p before q points the lower ones out and down. Swapping either pair would turn
            // its normals inward.
            Facet(b, top, q, p);
            Facet(b, bottom, p, q);
        }
    }));

    /// <summary>A chunky lightning bolt in the xy plane, about 1 high.</summary>
    public static Mesh Bolt => LazyInitializer.EnsureInitialized(ref s_bolt, ref s_buildLock, () => Mesh.Build("bolt", b =>
    {
        // The upper box spans x from -0.05 to 0.21 and the lower one -0.21 to 0.05, so they
        // overlap slightly where the crossbar covers the joint.
        b.Box(new Vector3(0.08f, 0.25f, 0), new Vector3(0.26f, 0.55f, 0.18f));
        b.Box(new Vector3(-0.08f, -0.2f, 0), new Vector3(0.26f, 0.55f, 0.18f));
        b.Box(new Vector3(0, 0.02f, 0), new Vector3(0.5f, 0.16f, 0.18f));
    }));

    /// <summary>
    /// Gives the triangle three vertices of its own with one normal, which keeps its edges hard
    /// instead of shading smoothly into its neighbours. The corners must not lie on one line, or
    /// normalising the zero cross product yields NaN.
    /// </summary>
    private static void Facet(MeshBuilder b, Vector3 a, Vector3 c, Vector3 d)
    {
        var n = Vector3.Normalize(Vector3.Cross(c - a, d - a));
        var i0 = b.AddVertex(a, n, new Vector2(0.5f, 0));
        var i1 = b.AddVertex(c, n, new Vector2(0, 1));
        var i2 = b.AddVertex(d, n, new Vector2(1, 1));
        b.Triangle(i0, i1, i2);
    }

    private static GameObject Pickup(string name, Vector3 colliderSize)
    {
        var go = new GameObject(name);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = colliderSize;
        // Needs the full name: within this namespace a bare Props means the namespace, not the
        // behaviour.
        go.AddComponent<PyramidRally.Game.Props>();
        return go;
    }

    private static GameObject Part(Transform parent, Mesh mesh, Material material, Vector3 pos, Vector3 scale, bool shadow = false) =>
        ModelParts.Part(parent, mesh, material, pos, scale, shadow);

    private static Material Lit(Color c) => new("Standard") { Color = c };

    private static Material Glow(Color c) => new("Unlit/Color") { Color = c };

    private static GameObject Speedup()
    {
        var go = Pickup("Speedup", new Vector3(1.2f, 1.4f, 1.2f));
        Part(go.Transform, Mesh.Cylinder, Glow(new Color(1f, 0.85f, 0.2f, 1f)), new Vector3(0, -0.45f, 0), new Vector3(1.1f, 0.05f, 1.1f));
        Part(go.Transform, Bolt, Lit(new Color(1f, 0.78f, 0.1f)), new Vector3(0, 0.25f, 0), new Vector3(1.3f), shadow: true);
        return go;
    }

    private static GameObject Strong()
    {
        var go = Pickup("Strong", new Vector3(1.2f, 1.4f, 1.2f));
        Part(go.Transform, Mesh.Cylinder, Glow(new Color(1f, 0.3f, 0.35f, 1f)), new Vector3(0, -0.45f, 0), new Vector3(1.1f, 0.05f, 1.1f));
        Part(go.Transform, Gem, Lit(new Color(0.92f, 0.18f, 0.3f)), new Vector3(0, 0.25f, 0), new Vector3(0.9f, 1.1f, 0.9f), shadow: true);
        Part(go.Transform, Mesh.SphereLow, Glow(new Color(1f, 0.75f, 0.8f)), new Vector3(0, 0.25f, 0), new Vector3(0.28f));
        return go;
    }

    private static GameObject Diamond()
    {
        var go = Pickup("Diamond", new Vector3(0.8f, 1f, 0.8f));
        Part(go.Transform, Gem, Lit(new Color(0.35f, 0.9f, 1f)), new Vector3(0, 0.1f, 0), new Vector3(0.6f, 0.7f, 0.6f), shadow: true);
        return go;
    }

    private static GameObject Crown()
    {
        var go = new GameObject("Crown");
        go.AddComponent<Crown>();
        // The gold itself hangs on a child that the lift raises above the group's name label.
        var model = new GameObject("Model");
        model.Transform.SetParent(go.Transform, false);
        go.AddComponent<CrownLift>().Model = model.Transform;
        var gold = Lit(new Color(1f, 0.8f, 0.15f));
        Part(model.Transform, Mesh.Cylinder, gold, Vector3.Zero, new Vector3(0.7f, 0.22f, 0.7f));
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.PI * 2 / 5;
            // Points stand 72 degrees apart; for i = 1 the cone is at about x = 0.09, z = 0.29.
            // Each ball shares its cone's angle but sits further out, at 0.36.
            Part(model.Transform, Mesh.Cone, gold, new Vector3(SimMath.Cos(a) * 0.3f, 0.22f, SimMath.Sin(a) * 0.3f), new Vector3(0.18f, 0.3f, 0.18f));
            Part(model.Transform, Mesh.SphereLow, Lit(new Color(0.95f, 0.2f, 0.4f)), new Vector3(SimMath.Cos(a) * 0.36f, 0, SimMath.Sin(a) * 0.36f), new Vector3(0.09f));
        }
        return go;
    }
}
