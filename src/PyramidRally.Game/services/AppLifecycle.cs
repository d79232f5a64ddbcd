using PyramidRally.Engine;

namespace PyramidRally.Game;

/// <summary>Components told when the application is paused or resumed (the window lost or regained focus, or was minimised) and when it quits.</summary>
public interface IApplicationLifecycle
{
    void OnApplicationPause(bool isPause);
    void OnApplicationQuit();
}

/// <summary>Tells every live component of an engine about pauses, resumes and the quit.</summary>
public static class AppLifecycle
{
    public static void Pause(PyramidRally.Engine.Engine engine, bool isPause)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.MakeCurrent();
        foreach (var b in Listeners(engine)) b.OnApplicationPause(isPause);
    }

    public static void Quit(PyramidRally.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.MakeCurrent();
        foreach (var b in Listeners(engine)) b.OnApplicationQuit();
    }

    private static IApplicationLifecycle[] Listeners(PyramidRally.Engine.Engine engine) =>
        engine.Behaviours.Where(b => !b.IsGone).OfType<IApplicationLifecycle>().ToArray();
}

/// <summary>Turns the window's focus and minimised state, read once a frame, into pause and resume events at the world's door.</summary>
public sealed class FocusWatch
{
    private bool m_paused;

    /// <summary>Returns true when the state changed this frame.</summary>
    public bool Update(PyramidRally.Engine.Engine engine, bool focused, bool minimised)
    {
        var paused = !focused || minimised;
        if (paused == m_paused) return false;
        m_paused = paused;
        WindowEvents.Paused(engine, paused);
        return true;
    }
}
