using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Quarrant.Benchmarks;

/// <summary>
/// The game's window against a bare raylib program, run side by side as separate processes on the same
/// display: start to the first presented frame (each program presents one frame and exits; the game's
/// dump and the bare program both say when, counted from the process's start), the peak memory of a
/// windowed level, and the uncapped frame time of a started level 15. Prints each pair and its ratio,
/// for the development builds (JIT) and for the native builds a release ships (both programs published
/// ahead of time here, unless <c>--no-native</c>).
/// <c>dotnet run -c Release --project bench/Quarrant.Benchmarks -- window [--runs N] [--no-native]</c>
/// </summary>
public static class WindowComparison
{
    private const int LevelFrames = 900;

    /// <summary>A program to launch: a .NET assembly run by the dotnet host, or a native executable.</summary>
    private sealed record Program(string Path, bool Managed);

    public static int Run(string[] args)
    {
        var runs = 7;
        var native = true;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--no-native") native = false;
        }
        BenchDisplay.Ensure();
        var game = new Program(System.IO.Path.Combine(AppContext.BaseDirectory, "quarrant.dll"), true);
        var bare = new Program(System.IO.Path.Combine(AppContext.BaseDirectory, "bare-raylib.dll"), true);
        foreach (var f in new[] { game, bare })
            if (!File.Exists(f.Path)) { Console.Error.WriteLine($"missing {f.Path}"); return 1; }
        var work = Directory.CreateTempSubdirectory("quarrant-window-bench-").FullName;
        try
        {
            Program? nativeGame = null, nativeBare = null;
            if (native)
            {
                Console.WriteLine("Publishing the native builds...");
                nativeGame = PublishNative("src/Quarrant.Desktop/Quarrant.Desktop.csproj", "quarrant", System.IO.Path.Combine(work, "native-game"));
                nativeBare = PublishNative("bench/Quarrant.BareRaylib/Quarrant.BareRaylib.csproj", "bare-raylib", System.IO.Path.Combine(work, "native-bare"));
                if (nativeGame == null || nativeBare == null) return 1;
            }

            var start = System.IO.Path.Combine(work, "start.txt");
            File.WriteAllText(start, "0.3 press StartButton\n");
            string[] Level(string data) =>
            [
                "--data-dir", data, "--seed", "3", "--scene", "Level Scene", "--pref", "tutorialMode=int:0",
                "--pref", "currentLevel=int:15", "--input", start,
            ];
            var data = 0;
            string Data() => System.IO.Path.Combine(work, "data" + data++);

            // Warm the disk cache and the display once, unmeasured.
            foreach (var p in new[] { bare, nativeBare })
                if (p != null) Launch(p, "--frames", "1");
            foreach (var p in new[] { game, nativeGame })
                if (p != null) Launch(p, "--frames", "1", "--data-dir", Data());

            Console.WriteLine($"Start: from the process's start to its first presented frame, and from launch to exit (medians of {runs} runs, taken in turn):");
            var rows = new List<(string what, Func<(double first, double exit)> measure, List<(double first, double exit)> runs)>
            {
                ("bare raylib window", () => BareStart(bare, "--frames", "1"), new()),
                ("bare raylib, level picture", () => BareStart(bare, "--frames", "1", "--picture"), new()),
                ("game, main menu", () => GameStart(game, work, ["--frames", "1", "--seed", "3", "--data-dir", Data()]), new()),
                ("game, level 15", () => GameStart(game, work, ["--frames", "1", .. Level(Data())]), new()),
            };
            if (nativeGame != null && nativeBare != null)
            {
                rows.Add(("native: bare raylib window", () => BareStart(nativeBare, "--frames", "1"), new()));
                rows.Add(("native: game, main menu", () => GameStart(nativeGame, work, ["--frames", "1", "--seed", "3", "--data-dir", Data()]), new()));
                rows.Add(("native: game, level 15", () => GameStart(nativeGame, work, ["--frames", "1", .. Level(Data())]), new()));
            }
            for (var r = 0; r < runs; r++)
                foreach (var row in rows) row.runs.Add(row.measure());

            var bareFirst = Median(rows[0].runs.Select(s => s.first).ToList());
            var bareExit = Median(rows[0].runs.Select(s => s.exit).ToList());
            var nativeRow = rows.FindIndex(r => r.what == "native: bare raylib window");
            var nativeBareFirst = nativeRow >= 0 ? Median(rows[nativeRow].runs.Select(s => s.first).ToList()) : double.NaN;
            foreach (var (what, _, measured) in rows)
            {
                var first = Median(measured.Select(s => s.first).ToList());
                var exit = Median(measured.Select(s => s.exit).ToList());
                var againstNative = what.StartsWith("native:", StringComparison.Ordinal) ? $"; {first / nativeBareFirst:F2} x the native bare window" : "";
                Console.WriteLine($"  {what,-30} first frame {first,6:F0} ms ({first / bareFirst:F2} x{againstNative})   launch to exit {exit,6:F0} ms ({exit / bareExit:F2} x)");
            }

            var frames = LevelFrames.ToString(CultureInfo.InvariantCulture);
            Console.WriteLine($"Peak memory, {LevelFrames} frames of a started level 15 (the bare program: the same picture):");
            var bareMem = Launch(bare, "--frames", frames, "--picture").peakMb;
            var gameMem = Launch(game, ["--frames", frames, .. Level(Data())]).peakMb;
            Console.WriteLine($"  bare raylib, level picture     {bareMem,8:F0} MB");
            Console.WriteLine($"  game, level 15                 {gameMem,8:F0} MB   ({gameMem / bareMem:F2} x)");
            if (nativeGame != null && nativeBare != null)
            {
                var nativeBareMem = Launch(nativeBare, "--frames", frames, "--picture").peakMb;
                var nativeGameMem = Launch(nativeGame, ["--frames", frames, .. Level(Data())]).peakMb;
                Console.WriteLine($"  native: bare, level picture    {nativeBareMem,8:F0} MB");
                Console.WriteLine($"  native: game, level 15         {nativeGameMem,8:F0} MB   ({nativeGameMem / nativeBareMem:F2} x the native bare, {nativeGameMem / bareMem:F2} x the bare)");
            }

            Console.WriteLine($"Frame time of a started level 15, uncapped ({LevelFrames} frames, mean after the first second):");
            var bareFrame = BareFrame(bare, frames);
            Console.WriteLine($"  bare raylib, level picture     {bareFrame,8:F2} ms");
            GameFrame("game, level 15", game, work, frames, Level(Data()), bareFrame);
            if (nativeGame != null && nativeBare != null)
            {
                var nativeBareFrame = BareFrame(nativeBare, frames);
                Console.WriteLine($"  native: bare, level picture    {nativeBareFrame,8:F2} ms");
                GameFrame("native: game, level 15", nativeGame, work, frames, Level(Data()), nativeBareFrame);
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    private static double BareFrame(Program bare, string frames)
    {
        var run = Launch(bare, "--frames", frames, "--picture");
        var line = run.output.Split('\n').First(l => l.StartsWith("frame_ms ", StringComparison.Ordinal));
        return double.Parse(line.Split(' ')[2], CultureInfo.InvariantCulture);
    }

    private static void GameFrame(string what, Program game, string work, string frames, string[] level, double bareFrame)
    {
        var dump = System.IO.Path.Combine(work, "frame.json");
        File.Delete(dump);
        var run = Launch(game, ["--frames", frames, "--max-fps", "0", "--dump", dump, .. level]);
        if (run.exit == 0 && File.Exists(dump))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            var fm = doc.RootElement.GetProperty("frame_ms");
            var mean = fm.GetProperty("mean").GetDouble();
            Console.WriteLine($"  {what,-30} {mean,8:F2} ms   ({mean / bareFrame:F2} x; p95 {fm.GetProperty("p95").GetDouble():F2} ms over {fm.GetProperty("frames").GetInt32()} frames)");
        }
        else Console.WriteLine($"  {what}: no frame figures (exit {run.exit}): {run.output.Trim()}");
    }

    /// <summary>Publishes a project of the repository as a native program; null (said) when that fails.</summary>
    private static Program? PublishNative(string project, string name, string output)
    {
        string? root = null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null && root == null; dir = dir.Parent)
            if (File.Exists(System.IO.Path.Combine(dir.FullName, project))) root = dir.FullName;
        if (root == null)
        {
            Console.Error.WriteLine($"{project} was not found above {AppContext.BaseDirectory}");
            return null;
        }
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var psi = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "publish", System.IO.Path.Combine(root, project), "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "-o", output, "-nologo" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        var program = System.IO.Path.Combine(output, name);
        if (p.ExitCode == 0 && File.Exists(program)) return new Program(program, false);
        Console.Error.WriteLine($"publishing {project} failed (exit {p.ExitCode}):\n{stdout.Result}{stderr.Result}");
        return null;
    }

