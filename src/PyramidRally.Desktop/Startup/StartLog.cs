using PyramidRally.Engine;
using PyramidRally.Game;

namespace PyramidRally.Desktop.Startup;

/// <summary>The log file opened before any game is made, for a start that stops before it: its first line names the build as every start's does.</summary>
internal sealed class StartLog : IDisposable
{
    private readonly FileLogSink m_file;

    private StartLog(FileLogSink file, Log log)
    {
        m_file = file;
        Log = log;
    }

    public Log Log { get; }

    public static StartLog Open(string dataFolder)
    {
        var file = new FileLogSink(dataFolder, GameFiles.LogName);
        var log = new Log();
        log.AddSink(file);
        log.Info(GameVersion.StartLine(dataFolder));
        return new StartLog(file, log);
    }

    public void Dispose() => m_file.Dispose();
}
