using System.Numerics;
using PyramidRally.Engine;

namespace PyramidRally.Game;

/// <summary>
/// A marker for laying out a scene: in an editor view it shows as a red sphere of radius 0.5 at its position. It does
/// nothing while the game runs and is never drawn in play.
/// </summary>
public sealed class Waypoint : Behaviour
{
    public const float GizmoRadius = 0.5f;
    public static readonly Color GizmoColor = new(1f, 0f, 0f);

    protected override bool WantsUpdate => false;

    /// <summary>The sphere an editor view draws for this marker.</summary>
    public (Vector3 centre, float radius, Color color) Gizmo => (Transform.Position, GizmoRadius, GizmoColor);
}