    private static (double first, double exit) BareStart(Program bare, params string[] args)
    {
        var run = Launch(bare, args);
        var line = run.output.Split('\n').FirstOrDefault(l => l.StartsWith("start_ms ", StringComparison.Ordinal));
        return (line != null ? double.Parse(line[9..], CultureInfo.InvariantCulture) : double.NaN, run.ms);
    }

    private static (double first, double exit) GameStart(Program game, string work, string[] args)
    {
        var dump = System.IO.Path.Combine(work, "start-dump.json");
        File.Delete(dump);
        var run = Launch(game, [.. args, "--dump", dump]);
        if (run.exit != 0 || !File.Exists(dump)) return (double.NaN, run.ms);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        return (doc.RootElement.GetProperty("start_ms").GetDouble(), run.ms);
    }

    private static double Median(List<double> values)
    {
        var s = values.OrderBy(v => v).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>Runs a program to its end: wall time from launch to exit, its peak resident memory, its output.</summary>
    private static (double ms, double peakMb, int exit, string output) Launch(Program program, params string[] args)
    {
        ProcessStartInfo psi;
        if (program.Managed)
        {
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            psi = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host);
            psi.ArgumentList.Add(program.Path);
        }
        else psi = new ProcessStartInfo(program.Path);
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        foreach (var a in args) psi.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        long peakKb = 0;
        var status = $"/proc/{p.Id}/status";
        while (!p.WaitForExit(5))
        {
            try
            {
                foreach (var line in File.ReadLines(status))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                        peakKb = Math.Max(peakKb, long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture));
            }
            catch (IOException) { }
        }
        var ms = clock.Elapsed.TotalMilliseconds;
        return (ms, peakKb / 1024.0, p.ExitCode, stdout.Result + stderr.Result);
    }
}
