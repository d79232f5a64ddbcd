/*
 * Paints the shop, arena and panel pictures from signed-distance shapes, negative inside. Painters
 * is the one list of resource paths and their painters: Paints answers from its paths, Register
 * offers each as a resource, and PaintAll paints the lot ahead of need. Both of the latter go
 * through Painted, which keeps one shared sprite per path. A painter runs Paint, which makes an
 * ArtCanvas, lets a drawing method fill it and turns it into a sprite. Later shapes cover earlier
 * ones, so the order of the calls within a drawing method is its back-to-front order.
 */
using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Game.Content.Arena;
using PyramidRally.Game.Content.Dancer;
using static PyramidRally.Game.Content.Dancer.DancerOutfits;

namespace PyramidRally.Game.Content.Ui;

/// <summary>
/// The pictures of what the hub sells and offers, drawn by code: a dancer portrait in each of the nine skins (its
/// colours and pattern), each of the nine pompom styles (its shape and colours), each arena seen from above, and
/// the small marks of the hub panels (lock, tick). Painted on first use and shared like the other sprites.
/// </summary>
public static class ItemArt
{
    /// <summary>
    /// Side of the square skin and pompom pictures in pixels. Shapes given as fractions scale with
    /// it, but shadow blurs, shadow offsets and the spikes' 1.5 pixel swelling are plain pixels and
    /// do not.
    /// </summary>
    public const int Size = 192;

    /// <summary>
    /// Static, so the sprites are shared by every registry that Register fills.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<Sprite>> s_painted = new(StringComparer.Ordinal);

    /// <summary>
    /// Listing the painters only creates their delegates, so building this set paints nothing. Case
    /// is ignored here, while the cache above compares exactly.
    /// </summary>
    private static readonly HashSet<string> s_paths = new(Painters().Select(p => p.path), StringComparer.OrdinalIgnoreCase);

    /// <summary>Whether the picture at <paramref name="path"/> is one of these (plain pictures, never nine-sliced).</summary>
    public static bool Paints(string path) => s_paths.Contains(path);

    /// <summary>
    /// Registers a factory per path; the painting waits until the registry calls it.
    /// </summary>
    public static void Register(ResourceRegistry r)
    {
        foreach (var (path, paint) in Painters()) r.Register<Sprite>(path, () => Painted(path, paint));
    }

    /// <summary>Paints every picture now (on any thread: each is painted once, whoever asks first).</summary>
    public static void PaintAll()
    {
        // A thread that asks for a picture while it is being painted here waits for that one
        // instead of painting a second.
        foreach (var (path, paint) in Painters()) Painted(path, paint);
    }

    /// <summary>
    /// Two threads racing on a new path may each make a Lazy, but only the stored one is returned
    /// and asked for its Value, so paint runs once. Lazy also keeps an exception: a painter that
    /// throws will throw again on later requests.
    /// </summary>
    private static Sprite Painted(string path, Func<Sprite> paint) => s_painted.GetOrAdd(path, _ => new Lazy<Sprite>(paint)).Value;

    /// <summary>
    /// A picture added here is at once known to Paints, Register and PaintAll.
    /// </summary>
    private static IEnumerable<(string path, Func<Sprite> paint)> Painters()
    {
        for (var i = 1; i <= 9; i++)
        {
            // The delegates run later and a for loop has a single i, which would be 10 by then;
            // the copy keeps each one's own number.
            var n = i;
            yield return ("Skin/Skin_" + n, () => Paint("Skin_" + n, Size, Size, (c, w, h) => Portrait(c, w, DesignOf("Skin_" + n))));
            // Names count from 1 and Styles from 0, so Pompom_1 takes Styles[0].
            yield return ("PompomSkin/Pompom_" + n, () => Paint("Pompom_" + n, Size, Size, (c, w, h) => PompomPicture(c, w, PompomContent.Styles[n - 1])));
        }
        yield return ("UIImg/arena_1", () => Paint("arena_1", 320, 240, (c, w, h) => ArenaPicture(c, w, h, ArenaStyle.Plaza)));
        yield return ("UIImg/arena_2", () => Paint("arena_2", 320, 240, (c, w, h) => ArenaPicture(c, w, h, ArenaStyle.Beach)));
        yield return ("UIImg/lock", () => Paint("lock", 128, 128, (c, w, _) => Lock(c, w)));
        yield return ("UIImg/tick", () => Paint("tick", 128, 128, (c, w, _) => Tick(c, w)));
        yield return ("UIImg/spotlight", () => Paint("spotlight", 256, 256, (c, w, _) => Spotlight(c, w)));
    }

