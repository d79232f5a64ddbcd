namespace PyramidRally.Game;

/// <summary>
/// The host a session's world sees: the real one, except that the local date and time are read once, the first time
/// the world asks (with the time zone's offset), and from then on move with the game's own time, so a run and its
/// replay see the same date on any day. A replay gives the recorded date and the recorded screen sizes instead.
/// </summary>
public sealed class SessionHost(PyramidRally.Engine.IHost inner) : PyramidRally.Engine.IHost
{
    private DateTimeOffset? m_start;
    private double m_startGameTime;

    /// <summary>The screen a replay reports instead of the real one.</summary>
    public (int Width, int Height)? Screen { get; set; }

    /// <summary>The game time in seconds (the session sets it once its engine exists).</summary>
    public Func<double>? GameTime { get; set; }

    /// <summary>Told of the date when it is read from the real host (the recorder writes it).</summary>
    public event Action<DateTimeOffset>? DateRead;

    public PyramidRally.Engine.IHost Inner => inner;

    public int ScreenWidth => Screen?.Width ?? inner.ScreenWidth;
    public int ScreenHeight => Screen?.Height ?? inner.ScreenHeight;
    public bool QuitRequested => inner.QuitRequested;
    public string SystemLanguage => inner.SystemLanguage;
    public void Quit() => inner.Quit();

    /// <summary>The date and time the run started from, once read (or given by a replay).</summary>
    public DateTimeOffset? StartDate => m_start;

    /// <summary>A replay's date: the world starts from it instead of reading the real one.</summary>
    public void StartFrom(DateTimeOffset recorded)
    {
        m_start = recorded;
        m_startGameTime = GameTime?.Invoke() ?? 0;
    }

    public DateTime LocalNow
    {
        get
        {
            if (m_start is null)
            {
                var local = inner.LocalNow;
                // The offset of the machine's time zone at that moment; a host with a fixed time is taken as local time.
                m_start = new DateTimeOffset(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), TimeZoneInfo.Local.GetUtcOffset(local));
                m_startGameTime = GameTime?.Invoke() ?? 0;
                DateRead?.Invoke(m_start.Value);
            }
            var elapsed = (GameTime?.Invoke() ?? 0) - m_startGameTime;
            return m_start.Value.DateTime.AddSeconds(Math.Max(0, elapsed));
        }
    }
}
