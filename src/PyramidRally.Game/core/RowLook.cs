using PyramidRally.Engine;

namespace PyramidRally.Game;

/// <summary>Keeps ranking texts readable whatever the group's colour.</summary>
public static class RowLook
{
    public static readonly Color DarkOutline = new(0.05f, 0.03f, 0.15f, 0.85f);
    public static readonly Color LightOutline = new(0.92f, 0.92f, 1f, 0.95f);

    /// <summary>A dark colour (the black group's) gets a light outline, every other one a dark outline.</summary>
    public static Color OutlineFor(Color color) => Luminance(color) < 0.15f ? LightOutline : DarkOutline;

    public static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
