using System.Runtime.InteropServices;

namespace Seamwright.Desktop.Host;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (a logout, a shutdown, Ctrl+C) end the game as closing its window does: the game's loop
/// sees <see cref="Requested"/> at its next frame and leaves, saving on its way out. The signal's thread only notes
/// it. A second signal is left to end the process at once, for a game that no longer gets to its next frame.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _count;

    public StopSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, Note));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                // a system without this signal simply ends the game its own way
            }
        }
    }

    public bool Requested => Volatile.Read(ref _count) > 0;

    private void Note(PosixSignalContext context) => context.Cancel = Interlocked.Increment(ref _count) == 1;

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
