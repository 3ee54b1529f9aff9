using System.Diagnostics;

namespace Quarrant.Tests.Desktop;

/// <summary>Runs a program of ours to its end, as the window tests do.</summary>
internal static class ProgramRun
{
    /// <summary>
    /// Starts it with its input closed and waits for its exit; one that runs past <paramref name="timeout"/>
    /// is killed and fails the test. Gives the exit code and everything it printed.
    /// </summary>
    public static (int exit, string output) Complete(ProcessStartInfo psi, TimeSpan timeout)
    {
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.RedirectStandardInput = true;
        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"the program did not finish within {timeout.TotalSeconds} s:\n{stdout.Result}\n{stderr.Result}");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
