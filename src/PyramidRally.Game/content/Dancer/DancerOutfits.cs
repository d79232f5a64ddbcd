/*
 * Turns a clothes name into a painted atlas texture. Shared looks up the name and palette in a
 * process-wide cache and on a miss runs Create, which gets colours and patterns from DesignOf,
 * paints them region by region and then calls Apply. The painters map u, v within a region to a
 * colour; where details overlap, the first test that matches wins. A name's position in
 * ClothesNames selects its design, so reordering that array changes what a name looks like.
 */
using PyramidRally.Engine;

namespace PyramidRally.Game.Content.Dancer;

/// <summary>
/// The outfit textures of the dancers, drawn by code: one per clothes name. The nine group outfits are team colours
/// with white trim; "Npc" is a plain light grey so that free dancers look unclaimed; the nine player skins are all
/// built on the player's blue, each with a pattern of its own.
/// </summary>
public static class DancerOutfits
{
    /// <summary>Texture folder; the clothes name follows.</summary>
    public const string Folder = "Textures/Dancer/";

    /// <summary>The group outfits in the colour-blind palette; the group's clothes name follows.</summary>
    public const string SafeFolder = "Textures/Dancer/Safe/";

    /// <summary>Every clothes name in value order (0 to 18).</summary>
    public static readonly string[] ClothesNames =
    {
        "Npc", "DeepRed", "Green", "Orange", "Purple", "Red", "Yellow", "Black", "Pink", "Brown",
        "Skin_1", "Skin_2", "Skin_3", "Skin_4", "Skin_5", "Skin_6", "Skin_7", "Skin_8", "Skin_9",
    };

    internal enum TopPattern { Plain, HStripes, TwoTone, Stars, VStripes, Chevron, Dots, Heart, Check }

    /// <summary>
    /// SkirtColour draws the folds whatever the value, so Pleats means that nothing is laid over
    /// them.
    /// </summary>
    internal enum SkirtPattern { Pleats, Band, Stars, Dots }

    /// <summary>
    /// Built with positional arguments below, and ten of the fields are plain colours, so swapping
    /// two of them still compiles.
    /// </summary>
    internal sealed record Design(
        Color Top, Color Trim, Color Skirt, Color SkirtTrim, TopPattern Pattern, Color PatternColor,
        SkirtPattern SkirtPattern, Color Hair, Color SkinTone, Color Accent, Color SockBand, Color Shoe);

    /// <summary>
    /// Hex throws on text it cannot parse, so a typo in one of these literals would fail the type's
    /// initialisation and make the whole class unusable.
    /// </summary>
    private static readonly Color s_white = Hex("#FFFFFF");
    private static readonly Color s_blue = Hex("#1AB8FB");
    private static readonly Color s_navy = Hex("#0B4F8A");
    private static readonly Color s_cyan = Hex("#8FE3FF");
    private static readonly Color s_gold = Hex("#FFC83D");
    private static readonly Color s_pink = Hex("#FF7EB6");

    /// <summary>
    /// The two lengths, 5 and 6, share no factor, so the nine group outfits each get a different
    /// pairing of skin tone and hair, and so do the nine skins. Adding or removing an entry
    /// reshuffles them.
    /// </summary>
    private static readonly Color[] s_skinTones = { Hex("#F6CDAE"), Hex("#E8B48F"), Hex("#C98E67"), Hex("#8D5A3B"), Hex("#F3D2B8") };
    private static readonly Color[] s_hair = { Hex("#5A3A22"), Hex("#E8C46A"), Hex("#222026"), Hex("#8E3B1F"), Hex("#3B2618"), Hex("#C9A15A") };

    /// <summary>The team colours of clothes 0 to 9, as the game's colour table gives them.</summary>
    private static readonly string[] s_teamColours =
    {
        "#FFFFFF", "#FF0265", "#48D471", "#F07F3F", "#A335B2", "#F52F92", "#EDED69", "#141414", "#FFB6B7", "#A17840",
    };

