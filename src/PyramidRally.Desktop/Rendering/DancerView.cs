using System.Numerics;

namespace PyramidRally.Desktop.Rendering;

/// <summary>
/// How a dancer is seen: one bounding sphere around the whole figure (arms raised and pompoms included) for the
/// view test, and the level of detail from how tall the figure comes out on the screen.
/// </summary>
public static class DancerView
{
    /// <summary>Height of the sphere's centre above the dancer's feet, and its radius, for a dancer of scale 1.</summary>
    public const float CentreHeight = 1.0f;
    public const float Radius = 1.3f;

    /// <summary>A dancer standing at scale 1 is about this tall.</summary>
    public const float Height = 1.9f;

    /// <summary>Full detail from this many pixels tall on the screen; the middle level from <see cref="MiddlePixels"/>.</summary>
    public const float FullPixels = 130f;
    public const float MiddlePixels = 100f;
    /// <summary>Below this many pixels a dancer is drawn as a flat cut-out.</summary>
    public const float CutOutPixels = 45f;

    public const int Full = 0, Middle = 1, Low = 2, CutOut = 3;

    /// <summary>The bounding sphere of a dancer whose root has this world matrix (row-vector, scale on its axes).</summary>
    public static (Vector3 centre, float radius) Sphere(in Matrix4x4 root)
    {
        var up = new Vector3(root.M21, root.M22, root.M23);
        var scale = MathF.Max(up.Length(), MathF.Max(new Vector3(root.M11, root.M12, root.M13).Length(), new Vector3(root.M31, root.M32, root.M33).Length()));
        return (root.Translation + up * CentreHeight, Radius * scale);
    }

    /// <summary>Whether any part of the dancer may be in view.</summary>
    public static bool Visible(in Frustum frustum, in Matrix4x4 root)
    {
        var (centre, radius) = Sphere(root);
        return frustum.SphereVisible(centre, radius);
    }

    /// <summary>Pixels tall on a viewport <paramref name="viewportHeight"/> high for a figure of <paramref name="height"/> metres at <paramref name="distance"/>.</summary>
    public static float ScreenPixels(float height, float distance, float fieldOfViewDeg, float viewportHeight)
    {
        var tan = MathF.Tan(fieldOfViewDeg * MathF.PI / 360f);
        return height * viewportHeight / (2f * MathF.Max(distance, 0.01f) * MathF.Max(tan, 1e-4f));
    }

    /// <summary>
    /// The level to draw a dancer at: <see cref="Full"/>, <see cref="Middle"/>, <see cref="Low"/> or
    /// <see cref="CutOut"/>, from how many pixels tall the dancer appears. A level switch happens where the
    /// difference is a fraction of a pixel.
    /// </summary>
    public static int LevelFor(float distance, float scale, float fieldOfViewDeg, float viewportHeight, bool cutOuts = true)
    {
        var px = ScreenPixels(Height * scale, distance, fieldOfViewDeg, viewportHeight);
        if (px >= FullPixels) return Full;
        if (px >= MiddlePixels) return Middle;
        if (px >= CutOutPixels || !cutOuts) return Low;
        return CutOut;
    }
}
