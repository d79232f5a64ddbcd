namespace PyramidRally.Engine;

/// <summary>
/// Turns drawn frames of any length into whole simulation steps of <see cref="Seconds"/>: real time is added up and
/// every full step in it is run. When the game falls behind by more than <see cref="MaxStepsPerFrame"/> steps in one
/// frame the rest is dropped, so a slow machine sees the game slow down instead of spending ever longer catching up.
/// The match only ever sees whole steps, so it plays the same whatever the frame times were.
/// </summary>
public sealed class FixedStep
{
    /// <summary>The one simulation step of the game, in the window and headless.</summary>
    public const float Seconds = 1f / 60f;

    /// <summary>The step as the accumulator counts it (the same number as <see cref="Seconds"/>, in double).</summary>
    private const double StepLength = Seconds;

    /// <summary>
    /// A frame this much shorter than a step still runs one (the time is owed to the next frame), so a display
    /// that refreshes at the step rate runs one step every frame despite small timing noise.
    /// </summary>
    private const double Slack = StepLength / 50;

    private double m_pending;

    public FixedStep(int maxStepsPerFrame = 4)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxStepsPerFrame, 1);
        MaxStepsPerFrame = maxStepsPerFrame;
    }

    public int MaxStepsPerFrame { get; }

    /// <summary>Real time not yet run: after <see cref="Advance"/> less than one step (and above minus a fiftieth of one).</summary>
    public double Pending => m_pending;

    /// <summary>Real time dropped because the game could not keep up.</summary>
    public double Dropped { get; private set; }

    /// <summary>Adds a drawn frame of <paramref name="frameSeconds"/> and returns how many steps to run now.</summary>
    public int Advance(double frameSeconds)
    {
        if (!(frameSeconds > 0)) return 0; // zero, negative (a clock going back) or not a number: no time passed
        m_pending += frameSeconds;
        var steps = (int)Math.Min(Math.Floor((m_pending + Slack) / StepLength), MaxStepsPerFrame + 1);
        m_pending -= steps * StepLength;
        if (steps > MaxStepsPerFrame)
        {
            steps = MaxStepsPerFrame;
            Dropped += m_pending + StepLength;
            m_pending = 0;
        }
        return steps;
    }

    /// <summary>Forgets the pending time (after a pause, so the game does not jump ahead).</summary>
    public void Reset() => m_pending = 0;
}