    private static Sprite Paint(string name, int width, int height, Action<ArtCanvas, float, float> paint)
    {
        var c = new ArtCanvas(width, height);
        paint(c, width, height);
        return new Sprite(name, c.ToTexture(name));
    }

    /// <summary>
    /// Turns fractions of the side into pixels, y down: (0.5, 0.22) at side 192 is (96, 42.24).
    /// </summary>
    private static Vector2 P(float x, float y, float s) => new(x * s, y * s);

    // ---- skins ------------------------------------------------------------------------------------

    /// <summary>A cheerleader from the front: hair, face, the top in its pattern, the skirt, legs and shoes.</summary>
    private static void Portrait(ArtCanvas c, float s, Design d)
    {
        var shadow = new Color(0.08f, 0.04f, 0.2f, 0.25f);
        // A rough outline of head, top, skirt and legs, used for the shadow alone; the raised arms
        // and the ponytail cast none.
        Func<Vector2, float> body = p => Sdf.Union(
            Sdf.Union(Sdf.Circle(p, P(0.5f, 0.22f, s), 0.14f * s), Sdf.RoundRect(p, P(0.31f, 0.36f, s), P(0.69f, 0.63f, s), 0.07f * s)),
            Sdf.Union(Skirt(p, s), Sdf.Union(Sdf.Capsule(p, P(0.42f, 0.7f, s), P(0.42f, 0.92f, s), 0.045f * s), Sdf.Capsule(p, P(0.58f, 0.7f, s), P(0.58f, 0.92f, s), 0.045f * s))));
        c.Shadow(body, shadow, 6, new Vector2(0, 4));

        // Legs, socks and shoes.
        foreach (var x in new[] { 0.42f, 0.58f })
        {
            // Starts at 0.68, above the skirt's hem at 0.73, so the skirt painted later hides the
            // leg's round upper end.
            c.Fill(p => Sdf.Capsule(p, P(x, 0.68f, s), P(x, 0.9f, s), 0.042f * s), d.SkinTone);
            // Slightly thicker than the leg (0.046 against 0.042), so the band covers its full
            // width.
            c.Fill(p => Sdf.Capsule(p, P(x, 0.86f, s), P(x, 0.88f, s), 0.046f * s), d.SockBand);
            c.Fill(p => Sdf.RoundRect(p, P(x - 0.06f, 0.9f, s), P(x + 0.06f, 0.96f, s), 0.025f * s), d.Shoe);
        }
        // Arms up, cheering.
        foreach (var side in new[] { -1f, 1f })
        {
            var shoulder = P(0.5f + side * 0.17f, 0.4f, s);
            var hand = P(0.5f + side * 0.33f, 0.2f, s);
            c.Fill(p => Sdf.Capsule(p, shoulder, hand, 0.04f * s), d.SkinTone);
            // The sleeve is the first 30% of the arm drawn again, thicker, over the skin.
            c.Fill(p => Sdf.Capsule(p, shoulder, Vector2.Lerp(shoulder, hand, 0.3f), 0.05f * s), d.Top);
        }
        // The top, with its pattern and trim.
        var topMin = P(0.31f, 0.36f, s);
        var topMax = P(0.69f, 0.63f, s);
        Func<Vector2, float> top = p => Sdf.RoundRect(p, topMin, topMax, 0.07f * s);
        // The pattern gets its place within the top's box as fractions: (0, 0) at the upper left,
        // (1, 1) at the lower right.
        c.Fill(top, p => TopAt(d, (p.X - topMin.X) / (topMax.X - topMin.X), (p.Y - topMin.Y) / (topMax.Y - topMin.Y)));
        // The second distance is negative below the line, so the intersection keeps just the
        // lowest 0.03 of the top. The skirt trim and the smile are cut the same way.
        c.Fill(p => Sdf.Intersect(top(p), -(p.Y - (topMax.Y - 0.03f * s))), d.Trim);
        c.Fill(p => Sdf.Capsule(p, P(0.42f, 0.37f, s), P(0.58f, 0.37f, s), 0.02f * s), d.Trim);
        // The skirt.
        c.Fill(p => Skirt(p, s), p => SkirtAt(d, (p.X - 0.25f * s) / (0.5f * s), (p.Y - 0.6f * s) / (0.13f * s)));
        c.Fill(p => Sdf.Intersect(Skirt(p, s), -(p.Y - 0.7f * s)), d.SkirtTrim);
        // Head: face, hair with a high ponytail, eyes and smile.
        c.Fill(p => Sdf.Circle(p, P(0.5f, 0.22f, s), 0.13f * s), d.SkinTone);
        // The opposite cut: only what lies above 0.19 stays, giving a cap of hair over the face.
        // It must follow the face, whose upper part it covers.
        c.Fill(p => Sdf.Intersect(Sdf.Circle(p, P(0.5f, 0.2f, s), 0.145f * s), p.Y - 0.19f * s), d.Hair);
        c.Fill(p => Sdf.Capsule(p, P(0.62f, 0.1f, s), P(0.7f, 0.28f, s), 0.045f * s), d.Hair);
        c.Fill(p => Sdf.Circle(p, P(0.64f, 0.1f, s), 0.03f * s), d.Accent);
        c.Fill(p => Sdf.Circle(p, P(0.45f, 0.24f, s), 0.014f * s), Hex("#2A1E2E"));
        c.Fill(p => Sdf.Circle(p, P(0.55f, 0.24f, s), 0.014f * s), Hex("#2A1E2E"));
        // Ring cut to its lower arc, which reads as a smile because y runs down.
        c.Fill(p => Sdf.Intersect(Sdf.Ring(p, P(0.5f, 0.27f, s), 0.04f * s, 0.008f * s), -(p.Y - 0.285f * s)), Hex("#C2455A"));
    }

