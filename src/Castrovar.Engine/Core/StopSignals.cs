using System.Runtime.InteropServices;

namespace Castrovar.Engine;

/// <summary>
/// The system's stop signals (SIGTERM, SIGINT, SIGHUP) turned into <see cref="Requested"/>, so that a frame loop ends
/// and commits what is pending as a window close does, on its own thread. Kept in the engine so that a program can
/// watch them from its first moment, before the game's code is loaded.
/// </summary>
public static class StopSignals
{
    private static volatile bool s_requested;

    /// <summary>Set once the system asked the program to stop (or the game asked itself to end the run).</summary>
    public static bool Requested { get => s_requested; set => s_requested = value; }

    /// <summary>Starts watching the signals (clearing <see cref="Requested"/>); dispose of the result to restore the defaults.</summary>
    public static IDisposable Watch()
    {
        Requested = false;
        var regs = new List<PosixSignalRegistration>();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                regs.Add(PosixSignalRegistration.Create(signal, ctx =>
                {
                    if (Requested) return; // a second signal ends the process at once
                    ctx.Cancel = true;
                    Requested = true;
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
        return new Registrations(regs);
    }

    private sealed class Registrations : IDisposable
    {
        private readonly List<PosixSignalRegistration> _regs;
        public Registrations(List<PosixSignalRegistration> regs) { _regs = regs; }
        public void Dispose() { foreach (var r in _regs) r.Dispose(); }
    }
}
