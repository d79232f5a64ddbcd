/*
 * Turns a table of sprite paths and paint delegates into textures. Painters holds the table;
 * Register hands each row to the registry as a factory and PaintAll walks it eagerly, and both go
 * through Painted, whose shared dictionary decides whether a delegate still has to run. A delegate
 * makes an ArtCanvas, layers shapes on it from back to front and wraps the resulting texture in a
 * Sprite: Simple does so for the pictures without slice borders, while Panel, Button and Pill set
 * borders of their own. Shapes are functions from a pixel position, with Y growing downwards, to a
 * signed distance, so subtracting a number grows a shape by that many pixels and adding one
 * shrinks it.
 */
using System.Numerics;
using PyramidRally.Engine;

namespace PyramidRally.Game.Content.Ui;

/// <summary>
/// The interface's pictures, drawn by code: rounded panels and buttons (nine-sliced, tinted by the image colour),
/// discs, rings, the diamond and crown, the hub icons, the ranking rows' backgrounds and the joystick.
/// Each sprite is painted on first use and shared by every engine of the process (the pictures never change).
/// </summary>
public static class UiArt
{
    /// <summary>
    /// Keyed by exact path. The Lazy wrapper lets engines on different threads ask for the same
    /// sprite at once: one thread paints while the others wait for its result.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<Sprite>> s_painted = new(StringComparer.Ordinal);

    /// <summary>Every sprite path this class registers.</summary>
    public static readonly string[] Paths = Painters().Select(p => p.path).ToArray();

    /// <summary>
    /// Static fields initialise in textual order, so Paths calls Painters before this colour is
    /// set. That works because Painters only creates delegates; the painters read this colour
    /// later, when they run.
    /// </summary>
    private static readonly Color IconShadow = new(0.08f, 0.04f, 0.2f, 0.28f);

    /// <summary>
    /// Paints nothing itself: the registry gets a factory for each path, and the cost falls on the
    /// first call of that factory unless PaintAll has already been there.
    /// </summary>
    public static void Register(ResourceRegistry r)
    {
        // The path and paint variables are new in each iteration, so every factory keeps its own
        // pair.
        foreach (var (path, paint) in Painters()) r.Register<Sprite>(path, () => Painted(path, paint));
    }

    /// <summary>Paints every sprite not painted yet (the content's background preparation does, so no frame paints one).</summary>
    public static void PaintAll()
    {
        // Sprites already painted come straight from the dictionary, so repeated calls or calls
        // alongside running factories do no painting twice.
        foreach (var (path, paint) in Painters()) Painted(path, paint);
    }

    /// <summary>
    /// Racing threads may each build a Lazy here, but GetOrAdd returns the one that was stored, and
    /// creating a Lazy runs nothing, so paint runs once per path. An exception thrown by paint is
    /// kept by the Lazy and thrown again on later requests for that path; it is not retried.
    /// </summary>
    private static Sprite Painted(string path, Func<Sprite> paint) => s_painted.GetOrAdd(path, _ => new Lazy<Sprite>(paint)).Value;

