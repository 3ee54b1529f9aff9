using System.Globalization;
using System.Runtime.InteropServices;

namespace Quarrant.Tests.Probes;

/// <summary>
/// A test run started in the background by a non-interactive shell (`cmd &`) has SIGINT ignored, and every child
/// it starts inherits that, so a child asked to stop with Ctrl+C would never hear it. Children of the tests are
/// started with the interrupt back at its default, as from a terminal.
/// </summary>
internal static class InheritedSignals
{
    private const int Interrupt = 2;
    private static readonly Lazy<bool> Restored = new(RestoreInterrupt);

    /// <summary>Puts SIGINT back to its default in this process if it was ignored when the run began (once).</summary>
    public static void LetChildrenHearInterrupts() => _ = Restored.Value;

    private static bool RestoreInterrupt()
    {
        if (!OperatingSystem.IsLinux() || !IsIgnored(Interrupt)) return false;
        // The runtime installs no handler of its own for a signal that was ignored at its start, so nothing of
        // its is replaced here.
        signal(Interrupt, IntPtr.Zero); // SIG_DFL
        return true;
    }

    private static bool IsIgnored(int signalNumber)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                    return (ulong.Parse(line.AsSpan(7).Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture) & (1UL << (signalNumber - 1))) != 0;
        }
        catch (IOException) { }
        return false;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern IntPtr signal(int signum, IntPtr handler);
}
