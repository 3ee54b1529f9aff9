using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Quarrant.Tests.Desktop;

/// <summary>Tests of the native release build share one build: it is made once for the test run.</summary>
[CollectionDefinition("Native build")]
public sealed class NativeBuildCollection : ICollectionFixture<NativeBuild>, ICollectionFixture<XvfbDisplay>;

/// <summary>
/// The game as a release ships it: published once for the test run as one native program, with its release
/// archive, from a copy of the sources (so the build beside the tests is never touched). Tests fail, saying
/// why, when it can't be made.
/// </summary>
public sealed class NativeBuild : IDisposable
{
    // A bound on a build that hangs; the build itself takes under a minute here.
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(10);

    private readonly string _dir;

    public NativeBuild()
    {
        _dir = Directory.CreateTempSubdirectory("quarrant-native-").FullName;
        try
        {
            var root = RepositoryRoot();
            if (root == null)
            {
                Error = $"the sources were not found above {AppContext.BaseDirectory}";
                return;
            }
            foreach (var file in new[] { "Directory.Build.props", "Directory.Packages.props", "global.json" })
                if (File.Exists(Path.Combine(root, file))) File.Copy(Path.Combine(root, file), Path.Combine(_dir, file));
            CopySources(Path.Combine(root, "src"), Path.Combine(_dir, "src"));
            var output = Path.Combine(_dir, "out");
            var (exit, log) = Publish(Path.Combine(_dir, "src", "Quarrant.Desktop", "Quarrant.Desktop.csproj"), output);
            var program = Path.Combine(output, OperatingSystem.IsWindows() ? "quarrant.exe" : "quarrant");
            if (exit != 0 || !File.Exists(program))
            {
                Error = $"dotnet publish of the native build failed (exit {exit}):\n{Tail(log, 40)}";
                return;
            }
            Program = program;
            Output = output;
            Archive = Directory.GetFiles(_dir, "quarrant-*.tar.gz").SingleOrDefault();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            Error = $"the native build could not be made: {e.Message}";
        }
    }

    /// <summary>The native program, once made.</summary>
    public string? Program { get; }
    /// <summary>The publish directory: the program and the release's files beside it.</summary>
    public string? Output { get; }
    /// <summary>The release archive the publish packed (quarrant-VERSION-RID.tar.gz).</summary>
    public string? Archive { get; }
    public string? Error { get; }

    /// <summary>Fails the calling test when there is no native program.</summary>
    public string Require()
    {
        if (Program == null) Assert.Fail(Error ?? "no native build");
        return Program;
    }

    internal static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Directory.Packages.props")) && Directory.Exists(Path.Combine(dir.FullName, "src")))
                return dir.FullName;
        return null;
    }

    private static void CopySources(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.EnumerateDirectories(from))
        {
            var name = Path.GetFileName(dir);
            if (name is "bin" or "obj") continue;
            CopySources(dir, Path.Combine(to, name));
        }
    }

    private static (int exit, string log) Publish(string project, string output)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var psi = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "-o", output, "-p:ReleaseArchive=true", "-nologo", "-nodeReuse:false" })
            psi.ArgumentList.Add(a);
        // The test run's own build settings are not the release's.
        foreach (var key in psi.Environment.Keys.Where(k => k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase) || k.StartsWith("VSTEST", StringComparison.OrdinalIgnoreCase)).ToList())
            psi.Environment.Remove(key);
        psi.Environment["MSBUILDDISABLENODEREUSE"] = "1";
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        psi.Environment["DOTNET_NOLOGO"] = "1";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Patience))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return (-1, $"still building after {Patience.TotalMinutes} minutes\n{stdout.Result}{stderr.Result}");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    private static string Tail(string text, int lines)
    {
        var all = text.Split('\n');
        var sb = new StringBuilder();
        foreach (var line in all.Skip(Math.Max(0, all.Length - lines))) sb.AppendLine(line.TrimEnd());
        return sb.ToString();
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
