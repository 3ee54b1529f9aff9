using System.Diagnostics;
using Quarrant.Engine.Services;

namespace Quarrant.Hosting;

/// <summary>
/// Opens web pages in the system's browser. The address is checked again here and handed over as one
/// argument of the desktop's opener program, started directly (never through a command shell), so no
/// text of the address can become a command. Failures are logged, never thrown.
/// </summary>
public sealed class SystemBrowser(ILog log) : IUrlOpener
{
    public bool Open(Uri address)
    {
        if (address == null || !WebAddress.TryParse(address.AbsoluteUri, out var checkedAddress))
        {
            log.Line("A web page was not opened: only http and https addresses are.");
            return false;
        }
        try
        {
            using var process = Process.Start(StartInfo(checkedAddress));
            return process != null || OperatingSystem.IsWindows();
        }
        catch (Exception e)
        {
            log.Line($"The web page {checkedAddress.AbsoluteUri} could not be opened: {e.Message}");
            return false;
        }
    }

    /// <summary>How this system opens an address: the desktop's opener with the address as its only argument.</summary>
    public static ProcessStartInfo StartInfo(Uri address)
    {
        if (OperatingSystem.IsWindows())
        {
            // The system's handler for http(s) addresses; no command interpreter is involved.
            return new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true };
        }
        var psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(address.AbsoluteUri);
        return psi;
    }
}