    /// <summary>Each sprite's path and the code that paints it.</summary>
    private static (string path, Func<Sprite> paint)[] Painters() => new (string, Func<Sprite>)[]
    {
        ("UIImg/panel", () => Panel()),
        ("UIImg/button", () => Button("button", new Color(1, 1, 1), new Color(0.93f, 0.93f, 0.95f), new Color(0.74f, 0.74f, 0.8f))),
        ("UIImg/pill", () => Pill("pill", Color.White, Color.White, highlight: false)),
        ("UIImg/circle", () => Simple("circle", 128, (c, s) => c.Fill(p => Sdf.Circle(p, new Vector2(s / 2), s / 2 - 1.5f), Color.White))),
        ("UIImg/ring", () => Simple("ring", 128, (c, s) => c.Fill(p => Sdf.Ring(p, new Vector2(s / 2), s / 2 - 10, 8), Color.White))),
        ("UIImg/diamond", () => Simple("diamond", 128, Diamond)),
        ("UIImg/crown", () => Simple("crown", 128, Crown)),
        ("UIImg/icon_shop", () => Simple("icon_shop", 128, Shop)),
        ("UIImg/icon_level", () => Simple("icon_level", 128, Map)),
        ("UIImg/icon_sign", () => Simple("icon_sign", 128, Calendar)),
        ("UIImg/icon_levelup", () => Simple("icon_levelup", 128, LevelUp)),
        ("UIImg/icon_video", () => Simple("icon_video", 128, Video)),
        ("UIImg/icon_share", () => Simple("icon_share", 128, Share)),
        ("UIImg/icon_plus", () => Simple("icon_plus", 128, Plus)),
        ("UIImg/icon_speed", () => Simple("icon_speed", 128, Lightning)),
        ("UIImg/icon_strong", () => Simple("icon_strong", 128, Shield)),
        ("UIImg/3/White", () => Simple("White", 96, PlayerBadge)),
        ("UIImg/2/bottom_blue", () => Pill("bottom_blue", new Color(0.36f, 0.66f, 1f), new Color(0.16f, 0.42f, 0.96f), highlight: true)),
        ("UIImg/3/settle_Blue", () => Button("settle_Blue", new Color(0.4f, 0.7f, 1f), new Color(0.2f, 0.48f, 0.98f), new Color(0.1f, 0.28f, 0.7f))),
        ("UIImg/joystick_base", () => Simple("joystick_base", 256, JoystickBase)),
        ("UIImg/joystick_knob", () => Simple("joystick_knob", 128, JoystickKnob)),
        ("UIImg/arrow", () => Simple("arrow", 128, Arrow)),
        ("UIImg/icon_pause", () => Simple("icon_pause", 128, PauseIcon)),
        ("UIImg/icon_mute", () => Simple("icon_mute", 128, MuteIcon)),
        ("UIImg/icon_settings", () => Simple("icon_settings", 128, Gear)),
        ("UIImg/confetti", () => Simple("confetti", 32, (c, s) => c.Fill(p => Sdf.RoundRect(p, new Vector2(4.5f, 9.5f), new Vector2(s - 4.5f, s - 9.5f), 4), Color.White))),
    };

    /// <summary>
    /// Makes a square sprite without slice borders. The painter receives the side length as a
    /// float, which keeps divisions such as s / 2 from truncating and lets it place shapes as
    /// fractions of the side.
    /// </summary>
    private static Sprite Simple(string name, int size, Action<ArtCanvas, float> paint)
    {
        var c = new ArtCanvas(size, size);
        paint(c, size);
        return new Sprite(name, c.ToTexture(name));
    }

    /// <summary>
    /// Converts fractions of the side to pixels: P(0.5f, 0.9f, 128) is (64, 115.2). Offsets scale
    /// the same way, so the result can also be added to another point.
    /// </summary>
    private static Vector2 P(float x, float y, float s) => new(x * s, y * s);

    /// <summary>
    /// Reads the numbers as x, y pairs, so ten numbers give five points. The length must be even,
    /// since the division drops a last unpaired number. Points have to follow the outline in order,
    /// as Sdf.Polygon joins each to its neighbour and the last to the first.
    /// </summary>
    private static Vector2[] Poly(float s, params float[] xy)
    {
        var v = new Vector2[xy.Length / 2];
        for (var i = 0; i < v.Length; i++) v[i] = new Vector2(xy[i * 2] * s, xy[i * 2 + 1] * s);
        return v;
    }

    /// <summary>
    /// Colours by height alone: with y0 = 4 and y1 = 110, a pixel at y = 57 gets the even mix of
    /// top and bottom. The divisor is held at 1 or more, so equal bounds do not divide by zero.
    /// </summary>
    private static Func<Vector2, Color> VerticalGradient(Color top, Color bottom, float y0, float y1) =>
        p => Color.Lerp(top, bottom, (p.Y - y0) / MathF.Max(1f, y1 - y0));

    // ---- panels and bars --------------------------------------------------------------------------

    private static Sprite Panel()
    {
        // The body's corner curves end 40 pixels in from its edges, at x = 56 and 104 and at y =
        // 52 and 104. The borders of 60 cover them and leave a straight 40 pixel middle to
        // stretch. Changing the radius or margins means checking the borders again.
        const int size = 160;
        var c = new ArtCanvas(size, size);
        Func<Vector2, float> body = p => Sdf.RoundRect(p, new Vector2(16, 12), new Vector2(144, 144), 40);
        c.Shadow(body, new Color(0.12f, 0.06f, 0.3f, 0.3f), 12, new Vector2(0, 6));
        c.Fill(body, Color.White);
        return new Sprite("panel", c.ToTexture("panel"), 60, 60, 60, 60);
    }