    /// <summary>A flared skirt below the top.</summary>
    private static float Skirt(Vector2 p, float s)
    {
        // Called for each pixel, so the corners live on the stack rather than in a new array. The
        // shape widens from 0.34 at the waist to 0.5 at the hem.
        Span<Vector2> v = stackalloc Vector2[] { P(0.33f, 0.6f, s), P(0.67f, 0.6f, s), P(0.75f, 0.73f, s), P(0.25f, 0.73f, s) };
        // Subtracting from a distance grows the shape and rounds its corners, here by 0.01 of the
        // side.
        return Sdf.Polygon(p, v) - 0.01f * s;
    }

    /// <summary>
    /// Picks the colour at a point of the top, with u and v from 0 to 1 across its box. Edges
    /// between pattern colours are hard; only the outline is anti-aliased.
    /// </summary>
    private static Color TopAt(Design d, float u, float v)
    {
        var on = d.PatternColor;
        switch (d.Pattern)
        {
            case TopPattern.HStripes:
                // Six bands, the odd ones in the pattern colour: v 0.2 gives band 1, v 0.4 gives
                // band 2 and the base colour.
                return ((int)MathF.Floor(v * 6f) & 1) == 1 ? on : d.Top;
            case TopPattern.VStripes:
                // An odd number of stripes leaves both outer ones in the base colour.
                return ((int)MathF.Floor(u * 7f) & 1) == 1 ? on : d.Top;
            case TopPattern.TwoTone:
                return u > 0.5f ? on : d.Top;
            case TopPattern.Chevron:
                // The band's middle lies at v 0.25 in the centre and 0.65 at the sides, so it
                // points up, and it reaches 0.12 either way.
                return MathF.Abs(v - 0.25f - MathF.Abs(u - 0.5f) * 0.8f) < 0.12f ? on : d.Top;
            case TopPattern.Dots:
            {
                // Offset from the middle of the cell, -0.5 to 0.5, in a grid of 4 by 4. The limit
                // 0.07 is a squared radius, about 0.26 of a cell.
                var gx = u * 4f - MathF.Floor(u * 4f) - 0.5f;
                var gy = v * 4f - MathF.Floor(v * 4f) - 0.5f;
                return gx * gx + gy * gy < 0.07f ? on : d.Top;
            }
            case TopPattern.Check:
                return (((int)MathF.Floor(u * 5f) + (int)MathF.Floor(v * 4f)) & 1) == 1 ? on : d.Top;
            case TopPattern.Stars:
                // The top is wider than high (0.38 by 0.27), so v is scaled by 0.75 to keep the
                // star from looking squashed.
                return InStar(u - 0.5f, (v - 0.45f) * 0.75f, 0.22f) ? on : d.Top;
            case TopPattern.Heart:
                // Brings the fractions to InHeart's own scale; level with its centre the heart
                // covers about 0.46 of the top's width.
                return InHeart((u - 0.5f) * 2.4f, (v - 0.4f) * 2.4f) ? on : d.Top;
            default:
                return d.Top;
        }
    }

