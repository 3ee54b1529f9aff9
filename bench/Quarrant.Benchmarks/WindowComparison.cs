using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Quarrant.Benchmarks;

/// <summary>
/// The game's window against a bare raylib program, run side by side as separate processes on the same
/// display: start to the first presented frame (each program presents one frame and exits; the game's
/// dump and the bare program both say when, counted from the process's start), the peak memory of a
/// windowed level, and the uncapped frame time of every screen against the bare program's picture, in a
/// portrait and a full-HD landscape window. Prints each pair and its ratio, for the development builds
/// (JIT) and for the native builds a release ships (both programs published ahead of time here, unless
/// <c>--no-native</c>). <c>--frames-only</c> measures only the frame times, <c>--rounds N</c> of them (0: only the
/// pixels shaded); <c>--build NAME=PATH</c> (repeatable) measures the frames of that build of the game's assembly too,
/// in the same rounds, against the same bare program; <c>--screen TEXT</c> (repeatable) keeps to the screens whose name
/// has that text in it, <c>--size WxH</c> (repeatable) to those window sizes.
/// <c>dotnet run -c Release --project bench/Quarrant.Benchmarks -- window [--runs N] [--rounds N] [--no-native] [--frames-only] [--build NAME=PATH] [--screen TEXT] [--size WxH]</c>
/// </summary>
public static class WindowComparison
{
    private const int LevelFrames = 900;
    /// <summary>Frames of each frame-time run, and the game time each moves on by: five seconds of a screen.</summary>
    private const int FrameCount = 1200;
    private const double FrameStep = 1.0 / 240.0;

    /// <summary>A program to launch: a .NET assembly run by the dotnet host, or a native executable.</summary>
    private sealed record Program(string Path, bool Managed);

