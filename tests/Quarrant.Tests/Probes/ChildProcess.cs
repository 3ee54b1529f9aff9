using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;

namespace Quarrant.Tests.Probes;

/// <summary>
/// A program of ours run as a child process (the game, or the save probe), its standard output read
/// line by line as it comes and its errors collected.
/// </summary>
internal sealed class ChildProcess : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly Process _process;
    private readonly BlockingCollection<string> _lines = new();
    private readonly StringBuilder _errors = new();
    private readonly TaskCompletionSource _outputDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _errorsDone = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The game's own program, next to the tests.</summary>
    public static string Game => Program("quarrant.dll");

    /// <summary>The small program that writes to a real save until it is killed.</summary>
    public static string SaveProbe => Program("Quarrant.SaveProbe.dll");

    private static string Program(string dll)
    {
        var path = Path.Combine(AppContext.BaseDirectory, dll);
        Assert.True(File.Exists(path), $"{dll} is not next to the tests: {path}");
        return path;
    }

    /// <param name="launcher">A program the child is started through, with its arguments (the dotnet host and
    /// the child's own command line follow them): to run it as another user, under limits...</param>
    public ChildProcess(string dll, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, string? workingDirectory = null,
        IReadOnlyList<string>? launcher = null)
    {
        InheritedSignals.LetChildrenHearInterrupts();
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host)) host = "dotnet";
        var psi = new ProcessStartInfo(launcher is { Count: > 0 } ? launcher[0] : host)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            WorkingDirectory = workingDirectory ?? AppContext.BaseDirectory,
        };
        if (launcher is { Count: > 0 })
        {
            foreach (var a in launcher.Skip(1)) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add(host);
        }
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Never a window, whatever the machine running the tests has.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (environment != null)
            foreach (var (k, v) in environment)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }

        _process = new Process { StartInfo = psi };
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) _outputDone.TrySetResult();
            else _lines.Add(e.Data);
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) _errorsDone.TrySetResult();
            else lock (_errors) _errors.AppendLine(e.Data);
        };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public TextWriter Input => _process.StandardInput;

    public bool HasExited => _process.HasExited;

    public int Id => _process.Id;

    public string Errors
    {
        get { lock (_errors) return _errors.ToString(); }
    }

    /// <summary>The next line of standard output; fails the test if none comes in time.</summary>
    public string ReadLine(TimeSpan? timeout = null)
    {
        if (_lines.TryTake(out var line, timeout ?? Patience)) return line;
        Assert.Fail($"the child printed nothing in {(timeout ?? Patience).TotalSeconds} s; exited: {_process.HasExited}; errors:\n{Errors}");
        return "";
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    /// <summary>Sends a signal (15 SIGTERM, 2 SIGINT...) as another program or the terminal would.</summary>
    public void Signal(int signal) => Assert.Equal(0, Kill(_process.Id, signal));

    /// <summary>Kills the process the way a power cut or kill -9 would: no chance to clean up.</summary>
    public void KillHard()
    {
        try { _process.Kill(); } catch (InvalidOperationException) { }
        WaitForEnd();
    }

    /// <summary>Waits for the exit; fails the test if it does not come. Returns the exit code.</summary>
    public int WaitForExit(TimeSpan? timeout = null)
    {
        if (!_process.WaitForExit(timeout ?? Patience))
        {
            KillHard();
            Assert.Fail($"the child did not finish within {(timeout ?? Patience).TotalSeconds} s; errors:\n{Errors}");
        }
        WaitForEnd();
        return _process.ExitCode;
    }

    /// <summary>Every line of standard output not read yet (after the exit).</summary>
    public List<string> RemainingLines()
    {
        WaitForEnd();
        var rest = new List<string>();
        while (_lines.TryTake(out var line)) rest.Add(line);
        return rest;
    }

    private void WaitForEnd()
    {
        _process.WaitForExit();
        Task.WaitAll(new Task[] { _outputDone.Task, _errorsDone.Task }, Patience);
    }

    public void Dispose()
    {
        if (!_process.HasExited) KillHard();
        _process.Dispose();
        _lines.Dispose();
    }
}
