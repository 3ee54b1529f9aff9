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
        // Xvfb picks a free display number itself and says which once it is ready, so two runs started at
        // once never share a server.
        for (var attempt = 0; attempt < 3 && _server == null; attempt++)
        {
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "2560x1600x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var number = new TaskCompletionSource<int?>(TaskCreationOptions.RunContinuationsAsynchronously);
            var p = new Process { StartInfo = psi };
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) number.TrySetResult(null);
                else if (int.TryParse(e.Data.Trim(), out var n) && n >= 0) number.TrySetResult(n);
            };
            p.ErrorDataReceived += (_, _) => { };
            try { p.Start(); }
            catch (System.ComponentModel.Win32Exception) { throw new InvalidOperationException("DISPLAY is not set and Xvfb is not installed."); }
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            if (!number.Task.Wait(TimeSpan.FromSeconds(30)) || number.Task.Result is not { } display || p.HasExited)
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                continue;
            }
            _server = p;
            SetEnvironment("DISPLAY", $":{display}");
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
