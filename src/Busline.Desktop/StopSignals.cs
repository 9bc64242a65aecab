using System.Runtime.InteropServices;

namespace Busline.Desktop;

/// <summary>
/// Ctrl-C, SIGTERM (a service manager, kill) and SIGHUP (the terminal closed) all end the run after the current frame,
/// so the summary is written and the store closed with its WAL folded back, instead of the process just dying.
/// </summary>
public sealed class StopSignals : IDisposable
{
    readonly List<PosixSignalRegistration> registrations = [];
    volatile bool requested;

    public StopSignals()
    {
        foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP])
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every platform has every signal; those it has still end the run cleanly.
            }
        }
    }

    /// <summary>True once a signal asked the run to end.</summary>
    public bool Requested => requested;

    void OnSignal(PosixSignalContext context)
    {
        // The default action would end the process at once; the frame loop ends it instead.
        context.Cancel = true;
        requested = true;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