    public static Texture2D Create(string clothesName) => Create(clothesName, safe: false);

    // Outfits never change once painted, so one copy serves every engine of the process (like the other content).
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, bool), Lazy<Texture2D>> s_shared = new();

    /// <summary>The outfit painted once for the whole process (whoever asks first, on any thread).</summary>
    public static Texture2D Shared(string clothesName, bool safe = false) =>
        s_shared.GetOrAdd((clothesName, safe), k => new Lazy<Texture2D>(() => Create(k.Item1, k.Item2))).Value;

    /// <summary>Paints every outfit of the usual palette now (the colour-blind one is painted when first asked for).</summary>
    public static void MakeAll()
    {
        // The result is dropped because the call is made to fill the cache; a name already painted
        // costs a lookup.
        foreach (var name in ClothesNames) Shared(name);
    }

    /// <summary>An outfit; with <paramref name="safe"/> a group outfit takes its colour from the colour-blind palette.</summary>
    public static Texture2D Create(string clothesName, bool safe)
    {
        // An unknown name throws here, before a texture is created. When called through Shared,
        // the Lazy keeps that exception and throws it again for later requests of the same name.
        var design = DesignOf(clothesName, safe);
        var t = new Texture2D(clothesName, OutfitAtlas.Size, OutfitAtlas.Size);
        Paint(t, design);
        t.Apply();
        return t;
    }

    internal static Design DesignOf(string clothesName) => DesignOf(clothesName, safe: false);

    internal static Design DesignOf(string clothesName, bool safe)
    {
        var index = Array.IndexOf(ClothesNames, clothesName);
        if (index < 0) throw new ArgumentException($"no clothes named \"{clothesName}\"");
        if (index == 0)
        {
            var grey = Hex("#E4E6EA");
            var mid = Hex("#B7BCC6");
            return new Design(grey, mid, Hex("#D5D8DE"), mid, TopPattern.Plain, mid, SkirtPattern.Pleats,
                s_hair[0], s_skinTones[0], Shade(mid, 0.8f), mid, Hex("#F2F2F2"));
        }
        if (index < 10)
        {
            // Both palettes are indexed by the clothes value. Entry 0 is not read here, since Npc
            // has already returned.
            var team = safe ? Hex(GroupLook.SafeHex[index]) : Hex(s_teamColours[index]);
            // White trim would vanish on a light team colour, so those get a darkened version of
            // themselves: yellow has a luminance of about 0.87 and pink 0.80, while green at 0.62
            // keeps white.
            var trim = Luminance(team) > 0.72f ? Shade(team, 0.55f) : s_white;
            return new Design(team, trim, Shade(team, 0.88f), trim, TopPattern.Plain, trim, SkirtPattern.Pleats,
                s_hair[index % s_hair.Length], s_skinTones[index % s_skinTones.Length], Shade(team, 0.8f), team, s_white);
        }
        // Indices 10 to 18 become skins 1 to 9. Skin_4, for example, takes tone 4 % 5 = 4 and hair
        // (4 + 2) % 6 = 0.
        var skin = index - 9;
        var tone = s_skinTones[skin % s_skinTones.Length];
        var hair = s_hair[(skin + 2) % s_hair.Length];
        return skin switch
        {
            1 => new Design(s_blue, s_white, s_blue, s_white, TopPattern.Plain, s_white, SkirtPattern.Pleats, hair, tone, s_navy, s_blue, s_white),
            2 => new Design(s_blue, s_white, s_blue, s_white, TopPattern.HStripes, s_white, SkirtPattern.Band, hair, tone, s_blue, s_blue, s_white),
            3 => new Design(s_blue, s_white, s_navy, s_blue, TopPattern.TwoTone, s_navy, SkirtPattern.Pleats, hair, tone, s_navy, s_navy, s_navy),
            4 => new Design(s_blue, s_white, s_navy, s_white, TopPattern.Stars, s_white, SkirtPattern.Stars, hair, tone, s_gold, s_navy, s_white),
            5 => new Design(s_blue, s_white, s_cyan, s_blue, TopPattern.VStripes, s_cyan, SkirtPattern.Pleats, hair, tone, s_cyan, s_cyan, s_white),
            6 => new Design(s_blue, s_navy, s_white, s_blue, TopPattern.Chevron, s_white, SkirtPattern.Band, hair, tone, s_navy, s_blue, s_blue),
            7 => new Design(s_blue, s_white, s_blue, s_white, TopPattern.Dots, s_white, SkirtPattern.Dots, hair, tone, s_blue, s_white, s_white),
            8 => new Design(s_blue, s_pink, s_pink, s_blue, TopPattern.Heart, s_pink, SkirtPattern.Pleats, hair, tone, s_pink, s_pink, s_white),
            _ => new Design(s_blue, s_gold, s_blue, s_gold, TopPattern.Check, s_cyan, SkirtPattern.Band, hair, tone, s_gold, s_gold, s_gold),
        };
    }

    // ---- painting -------------------------------------------------------------------------------

    // Size of the wrapped parts on the body, so that shapes drawn in metres come out round.
    private const float TopRound = 0.78f, TopTall = 0.43f;
    /// <summary>
    /// Multiplying u and v by these gives metres; a pleat, one sixteenth of u, is 1.05 / 16 or
    /// about 0.066 wide.
    /// </summary>
    private const float SkirtRound = 1.05f, SkirtTall = 0.24f;

    private static void Paint(Texture2D t, Design d)
    {
        Fill(t, OutfitAtlas.Top, (u, v) => TopColour(d, u, v));
        Fill(t, OutfitAtlas.Skirt, (u, v) => SkirtColour(d, u, v));
        // The dancer meshes sample skin, hair, shoe and accent at the region's centre, so a flat
        // fill is enough for these.
        Fill(t, OutfitAtlas.Skin, (_, _) => d.SkinTone);
        Fill(t, OutfitAtlas.Hair, (_, _) => d.Hair);
        Fill(t, OutfitAtlas.Shoe, (_, _) => d.Shoe);
        Fill(t, OutfitAtlas.Sock, (_, v) => v < 0.16f ? d.SockBand : v < 0.22f ? s_white : Hex("#F7F7F7"));
        Fill(t, OutfitAtlas.Face, (u, v) => FaceColour(d, u, v));
        Fill(t, OutfitAtlas.Accent, (_, _) => d.Accent);
    }

    private static void Fill(Texture2D t, OutfitAtlas.Region r, Func<float, float, Color> colour)
    {
        // Colours are taken at pixel centres, so u and v stay strictly between 0 and 1: a region 4
        // pixels wide is sampled at 0.125, 0.375, 0.625 and 0.875.
        for (var y = 0; y < r.H; y++)
            for (var x = 0; x < r.W; x++)
                t.SetPixel(r.X + x, r.Y + y, colour((x + 0.5f) / r.W, (y + 0.5f) / r.H));
    }

    private static Color TopColour(Design d, float u, float v)
    {
        var c = PatternColour(d, u, v);
        // Collar, a V of trim on the front and back, and a band at the waist.
        var front = MathF.Min(MathF.Abs(u - 0.25f), 0.5f);
        var back = MathF.Min(MathF.Abs(u - 0.75f), 0.5f);
        // Each V is lowest on its centre line and climbs 2.2 in v per unit of u. The front one
        // reaches down to 0.30 at u = 0.25 but to 0.08 at u = 0.35, where it runs into the collar.
        var vFront = 0.30f - front * 2.2f;
        var vBack = 0.20f - back * 2.2f;
        if (v < 0.07f) return d.Trim;
        if ((v < vFront && v > vFront - 0.07f) || (v < vBack && v > vBack - 0.06f)) return d.Trim;
        if (v > 0.86f) return v > 0.93f ? d.Trim : Shade(d.Top, 0.85f);
        return c;
    }

    private static Color PatternColour(Design d, float u, float v)
    {
        var x = u * TopRound;
        var y = v * TopTall;
        switch (d.Pattern)
        {
            case TopPattern.HStripes:
                return (int)(y / 0.05f) % 2 == 1 ? d.PatternColor : d.Top;
            case TopPattern.VStripes:
                return (int)(x / 0.06f) % 2 == 1 ? d.PatternColor : d.Top;
            case TopPattern.TwoTone:
                // The lathe puts u = 0.25 at the front and 0.75 at the back, so the colours split
                // down both centre lines into a left and a right half.
                return u < 0.25f || u >= 0.75f ? d.PatternColor : d.Top;
            case TopPattern.Check:
                // 0.78 / 0.065 gives 12 columns, an even number, so the checks keep alternating
                // across the seam where u wraps.
                return ((int)(x / 0.065f) + (int)(y / 0.065f)) % 2 == 1 ? d.PatternColor : d.Top;
            case TopPattern.Dots:
            {
                var row = MathF.Floor(y / 0.08f);
                var shift = row % 2 == 1 ? 0.04f : 0f;
                // Odd rows move by half a cell. Near u = 0 the difference is negative, and Floor
                // puts it in cell -1 where a cast would give 0.
                var cx = (MathF.Floor((x - shift) / 0.08f) + 0.5f) * 0.08f + shift;
                var cy = (row + 0.5f) * 0.08f;
                return Dist(x, y, cx, cy) < 0.022f ? d.PatternColor : d.Top;
            }
            case TopPattern.Stars:
            {
                var row = MathF.Floor(y / 0.14f);
                var shift = row % 2 == 1 ? 0.08f : 0f;
                var cx = (MathF.Floor((x - shift) / 0.16f) + 0.5f) * 0.16f + shift;
                var cy = (row + 0.5f) * 0.14f;
                // The radius has to stay under half the cell (0.08 by 0.07), because a pixel tests
                // just the star of its own cell and a larger one would be cut off.
                return InStar(x - cx, y - cy, 0.06f) ? d.PatternColor : d.Top;
            }
            case TopPattern.Chevron:
            {
                var front = MathF.Abs(u - 0.25f) * TopRound;
                var back = MathF.Abs(u - 0.75f) * TopRound;
                var k = MathF.Min(front, back);
                // v grows downwards, so the band is highest at the centre lines, from y = 0.22,
                // and drops towards the sides.
                var band = y - 0.22f - k * 0.9f;
                return band > 0 && band < 0.07f ? d.PatternColor : d.Top;
            }
            case TopPattern.Heart:
            {
                // One big heart on the front and one on the back.
                var hx = (MathF.Abs(u - 0.25f) < 0.25f ? u - 0.25f : u - 0.75f) * TopRound;
                var hy = y - 0.2f;
                // The heart formula expects y upwards, hence the minus. One unit is 0.1, which
                // puts the tip at y = 0.3.
                return InHeart(hx / 0.1f, -hy / 0.1f) ? d.PatternColor : d.Top;
            }
            default:
                return d.Top;
        }
    }

    private static Color SkirtColour(Design d, float u, float v)
    {
        // Tested first, so neither pattern nor folds cross the trim.
        if (v > 0.8f) return v > 0.88f ? d.SkirtTrim : Shade(d.Skirt, 0.8f);
        var x = u * SkirtRound;
        var y = v * SkirtTall;
        var c = d.Skirt;
        switch (d.SkirtPattern)
        {
            case SkirtPattern.Band:
                if (v > 0.45f && v < 0.6f) return d.SkirtTrim;
                break;
            case SkirtPattern.Stars:
            {
                var cx = (MathF.Floor(x / 0.13f) + 0.5f) * 0.13f;
                if (InStar(x - cx, y - 0.1f, 0.05f)) return d.SkirtTrim;
                break;
            }
            case SkirtPattern.Dots:
            {
                var cx = (MathF.Floor(x / 0.07f) + 0.5f) * 0.07f;
                // 1.05 / 0.07 gives 15 whole cells round, so no dot is cut at the seam.
                var cy = (MathF.Floor(y / 0.07f) + 0.5f) * 0.07f;
                if (Dist(x, y, cx, cy) < 0.018f) return d.SkirtTrim;
                break;
            }
        }
        // Pleats: a darker fold every sixteenth of the way round.
        var f = (u * 16f) % 1f;
        // At u = 0.07, f is 0.12, the darkest part of a fold.
        return f < 0.14f ? Shade(c, 0.78f) : f < 0.3f ? Shade(c, 0.92f) : c;
    }

    private static Color FaceColour(Design d, float u, float v)
    {
        // u, v cover the front of the head: u = 0.5 +- x / 2, v = 0.5 - y / 2 in head units.
        var nx = (u - 0.5f) * 2f;
        var ny = (0.5f - v) * 2f;
        // The fringe ends at ny = 0.48 in the middle and dips to 0.24 near nx = 0.63 on either
        // side.
        if (ny > 0.36f + 0.12f * SimMath.Cos(nx * 5f)) return d.Hair; // fringe
        var eye = Hex("#2A1B14");
        foreach (var ex in new[] { -0.34f, 0.34f })
        {
            var dx = (nx - ex) / 0.11f;
            var dy = (ny - 0.04f) / 0.13f;
            var r = dx * dx + dy * dy;
            // The white highlight sits above the eye's centre, since dy grows upwards here.
            if (r < 1f) return dx * dx + (dy - 0.35f) * (dy - 0.35f) < 0.12f ? s_white : eye;
        }
        // Smile.
        var sx = nx / 0.3f;
        if (MathF.Abs(sx) < 1f)
        {
            // The middle lies at -0.50 and the corners at -0.38, which turns the mouth up.
            var curve = -0.38f - 0.12f * (1f - sx * sx);
            if (MathF.Abs(ny - curve) < 0.05f) return Hex("#C2455A");
        }
        // Stretching ny by 1.6 flattens each blush into an oval, 0.14 by about 0.09 in half-size.
        foreach (var cx in new[] { -0.5f, 0.5f })
            if (Dist(nx, ny * 1.6f, cx, -0.2f * 1.6f) < 0.14f) return Color.Lerp(d.SkinTone, Hex("#FF8A8A"), 0.35f);
        return d.SkinTone;
    }

    private static bool InStar(float x, float y, float radius)
    {
        var r = MathF.Sqrt(x * x + y * y);
        if (r > radius) return false;
        var a = SimMath.Atan2(x, -y); // a point straight up
        var f = a / (2 * MathF.PI / 5f);
        f -= MathF.Floor(f);
        // f is 0 at a point and 0.5 midway between two, so the edge runs from the full radius down
        // to 0.42 of it: 0.06 to about 0.025 for the top's stars.
        var edge = radius * (0.42f + 0.58f * MathF.Abs(f - 0.5f) * 2f);
        return r < edge;
    }

    private static bool InHeart(float x, float y)
    {
        // The curve passes through (0, -1), the tip, and (0, 1), the notch, with the lobes rising
        // beside the notch.
        var a = x * x + y * y - 1f;
        return a * a * a - x * x * y * y * y < 0f;
    }

    private static float Dist(float x0, float y0, float x1, float y1) => MathF.Sqrt((x0 - x1) * (x0 - x1) + (y0 - y1) * (y0 - y1));

    internal static Color Hex(string text) => Color.TryParseHtml(text, out var c) ? c : throw new ArgumentException(text);

    /// <summary>
    /// Scales the colour channels and leaves alpha alone; k below 1 darkens.
    /// </summary>
    internal static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private static float Luminance(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
}
