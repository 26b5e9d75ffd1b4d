using System.Runtime.InteropServices;
using Engine.Host;

namespace Engine.Desktop;

/// <summary>Routes the signals that ask a process to end into the host's quit signal while registered.</summary>
internal sealed class QuitOnSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;

    private QuitOnSignals(PosixSignalRegistration[] registrations)
    {
        this.registrations = registrations;
    }

    public static QuitOnSignals Register(QuitSignal quit)
    {
        void Handle(PosixSignalContext context)
        {
            // The first one quits through the frame loop; a second one, while that is under way, is left to
            // end the process as it would have without this handler.
            if (!quit.IsRequested)
            {
                context.Cancel = true;
                quit.Request();
            }
        }

        return new QuitOnSignals([
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle),
        ]);
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in registrations)
        {
            registration.Dispose();
        }
    }
}