    /// <summary>
    /// The bevel colour is seen only as a lip under the face, which shares the body's left, top and
    /// right edges but stops 10 pixels higher, at y = 110 instead of 120. The body's curves end at
    /// x = 40 and 88 and at y = 38 and 86, inside the borders of 44.
    /// </summary>
    private static Sprite Button(string name, Color top, Color bottom, Color bevel)
    {
        const int size = 128;
        var c = new ArtCanvas(size, size);
        Func<Vector2, float> body = p => Sdf.RoundRect(p, new Vector2(6, 4), new Vector2(122, 120), 34);
        Func<Vector2, float> face = p => Sdf.RoundRect(p, new Vector2(6, 4), new Vector2(122, 110), 32);
        c.Shadow(body, new Color(0.05f, 0.02f, 0.15f, 0.22f), 5, new Vector2(0, 4));
        // The whole body is filled with the bevel colour first; the face then covers all but the
        // lip, so these two fills cannot swap places.
        c.Fill(body, bevel);
        c.Fill(face, VerticalGradient(top, bottom, 4, 110));
        // A soft shine along the top edge.
        c.Fill(p => Sdf.Intersect(Sdf.RoundRect(p, new Vector2(14, 9), new Vector2(114, 40), 24), p.Y - 30), new Color(1, 1, 1, 0.18f));
        return new Sprite(name, c.ToTexture(name), 44, 44, 44, 44);
    }

    /// <summary>
    /// The capsule keeps a 1.5 pixel margin on all sides. Borders of 32 take the full height of 64,
    /// leaving no middle row, so the pill is cut to stretch sideways only, across the 64 pixels
    /// between its round ends.
    /// </summary>
    private static Sprite Pill(string name, Color top, Color bottom, bool highlight)
    {
        const int w = 128, h = 64;
        var c = new ArtCanvas(w, h);
        Func<Vector2, float> body = p => Sdf.Capsule(p, new Vector2(32, 32), new Vector2(96, 32), 30.5f);
        c.Fill(body, VerticalGradient(top, bottom, 2, 62));
        // The highlight is the pill minus a thinner capsule set 2.5 pixels lower. At the top the
        // edges lie at y = 1.5 and y = 6, leaving a 4.5 pixel band; at the bottom the cutter
        // reaches y = 63, past the pill's 62.5, so nothing is left there.
        if (highlight)
            c.Fill(p => Sdf.Subtract(Sdf.Capsule(p, new Vector2(32, 32), new Vector2(96, 32), 30.5f), Sdf.Capsule(p, new Vector2(32, 34.5f), new Vector2(96, 34.5f), 28.5f)), new Color(1, 1, 1, 0.55f));
        return new Sprite(name, c.ToTexture(name), 32, 32, 32, 32);
    }

    // ---- icons -------------------------------------------------------------------------------------

    private static void Diamond(ArtCanvas c, float s)
    {
        // The facets below reuse these corner coordinates and together tile the outline, so moving
        // a corner here means moving it in the facets too.
        var outline = Poly(s, 0.30f, 0.2f, 0.70f, 0.2f, 0.93f, 0.41f, 0.5f, 0.9f, 0.07f, 0.41f);
        Func<Vector2, float> gem = p => Sdf.Polygon(p, outline);
        c.Shadow(gem, IconShadow, 5, new Vector2(0, 4));
        c.Fill(gem, new Color(0.2f, 0.76f, 0.98f));
        // Crown facets (top band) and pavilion facets (lower part).
        var facets = new (float[] pts, Color col)[]
        {
            (new[] { 0.30f, 0.2f, 0.5f, 0.2f, 0.40f, 0.41f, 0.07f, 0.41f }, new Color(0.62f, 0.96f, 1f)),
            (new[] { 0.5f, 0.2f, 0.70f, 0.2f, 0.93f, 0.41f, 0.60f, 0.41f }, new Color(0.36f, 0.86f, 1f)),
            (new[] { 0.5f, 0.2f, 0.60f, 0.41f, 0.40f, 0.41f }, new Color(0.86f, 1f, 1f)),
            (new[] { 0.07f, 0.41f, 0.40f, 0.41f, 0.5f, 0.9f }, new Color(0.3f, 0.82f, 1f)),
            (new[] { 0.40f, 0.41f, 0.60f, 0.41f, 0.5f, 0.9f }, new Color(0.5f, 0.92f, 1f)),
            (new[] { 0.60f, 0.41f, 0.93f, 0.41f, 0.5f, 0.9f }, new Color(0.1f, 0.58f, 0.9f)),
        };
        // Each facet is shrunk by 0.6 pixels, so neighbours leave a seam about 1.2 pixels wide
        // where the base blue shows through as a cut line.
        foreach (var (pts, col) in facets)
        {
            var poly = Poly(s, pts);
            c.Fill(p => Sdf.Polygon(p, poly) + 0.6f, col);
        }
        // Taking the absolute distance turns the filled polygon into a line along its outline, 1.6
        // pixels to either side. It comes after the facets so that it covers their outer edges.
        c.Fill(p => MathF.Abs(Sdf.Polygon(p, outline)) - 1.6f, new Color(1, 1, 1, 0.85f));
        // A sparkle on the upper left facet.
        var spark = Poly(s, 0.27f, 0.26f, 0.295f, 0.315f, 0.35f, 0.33f, 0.295f, 0.345f, 0.27f, 0.40f, 0.245f, 0.345f, 0.19f, 0.33f, 0.245f, 0.315f);
        c.Fill(p => Sdf.Polygon(p, spark), Color.White);
    }

