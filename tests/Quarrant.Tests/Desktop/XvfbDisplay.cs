using System.Diagnostics;

namespace Quarrant.Tests.Desktop;

/// <summary>Window tests share one X display, and never run alongside each other.</summary>
[CollectionDefinition("Window")]
public sealed class WindowCollection : ICollectionFixture<XvfbDisplay>;

/// <summary>
/// The X display the window tests draw on: the desktop's own when DISPLAY is set, otherwise a private
/// Xvfb started for the run and stopped after it. Without either the tests fail, saying why.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    /// <summary>How long Xvfb may take to be ready (much longer than it does, on a machine that is busy with other work).</summary>
    private static readonly TimeSpan StartPatience = TimeSpan.FromSeconds(30);

    private readonly Process? _server;

    public XvfbDisplay()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }
        var xvfb = SystemTool.Find("Xvfb");
        if (xvfb == null)
        {
            Error = "Xvfb is not installed and DISPLAY is not set: the window tests need an X display (apt-get install xvfb).";
            return;
        }
        // Xvfb picks a free display number itself and says which once it is ready: test runs started at the same
        // moment (other checkouts, other programs) can never end up on one server, as with a number guessed here.
        for (var attempt = 0; attempt < 3 && _server == null; attempt++)
        {
            // A small shell keeps watch: if the test run dies without cleaning up, the server goes with it.
            var watch = $"'{xvfb}' -displayfd 1 -screen 0 1024x1280x24 -nolisten tcp & x=$!; " +
                        "trap 'kill $x 2>/dev/null; wait $x; exit 0' TERM INT; " +
                        $"while kill -0 {Environment.ProcessId} 2>/dev/null && kill -0 $x 2>/dev/null; do sleep 1; done; kill $x 2>/dev/null; wait $x";
            var psi = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add(watch);
            var number = new TaskCompletionSource<int?>(TaskCreationOptions.RunContinuationsAsynchronously);
            var p = new Process { StartInfo = psi };
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) number.TrySetResult(null);
                else if (int.TryParse(e.Data.Trim(), out var n) && n >= 0) number.TrySetResult(n);
            };
            p.ErrorDataReceived += (_, _) => { };
            p.Start();
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            if (!number.Task.Wait(StartPatience) || number.Task.Result is not { } display || p.HasExited)
            {
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                p.Dispose();
                continue;
            }
            _server = p;
            Display = $":{display}";
            StartedHere = true;
        }
        if (_server == null) Error = $"Xvfb did not start (three tries of {StartPatience.TotalSeconds} s each).";
    }

    public string? Display { get; }
    public string? Error { get; }
    /// <summary>The display is our own Xvfb (no GPU: GL runs in software).</summary>
    public bool StartedHere { get; }

    /// <summary>Fails the calling test when there is no display.</summary>
    public string Require()
    {
        if (Error != null || Display == null) Assert.Fail(Error ?? "No X display.");
        return Display!;
    }

    /// <summary>Environment a windowed child process needs.</summary>
    public Dictionary<string, string> ChildEnvironment()
    {
        var env = new Dictionary<string, string> { ["DISPLAY"] = Require() };
        if (StartedHere) env["LIBGL_ALWAYS_SOFTWARE"] = "1";
        return env;
    }

    /// <summary>
    /// Opens a small hidden window in the test process itself, on the display (the window system reads the
    /// process's own environment, which .NET's copy does not reach). Returns null, or what went wrong.
    /// </summary>
    public static string? OpenHiddenWindow(string display, bool software, string title)
    {
        SetNativeEnvironment("DISPLAY", display);
        if (software) SetNativeEnvironment("LIBGL_ALWAYS_SOFTWARE", "1");
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        Raylib_cs.Raylib.InitWindow(64, 64, title);
        return Raylib_cs.Raylib.IsWindowReady() ? null : $"could not open a window on display {display}";
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    private static void SetNativeEnvironment(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        SetEnv(name, value, 1);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    private static int Terminate(int pid)
    {
        try { return SendSignal(pid, 15); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return -1; }
    }

    public void Dispose()
    {
        if (_server == null) return;
        try
        {
            // Asked politely, Xvfb removes its socket and lock file; killed outright it leaves them behind.
            if (!_server.HasExited && (Terminate(_server.Id) != 0 || !_server.WaitForExit(10000)))
            {
                _server.Kill(entireProcessTree: true);
                _server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