    private static Color SkirtAt(Design d, float u, float v)
    {
        switch (d.SkirtPattern)
        {
            case SkirtPattern.Band:
                return v > 0.35f && v < 0.6f ? d.SkirtTrim : d.Skirt;
            case SkirtPattern.Stars:
                // Four stars across. The skirt's rounded edge reaches just left of u 0, where %
                // gives a negative remainder; that only moves the point further from the star, so
                // it stays plain.
                return InStar(((u * 4f) % 1f) - 0.5f, v - 0.45f, 0.3f) ? d.SkirtTrim : d.Skirt;
            case SkirtPattern.Dots:
            {
                var gx = (u * 6f) % 1f - 0.5f;
                var gy = v - 0.45f;
                return gx * gx + gy * gy < 0.06f ? d.SkirtTrim : d.Skirt;
            }
            default:
                // Pleats: a darker fold every few centimetres.
                return ((int)MathF.Floor(u * 8f) & 1) == 1 ? Color.Lerp(d.Skirt, Color.Black, 0.12f) : d.Skirt;
        }
    }

    /// <summary>
    /// Tests a point against a five-armed star of radius r about the origin, with y down.
    /// </summary>
    private static bool InStar(float x, float y, float r)
    {
        var a = SimMath.Atan2(y, x);
        var len = MathF.Sqrt(x * x + y * y);
        // Swings from 0 to 1 five times per turn and is 1 straight up, at angle -90 degrees, so
        // one arm points upwards.
        var k = SimMath.Cos(5f * (a + MathF.PI / 2f)) * 0.5f + 0.5f;
        // The edge runs from 0.45 r between the arms to r at the tips; squaring k makes the arms
        // narrower.
        return len < r * (0.45f + 0.55f * k * k);
    }

    private static bool InHeart(float x, float y)
    {
        // The classic implicit heart, y down.
        y = -y;
        // The 0.3 sets the size: with y at 0 the inside is where x squared is below 0.3, so x
        // reaches about 0.55 each way.
        var a = x * x + y * y - 0.3f;
        return a * a * a - x * x * y * y * y < 0f;
    }

    // ---- pompoms ----------------------------------------------------------------------------------

