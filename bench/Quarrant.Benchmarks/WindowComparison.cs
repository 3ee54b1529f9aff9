using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Quarrant.Benchmarks;

/// <summary>
/// The game's window against a bare raylib program, run side by side as separate processes on the same
/// display: start to the first presented frame (each program presents one frame and exits; the game's
/// dump and the bare program both say when, counted from the process's start), the peak memory of a
/// windowed level, and the uncapped frame time of a started level 15. Prints each pair and its ratio. <c>dotnet run -c Release --project bench/Quarrant.Benchmarks -- window [--runs N]</c>
/// </summary>
public static class WindowComparison
{
    private const int LevelFrames = 900;

    public static int Run(string[] args)
    {
        var runs = 7;
        for (var i = 0; i < args.Length; i++)
            if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
        BenchDisplay.Ensure();
        var game = Path.Combine(AppContext.BaseDirectory, "quarrant.dll");
        var bare = Path.Combine(AppContext.BaseDirectory, "bare-raylib.dll");
        foreach (var f in new[] { game, bare })
            if (!File.Exists(f)) { Console.Error.WriteLine($"missing {f}"); return 1; }
        var work = Directory.CreateTempSubdirectory("quarrant-window-bench-").FullName;
        try
        {
            var start = Path.Combine(work, "start.txt");
            File.WriteAllText(start, "0.3 press StartButton\n");
            string[] Level(string data) =>
            [
                "--data-dir", data, "--seed", "3", "--scene", "Level Scene", "--pref", "tutorialMode=int:0",
                "--pref", "currentLevel=int:15", "--input", start,
            ];

            // Warm the disk cache and the display once, unmeasured.
            Launch(bare, "--frames", "1");
            Launch(game, "--frames", "1", "--data-dir", Path.Combine(work, "warm"));

            Console.WriteLine($"Start: from the process's start to its first presented frame, and from launch to exit (medians of {runs} runs):");
            var bareStarts = new List<(double first, double exit)>();
            var barePictureStarts = new List<(double first, double exit)>();
            var gameStarts = new List<(double first, double exit)>();
            var levelStarts = new List<(double first, double exit)>();
            for (var r = 0; r < runs; r++)
            {
                bareStarts.Add(BareStart(bare, "--frames", "1"));
                barePictureStarts.Add(BareStart(bare, "--frames", "1", "--picture"));
                gameStarts.Add(GameStart(game, work, ["--frames", "1", "--seed", "3", "--data-dir", Path.Combine(work, "start" + r)]));
                levelStarts.Add(GameStart(game, work, ["--frames", "1", .. Level(Path.Combine(work, "level-start" + r))]));
            }
            var bareFirst = Median(bareStarts.Select(s => s.first).ToList());
            var bareExit = Median(bareStarts.Select(s => s.exit).ToList());
            void Row(string what, List<(double first, double exit)> runs)
            {
                var first = Median(runs.Select(s => s.first).ToList());
                var exit = Median(runs.Select(s => s.exit).ToList());
                Console.WriteLine($"  {what,-30} first frame {first,6:F0} ms ({first / bareFirst:F2} x)   launch to exit {exit,6:F0} ms ({exit / bareExit:F2} x)");
            }
            Row("bare raylib window", bareStarts);
            Row("bare raylib, level picture", barePictureStarts);
            Row("game, main menu", gameStarts);
            Row("game, level 15", levelStarts);

            Console.WriteLine($"Peak memory, {LevelFrames} frames:");
            var bareMem = Launch(bare, "--frames", LevelFrames.ToString(CultureInfo.InvariantCulture), "--picture").peakMb;
            var gameMem = Launch(game, ["--frames", LevelFrames.ToString(CultureInfo.InvariantCulture), .. Level(Path.Combine(work, "memory"))]).peakMb;
            Console.WriteLine($"  bare raylib, level picture   {bareMem,8:F0} MB");
            Console.WriteLine($"  game, level 15               {gameMem,8:F0} MB   ({gameMem / bareMem:F2} x)");

            Console.WriteLine($"Frame time of a started level 15, uncapped ({LevelFrames} frames, mean after the first second):");
            var bareRun = Launch(bare, "--frames", LevelFrames.ToString(CultureInfo.InvariantCulture), "--picture");
            var frameLine = bareRun.output.Split('\n').First(l => l.StartsWith("frame_ms ", StringComparison.Ordinal));
            var bareFrame = double.Parse(frameLine.Split(' ')[2], CultureInfo.InvariantCulture);
            var dump = Path.Combine(work, "frame.json");
            var gameRun = Launch(game, ["--frames", LevelFrames.ToString(CultureInfo.InvariantCulture), "--max-fps", "0", "--dump", dump, .. Level(Path.Combine(work, "frame"))]);
            Console.WriteLine($"  bare raylib, level picture   {bareFrame,8:F2} ms");
            if (gameRun.exit == 0 && File.Exists(dump))
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(dump));
                var fm = doc.RootElement.GetProperty("frame_ms");
                var mean = fm.GetProperty("mean").GetDouble();
                Console.WriteLine($"  game, level 15               {mean,8:F2} ms   ({mean / bareFrame:F2} x; p95 {fm.GetProperty("p95").GetDouble():F2} ms over {fm.GetProperty("frames").GetInt32()} frames)");
            }
            else Console.WriteLine($"  game, level 15: no frame figures (exit {gameRun.exit}): {gameRun.output.Trim()}");
            return 0;
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    private static (double first, double exit) BareStart(string dll, params string[] args)
    {
        var run = Launch(dll, args);
        var line = run.output.Split('\n').FirstOrDefault(l => l.StartsWith("start_ms ", StringComparison.Ordinal));
        return (line != null ? double.Parse(line[9..], CultureInfo.InvariantCulture) : double.NaN, run.ms);
    }

    private static (double first, double exit) GameStart(string dll, string work, string[] args)
    {
        var dump = Path.Combine(work, "start-dump.json");
        File.Delete(dump);
        var run = Launch(dll, [.. args, "--dump", dump]);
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
    private static (double ms, double peakMb, int exit, string output) Launch(string dll, params string[] args)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var psi = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(dll);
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
