using System.Numerics;
using PyramidRally.Engine.Animation;
using static PyramidRally.Game.Content.Dancer.DancerPoseKit;
using PyramidRally.Engine;

namespace PyramidRally.Game.Content.Dancer;

/// <summary>
/// The dancer's motions, one per action. "Dynamic" ones run on the ground (the pyramid's bottom row or a lone
/// runner); "Static" ones stand on the shoulders of the row below with the feet planted. The side variants lean
/// out towards their end of the row (the plain one to the right, "_Left" to the left).
/// </summary>
internal static class DancerClips
{
    public const float RunCycle = 0.6f;
    public const float StandCycle = 0.8f;
    public const float JumpLength = 0.6f;
    public const float FallLength = 1.0f;

    // ---- running on the ground ----------------------------------------------------------------------

    private static void RunLegs(Pose p, float phase)
    {
        var s = SimMath.Sin(phase);
        var c = SimMath.Cos(phase);
        var swingL = 0.5f + 0.5f * c;
        var swingR = 0.5f - 0.5f * c;
        Leg(p, -1, 34f * s, 12f + 62f * swingL * swingL, 2f, -8f * swingL);
        Leg(p, +1, -34f * s, 12f + 62f * swingR * swingR, 2f, -8f * swingR);
        Pelvis(p, 6f, 0f, 7f * s, new Vector3(0, -0.04f + 0.03f * SimMath.Cos(2f * phase), 0));
    }

    /// <summary>Bottom row, inside: arms up and out to the neighbours, pompoms shaking.</summary>
    public static void DynamicMiddle(float t, Pose p)
    {
        var phase = t / RunCycle * Tau;
        RunLegs(p, phase);
        var shake = SimMath.Sin(2f * phase);
        Back(p, 6f, 0f, -7f * SimMath.Sin(phase));
        Arm(p, -1, new ArmKey(112f + 6f * shake, 12f, 0f, 18f));
        Arm(p, +1, new ArmKey(112f - 6f * shake, 12f, 0f, 18f));
        HeadTurn(p, -4f);
    }

    /// <summary>Bottom row, an end: turned and leaning out towards that end, the outer pompom waved high.</summary>
    public static void DynamicSide(float t, Pose p, int outward)
    {
        var phase = t / RunCycle * Tau;
        RunLegs(p, phase);
        var wave = SimMath.Sin(2f * phase);
        Back(p, 5f, 9f * outward, 14f * outward - 6f * SimMath.Sin(phase));
        Arm(p, outward, new ArmKey(150f + 14f * wave, 10f, 0f, 12f + 10f * wave));
        Arm(p, -outward, new ArmKey(100f, 14f, 0f, 20f));
        HeadTurn(p, -6f, 20f * outward, 6f * outward);
    }

    /// <summary>A lone runner cheering: both arms pumping overhead in turn.</summary>
    public static void DynamicSingle(float t, Pose p)
    {
        var phase = t / RunCycle * Tau;
        RunLegs(p, phase);
        var s = SimMath.Sin(phase);
        Back(p, 7f, 0f, -8f * s);
        Arm(p, -1, new ArmKey(150f + 22f * s, 8f, 0f, 25f - 20f * s));
        Arm(p, +1, new ArmKey(150f - 22f * s, 8f, 0f, 25f + 20f * s));
        HeadTurn(p, -8f + 4f * SimMath.Cos(2f * phase));
    }

    // ---- standing on the row below -----------------------------------------------------------------

    private static float StandLegs(Pose p, float phase)
    {
        var b = 0.5f - 0.5f * SimMath.Cos(phase);
        Leg(p, -1, 5f + 8f * b, 9f + 16f * b, 4f);
        Leg(p, +1, 5f + 8f * b, 9f + 16f * b, 4f);
        Pelvis(p, 0f, 0f, 0f, new Vector3(0, -0.012f - 0.03f * b, 0));
        return b;
    }

