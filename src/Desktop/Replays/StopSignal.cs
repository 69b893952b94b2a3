using System.Runtime.InteropServices;

namespace SnipRun.Desktop.Replays;

/// <summary>
/// Turns Ctrl+C and a termination request into the end of the window's loop, so a run being recorded or replayed
/// ends as a closed window does: the recording gets its end record and the line is printed.
/// </summary>
internal sealed class StopSignal : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private volatile bool requested;

    public StopSignal()
    {
        registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle),
        ];
    }

    public bool Requested => requested;

    public void Dispose()
    {
        foreach (var registration in registrations)
            registration.Dispose();
    }

    private void Handle(PosixSignalContext context)
    {
        // The loop ends at its next frame; a second request while it is stuck still ends the process.
        if (requested)
            return;
        context.Cancel = true;
        requested = true;
    }
}