    private static void Crown(ArtCanvas c, float s)
    {
        var body = Poly(s, 0.17f, 0.72f, 0.12f, 0.32f, 0.34f, 0.52f, 0.5f, 0.24f, 0.66f, 0.52f, 0.88f, 0.32f, 0.83f, 0.72f);
        // The spiked body, the base band and the three balls on the tips become one shape, so
        // shadow, rim and gradient treat them as a single piece with no lines at the joins.
        Func<Vector2, float> shape = p => Sdf.Union(
            Sdf.Union(Sdf.Polygon(p, body) - 1.5f, Sdf.RoundRect(p, P(0.16f, 0.66f, s), P(0.84f, 0.82f, s), 0.04f * s)),
            Sdf.Union(Sdf.Circle(p, P(0.12f, 0.3f, s), 0.065f * s), Sdf.Union(Sdf.Circle(p, P(0.5f, 0.2f, s), 0.07f * s), Sdf.Circle(p, P(0.88f, 0.3f, s), 0.065f * s))));
        c.Shadow(shape, IconShadow, 5, new Vector2(0, 4));
        // The same shape grown by 2.5 pixels goes underneath, and what the next fill leaves
        // uncovered becomes the dark rim.
        c.Fill(p => shape(p) - 2.5f, new Color(0.78f, 0.45f, 0.05f));
        c.Fill(shape, VerticalGradient(new Color(1f, 0.93f, 0.45f), new Color(1f, 0.68f, 0.12f), 0.2f * s, 0.8f * s));
        c.Fill(p => Sdf.RoundRect(p, P(0.16f, 0.66f, s), P(0.84f, 0.82f, s), 0.04f * s), new Color(1f, 0.6f, 0.1f));
        c.Fill(p => Sdf.Circle(p, P(0.5f, 0.74f, s), 0.055f * s), new Color(0.95f, 0.2f, 0.35f));
        c.Fill(p => Sdf.Circle(p, P(0.3f, 0.74f, s), 0.035f * s), new Color(0.3f, 0.85f, 1f));
        c.Fill(p => Sdf.Circle(p, P(0.7f, 0.74f, s), 0.035f * s), new Color(0.3f, 0.85f, 1f));
        c.Fill(p => Sdf.Circle(p, P(0.48f, 0.18f, s), 0.022f * s), new Color(1, 1, 1, 0.9f));
    }

