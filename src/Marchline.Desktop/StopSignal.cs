using System.Runtime.InteropServices;

namespace Marchline.Desktop;

/// <summary>The signals that ask the game to stop: each closes it the ordinary way, with its save.</summary>
public static class StopSignal
{
    // SIGHUP: the terminal closed; SIGQUIT: Ctrl+\ (which would otherwise dump core and lose the session)
    private static readonly PosixSignal[] Signals = [PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGQUIT];

    /// <summary>Registers <paramref name="handler"/> for every stop signal; dispose the registrations to let go.</summary>
    public static PosixSignalRegistration[] Register(Action<PosixSignalContext> handler)
    {
        var registrations = new PosixSignalRegistration[Signals.Length];
        for (int i = 0; i < Signals.Length; i++)
        {
            registrations[i] = PosixSignalRegistration.Create(Signals[i], handler);
        }
        return registrations;
    }
}
