using System.Numerics;
using PyramidRally.Engine.Animation;
using static PyramidRally.Game.Content.Dancer.DancerBones;
using PyramidRally.Engine;

namespace PyramidRally.Game.Content.Dancer;

/// <summary>
/// One arm's pose in plain terms (degrees): raised out to the side from hanging, lifted forwards, swept forwards
/// when raised, the elbow bent forwards, the forearm twisted outwards, and the forearm carried on round the way
/// the arm was raised (negative folds it back towards the body).
/// </summary>
internal readonly record struct ArmKey(float Raise, float Lift = 0, float Sweep = 0, float Elbow = 0, float Twist = 0, float Fold = 0)
{
    public static ArmKey Lerp(in ArmKey a, in ArmKey b, float t) => new(
        a.Raise + (b.Raise - a.Raise) * t,
        a.Lift + (b.Lift - a.Lift) * t,
        a.Sweep + (b.Sweep - a.Sweep) * t,
        a.Elbow + (b.Elbow - a.Elbow) * t,
        a.Twist + (b.Twist - a.Twist) * t,
        a.Fold + (b.Fold - a.Fold) * t);
}

/// <summary>Helpers that turn plain body movements into bone rotations. Side: +1 right, -1 left.</summary>
internal static class DancerPoseKit
{
    public const float Tau = MathF.PI * 2f;

    public static void Arm(Pose p, int side, in ArmKey k)
    {
        var arm = side > 0 ? RightArm : LeftArm;
        var fore = side > 0 ? RightForeArm : LeftForeArm;
        p.SetRotation(arm, -k.Lift, -side * k.Sweep, side * k.Raise);
        p.SetRotation(fore, -k.Elbow, side * k.Twist, side * k.Fold);
    }

    /// <summary>The hip lifts the thigh forwards (negative: backwards), the knee bends back; the foot stays level unless pitched.</summary>
    public static void Leg(Pose p, int side, float hipLift, float knee, float spread = 0f, float footPitch = 0f)
    {
        var up = side > 0 ? RightUpLeg : LeftUpLeg;
        var leg = side > 0 ? RightLeg : LeftLeg;
        var foot = side > 0 ? RightFoot : LeftFoot;
        p.SetRotation(up, -hipLift, 0, side * spread);
        p.SetRotation(leg, knee, 0, 0);
        p.SetRotation(foot, hipLift - knee + footPitch, 0, 0);
    }

    /// <summary>Bends the back: forwards, leaning to the right (negative: left), turning to the right; shared by the three spine bones.</summary>
    public static void Back(Pose p, float forward, float leanRight = 0f, float turnRight = 0f)
    {
        var x = forward / 3f;
        var y = turnRight / 3f;
        var z = -leanRight / 3f;
        p.SetRotation(Spine, x, y, z);
        p.SetRotation(Spine1, x, y, z);
        p.SetRotation(Spine2, x, y, z);
    }

    public static void HeadTurn(Pose p, float nod, float turnRight = 0f, float tiltRight = 0f)
    {
        p.SetRotation(Neck, nod * 0.4f, turnRight * 0.4f, -tiltRight * 0.4f);
        p.SetRotation(Head, nod * 0.6f, turnRight * 0.6f, -tiltRight * 0.6f);
    }

    /// <summary>The whole body from the hips: pitched forwards, rolled to the right, turned to the right, and moved.</summary>
    public static void Pelvis(Pose p, float forward, float rollRight, float turnRight, Vector3 offset)
    {
        p.SetRotation(Hips, forward, turnRight, -rollRight);
        p.SetOffset(Hips, offset);
    }

    /// <summary>0 at the ends, 1 in the middle, smooth.</summary>
    public static float Hump(float u) => SimMath.Sin(MathF.PI * Math.Clamp(u, 0f, 1f));

    public static float Smooth(float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        return u * u * (3f - 2f * u);
    }
}
