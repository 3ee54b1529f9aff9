using System.Diagnostics;

namespace Quarrant.Benchmarks;

/// <summary>
/// The X display the window benchmarks draw on: the desktop's own when DISPLAY is set, otherwise a
/// private Xvfb (software GL) started for the run. Child processes inherit the choice.
/// </summary>
public static class BenchDisplay
{
    private static Process? _server;

    public static void Ensure()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        var random = new Random();
        for (var attempt = 0; attempt < 5 && _server == null; attempt++)
        {
            var n = 200 + random.Next(100);
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1024x1280x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            Process p;
            try { p = Process.Start(psi)!; }
            catch (System.ComponentModel.Win32Exception) { throw new InvalidOperationException("DISPLAY is not set and Xvfb is not installed."); }
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var ready = Stopwatch.StartNew();
            while (!p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}") && ready.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(20);
            if (p.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}")) { if (!p.HasExited) p.Kill(); continue; }
            _server = p;
            SetEnvironment("DISPLAY", $":{n}");
            SetEnvironment("LIBGL_ALWAYS_SOFTWARE", "1");
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
        }
        if (_server == null) throw new InvalidOperationException("Xvfb did not start.");
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNative(string name, string value, int overwrite);

    // The window system reads the process's own environment, which .NET's copy does not reach;
    // child processes get .NET's.
    private static void SetEnvironment(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        SetNative(name, value, 1);
    }

    public static void Stop()
    {
        if (_server == null) return;
        try { if (!_server.HasExited) { _server.Kill(); _server.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        _server = null;
    }
}