    private static void PompomPicture(ArtCanvas c, float s, PompomContent.Style style)
    {
        // The tassel and the fluffy ball need at least one colour, as they read colours[0].
        var colours = style.Colours.Select(Hex).ToArray();
        var centre = P(0.5f, 0.46f, s);
        var shadow = new Color(0.08f, 0.04f, 0.2f, 0.25f);
        // The handle below.
        c.Shadow(p => Sdf.Circle(p, centre, 0.36f * s), shadow, 8, new Vector2(0, 5));
        // Painted before the head, which then hides the handle's upper end.
        c.Fill(p => Sdf.RoundRect(p, P(0.45f, 0.7f, s), P(0.55f, 0.94f, s), 0.04f * s), Hex("#3A3350"));
        switch (style.Shape)
        {
            case PompomContent.Shape.Spiky:
                for (var layer = 0; layer < colours.Length; layer++)
                {
                    // One star per colour, largest first: 0.38, 0.29, 0.20 and so on. The fifth is
                    // still positive at 0.02; a sixth would be negative.
                    var r = 0.38f - layer * 0.09f;
                    // Each layer is turned by 0.13 radians, a quarter of the gap between two
                    // spikes, so the lower layer's spikes show between the upper ones.
                    var star = StarPoints(centre, r * s, r * 0.55f * s, 12, layer * 0.13f);
                    var col = colours[layer];
                    c.Fill(p => Sdf.Polygon(p, star) - 1.5f, col);
                }
                break;
            case PompomContent.Shape.Tassel:
            {
                var top = P(0.5f, 0.7f, s);
                const int strands = 22;
                // A darker edge round the strands, so light colours hold up on a light card.
                var edge = Color.Lerp(colours[0], Hex("#3A3350"), 0.55f);
                // All the dark edges go down before any coloured strand; in a single pass each
                // edge would cut across the strand beside it.
                for (var pass = 0; pass < 2; pass++)
                    for (var i = 0; i < strands; i++)
                    {
                        // Fans from 189 to 351 degrees, which is upwards as y runs down.
                        var a = MathF.PI * (1.05f + 0.9f * i / (strands - 1f));
                        var end = top + new Vector2(SimMath.Cos(a), SimMath.Sin(a)) * 0.5f * s;
                        // A sideways bend worked out from the index, so both passes bend a strand
                        // alike and the edge stays behind its colour.
                        var mid = Vector2.Lerp(top, end, 0.55f) + new Vector2(SimMath.Sin(i * 1.7f) * 0.03f * s, 0);
                        var col = pass == 0 ? edge : colours[i % colours.Length];
                        var grow = pass == 0 ? 0.008f * s : 0f;
                        c.Fill(p => Sdf.Union(Sdf.Capsule(p, top, mid, 0.022f * s + grow), Sdf.Capsule(p, mid, end, 0.018f * s + grow)), col);
                    }
                break;
            }
            default:
            {
                // A fluffy ball: rings of tufts, outer tufts first.
                c.Fill(p => Sdf.Circle(p, centre, 0.3f * s), colours[0]);
                // Runs on through the rings, so the colours continue from one ring to the next
                // instead of starting over.
                var k = 0;
                for (var ring = 0; ring < 3; ring++)
                {
                    var radius = (0.3f - ring * 0.1f) * s;
                    // Rings of 14, 10 and 6 tufts at radii 0.3, 0.2 and 0.1.
                    var count = 14 - ring * 4;
                    for (var i = 0; i < count; i++)
                    {
                        var a = MathF.PI * 2f * i / count + ring * 0.4f;
                        var at = centre + new Vector2(SimMath.Cos(a), SimMath.Sin(a)) * radius;
                        var col = colours[k++ % colours.Length];
                        c.Fill(p => Sdf.Circle(p, at, 0.085f * s), col);
                    }
                }
                // Closes the middle. After 30 tufts k is 30, so with four colours it takes
                // colours[2].
                c.Fill(p => Sdf.Circle(p, centre, 0.08f * s), colours[k % colours.Length]);
                break;
            }
        }
        if (style.Sparkles)
            foreach (var (x, y, r) in new[] { (0.24f, 0.2f, 0.07f), (0.8f, 0.3f, 0.05f), (0.72f, 0.72f, 0.06f), (0.3f, 0.66f, 0.04f) })
            {
                // An inner radius of a quarter of the outer gives a thin four-pointed glint.
                var spark = StarPoints(P(x, y, s), r * s, r * 0.25f * s, 4, 0);
                c.Fill(p => Sdf.Polygon(p, spark), Color.White);
            }
        // A soft highlight at the top left.
        c.Fill(p => Sdf.Circle(p, centre + P(-0.1f, -0.12f, s), 0.07f * s), new Color(1, 1, 1, 0.35f));
    }

