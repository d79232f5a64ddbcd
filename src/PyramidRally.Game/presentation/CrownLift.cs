using System.Numerics;
using PyramidRally.Engine;

namespace PyramidRally.Game;

/// <summary>
/// Raises the crown's model so that on screen it floats just above the leader's name label and count bubble,
/// which are drawn over the scene and would otherwise hide it. The crown object itself stays where the ranking
/// puts it; only the model moves, by the world height that the label covers at the crown's distance.
/// </summary>
public sealed class CrownLift : Behaviour
{
    /// <summary>Height of a name label on the interface, in canvas units, with a small margin.</summary>
    public const float LabelHeight = 140f;
    public const float MaxLift = 12f;

    public Transform? Model { get; set; }

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (Model is null || cam is null) return;
        var lift = Lift(cam, Transform.Position, LabelHeight * CanvasScale());
        var scale = Transform.LossyScale.Y;
        Model.LocalPosition = new Vector3(0, scale > 1e-4f ? lift / scale : lift, 0);
    }

    /// <summary>The world height above <paramref name="at"/> that covers <paramref name="pixels"/> on screen.</summary>
    public static float Lift(Camera cam, Vector3 at, float pixels)
    {
        var p0 = cam.WorldToScreenPoint(at);
        var p1 = cam.WorldToScreenPoint(at + Vector3.UnitY);
        if (p0.Z <= 0 || p1.Z <= 0) return 0f;
        var perUnit = p1.Y - p0.Y;
        return perUnit > 1e-3f ? Math.Min(MaxLift, pixels / perUnit) : 0f;
    }

    private static float CanvasScale() => Math.Min(Screen.Width / 1080f, Screen.Height / 1920f);
}