    public static int Run(string[] args)
    {
        var runs = 7;
        var rounds = 3;
        var native = true;
        var framesOnly = false;
        var builds = new List<(string name, string path)>();
        var only = new List<string>();
        var sizes = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--rounds" && i + 1 < args.Length) rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--no-native") native = false;
            else if (args[i] == "--frames-only") framesOnly = true;
            else if (args[i] == "--screen" && i + 1 < args.Length) only.Add(args[++i]);
            else if (args[i] == "--size" && i + 1 < args.Length) sizes.Add(args[++i]);
            else if (args[i] == "--build" && i + 1 < args.Length && args[i + 1].Split('=', 2) is [var name, var path])
            {
                builds.Add((name, System.IO.Path.GetFullPath(path)));
                i++;
            }
        }
        BenchDisplay.Ensure();
        var game = new Program(System.IO.Path.Combine(AppContext.BaseDirectory, "quarrant.dll"), true);
        // Other builds of the game (an older one, say) may have their frames measured beside this one, against the same bare program.
        var others = builds.Select(b => (b.name, new Program(b.path, true))).ToList();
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

            var data = 0;
            string Data() => System.IO.Path.Combine(work, "data" + data++);
            if (framesOnly)
            {
                FrameTable([("game", game), .. others], bare, work, Data, rounds, only, sizes);
                if (nativeGame != null && nativeBare != null) FrameTable([("game", nativeGame)], nativeBare, work, Data, rounds, only, sizes, "native: ");
                return 0;
            }

            var start = System.IO.Path.Combine(work, "start.txt");
            File.WriteAllText(start, "0.3 press StartButton\n");
            string[] Level(string data) =>
            [
                "--data-dir", data, "--seed", "3", "--scene", "Level Scene", "--pref", "tutorialMode=int:0",
                "--pref", "currentLevel=int:15", "--input", start,
            ];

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
            foreach (var (name, other) in others)
            {
                rows.Add(($"{name}, main menu", () => GameStart(other, work, ["--frames", "1", "--seed", "3", "--data-dir", Data()]), new()));
                rows.Add(($"{name}, level 15", () => GameStart(other, work, ["--frames", "1", .. Level(Data())]), new()));
            }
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
            foreach (var (name, other) in others)
            {
                var otherMem = Launch(other, ["--frames", frames, .. Level(Data())]).peakMb;
                Console.WriteLine($"  {name + ", level 15",-30} {otherMem,8:F0} MB   ({otherMem / bareMem:F2} x)");
            }
            if (nativeGame != null && nativeBare != null)
            {
                var nativeBareMem = Launch(nativeBare, "--frames", frames, "--picture").peakMb;
                var nativeGameMem = Launch(nativeGame, ["--frames", frames, .. Level(Data())]).peakMb;
                Console.WriteLine($"  native: bare, level picture    {nativeBareMem,8:F0} MB");
                Console.WriteLine($"  native: game, level 15         {nativeGameMem,8:F0} MB   ({nativeGameMem / nativeBareMem:F2} x the native bare, {nativeGameMem / bareMem:F2} x the bare)");
            }

            FrameTable([("game", game), .. others], bare, work, Data, rounds, only, sizes);
            if (nativeGame != null && nativeBare != null) FrameTable([("game", nativeGame)], nativeBare, work, Data, rounds, only, sizes, "native: ");
            return 0;
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// A screen of the game measured for its frame time: what it is, the options that open it, and where it
    /// differs from the rest, the frames of its run and the game time each moves on by.
    /// </summary>
    private sealed record Screen(string What, Func<string, string[]> Options, int Frames = FrameCount, double Step = FrameStep);

    /// <summary>
    /// Every screen's uncapped frame time against the bare program's picture at the same window size, for
    /// a portrait window and a full-HD landscape one: each program in turn, round after round, so all see
    /// the same load; the medians of the rounds, and each screen's ratio to the bare picture.
    /// </summary>
    private static void FrameTable(List<(string name, Program program)> games, Program bare, string work, Func<string> data, int runs,
        List<string> only, List<string> sizes, string label = "")
    {
        var scripts = System.IO.Path.Combine(work, "scripts");
        Directory.CreateDirectory(scripts);
        string Script(string name, string text)
        {
            var path = System.IO.Path.Combine(scripts, name);
            File.WriteAllText(path, text);
            return path;
        }
        var start = Script("start.txt", "0.3 press StartButton\n");
        var spin = Script("spin.txt", "0.3 press SpinButton\n");
        var play = Script("play.txt", "0.3 press PlayButton\n");
        var screens = new Screen[]
        {
            new("a started level 15", d => ["--data-dir", d, "--scene", "Level Scene", "--pref", "tutorialMode=int:0", "--pref", "currentLevel=int:15", "--input", start]),
            new("main menu", d => ["--data-dir", d]),
            new("level map", d => ["--data-dir", d, "--scene", "Level Selection"]),
            new("classic board", d => ["--data-dir", d, "--scene", "Classic Board"]),
            new("fortune wheel spinning", d => ["--data-dir", d, "--scene", "FortuneWheel", "--pref", "fortunewheel=int:1", "--input", spin]),
            // The balls fly for two seconds after the play starts: the run ends with them.
            new("bonus game, balls in play", d => ["--data-dir", d, "--scene", "Bonus Game", "--item", "coins=500", "--input", play], Frames: 540),
            // The prize shows from the third second on: the frames after the first (real) second are all of it.
            new("bonus game, the prize shown", d => ["--data-dir", d, "--scene", "Bonus Game", "--item", "coins=500", "--input", play], Frames: 900, Step: 1.0 / 60.0),
        };
        // Only the screens asked for (by a part of their name), when some are.
        if (only.Count > 0) screens = screens.Where(s => only.Any(o => s.What.Contains(o, StringComparison.OrdinalIgnoreCase))).ToArray();
        var frames = FrameCount.ToString(CultureInfo.InvariantCulture);
        static string Text(double v) => v.ToString("R", CultureInfo.InvariantCulture);
        foreach (var size in sizes.Count > 0 ? sizes.ToArray() : new[] { "540x960", "1920x1080" })
        {
            var bareRuns = new List<double>();
            var clearRuns = new List<double>();
            var gameRuns = games.Select(_ => screens.Select(_ => new List<(double mean, double p95)>()).ToArray()).ToArray();
            for (var r = 0; r < runs; r++)
            {
                bareRuns.Add(BareFrame(bare, "--frames", frames, "--picture", "--size", size));
                clearRuns.Add(BareFrame(bare, "--frames", frames, "--size", size));
                for (var g = 0; g < games.Count; g++)
                    for (var i = 0; i < screens.Length; i++)
                        gameRuns[g][i].Add(GameFrame(games[g].program, work, ["--frames", Text(screens[i].Frames), "--max-fps", "0", "--step", Text(screens[i].Step), "--seed", "3", "--size", size, .. screens[i].Options(data())]));
            }
            if (runs > 0) PrintFrames(label, size, runs, screens, games.Select(g => g.name).ToList(), bareRuns, clearRuns, gameRuns);

            // Fill: the pixels the GL shades a frame, counted by mesa (a run of its own: the counting costs time).
            var pixels = size.Split('x').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).Aggregate((a, b) => a * b);
            Console.WriteLine($"{label}Pixels shaded a frame, {size} window (mesa's fragment count, at rest; in window screens):");
            // Five seconds of each screen in 600 frames: the level at rest, the wheel still turning.
            var fillStep = (1.0 / 120.0).ToString("R", CultureInfo.InvariantCulture);
            var bareFill = Fill(bare, work, ["--frames", "600", "--picture", "--size", size]);
            Console.WriteLine($"  {"bare raylib, level picture",-36} {FillText(bareFill, pixels)}");
            foreach (var (name, game) in games)
                for (var i = 0; i < screens.Length; i++)
                    Console.WriteLine($"  {name + ", " + screens[i].What,-36} {FillText(Fill(game, work, ["--frames", screens[i].Frames == FrameCount ? "600" : Text(screens[i].Frames), "--max-fps", "0", "--step", screens[i].Frames == FrameCount ? fillStep : Text(screens[i].Step), "--seed", "3", "--size", size, .. screens[i].Options(data())]), pixels)}");
        }
    }

    private static void PrintFrames(string label, string size, int runs, Screen[] screens, List<string> names, List<double> bareRuns, List<double> clearRuns,
        List<(double mean, double p95)>[][] gameRuns)
    {
        var floor = Median(bareRuns);
        Console.WriteLine($"{label}Frame time, {size} window, uncapped ({FrameCount} frames, mean after the first second; medians of {runs} rounds):");
        Console.WriteLine($"  {"bare raylib, level picture",-36} {floor,8:F2} ms   (1.00 x)");
        for (var g = 0; g < names.Count; g++)
            for (var i = 0; i < screens.Length; i++)
            {
                var mean = Median(gameRuns[g][i].Select(x => x.mean).ToList());
                var p95 = Median(gameRuns[g][i].Select(x => x.p95).ToList());
                Console.WriteLine($"  {names[g] + ", " + screens[i].What,-36} {mean,8:F2} ms   ({mean / floor:F2} x; p95 {p95:F2} ms)");
            }
        var clear = Median(clearRuns);
        Console.WriteLine($"  {"bare raylib, clear and present",-36} {clear,8:F2} ms   ({clear / floor:F2} x, the floor)");
    }

    private static string FillText(double fragments, double pixels) =>
        double.IsNaN(fragments) ? "     n/a (no fragment counter: not a mesa GL)" : $"{fragments / 1e6,8:F2} M   ({fragments / pixels:F2} screens)";

    /// <summary>
    /// The fragments a program's GL shades a frame, as mesa's heads-up display counts them (written to files
    /// rather than drawn): the median of the last hundred frames; NaN where the GL keeps no such count.
    /// </summary>
    private static double Fill(Program program, string work, string[] args)
    {
        var dir = System.IO.Path.Combine(work, "hud");
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
        var env = new Dictionary<string, string>
        {
            ["GALLIUM_HUD"] = "ps-invocations",
            ["GALLIUM_HUD_PERIOD"] = "0",
            ["GALLIUM_HUD_DUMP_DIR"] = dir,
        };
        Launch(program, env, args);
        var file = System.IO.Path.Combine(dir, "ps_invocations");
        if (!File.Exists(file)) return double.NaN;
        var values = File.ReadAllLines(file).Select(l => double.TryParse(l, CultureInfo.InvariantCulture, out var v) ? v : double.NaN)
            .Where(double.IsFinite).ToList();
        return values.Count == 0 ? double.NaN : Median(values.Skip(Math.Max(0, values.Count - 100)).ToList());
    }

    private static double BareFrame(Program bare, params string[] args)
    {
        var run = Launch(bare, args);
        var line = run.output.Split('\n').FirstOrDefault(l => l.StartsWith("frame_ms ", StringComparison.Ordinal));
        return line != null ? double.Parse(line.Split(' ')[2], CultureInfo.InvariantCulture) : double.NaN;
    }

    private static (double mean, double p95) GameFrame(Program game, string work, string[] args)
    {
        var dump = System.IO.Path.Combine(work, "frame.json");
        File.Delete(dump);
        var run = Launch(game, [.. args, "--dump", dump]);
        if (run.exit != 0 || !File.Exists(dump))
        {
            Console.WriteLine($"  no frame figures (exit {run.exit}): {run.output.Trim()}");
            return (double.NaN, double.NaN);
        }
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var fm = doc.RootElement.GetProperty("frame_ms");
        return (fm.GetProperty("mean").GetDouble(), fm.GetProperty("p95").GetDouble());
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
    private static (double ms, double peakMb, int exit, string output) Launch(Program program, params string[] args) =>
        Launch(program, null, args);

    private static (double ms, double peakMb, int exit, string output) Launch(Program program, Dictionary<string, string>? env, string[] args)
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
        if (env != null)
            foreach (var (k, v) in env) psi.Environment[k] = v;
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
