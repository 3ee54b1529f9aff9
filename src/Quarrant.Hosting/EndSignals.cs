using System.Runtime.InteropServices;

namespace Quarrant.Hosting;

/// <summary>
/// The signals that ask a program to end (SIGTERM, SIGINT from Ctrl+C, SIGHUP when its terminal goes): the
/// first one is noted, and the run ends the orderly way at the end of its frame, as if the game had quit. A
/// second one ends the program at once, for a run that does not get to its end.
/// </summary>
public sealed class EndSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile string? _received;

    private EndSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (_received != null) return; // the second time: the system's own way
                    _received = Name(context.Signal);
                    context.Cancel = true;
                }));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                // A system without that signal ends the program its own way.
            }
        }
    }

    /// <summary>Starts listening.</summary>
    public static EndSignals Listen() => new();

    /// <summary>The name of the first signal received ("SIGTERM"), or null while none came.</summary>
    public string? Received => _received;

    private static string Name(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGTERM => "SIGTERM",
        PosixSignal.SIGINT => "SIGINT",
        PosixSignal.SIGHUP => "SIGHUP",
        _ => signal.ToString(),
    };

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
