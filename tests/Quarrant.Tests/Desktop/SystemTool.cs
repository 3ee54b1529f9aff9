using System.Diagnostics;

namespace Quarrant.Tests.Desktop;

/// <summary>
/// A program of the system that a test needs (the desktop's validators, the X property reader): found on
/// the PATH, or installed from its Debian package where it is missing and the tests run as root, the way
/// .ci/run installs Xvfb. Tests fail, saying what to install, when it can be neither found nor installed.
/// </summary>
internal static class SystemTool
{
    private static readonly object InstallLock = new();

    public static string Require(string command, string package)
    {
        if (Find(command) is { } found) return found;
        lock (InstallLock)
        {
            if (Find(command) is { } raced) return raced;
            var log = "";
            if (Environment.UserName == "root" && Find("apt-get") != null)
            {
                // A machine whose package lists were never fetched knows no packages: fetch them and try again.
                var (exit, output) = Apt("install", "-y", "-qq", package);
                log = output;
                if (exit != 0)
                {
                    Apt("update", "-qq");
                    (_, log) = Apt("install", "-y", "-qq", package);
                }
            }
            return Find(command) ?? throw new Xunit.Sdk.XunitException(
                $"'{command}' is not installed and could not be installed (apt-get install {package}):\n{log}");
        }
    }

    private static (int exit, string output) Apt(params string[] args)
    {
        var psi = new ProcessStartInfo("apt-get");
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DEBIAN_FRONTEND"] = "noninteractive";
        return ProgramRun.Complete(psi, TimeSpan.FromMinutes(5));
    }

    public static string? Find(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
