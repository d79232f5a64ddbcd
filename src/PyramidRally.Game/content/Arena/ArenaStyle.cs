/*
 * Holds the data that tells one arena from another, with no building logic of its own.
 * ArenaTemplates reads the layout and colours to make the objects, ArenaTextures paints the tile
 * and window colours into textures, and ArenaDecor uses the palm flag. Both styles are shared
 * static instances, so a changed array element would show in arenas built later.
 */
using System.Numerics;
using PyramidRally.Engine;

namespace PyramidRally.Game.Content.Arena;

/// <summary>What makes one arena look unlike the other: colours, building layout and decoration.</summary>
public sealed class ArenaStyle
{
    /// <summary>
    /// Names the arena's root object and forms part of the texture cache keys, so it must differ
    /// between styles; with equal names the second arena would get the first one's floor and
    /// facade.
    /// </summary>
    public required string Name { get; init; }
    public required Color TileA { get; init; }
    public required Color TileB { get; init; }
    public required Color Apron { get; init; }
    /// <summary>
    /// Colours the low walls round the arena's edge; a building's walls take the colour in its own
    /// Buildings entry instead.
    /// </summary>
    public required Color Wall { get; init; }
    public required Color Window { get; init; }
    /// <summary>
    /// Each pos is the centre of the footprint at ground level and each size is the full extent;
    /// the builder lifts the box by half its height, so Y stays 0 here.
    /// </summary>
    public required (Vector3 pos, Vector3 size, Color color)[] Buildings { get; init; }
    public required Vector3[] Decor { get; init; }
    /// <summary>
    /// One choice for the whole arena: every Decor position gets a palm, or every one gets a tree.
    /// </summary>
    public required bool Palms { get; init; }

    /// <summary>A sunny city plaza: pastel tiles and four coloured blocks round the centre.</summary>
    public static readonly ArenaStyle Plaza = new()
    {
        Name = "Level1",
        TileA = new Color(0.96f, 0.92f, 0.84f),
        TileB = new Color(0.9f, 0.84f, 0.76f),
        Apron = new Color(0.55f, 0.8f, 0.45f),
        Wall = new Color(1f, 0.55f, 0.45f),
        Window = new Color(0.7f, 0.9f, 1f),
        Buildings = new[]
        {
            (new Vector3(-14, 0, -10), new Vector3(7, 8, 6), new Color(0.98f, 0.62f, 0.55f)),
            (new Vector3(15, 0, -9), new Vector3(6, 10, 7), new Color(0.55f, 0.75f, 1f)),
            (new Vector3(-15, 0, 13), new Vector3(6, 7, 8), new Color(0.7f, 0.9f, 0.55f)),
            (new Vector3(14, 0, 14), new Vector3(8, 9, 6), new Color(1f, 0.82f, 0.45f)),
            (new Vector3(-38, 0, -38), new Vector3(8, 6, 8), new Color(0.8f, 0.65f, 0.95f)),
            (new Vector3(38, 0, 40), new Vector3(7, 7, 7), new Color(0.5f, 0.85f, 0.85f)),
        },
        Decor = new[] { new Vector3(-40, 0, 12), new Vector3(40, 0, -12), new Vector3(-8, 0, 40), new Vector3(10, 0, -42), new Vector3(42, 0, 20), new Vector3(-42, 0, -16) },
        Palms = false,
    };

    /// <summary>A beach boardwalk at sunset: sand and boards, long beach huts in two rows.</summary>
    public static readonly ArenaStyle Beach = new()
    {
        Name = "Level2",
        TileA = new Color(0.98f, 0.86f, 0.62f),
        TileB = new Color(0.93f, 0.78f, 0.55f),
        Apron = new Color(0.2f, 0.62f, 0.85f),
        Wall = new Color(0.55f, 0.38f, 0.25f),
        Window = new Color(1f, 0.95f, 0.75f),
        Buildings = new[]
        {
            (new Vector3(-18, 0, 0), new Vector3(5, 6, 14), new Color(0.3f, 0.75f, 0.9f)),
            (new Vector3(18, 0, 0), new Vector3(5, 6, 14), new Color(1f, 0.45f, 0.55f)),
            (new Vector3(0, 0, 22), new Vector3(12, 5, 5), new Color(0.98f, 0.85f, 0.3f)),
            (new Vector3(-36, 0, 36), new Vector3(6, 8, 6), new Color(0.6f, 0.9f, 0.6f)),
            (new Vector3(36, 0, -38), new Vector3(6, 8, 6), new Color(0.9f, 0.6f, 0.95f)),
        },
        Decor = new[] { new Vector3(-30, 0, 16), new Vector3(30, 0, 16), new Vector3(-30, 0, -12), new Vector3(30, 0, -12), new Vector3(-10, 0, -42), new Vector3(12, 0, 42), new Vector3(42, 0, 6), new Vector3(-42, 0, -4) },
        Palms = true,
    };
}