    /// <summary>
    /// Corners alternate between outer and inner radius, beginning straight up when turn is 0. Four
    /// points give eight corners, 45 degrees apart. The turn is in radians and clockwise on screen.
    /// </summary>
    private static Vector2[] StarPoints(Vector2 centre, float outer, float inner, int points, float turn)
    {
        var v = new Vector2[points * 2];
        for (var i = 0; i < v.Length; i++)
        {
            var a = MathF.PI * i / points - MathF.PI / 2f + turn;
            var r = (i & 1) == 0 ? outer : inner;
            v[i] = centre + new Vector2(SimMath.Cos(a), SimMath.Sin(a)) * r;
        }
        return v;
    }

    // ---- arenas -----------------------------------------------------------------------------------

    /// <summary>The arena from above, slightly tilted: its border, its tiles, its buildings and their shadows, the decoration.</summary>
    private static void ArenaPicture(ArtCanvas c, float w, float h, ArenaStyle style)
    {
        // The floor reaches from -50 to 50 both ways; At maps that to pixels.
        const float half = 50f;
        // Ground coordinates (x, z) to pixels: z away from the viewer goes up the picture, a little squashed.
        Vector2 At(float x, float z) => new(w * 0.5f + x / half * w * 0.42f, h * 0.52f - z / half * h * 0.4f);
        var sky = Color.Lerp(style.Apron, Color.White, 0.35f);
        c.Fill(p => Sdf.RoundRect(p, Vector2.Zero, new Vector2(w, h), 18), p => Color.Lerp(sky, style.Apron, p.Y / h));
        // Far z lies higher in the picture, so (-half, half) is the upper left corner: (25.6,
        // 28.8) in a 320 by 240 picture, with max at (294.4, 220.8).
        var min = At(-half, half);
        var max = At(half, -half);
        c.Fill(p => Sdf.RoundRect(p, min, max, 8), (Func<Vector2, Color>)(p =>
        {
            // Ten tiles each way, coloured by whether column plus row is even.
            var gx = (int)MathF.Floor((p.X - min.X) / ((max.X - min.X) / 10f));
            var gy = (int)MathF.Floor((p.Y - min.Y) / ((max.Y - min.Y) / 10f));
            return ((gx + gy) & 1) == 0 ? style.TileA : style.TileB;
        }));
        // Walls round the floor.
        c.Fill(p => MathF.Abs(Sdf.RoundRect(p, min, max, 8)) - 2.5f, style.Wall);
        // Painted before the buildings, so a building covers any decoration it overlaps. Trunks
        // and crowns have fixed pixel sizes.
        foreach (var d in style.Decor)
        {
            var at = At(d.X, d.Z);
            if (style.Palms)
            {
                c.Fill(p => Sdf.Capsule(p, at, at + new Vector2(3, -24), 3f), Hex("#8A5A32"));
                var crown = StarPoints(at + new Vector2(3, -25), 18, 5f, 6, 0.2f);
                c.Fill(p => Sdf.Polygon(p, crown), Hex("#2FB457"));
            }
            else
            {
                c.Fill(p => Sdf.Capsule(p, at, at + new Vector2(0, -10), 2.5f), Hex("#8A5A32"));
                c.Fill(p => Sdf.Circle(p, at + new Vector2(0, -14), 12), Hex("#4CC26A"));
                c.Fill(p => Sdf.Circle(p, at + new Vector2(-4, -18), 5), Hex("#7EE08E"));
            }
        }
        // Buildings: a shadow, the front face and the roof, back to front.
        foreach (var (pos, size, colour) in style.Buildings.OrderByDescending(b => b.pos.Z))
        {
            // Drawn larger than life, so the picture reads at a glance.
            var a = At(pos.X - size.X, pos.Z + size.Z);
            var b = At(pos.X + size.X, pos.Z - size.Z);
            // How far the roof is raised: a height of 10 lifts it 26 pixels.
            var lift = new Vector2(0, -size.Y * 2.6f);
            c.Shadow(p => Sdf.RoundRect(p, a, b, 2), new Color(0.05f, 0.03f, 0.15f, 0.35f), 5, new Vector2(5, 3));
            var front = Color.Lerp(colour, Color.Black, 0.22f);
            // Fills from the raised roof's lower edge down to the ground line; the roof is the
            // footprint itself, moved up by lift.
            c.Fill(p => Sdf.RoundRect(p, new Vector2(a.X, b.Y + lift.Y), b, 2), front);
            c.Fill(p => Sdf.RoundRect(p, a + lift, b + lift, 2), colour);
            // Windows on the front face.
            var cols = Math.Max(2, (int)(size.X / 2f));
            for (var i = 0; i < cols; i++)
            {
                var x = a.X + (b.X - a.X) * (i + 0.5f) / cols;
                for (var row = 0; row < 2; row++)
                {
                    // Rows at 0.3 and 0.68 of the front's height, measured up from the ground.
                    var y = b.Y + lift.Y * (0.3f + row * 0.38f);
                    c.Fill(p => Sdf.RoundRect(p, new Vector2(x - 3, y - 4), new Vector2(x + 3, y + 4), 1.5f), style.Window);
                }
            }
        }
    }