    private static void Shop(ArtCanvas c, float s)
    {
        // The handle is a ring cut at 0.4 of the height, keeping the part above. The bag's top
        // edge is at 0.36, so the cut end lies hidden inside the bag and the two join without a
        // gap.
        Func<Vector2, float> bag = p => Sdf.Union(
            Sdf.RoundRect(p, P(0.2f, 0.36f, s), P(0.8f, 0.88f, s), 0.09f * s),
            Sdf.Intersect(Sdf.Ring(p, P(0.5f, 0.38f, s), 0.17f * s, 0.045f * s), p.Y - 0.4f * s));
        c.Shadow(bag, IconShadow, 4, new Vector2(0, 3));
        c.Fill(bag, VerticalGradient(Color.White, new Color(0.92f, 0.93f, 0.98f), 0.36f * s, 0.88f * s));
        c.Fill(p => Sdf.RoundRect(p, P(0.2f, 0.36f, s), P(0.8f, 0.47f, s), 0.05f * s), new Color(1f, 0.78f, 0.3f));
        c.Fill(p => Sdf.Circle(p, P(0.34f, 0.53f, s), 0.035f * s), new Color(0.55f, 0.45f, 0.7f));
        c.Fill(p => Sdf.Circle(p, P(0.66f, 0.53f, s), 0.035f * s), new Color(0.55f, 0.45f, 0.7f));
        // A small star on the bag.
        var star = Star(s, 0.5f, 0.7f, 0.12f, 0.055f);
        c.Fill(p => Sdf.Polygon(p, star), new Color(1f, 0.55f, 0.25f));
    }

