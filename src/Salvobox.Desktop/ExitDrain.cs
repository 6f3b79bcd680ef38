using System.Runtime.InteropServices;
using Salvobox.Engine.Storage;

namespace Salvobox.Desktop;

/// <summary>
/// While a game runs, the saves still waiting for the disk are written before the process ends: on SIGTERM,
/// SIGINT (Ctrl+C), SIGQUIT and on the runtime's own exit. The signal then ends the process as it would have.
/// </summary>
internal sealed class ExitDrain : IDisposable
{
    private readonly SaveWriter saves;
    private readonly List<PosixSignalRegistration> signals = [];

    private ExitDrain(SaveWriter saves)
    {
        this.saves = saves;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGQUIT })
        {
            signals.Add(PosixSignalRegistration.Create(signal, Drain));
        }

        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    public static ExitDrain Register(SaveWriter saves) => new(saves);

    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        foreach (var registration in signals)
        {
            registration.Dispose();
        }
    }

    // The signal is not cancelled: once the saves are on the disk, the process ends as the signal asks.
    private void Drain(PosixSignalContext context) => saves.Flush(SaveWriter.DrainTimeout);

    private void OnProcessExit(object? sender, EventArgs e) => saves.Flush(SaveWriter.DrainTimeout);
}
