using PyramidRally.Engine;
using PyramidRally.Engine.Input;

namespace PyramidRally.Game;

/// <summary>
/// Runs a session frame by frame on the fixed step: each drawn frame of any length runs the whole steps its time
/// calls for (see <see cref="FixedStep"/>), and before every step the input is filled afresh, so the game sees the
/// same steps and the same input per step whether it runs in a window or headless.
/// </summary>
public sealed class FramePacer
{
    private readonly GameSession m_session;
    private readonly FixedStep m_steps;

    /// <param name="session">The session to step.</param>
    /// <param name="fillInput">Fills the engine's input before a step; the second value is the step's index in its frame.</param>
    /// <param name="maxStepsPerFrame">How far the game may catch up in one frame before it slows down.</param>
    public FramePacer(GameSession session, Action<InputState, int>? fillInput = null, int maxStepsPerFrame = 4)
    {
        m_session = session;
        m_steps = new FixedStep(maxStepsPerFrame);
        FillInput = fillInput;
    }

    /// <summary>Fills the engine's input before each step (the window reads its devices here).</summary>
    public Action<InputState, int>? FillInput { get; set; }

    /// <summary>Steps run so far.</summary>
    public long Steps { get; private set; }

    /// <summary>Real time dropped because the game could not keep up.</summary>
    public double Dropped => m_steps.Dropped;

    /// <summary>Runs the steps of a drawn frame of <paramref name="seconds"/>; returns how many ran.</summary>
    public int Frame(double seconds)
    {
        var due = m_steps.Advance(seconds);
        var ran = 0;
        for (; ran < due && !m_session.Finished; ran++)
        {
            // A replay brings its own frames and input; the devices are not read then. Live, a step that opened the
            // pause menu is the frame's last.
            if (m_session.Playback is null)
            {
                if (ran > 0 && m_session.Paused) break;
                FillInput?.Invoke(m_session.Engine.Input, ran);
            }
            m_session.Tick(FixedStep.Seconds);
            Steps++;
        }
        return ran;
    }

    /// <summary>Forgets time not yet run (after a pause).</summary>
    public void Pause() => m_steps.Reset();
}
