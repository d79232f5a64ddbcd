using PyramidRally.Engine;
using PyramidRally.Engine.Input;

namespace PyramidRally.Game;

/// <summary>Feeds a recorded run back into a session, step by step: the input, and the screen it was measured on.</summary>
public sealed class ReplayPlayback
{
    private int m_next;

    public ReplayPlayback(Replay replay, IHost? host)
    {
        Replay = replay;
        Host = new ReplayHost(host ?? new HeadlessHost(), replay.Screen);
    }

    public Replay Replay { get; }

    /// <summary>The host the session runs on: the real one, with the recorded screen size.</summary>
    public ReplayHost Host { get; }

    /// <summary>Every recorded step has been played.</summary>
    public bool Done => m_next >= Replay.Steps.Count;

    public void BeforeStep(InputState input)
    {
        if (Done) return;
        var (step, screen) = Replay.Steps[m_next++];
        Host.Screen = screen;
        step.ApplyTo(input);
    }
}

/// <summary>A host that reports a replay's screen size and passes everything else to the real host.</summary>
public sealed class ReplayHost(IHost inner, (int Width, int Height) screen) : IHost
{
    public (int Width, int Height) Screen { get; set; } = screen;
    public int ScreenWidth => Screen.Width;
    public int ScreenHeight => Screen.Height;
    public bool QuitRequested => inner.QuitRequested;
    public DateTime LocalNow => inner.LocalNow;
    public string SystemLanguage => inner.SystemLanguage;
    public void Quit() => inner.Quit();
}