    // ---- marks ------------------------------------------------------------------------------------

    private static void Lock(ArtCanvas c, float s)
    {
        var shadow = new Color(0.05f, 0.03f, 0.15f, 0.35f);
        Func<Vector2, float> body = p => Sdf.RoundRect(p, P(0.22f, 0.44f, s), P(0.78f, 0.88f, s), 0.1f * s);
        // Keeps the ring above 0.48 as the arch; the two capsules below carry its sides straight
        // down into the body, which is painted over their ends.
        Func<Vector2, float> shackle = p => Sdf.Intersect(Sdf.Ring(p, P(0.5f, 0.42f, s), 0.18f * s, 0.055f * s), p.Y - 0.48f * s);
        c.Shadow(p => Sdf.Union(body(p), shackle(p)), shadow, 5, new Vector2(0, 3));
        c.Fill(shackle, Hex("#D8DCE8"));
        c.Fill(p => Sdf.Capsule(p, P(0.32f, 0.42f, s), P(0.32f, 0.5f, s), 0.055f * s), Hex("#D8DCE8"));
        c.Fill(p => Sdf.Capsule(p, P(0.68f, 0.42f, s), P(0.68f, 0.5f, s), 0.055f * s), Hex("#D8DCE8"));
        // The blend is 0 at the body's upper edge and 1 at its lower one.
        c.Fill(body, p => Color.Lerp(Hex("#FFD24A"), Hex("#F29A1E"), (p.Y - 0.44f * s) / (0.44f * s)));
        c.Fill(p => Sdf.Union(Sdf.Circle(p, P(0.5f, 0.62f, s), 0.06f * s), Sdf.Capsule(p, P(0.5f, 0.62f, s), P(0.5f, 0.76f, s), 0.03f * s)), Hex("#7A4A12"));
    }

    private static void Tick(ArtCanvas c, float s)
    {
        c.Shadow(p => Sdf.Circle(p, P(0.5f, 0.5f, s), 0.44f * s), new Color(0.05f, 0.03f, 0.15f, 0.3f), 5, new Vector2(0, 3));
        c.Fill(p => Sdf.Circle(p, P(0.5f, 0.5f, s), 0.44f * s), Hex("#3DD98C"));
        // Two strokes sharing the corner (0.43, 0.67), joined in one shape so their overlap is
        // painted once.
        c.Fill(p => Sdf.Union(Sdf.Capsule(p, P(0.28f, 0.52f, s), P(0.43f, 0.67f, s), 0.065f * s), Sdf.Capsule(p, P(0.43f, 0.67f, s), P(0.73f, 0.36f, s), 0.065f * s)), Color.White);
    }

    /// <summary>A soft round glow for the preview's stage.</summary>
    private static void Spotlight(ArtCanvas c, float s)
    {
        var centre = P(0.5f, 0.5f, s);
        c.Fill(p => Sdf.Circle(p, centre, 0.5f * s), p =>
        {
            // Distance from the centre as a fraction of the radius. The alpha is the square of
            // what remains: 1 in the middle, 0.25 halfway, 0 at the rim, so no edge shows.
            var t = Math.Clamp(Vector2.Distance(p, centre) / (0.5f * s), 0f, 1f);
            return new Color(1, 1, 1, (1 - t) * (1 - t));
        });
    }
}
