using System.Runtime.InteropServices;
using PyramidRally.Engine;

namespace PyramidRally.Desktop.Platform;

/// <summary>Ctrl+C and a termination request end the run through the host, so the program closes as if the window were closed.</summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> m_registrations = new();

    public QuitSignals(IHost host)
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            m_registrations.Add(PosixSignalRegistration.Create(signal, ctx =>
            {
                // A second signal while quitting ends the process the usual way.
                if (host.QuitRequested) return;
                ctx.Cancel = true;
                host.Quit();
            }));
        }
    }

    public void Dispose()
    {
        foreach (var r in m_registrations) r.Dispose();
    }
}
