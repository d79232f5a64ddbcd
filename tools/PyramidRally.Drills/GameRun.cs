using PyramidRally.Engine;
using PyramidRally.Game;

namespace PyramidRally.Drills;

/// <summary>One headless run of the game on a data folder, stepped frame by frame as the program does.</summary>
public sealed class GameRun : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public GameRun(string dataDir, int seed, int matches = 0, bool bot = false, string? ads = null)
    {
        Host = new HeadlessHost();
        Session = new GameSession(new GameOptions { DataDir = dataDir, Seed = seed, Headless = true, Matches = matches, Bot = bot, Ads = ads }, audio: null, host: Host);
    }

    public HeadlessHost Host { get; }
    public GameSession Session { get; }
    public PyramidRally.Engine.Engine Engine => Session.Engine;
    public GameManager? Game
    {
        get
        {
            Engine.MakeCurrent();
            return GameManager.m_inst.IsAlive() ? GameManager.m_inst : null;
        }
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n && !Session.Finished; i++) Session.Tick(FrameTime);
    }

    /// <summary>Presses a button by its path as the pointer would; false when it is not there or not pressable.</summary>
    public bool Press(string path)
    {
        Engine.MakeCurrent();
        var button = GameObject.Find(path)?.GetComponent<PyramidRally.Engine.UI.Button>();
        return button is not null && button.Click();
    }

    public IReadOnlyList<LogLine> Errors => Engine.Log.Lines.Where(l => l.Level == LogLevel.Error).ToList();

    public void Dispose() => Session.Dispose();
}
