using System.Numerics;

namespace PyramidRally.Engine.UI;

/// <summary>
/// A rectangle of the interface that shows part of the 3D scene: the object tree under <see cref="Stage"/>, seen
/// from <see cref="EyeOffset"/> towards <see cref="FocusOffset"/> (both from the stage's world position) and lit by
/// the scene's lights. The scene's own camera should not see the stage (keep it far outside its view).
/// </summary>
public sealed class SceneView : Graphic
{
    public SceneView() => RaycastTarget = false;

    public Transform? Stage { get; set; }
    public Vector3 EyeOffset { get; set; } = new(0, 1.2f, -4.2f);
    public Vector3 FocusOffset { get; set; } = new(0, 0.95f, 0);
    public float FieldOfView { get; set; } = 32f;

    /// <summary>Where the view's camera stands and what it looks at, in world space.</summary>
    public (Vector3 eye, Vector3 focus) CameraPlacement()
    {
        var origin = Stage?.Position ?? Vector3.Zero;
        return (origin + EyeOffset, origin + FocusOffset);
    }
}
