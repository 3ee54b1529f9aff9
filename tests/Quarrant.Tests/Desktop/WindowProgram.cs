using System.Diagnostics;

namespace Quarrant.Tests.Desktop;

/// <summary>Runs the real program in a window on the tests' display, each run in a data directory of its own under <paramref name="dir"/>.</summary>
internal sealed class WindowProgram(XvfbDisplay display, string dir)
{
    // Only a bound on a program that hangs: under software GL on a busy machine the longest run takes a minute.
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);

    /// <summary>Runs to the end and reads the screenshot it saved (seed 1 unless given).</summary>
    public Png Shoot(string name, Dictionary<string, string> env, params string[] args)
    {
        var shot = Path.Combine(dir, name + ".png");
        var all = new List<string> { "--screenshot", shot };
        if (!args.Contains("--data-dir")) all.AddRange(new[] { "--data-dir", Path.Combine(dir, name + "-data") });
        if (!args.Contains("--seed")) all.AddRange(new[] { "--seed", "1" });
        all.AddRange(args);
        var (exit, output) = Run(all, env);
        Assert.True(exit == 0, $"the program exited with {exit}:\n{output}");
        Assert.True(File.Exists(shot), $"no screenshot was written:\n{output}");
        return Png.Load(shot);
    }

    public (int exit, string output) Run(IEnumerable<string> args, Dictionary<string, string> env, bool withDisplay = true)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "quarrant.dll");
        Assert.True(File.Exists(dll), $"the desktop program is not next to the tests: {dll}");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var psi = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (withDisplay)
            foreach (var (k, v) in display.ChildEnvironment()) psi.Environment[k] = v;
        else
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        foreach (var (k, v) in env) psi.Environment[k] = v;

        return ProgramRun.Complete(psi, Timeout);
    }
}