    /// <summary>Standing in the middle of a row (also the idle of free dancers): a V of arms, bouncing.</summary>
    public static void StaticMiddle(float t, Pose p)
    {
        var phase = t / StandCycle * Tau;
        var b = StandLegs(p, phase);
        var s = SimMath.Sin(phase);
        Back(p, -2f);
        Arm(p, -1, new ArmKey(140f + 10f * s, 6f, 0f, 8f + 8f * b));
        Arm(p, +1, new ArmKey(140f + 10f * s, 6f, 0f, 8f + 8f * b));
        HeadTurn(p, -6f + 3f * b);
    }

    /// <summary>Standing at an end of a row: leaning out, the outer arm high, the inner one out to the neighbour.</summary>
    public static void StaticSide(float t, Pose p, int outward)
    {
        var phase = t / StandCycle * Tau;
        var b = StandLegs(p, phase);
        var s = SimMath.Sin(phase);
        Back(p, -1f, (11f + 3f * b) * outward, 12f * outward);
        Arm(p, outward, new ArmKey(162f + 8f * s, 4f, 0f, 6f));
        Arm(p, -outward, new ArmKey(98f - 6f * s, 10f, 0f, 22f));
        HeadTurn(p, -4f, 18f * outward, 8f * outward);
    }

    /// <summary>Standing alone: arms punching up in turn, hips swaying.</summary>
    public static void StaticSingle(float t, Pose p)
    {
        var phase = t / StandCycle * Tau;
        var b = StandLegs(p, phase);
        var s = SimMath.Sin(phase);
        p.SetRotation(DancerBones.Hips, 0f, 0f, -4f * s);
        p.SetOffset(DancerBones.Hips, new Vector3(0.025f * s, -0.012f - 0.03f * b, 0));
        Back(p, 0f, 5f * s);
        Arm(p, -1, new ArmKey(155f + 20f * s, 6f, 0f, 30f * MathF.Max(0f, -s)));
        Arm(p, +1, new ArmKey(155f - 20f * s, 6f, 0f, 30f * MathF.Max(0f, s)));
        HeadTurn(p, -5f, 0f, 6f * s);
    }

    // ---- one-shots -------------------------------------------------------------------------------

    /// <summary>A hop up onto the pyramid: crouch, spring with knees tucked and arms thrown up, land.</summary>
    public static void Jump(float t, Pose p)
    {
        var u = t / JumpLength;
        var crouch = Hump(u / 0.25f) * (u < 0.25f ? 1f : 0f) + Hump((u - 0.8f) / 0.2f) * (u > 0.8f ? 1f : 0f);
        var air = Hump((u - 0.2f) / 0.65f);
        var tuck = air * air;
        Leg(p, -1, 12f * crouch + 70f * tuck, 28f * crouch + 100f * tuck, 6f);
        Leg(p, +1, 12f * crouch + 70f * tuck, 28f * crouch + 100f * tuck, 6f);
        Pelvis(p, 10f * crouch, 0f, 0f, new Vector3(0, -0.08f * crouch + 0.42f * air, 0));
        Back(p, 14f * crouch - 6f * air);
        var arms = new ArmKey(40f + 130f * air, 20f - 10f * air, 0f, 30f * crouch);
        Arm(p, -1, arms);
        Arm(p, +1, arms);
        HeadTurn(p, 10f * crouch - 10f * air);
    }

    /// <summary>A tumble onto the back; the dancer stays down when it ends.</summary>
    public static void Fall(float t, Pose p)
    {
        var u = t / FallLength;
        var drop = Smooth(u / 0.75f);
        var flail = SimMath.Sin(u * 18f) * (1f - drop);
        Pelvis(p, -82f * drop, 10f * drop, 15f * drop, new Vector3(0.04f * drop, -0.8f * drop * drop, -0.2f * drop));
        Leg(p, -1, 55f * drop + 10f * flail, 35f * drop, 8f);
        Leg(p, +1, 40f * drop - 10f * flail, 55f * drop, 10f);
        Back(p, 20f * drop, 0f, -5f * drop);
        Arm(p, -1, new ArmKey(80f + 40f * flail + 10f * drop, 20f, 0f, 20f));
        Arm(p, +1, new ArmKey(95f - 40f * flail, 25f, 0f, 25f));
        HeadTurn(p, 30f * drop, 10f * drop);
    }
}
