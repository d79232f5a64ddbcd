using System.Numerics;
using PyramidRally.Engine.Animation;
using static PyramidRally.Game.Content.Dancer.DancerPoseKit;
using PyramidRally.Engine;

namespace PyramidRally.Game.Content.Dancer;

/// <summary>
/// The hub dance, sixteen beats on a loop: right then left arm out (palms down), palms up, hands to the opposite
/// shoulders, behind the head, to the opposite hips, onto their own hips, three beats of hip circles, and a hop with
/// the arms up. Each move takes the first part of its beat and is held for the rest.
/// </summary>
internal static class DancerMacarena
{
    public const float Beat = 0.45f;
    public const int Beats = 16;
    public const float Length = Beat * Beats;

    private static readonly ArmKey Down = new(8f);
    private static readonly ArmKey Out = new(0f, 88f);
    private static readonly ArmKey PalmUp = new(0f, 88f, 0f, 0f, 170f);
    private static readonly ArmKey Shoulder = new(6f, 80f, 0f, 0f, 0f, -118f);
    private static readonly ArmKey BehindHead = new(148f, -8f, 0f, 0f, 0f, 108f);
    private static readonly ArmKey OtherHip = new(10f, 22f, 0f, 88f, -72f);
    private static readonly ArmKey OwnHip = new(34f, -18f, 0f, 82f, -42f);
    private static readonly ArmKey Up = new(168f, 6f, 0f, 10f);

    // Arm positions reached in each beat.
    private static readonly ArmKey[] s_right =
    {
        Out, Out, PalmUp, PalmUp, Shoulder, Shoulder, BehindHead, BehindHead,
        OtherHip, OtherHip, OwnHip, OwnHip, OwnHip, OwnHip, OwnHip, Up,
    };

    private static readonly ArmKey[] s_left =
    {
        Down, Out, Out, PalmUp, PalmUp, Shoulder, Shoulder, BehindHead,
        BehindHead, OtherHip, OtherHip, OwnHip, OwnHip, OwnHip, OwnHip, Up,
    };

    public static void Sample(float t, Pose p)
    {
        var beats = t / Beat;
        var k = Math.Clamp((int)beats, 0, Beats - 1);
        var f = beats - k;
        var move = Smooth(f / 0.55f);
        var prev = (k + Beats - 1) % Beats;
        Arm(p, +1, ArmKey.Lerp(s_right[prev], s_right[k], move));
        Arm(p, -1, ArmKey.Lerp(s_left[prev], s_left[k], move));

        // Hips: a gentle sway on every two beats, circles in beats 12 to 14, a hop in beat 15.
        var sway = SimMath.Sin(beats * MathF.PI);
        var circleWeight = Hump((beats - 11.5f) / 4f);
        var circle = (beats - 12f) / 1.5f * Tau;
        var roll = 5f * sway * (1f - circleWeight) + 14f * SimMath.Sin(circle) * circleWeight;
        var hop = k == 15 ? Hump(f) : 0f;
        var bounce = 0.5f - 0.5f * SimMath.Cos(beats * Tau);
        var offset = new Vector3(
            0.03f * sway * (1f - circleWeight) + 0.06f * SimMath.Sin(circle) * circleWeight,
            -0.02f - 0.025f * bounce * (1f - hop) + 0.14f * hop,
            0.04f * SimMath.Cos(circle) * circleWeight);
        Pelvis(p, 0f, roll, 8f * sway * (1f - circleWeight), offset);

        var knee = 8f + 14f * bounce * (1f - hop) + 40f * hop;
        Leg(p, -1, 4f + 7f * bounce + 25f * hop, knee, 5f);
        Leg(p, +1, 4f + 7f * bounce + 25f * hop, knee, 5f);
        Back(p, 0f, -roll * 0.6f, -4f * sway);
        HeadTurn(p, -3f, 10f * sway, -roll * 0.3f);
    }
}