    /// <summary>
    /// Returns ten corners in order, alternating outer and inner radius in steps of 36 degrees from
    /// straight up. With centre (0.5, 0.7) and outer radius 0.12, the first corner is (0.5, 0.58)
    /// before scaling by s; the sixth is an inner one pointing straight down.
    /// </summary>
    private static Vector2[] Star(float s, float cx, float cy, float outer, float inner)
    {
        var v = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? outer : inner;
            v[i] = new Vector2((cx + SimMath.Cos(a) * r) * s, (cy + SimMath.Sin(a) * r) * s);
        }
        return v;
    }

    private static void Map(ArtCanvas c, float s)
    {
        var sheet = Poly(s, 0.12f, 0.26f, 0.37f, 0.17f, 0.63f, 0.26f, 0.88f, 0.17f, 0.88f, 0.76f, 0.63f, 0.85f, 0.37f, 0.76f, 0.12f, 0.85f);
        // The middle panel of the sheet, built from four of its corners. It is filled without the
        // sheet's 2 pixel growth, so a thin white edge stays above and below it.
        var fold = Poly(s, 0.37f, 0.17f, 0.63f, 0.26f, 0.63f, 0.85f, 0.37f, 0.76f);
        c.Shadow(p => Sdf.Polygon(p, sheet) - 2, IconShadow, 4, new Vector2(0, 3));
        c.Fill(p => Sdf.Polygon(p, sheet) - 2, Color.White);
        c.Fill(p => Sdf.Polygon(p, fold), new Color(0.84f, 0.88f, 0.97f));
        // A dashed route and a pin.
        for (var i = 0; i < 4; i++)
        {
            // Declared inside the loop so each dash's lambda has its own start. The starts run
            // from (0.2, 0.72) to (0.5, 0.57), and each dash follows the same slope as the steps
            // between them.
            var a = P(0.2f + i * 0.1f, 0.72f - i * 0.05f, s);
            c.Fill(p => Sdf.Capsule(p, a, a + P(0.04f, -0.02f, s), 0.018f * s), new Color(0.45f, 0.5f, 0.75f));
        }
        var pin = Poly(s, 0.58f, 0.44f, 0.82f, 0.44f, 0.7f, 0.66f);
        Func<Vector2, float> pinShape = p => Sdf.Union(Sdf.Circle(p, P(0.7f, 0.38f, s), 0.12f * s), Sdf.Polygon(p, pin));
        // The grown white copy goes first and separates the red pin from the sheet and route
        // behind it.
        c.Fill(p => pinShape(p) - 2.5f, Color.White);
        c.Fill(pinShape, new Color(1f, 0.33f, 0.42f));
        c.Fill(p => Sdf.Circle(p, P(0.7f, 0.38f, s), 0.05f * s), Color.White);
    }

    private static void Calendar(ArtCanvas c, float s)
    {
        Func<Vector2, float> body = p => Sdf.RoundRect(p, P(0.14f, 0.2f, s), P(0.86f, 0.88f, s), 0.11f * s);
        c.Shadow(body, IconShadow, 4, new Vector2(0, 3));
        c.Fill(body, Color.White);
        // Intersecting with the body makes the red header follow the rounded top corners, while
        // its lower edge is a straight cut at 0.4 of the height.
        c.Fill(p => Sdf.Intersect(body(p), p.Y - 0.4f * s), new Color(1f, 0.38f, 0.45f));
        for (var i = 0; i < 2; i++)
        {
            var x = i == 0 ? 0.34f : 0.66f;
            c.Fill(p => Sdf.Capsule(p, P(x, 0.12f, s), P(x, 0.28f, s), 0.045f * s), new Color(0.3f, 0.26f, 0.45f));
        }
        // Cells are 0.15 wide on a 0.2 pitch and 0.13 high on a 0.18 pitch, so the grid spans 0.22
        // to 0.77 across and 0.48 to 0.79 down, below the header. The first two cells of the top
        // row are green.
        for (var row = 0; row < 2; row++)
            for (var col = 0; col < 3; col++)
            {
                var min = P(0.22f + col * 0.2f, 0.48f + row * 0.18f, s);
                var max = min + P(0.15f, 0.13f, s);
                var done = row == 0 && col < 2;
                c.Fill(p => Sdf.RoundRect(p, min, max, 0.03f * s), done ? new Color(0.3f, 0.82f, 0.55f) : new Color(0.82f, 0.84f, 0.93f));
            }
        // A tick on the first done day.
        c.Fill(p => Sdf.Union(Sdf.Capsule(p, P(0.255f, 0.545f, s), P(0.29f, 0.58f, s), 0.016f * s), Sdf.Capsule(p, P(0.29f, 0.58f, s), P(0.345f, 0.51f, s), 0.016f * s)), Color.White);
    }

    private static void LevelUp(ArtCanvas c, float s)
    {
        var arrow = Poly(s, 0.5f, 0.1f, 0.86f, 0.48f, 0.64f, 0.48f, 0.64f, 0.88f, 0.36f, 0.88f, 0.36f, 0.48f, 0.14f, 0.48f);
        // Growing a polygon by a few pixels also rounds its outward corners, which is how the
        // arrow gets its soft look from straight edges.
        Func<Vector2, float> shape = p => Sdf.Polygon(p, arrow) - 3;
        c.Shadow(shape, IconShadow, 4, new Vector2(0, 3));
        c.Fill(shape, VerticalGradient(Color.White, new Color(0.9f, 0.94f, 1f), 0.1f * s, 0.88f * s));
        var star1 = Star(s, 0.17f, 0.22f, 0.1f, 0.04f);
        var star2 = Star(s, 0.85f, 0.74f, 0.08f, 0.032f);
        c.Fill(p => Sdf.Polygon(p, star1), new Color(1f, 0.85f, 0.25f));
        c.Fill(p => Sdf.Polygon(p, star2), new Color(1f, 0.85f, 0.25f));
    }

    private static void Video(ArtCanvas c, float s)
    {
        Func<Vector2, float> frame = p => Sdf.RoundRect(p, P(0.08f, 0.2f, s), P(0.92f, 0.8f, s), 0.15f * s);
        c.Shadow(frame, IconShadow, 4, new Vector2(0, 3));
        c.Fill(frame, Color.White);
        var play = Poly(s, 0.41f, 0.35f, 0.67f, 0.5f, 0.41f, 0.65f);
        // The play triangle is an opening, not a painted shape, so it has to be cut after the
        // frame is filled; a later fill would cover it again.
        c.Erase(p => Sdf.Polygon(p, play) - 0.025f * s);
    }

    private static void Share(ArtCanvas c, float s)
    {
        var a = P(0.7f, 0.25f, s);
        var b = P(0.3f, 0.5f, s);
        var d = P(0.7f, 0.75f, s);
        // The links run from centre to centre and their ends disappear inside the discs. One union
        // filled in one colour hides the overlaps.
        Func<Vector2, float> shape = p => Sdf.Union(
            Sdf.Union(Sdf.Circle(p, a, 0.13f * s), Sdf.Union(Sdf.Circle(p, b, 0.13f * s), Sdf.Circle(p, d, 0.13f * s))),
            Sdf.Union(Sdf.Capsule(p, a, b, 0.04f * s), Sdf.Capsule(p, b, d, 0.04f * s)));
        c.Shadow(shape, IconShadow, 4, new Vector2(0, 3));
        c.Fill(shape, Color.White);
    }

    private static void Plus(ArtCanvas c, float s)
    {
        c.Fill(p => Sdf.Circle(p, new Vector2(s / 2), s * 0.47f), Color.White);
        // The arms reach 0.295 of the side from the centre, round ends included, well short of the
        // disc's 0.47, so the cut-out plus never breaks the rim.
        c.Erase(p => Sdf.Union(Sdf.Capsule(p, P(0.28f, 0.5f, s), P(0.72f, 0.5f, s), 0.075f * s), Sdf.Capsule(p, P(0.5f, 0.28f, s), P(0.5f, 0.72f, s), 0.075f * s)));
    }

    private static void Lightning(ArtCanvas c, float s)
    {
        var bolt = Poly(s, 0.6f, 0.06f, 0.2f, 0.56f, 0.46f, 0.56f, 0.36f, 0.94f, 0.82f, 0.4f, 0.55f, 0.4f, 0.68f, 0.06f);
        Func<Vector2, float> shape = p => Sdf.Polygon(p, bolt) - 2;
        c.Shadow(shape, IconShadow, 4, new Vector2(0, 3));
        c.Fill(shape, VerticalGradient(Color.White, new Color(1f, 0.96f, 0.82f), 0.06f * s, 0.94f * s));
    }

    private static void Shield(ArtCanvas c, float s)
    {
        var outline = Poly(s, 0.5f, 0.1f, 0.84f, 0.22f, 0.81f, 0.55f, 0.5f, 0.9f, 0.19f, 0.55f, 0.16f, 0.22f);
        Func<Vector2, float> shape = p => Sdf.Polygon(p, outline) - 3;
        c.Shadow(shape, IconShadow, 4, new Vector2(0, 3));
        c.Fill(shape, Color.White);
        // Each corner lies inside the matching corner of the outline, leaving a white border
        // around the tinted plate.
        var inner = Poly(s, 0.5f, 0.2f, 0.74f, 0.29f, 0.72f, 0.53f, 0.5f, 0.78f, 0.28f, 0.53f, 0.26f, 0.29f);
        c.Fill(p => Sdf.Polygon(p, inner), new Color(0.88f, 0.9f, 0.98f));
        var star = Star(s, 0.5f, 0.47f, 0.17f, 0.075f);
        c.Fill(p => Sdf.Polygon(p, star), new Color(1f, 0.45f, 0.45f));
    }

    private static void PlayerBadge(ArtCanvas c, float s)
    {
        Func<Vector2, float> badge = p => Sdf.RoundRect(p, new Vector2(3, 3), new Vector2(s - 3, s - 3), 0.26f * s);
        c.Fill(badge, Color.White);
        var person = new Color(0.8f, 0.8f, 0.84f);
        c.Fill(p => Sdf.Circle(p, P(0.5f, 0.38f, s), 0.15f * s), person);
        // The shoulders' box runs to 1.1, beyond the canvas, so its own bottom edge is not seen.
        // Clipping to the badge shrunk by 1.5 pixels keeps a thin white margin at the bottom.
        c.Fill(p => Sdf.Intersect(badge(p) + 1.5f, Sdf.RoundRect(p, P(0.22f, 0.6f, s), P(0.78f, 1.1f, s), 0.22f * s)), person);
    }

    private static void JoystickBase(ArtCanvas c, float s)
    {
        var centre = new Vector2(s / 2);
        c.Fill(p => Sdf.Circle(p, centre, s * 0.47f), new Color(1, 1, 1, 0.22f));
        // At a side of 256 the ring covers radii from about 112.5 to 120.5, so it lies over the
        // disc's edge at 120.3 and serves as its rim.
        c.Fill(p => Sdf.Ring(p, centre, s * 0.455f, 4), new Color(1, 1, 1, 0.7f));
        for (var i = 0; i < 4; i++)
        {
            var a = i * MathF.PI / 2;
            // Quarter turns give right, down, left and up. The side vector is the direction turned
            // by 90 degrees, so one formula builds all four triangles, each with its tip outwards
            // and its base 0.07 of the side nearer the centre.
            var dir = new Vector2(SimMath.Cos(a), SimMath.Sin(a));
            var side = new Vector2(-dir.Y, dir.X);
            var tip = centre + dir * s * 0.41f;
            var tri = new[] { tip, tip - dir * s * 0.07f + side * s * 0.06f, tip - dir * s * 0.07f - side * s * 0.06f };
            c.Fill(p => Sdf.Polygon(p, tri) - 1.5f, new Color(1, 1, 1, 0.75f));
        }
    }

    private static void JoystickKnob(ArtCanvas c, float s)
    {
        var centre = new Vector2(s / 2);
        c.Shadow(p => Sdf.Circle(p, centre, s * 0.4f), new Color(0.05f, 0.02f, 0.15f, 0.3f), 6, new Vector2(0, 4));
        // The gradient bounds 0.08 and 0.92 are the top and bottom of the disc, 0.5 minus and plus
        // its radius of 0.42; change them together.
        c.Fill(p => Sdf.Circle(p, centre, s * 0.42f), VerticalGradient(Color.White, new Color(0.86f, 0.88f, 0.96f), 0.08f * s, 0.92f * s));
        c.Fill(p => Sdf.Ring(p, centre, s * 0.3f, 2.5f), new Color(0.7f, 0.74f, 0.88f, 0.8f));
    }

    /// <summary>A disc with a pointed tip towards the top: tinted, turned and placed by the off-screen arrows.</summary>
    private static void Arrow(ArtCanvas c, float s)
    {
        var tip = Poly(s, 0.5f, 0.02f, 0.8f, 0.42f, 0.2f, 0.42f);
        Func<Vector2, float> shape = p => Sdf.Union(Sdf.Circle(p, P(0.5f, 0.6f, s), 0.34f * s), Sdf.Polygon(p, tip) - 3);
        // Three fills of one shape, each smaller than the last, leave a 5 pixel pale rim, a 4
        // pixel grey line and a white centre. Painted in another order, the larger ones would hide
        // the smaller.
        c.Fill(p => shape(p) - 5, new Color(1, 1, 1, 0.9f));
        c.Fill(shape, new Color(0.78f, 0.78f, 0.8f));
        c.Fill(p => shape(p) + 4, Color.White);
    }

    private static void PauseIcon(ArtCanvas c, float s)
    {
        Func<Vector2, float> bars = p => Sdf.Union(Sdf.RoundRect(p, P(0.3f, 0.24f, s), P(0.43f, 0.76f, s), 0.04f * s), Sdf.RoundRect(p, P(0.57f, 0.24f, s), P(0.7f, 0.76f, s), 0.04f * s));
        c.Shadow(bars, IconShadow, 4, new Vector2(0, 3));
        c.Fill(bars, Color.White);
    }

    private static void MuteIcon(ArtCanvas c, float s)
    {
        var speaker = Poly(s, 0.14f, 0.38f, 0.3f, 0.38f, 0.52f, 0.18f, 0.52f, 0.82f, 0.3f, 0.62f, 0.14f, 0.62f);
        Func<Vector2, float> cross = p => Sdf.Union(Sdf.Capsule(p, P(0.63f, 0.36f, s), P(0.87f, 0.64f, s), 0.05f * s), Sdf.Capsule(p, P(0.63f, 0.64f, s), P(0.87f, 0.36f, s), 0.05f * s));
        Func<Vector2, float> shape = p => Sdf.Union(Sdf.Polygon(p, speaker) - 2, cross(p));
        // A dark copy grown by 5 pixels outlines the speaker and cross on every side, in place of
        // the shadow used by the other icons.
        c.Fill(p => shape(p) - 5, new Color(0.1f, 0.06f, 0.25f, 0.85f));
        c.Fill(shape, Color.White);
    }

    private static void Gear(ArtCanvas c, float s)
    {
        var centre = new Vector2(s / 2);
        // The cosine of eight times the angle peaks eight times per turn, giving eight teeth, each
        // about 18 of every 45 degrees wide. The value is measured along the radius and jumps at a
        // tooth's flanks, so its sign tells inside from outside but it is no true distance there.
        Func<Vector2, float> teeth = p =>
        {
            var d = p - centre;
            var a = SimMath.Atan2(d.Y, d.X);
            var r = d.Length();
            var tooth = SimMath.Cos(a * 8) > 0.3f ? 0.42f : 0.33f;
            return r - tooth * s;
        };
        // The circle of 0.35 fills the gaps between teeth beyond their own 0.33, so the teeth
        // stand 0.07 of the side high. The hole is subtracted last, from the finished union, so
        // that neither part can fill it.
        Func<Vector2, float> shape = p => Sdf.Subtract(Sdf.Union(teeth(p), Sdf.Circle(p, centre, 0.35f * s)), Sdf.Circle(p, centre, 0.14f * s));
        c.Shadow(shape, IconShadow, 4, new Vector2(0, 3));
        c.Fill(shape, Color.White);
    }
}
