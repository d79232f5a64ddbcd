/*
 * Builds the animator controller that dancers share, one state for each entry of ActionNames. The
 * first read of Controller runs Build through a Lazy, and later reads return that same instance.
 * Each state wraps a procedural clip, which pairs a length with a sampler that poses the bones for
 * a given time. State names are spelled out in both ActionNames and Build, so adding or renaming
 * an action means editing both.
 */
using PyramidRally.Engine.Animation;

namespace PyramidRally.Game.Content.Dancer;

/// <summary>The dancer's animator controller: a state per action name, reached by the trigger of the same name.</summary>
public static class DancerAnimations
{
    /// <summary>Every action name, in action value order.</summary>
    public static readonly string[] ActionNames =
    {
        "DynamicMiddleRun", "DynamicSideRun", "DynamicSingleRun", "StaticMiddleRun", "StaticSideRun", "StaticSingleRun",
        "Fall", "Jump", "Macarena", "DynamicSideRun_Left", "StaticSideRun_Left",
    };

    public const string DefaultState = "StaticMiddleRun";

    /// <summary>
    /// The default Lazy mode runs Build once even when several threads ask first; if Build throws,
    /// the exception is kept and thrown again on later reads.
    /// </summary>
    private static readonly Lazy<AnimatorController> s_controller = new(Build);

    /// <summary>The one controller all dancers share (it holds no per-dancer state).</summary>
    public static AnimatorController Controller => s_controller.Value;

    private static AnimatorController Build()
    {
        var c = new AnimatorController("Dancer", DancerBones.Names);
        // The clip length is the same RunCycle the sampler divides by, so at t = 0.6 the phase is
        // exactly one turn and the loop closes without a jump.
        c.AddState("DynamicMiddleRun", Clip("DynamicMiddleRun", DancerClips.RunCycle, DancerClips.DynamicMiddle));
        c.AddState("DynamicSideRun", Clip("DynamicSideRun", DancerClips.RunCycle, static (t, p) => DancerClips.DynamicSide(t, p, +1)));
        c.AddState("DynamicSingleRun", Clip("DynamicSingleRun", DancerClips.RunCycle, DancerClips.DynamicSingle));
        c.AddState("StaticMiddleRun", Clip("StaticMiddleRun", DancerClips.StandCycle, DancerClips.StaticMiddle));
        c.AddState("StaticSideRun", Clip("StaticSideRun", DancerClips.StandCycle, static (t, p) => DancerClips.StaticSide(t, p, +1)));
        c.AddState("StaticSingleRun", Clip("StaticSingleRun", DancerClips.StandCycle, DancerClips.StaticSingle));
        c.AddState("Fall", Clip("Fall", DancerClips.FallLength, DancerClips.Fall), loop: false);
        c.AddState("Jump", Clip("Jump", DancerClips.JumpLength, DancerClips.Jump), loop: false, returnToPrevious: true);
        c.AddState("Macarena", Clip("Macarena", DancerMacarena.Length, DancerMacarena.Sample));
        // Same sampler as the plain side run; outward = -1 flips the lean and swaps the arms.
        c.AddState("DynamicSideRun_Left", Clip("DynamicSideRun_Left", DancerClips.RunCycle, static (t, p) => DancerClips.DynamicSide(t, p, -1)));
        c.AddState("StaticSideRun_Left", Clip("StaticSideRun_Left", DancerClips.StandCycle, static (t, p) => DancerClips.StaticSide(t, p, -1)));
        c.DefaultState = DefaultState;
        return c;
    }

    private static ProceduralClip Clip(string name, float length, PoseSampler sampler) => new(name, length, sampler);
}
