using System.Numerics;

namespace PyramidRally.Game.Content.Dancer;

/// <summary>
/// Where each part of the body finds its colours in an outfit texture (128 x 128, rows from the top). The top and the
/// skirt are wrapped around the body: u runs once round (0 at the right side, 0.25 the front, 0.75 the back), v from
/// the upper edge down.
/// </summary>
public static class OutfitAtlas
{
    public const int Size = 128;

    public readonly record struct Region(int X, int Y, int W, int H)
    {
        /// <summary>Texture coordinates of a point (u, v from 0 to 1) inside the region, kept clear of its rim.</summary>
        public Vector2 Uv(float u, float v)
        {
            const float inset = 1.5f;
            var x = X + inset + Math.Clamp(u, 0f, 1f) * (W - 2 * inset);
            var y = Y + inset + Math.Clamp(v, 0f, 1f) * (H - 2 * inset);
            return new Vector2(x / Size, y / Size);
        }

        public Vector2 Center => Uv(0.5f, 0.5f);
    }

    public static readonly Region Top = new(0, 0, 64, 64);
    public static readonly Region Skirt = new(64, 0, 64, 64);
    public static readonly Region Skin = new(0, 64, 32, 32);
    public static readonly Region Hair = new(32, 64, 32, 32);
    public static readonly Region Shoe = new(64, 64, 32, 32);
    public static readonly Region Sock = new(96, 64, 32, 32);
    public static readonly Region Face = new(0, 96, 64, 32);
    public static readonly Region Accent = new(64, 96, 64, 32);
}
