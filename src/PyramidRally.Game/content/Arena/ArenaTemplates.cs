/*
 * Registers the two arena prefabs and assembles each from its ArenaStyle. Register only stores
 * factories; when one runs, Build creates a new object tree with floor, apron, edge walls,
 * buildings and decoration. The floor mesh and the textures are shared between builds, while
 * objects and materials are made afresh. Building needs a current engine, because the layer of the
 * houses is looked up in its physics settings.
 */
using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.Physics;

namespace PyramidRally.Game.Content.Arena;

/// <summary>The two arenas: a floor named "Groud" with its box collider, walls round the edge, and buildings on "Build".</summary>
public static class ArenaTemplates
{
    /// <summary>
    /// Side of the square floor in world units, centred on the origin, so the ground runs from -50
    /// to 50 on X and Z; walls, apron and texture repeat are derived from it.
    /// </summary>
    public const float Size = 100f;

    public static void Register(ResourceRegistry r)
    {
        r.RegisterTemplate("Prefabs/Level1", () => Build(ArenaStyle.Plaza));
        r.RegisterTemplate("Prefabs/Level2", () => Build(ArenaStyle.Beach));
    }

    private static GameObject Build(ArenaStyle style)
    {
        var root = new GameObject(style.Name);
        var floor = new GameObject("Groud");
        floor.Transform.SetParent(root.Transform, false);
        var box = floor.AddComponent<BoxCollider>();
        // With a height of 1, a centre at -0.5 puts the top of the collider at y = 0, level with
        // the visible floor.
        box.Center = new Vector3(0, -0.5f, 0);
        box.Size = new Vector3(Size, 1, Size);
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.Mesh = FloorMesh;
        floorRenderer.Material = new Material("Standard") { MainTexture = ArenaTextures.Floor(style), Color = Color.White };

        // A wide apron beyond the walls so the view never ends in sky.
        var apron = new GameObject("Apron");
        apron.Transform.SetParent(root.Transform, false);
        // Slightly below the floor, so the two surfaces don't flicker where they overlap; the
        // apron has no collider.
        apron.Transform.LocalPosition = new Vector3(0, -0.05f, 0);
        apron.Transform.LocalScale = new Vector3(Size * 4, 1, Size * 4);
        var apronRenderer = apron.AddComponent<MeshRenderer>();
        apronRenderer.Mesh = Mesh.Plane;
        apronRenderer.Material = new Material("Mobile/Diffuse") { Color = style.Apron };

        BuildWalls(root.Transform, style);
        var buildings = new GameObject("Buildings");
        buildings.Transform.SetParent(root.Transform, false);
        var i = 0;
        // The index only numbers the names, giving Building0, Building1 and so on in the order of
        // the style's array.
        foreach (var b in style.Buildings) Building(buildings.Transform, "Building" + i++, b.pos, b.size, b.color, style);
        var decor = new GameObject("Decor");
        decor.Transform.SetParent(root.Transform, false);
        foreach (var p in style.Decor) ArenaDecor.Place(decor.Transform, style, p);
        return root;
    }

    // Built once, by whichever engine asks first (engines run side by side in tests and drills).
    private static Mesh? s_floor;
    /// <summary>
    /// Starts null; EnsureInitialized creates the lock object itself, then runs the mesh factory
    /// under it, so engines on different threads end up with the same mesh.
    /// </summary>
    private static object? s_buildLock;

    /// <summary>The floor quad with its texture repeated every 10 units.</summary>
    private static Mesh FloorMesh => LazyInitializer.EnsureInitialized(ref s_floor, ref s_buildLock, () => Mesh.Build("arena-floor", b =>
    {
        var h = Size / 2;
        // Size / 10 gives 10 texture repeats a side; with four tiles across the texture, one tile
        // is 2.5 units wide.
        b.Quad(new Vector3(-h, 0, h), new Vector3(h, 0, h), new Vector3(h, 0, -h), new Vector3(-h, 0, -h), Vector3.UnitY, Vector2.Zero, new Vector2(Size / 10, Size / 10));
    }));

    private static void BuildWalls(Transform parent, ArenaStyle style)
    {
        var walls = new GameObject("Walls");
        walls.Transform.SetParent(parent, false);
        const float thick = 1.2f, height = 1.4f;
        // Half the floor plus half the wall: 50 + 0.6 = 50.6, which puts the inner face exactly on
        // the floor's edge at 50.
        var h = Size / 2 + thick / 2;
        // This pair is longer by two thicknesses (102.4) to close the corners; the other pair
        // spans just the floor, so the walls meet without overlapping.
        Wall(walls.Transform, new Vector3(0, height / 2, h), new Vector3(Size + thick * 2, height, thick), style);
        Wall(walls.Transform, new Vector3(0, height / 2, -h), new Vector3(Size + thick * 2, height, thick), style);
        Wall(walls.Transform, new Vector3(h, height / 2, 0), new Vector3(thick, height, Size), style);
        Wall(walls.Transform, new Vector3(-h, height / 2, 0), new Vector3(thick, height, Size), style);
    }

    private static void Wall(Transform parent, Vector3 pos, Vector3 size, ArenaStyle style)
    {
        var go = new GameObject("Wall");
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = pos;
        go.AddComponent<BoxCollider>().Size = size;
        var visual = new GameObject("Model");
        visual.Transform.SetParent(go.Transform, false);
        // Only the visual child is scaled. The collider sits on the unscaled parent, where its
        // size is already in world units and isn't multiplied again.
        visual.Transform.LocalScale = size;
        var r = visual.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Cube;
        r.Material = new Material("Standard") { Color = style.Wall };
    }

    private static void Building(Transform parent, string name, Vector3 pos, Vector3 size, Color color, ArenaStyle style)
    {
        var go = new GameObject(name) { Layer = LayerMaskOf("Build") };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = pos + new Vector3(0, size.Y / 2, 0);
        go.AddComponent<BoxCollider>().Size = size;
        var body = new GameObject("Body") { Layer = go.Layer };
        body.Transform.SetParent(go.Transform, false);
        body.Transform.LocalScale = size;
        var r = body.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Cube;
        var material = new Material("Mobile/Diffuse") { Color = color, MainTexture = ArenaTextures.Facade(style) };
        r.Material = material;
        // A flat roof cap; it shares the walls' material so the whole house fades when it hides the player.
        var roof = new GameObject("Roof") { Layer = go.Layer };
        roof.Transform.SetParent(go.Transform, false);
        // Rests the 0.3 thick cap on the body: a house 8 high has its centre at 4, so the roof's
        // centre is at 4 + 4.15 and it spans 8 to 8.3.
        roof.Transform.LocalPosition = new Vector3(0, size.Y / 2 + 0.15f, 0);
        roof.Transform.LocalScale = new Vector3(size.X + 0.4f, 0.3f, size.Z + 0.4f);
        var rr = roof.AddComponent<MeshRenderer>();
        rr.Mesh = Mesh.Cube;
        rr.Material = material;
    }

    /// <summary>
    /// Returns a layer index, not a bit mask, and falls back to layer 0 when the engine doesn't
    /// know the name.
    /// </summary>
    private static int LayerMaskOf(string name)
    {
        var layer = PyramidRally.Engine.Engine.Current.Physics.Layers.NameToLayer(name);
        return layer < 0 ? 0 : layer;
    }
}
