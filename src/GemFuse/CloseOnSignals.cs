using System.Runtime.InteropServices;
using GemFuse.Engine.Application;

namespace GemFuse;

/// <summary>
/// Ends a run on SIGTERM, SIGINT or SIGHUP (what logout, a closing terminal and Ctrl+C send) the way the window's
/// close button does: the frame loop is asked to quit, so the game hears its pause and closes normally on its own
/// thread. A second signal, when the first one has not ended the run, ends the process at once.
/// </summary>
internal sealed class CloseOnSignals : IDisposable
{
    private static readonly PosixSignal[] Signals = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    private readonly List<PosixSignalRegistration> _registrations = [];

    private CloseOnSignals(ApplicationState application)
    {
        foreach (var signal in Signals)
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context => OnSignal(application, context)));
            }
            catch (PlatformNotSupportedException)
            {
                // A system without this signal cannot send it either.
            }
        }
    }

    /// <summary>Listens for the closing signals until disposed.</summary>
    public static CloseOnSignals Register(ApplicationState application)
    {
        ArgumentNullException.ThrowIfNull(application);
        return new CloseOnSignals(application);
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }

        _registrations.Clear();
    }

    // Runs on a thread of the runtime's: it only sets the flag that the frame loop reads.
    private static void OnSignal(ApplicationState application, PosixSignalContext context)
    {
        if (application.QuitRequested)
        {
            return;
        }

        context.Cancel = true;
        application.Quit();
    }
}
