/*
 * Paints the floor and facade textures pixel by pixel from a style's colours. Both go through one
 * cache keyed by kind and style name, so later calls return the same texture object. Callers
 * therefore share it and must not repaint it.
 */
using PyramidRally.Engine;

namespace PyramidRally.Game.Content.Arena;

/// <summary>Floor tiles and building facades drawn by code, one set per arena, made once.</summary>
internal static class ArenaTextures
{
    private static readonly Dictionary<string, Texture2D> s_cache = new();

    public static Texture2D Floor(ArenaStyle style) => Cached("floor:" + style.Name, () =>
    {
        const int n = 128;
        var t = new Texture2D("floor-" + style.Name, n, n);
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                // Four 32-pixel tiles a side, an even count, so the pattern continues across
                // repeats. Pixel (40, 10) gives 1 + 0, odd, hence TileB.
                var checker = ((x / 32) + (y / 32)) % 2 == 0;
                var c = checker ? style.TileA : style.TileB;
                // Grout lines between the tiles.
                if (x % 32 == 0 || y % 32 == 0) c = Color.Lerp(c, Color.Black, 0.12f);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    });

    public static Texture2D Facade(ArenaStyle style) => Cached("facade:" + style.Name, () =>
    {
        const int n = 64;
        var t = new Texture2D("facade-" + style.Name, n, n);
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                var inWindow = x % 16 is >= 4 and < 12 && y % 16 is >= 4 and < 12;
                t.SetPixel(x, y, inWindow ? style.Window : Color.White);
            }
        t.Apply();
        return t;
    });

    private static Texture2D Cached(string key, Func<Texture2D> make)
    {
        // Held while drawing too, so simultaneous callers can't make the same texture twice.
        lock (s_cache)
        {
            if (!s_cache.TryGetValue(key, out var t)) s_cache[key] = t = make();
            return t;
        }
    }
}
