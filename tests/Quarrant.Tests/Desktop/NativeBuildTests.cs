/*
 * Runs the development build and the native build as separate processes with the same arguments
 * and compares what they leave behind. Most tests write an input script or settings file, call
 * RunBoth once for each build, then compare the JSON dumps through Strip and FirstDifference and
 * the printed logs as plain text. The window test compares screenshots pixel by pixel instead. The
 * native program and the virtual display come from fixtures shared by the collection, while each
 * test case has its own temporary directory, in which every run needs a name of its own.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Quarrant.Game.Progress;

namespace Quarrant.Tests.Desktop;

/// <summary>
/// The native release build plays the same game as the development build: the same seed and input give
/// the same dump, the same log and, in the window, the same picture. Trimming or compiling ahead of time
/// breaks what is found by name (hooks, Invoke targets, copied fields, the dump's fields, the settings'
/// reader); a difference here is such a break.
/// </summary>
[Collection("Native build")]
[Trait("Category", "Window")]
public sealed class NativeBuildTests : IDisposable
{
    /// <summary>
    /// Limits a single run of the program, not a whole test, which may start many.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);

    // Differ from run to run by their nature: the wall clock and the machine's speed.
    private static readonly string[] Unrepeatable = ["realtime", "frame_ms", "start_ms"];

    private readonly NativeBuild _native;
    private readonly XvfbDisplay _display;
    private readonly string _dir;

    public NativeBuildTests(NativeBuild native, XvfbDisplay display)
    {
        _native = native;
        _display = display;
        // xUnit makes a new instance for each test case, so scripts, data directories, dumps and
        // screenshots of different cases can't meet.
        _dir = Directory.CreateTempSubdirectory("quarrant-native-runs-").FullName;
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(1, 0, 3, 3)]
    [InlineData(15, 0, 6, 9)]
    [InlineData(15, 1, 6, 9)]
    public void A_seeded_level_plays_move_for_move_as_in_the_development_build(int level, int endless, int width, int height)
    {
        var script = Path.Combine(_dir, $"level{level}-{endless}.txt");
        // The script's seed differs for each case: level 15 gives 150 normally and 151 in endless
        // mode. Both builds then read the same file.
        File.WriteAllText(script, PlayScript(seed: level * 10 + endless, width, height, endless == 1));
        // Only the data directory depends on the run's name. Each build so starts with its own
        // empty saved state, and nothing else in the arguments differs.
        string[] Args(string name) =>
        [
            "--headless", "--data-dir", Path.Combine(_dir, name), "--seed", "7", "--scene", SceneNames.LevelScene,
            "--pref", "tutorialMode=int:0", "--pref", $"currentLevel=int:{level}", "--pref", $"endlessMode=int:{endless}",
            "--item", "zk.bombs=5", "--item", "zk.extratime_15=2", "--frames", "2400", "--input", script,
        ];

        var (dev, devLog) = RunBoth(false, $"dev-{level}-{endless}", Args);
        var (native, nativeLog) = RunBoth(true, $"native-{level}-{endless}", Args);

        // Checked before comparing, since two builds that fail alike would also match. The native
        // count is covered by the dump comparison, as "errors" is not stripped.
        Assert.Equal(0, dev["errors"]!.GetValue<int>());
        // The script really played: blocks were picked on the board.
        Assert.Contains("_ObjectSelected", devLog);
        AssertSame(dev, native);
        Assert.Equal(devLog, nativeLog);
    }

    // The reward screens run on physics bodies, tweens and copied prize templates.
    [Theory]
    [InlineData("ball machine", SceneNames.BonusGame, "--item|coins=300", "0.3 press PlayButton\n8 key Escape\n9 press PlayButton\n", 1500, true)]
    [InlineData("claw crane", SceneNames.BonusGame, "--item|coins=300", "0.2 press ClawCraneTab\n1.5 press GrabButton\n12 key Escape\n13 press GrabButton\n", 1500, true)]
    [InlineData("fortune wheel", SceneNames.FortuneWheel, "--pref|fortunewheel=int:1", "0.3 press SpinButton\n", 900, true)]
    [InlineData("classic board", SceneNames.ClassicBoard, "", null, 1500, false)]
    public void A_reward_screen_plays_as_in_the_development_build(string what, string scene, string extra, string? script, int frames, bool pays)
    {
        // Keeps letters and digits only, so that "ball machine" becomes "ballmachine" and can be
        // used in file names.
        var name = new string(what.Where(char.IsLetterOrDigit).ToArray());
        var input = Path.Combine(_dir, name + ".txt");
        // Only a null script asks for generated taps; the fixed seed 5 makes them the same on each
        // test run.
        File.WriteAllText(input, script ?? ClassicScript(new Random(5)));
        // The extra text is split at the bar, so "--item|coins=300" becomes two arguments, and an
        // empty text adds none.
        string[] Args(string run) =>
        [
            "--headless", "--data-dir", Path.Combine(_dir, run), "--seed", "4", "--scene", scene, "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--input", input, .. extra.Split('|', StringSplitOptions.RemoveEmptyEntries),
        ];
        var (dev, devLog) = RunBoth(false, "dev-" + name, Args);
        var (native, nativeLog) = RunBoth(true, "native-" + name, Args);
        Assert.Equal(0, dev["errors"]!.GetValue<int>());
        // Every line of the script found what it pressed, and the plays paid out.
        Assert.DoesNotContain("input line", devLog);
        // Exactly the 300 coins of the start would mean that nothing was spent or won.
        if (pays) Assert.NotEqual("""{"coins":300}""", dev["items"]!.ToJsonString());
        AssertSame(dev, native);
        Assert.Equal(devLog, nativeLog);
    }

    [Fact]
    public void Every_screen_opens_and_runs_as_in_the_development_build()
    {
        // Differences are gathered over all scenes and reported together, whereas an error counted
        // by the development build ends the test at once.
        var different = new List<string>();
        foreach (var scene in SceneNames.All)
        {
            var name = new string(scene.Where(char.IsLetterOrDigit).ToArray());
            string[] Args(string run) => ["--headless", "--data-dir", Path.Combine(_dir, run), "--seed", "3", "--scene", scene, "--frames", "300"];
            var (dev, devLog) = RunBoth(false, "dev-" + name, Args);
            var (native, nativeLog) = RunBoth(true, "native-" + name, Args);
            Assert.True(dev["errors"]!.GetValue<int>() == 0, $"{scene}: the development build counted errors:\n{devLog}");
            // The dump is compared first because it names the exact value that differs; the full
            // logs are shown only when the dumps agree.
            var where = FirstDifference(Strip(dev), Strip(native), "");
            if (where != null) different.Add($"{scene}: {where}");
            else if (devLog != nativeLog) different.Add($"{scene}: the logs differ\n--- development\n{devLog}\n--- native\n{nativeLog}");
        }
        Assert.True(different.Count == 0, string.Join("\n", different));
    }

    [Fact]
    public void A_settings_file_is_read_alike_with_its_mistakes_said_alike()
    {
        var settings = Path.Combine(_dir, "settings.json");
        File.WriteAllText(settings, """
            {
              // our own switches, one name the game does not know, values of the wrong kind
              "gameServiceRefusesSignIn": true,
              "shopCredits": { "zk.coins_01": 1500 },
              "timedRewardsWaitSeconds": 60,
              "achievementIds": { "first_win": "ach-1" },
              "noSuchSetting": 1,
              "shopPurchasesFail": 1,
              "adVideoSeconds": "long",
            }
            """);
        string[] Args(string run) => ["--headless", "--data-dir", Path.Combine(_dir, run), "--seed", "3", "--settings", settings, "--frames", "120"];
        var (dev, devLog) = RunBoth(false, "dev-settings", Args);
        var (native, nativeLog) = RunBoth(true, "native-settings", Args);

        Assert.Contains("noSuchSetting", devLog);
        // Each value of the wrong kind costs only itself, said in a line of its own; the rest is read.
        Assert.Contains("'shopPurchasesFail' (line 8) must be true or false, so the default false is used.", devLog);
        Assert.Contains("'adVideoSeconds' (line 9) must be a number, so the default 5 is used.", devLog);
        Assert.Equal(devLog, nativeLog);
        AssertSame(dev, native);

        // Args holds the path and not the contents, so the next two runs read this new text. Their
        // new names keep them off the first pair's data and dumps.
        File.WriteAllText(settings, """{ "gameServiceRefusesSignIn": "yes" }""");
        var (_, devWrong) = RunBoth(false, "dev-settings-wrong", Args);
        var (_, nativeWrong) = RunBoth(true, "native-settings-wrong", Args);
        Assert.Contains("gameServiceRefusesSignIn", devWrong);
        Assert.Equal(devWrong, nativeWrong);
    }

    [Theory]
    [InlineData("main menu", null)]
    [InlineData("level 15 started", SceneNames.LevelScene)]
    [InlineData("level map", SceneNames.LevelSelection)]
    public void A_screen_in_the_window_is_drawn_pixel_for_pixel_as_in_the_development_build(string what, string? scene)
    {
        var start = Path.Combine(_dir, "start.txt");
        File.WriteAllText(start, "0.3 press StartButton\n");
        var name = new string(what.Where(char.IsLetterOrDigit).ToArray());
        string[] Args(string run)
        {
            // Forty frames with a step of 0.02 come to 0.8 seconds, which leaves room for the
            // press at 0.3 before the run ends.
            var args = new List<string> { "--data-dir", Path.Combine(_dir, run), "--seed", "1", "--frames", "40", "--step", "0.02", "--screenshot", Path.Combine(_dir, run + ".png") };
            if (scene != null) args.AddRange(["--scene", scene]);
            if (scene == SceneNames.LevelScene)
                args.AddRange(["--pref", "tutorialMode=int:0", "--pref", "currentLevel=int:15", "--input", start]);
            return args.ToArray();
        }

        var devArgs = Args("dev-" + name);
        var nativeArgs = Args("native-" + name);
        var dev = Run(false, devArgs, window: true);
        var native = Run(true, nativeArgs, window: true);
        Assert.True(dev.exit == 0, $"the development build exited with {dev.exit}:\n{dev.output}");
        Assert.True(native.exit == 0, $"the native build exited with {native.exit}:\n{native.output}");
        // The screenshot path is read back from the arguments, as the entry after its switch, so
        // it can't drift from what the program was told.
        var a = Png.Load(devArgs[Array.IndexOf(devArgs, "--screenshot") + 1]);
        var b = Png.Load(nativeArgs[Array.IndexOf(nativeArgs, "--screenshot") + 1]);
        // The sizes must agree first, because the loop below reads both pictures with the bounds
        // of the first.
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));

        var differing = 0;
        (int x, int y)? first = null;
        for (var y = 0; y < a.Height; y++)
        for (var x = 0; x < a.Width; x++)
            if (a[x, y] != b[x, y])
            {
                differing++;
                first ??= (x, y);
            }
        // The pattern matches only when a pixel was recorded; with no difference the value is null
        // and the test passes.
        if (first is var (fx, fy))
            Assert.Fail($"{differing} pixels differ, the first at ({fx}, {fy}): development {a[fx, fy]}, native {b[fx, fy]}");
    }

    /// <summary>A player's moves on the board, made from a seed: swipes, taps, and the power-ups now and then.</summary>
    private static string PlayScript(int seed, int width, int height, bool endless)
    {
        // Each move draws its delay, x, y and roll in this order, then sometimes one more number.
        // Adding, removing or reordering a draw changes the rest of the script for the same seed.
        var random = new Random(seed);
        var sb = new StringBuilder();
        var t = 0.3;
        if (endless)
        {
            // Endless opens with a video: skipped, then the level is started.
            sb.AppendLine("0.5 press AdSkipButton");
            t = 6.5;
        }
        sb.AppendLine(FormattableString.Invariant($"{t:F2} press StartButton"));
        string[] directions = ["up", "down", "left", "right"];
        string[] powerUps = ["BombButton", "HammerButton", "ExtraTime15Button"];
        for (var i = 0; i < 120; i++)
        {
            // Moves follow one another by 0.15 to 0.60 seconds, so the times only grow.
            t += 0.15 + random.NextDouble() * 0.45;
            var x = random.Next(width);
            var y = random.Next(height);
            var roll = random.Next(20);
            // Of twenty equally likely rolls, 0 presses a power-up, 1 to 8 tap and 9 to 19 swipe:
            // 5, 40 and 55 per cent.
            var line = roll switch
            {
                0 => $"press {powerUps[random.Next(powerUps.Length)]}",
                < 9 => $"tap-world {x} {y}",
                _ => $"swipe-world {x} {y} {directions[random.Next(directions.Length)]}",
            };
            // The invariant culture keeps the point in times such as 0.75; a machine set to a
            // decimal comma would otherwise write a different script.
            sb.AppendLine(FormattableString.Invariant($"{t:F2} {line}"));
        }
        return sb.ToString();
    }

    /// <summary>Taps on the classic board: a gem, then most often a neighbour of it.</summary>
    private static string ClassicScript(Random random)
    {
        var sb = new StringBuilder();
        var t = 0.5;
        for (var i = 0; i < 30; i++)
        {
            // Cells run from 0 to 7 on both axes, the same range as the clamp below.
            var x = random.Next(8);
            var y = random.Next(8);
            var (nx, ny) = random.Next(4) switch { 0 => (x + 1, y), 1 => (x - 1, y), 2 => (x, y + 1), _ => (x, y - 1) };
            sb.AppendLine(FormattableString.Invariant($"{t:F2} tap-world {x} {y}"));
            // A neighbour beyond the edge is pulled back onto the board: from (0, 3) a step left
            // gives (-1, 3), clamped to (0, 3), so the same gem is tapped twice. This second tap
            // comes 0.3 seconds after the first, and the next pair starts at least 0.6 after it,
            // so pairs don't overlap.
            sb.AppendLine(FormattableString.Invariant($"{t + 0.3:F2} tap-world {Math.Clamp(nx, 0, 7)} {Math.Clamp(ny, 0, 7)}"));
            t += 0.6 + random.NextDouble() * 0.6;
        }
        return sb.ToString();
    }

    /// <summary>Runs one build headless with a dump; its dump and everything it printed.</summary>
    private (JsonNode dump, string log) RunBoth(bool native, string run, Func<string, string[]> args)
    {
        // The dump is named after the run, so a reused name would let an earlier dump pass the
        // existence check below.
        var dump = Path.Combine(_dir, run + ".json");
        var (exit, output) = Run(native, [.. args(run), "--dump", dump]);
        var which = native ? "native" : "development";
        // A failed run is reported with its whole output before the dump is touched, so a crash
        // doesn't show up as a parsing error.
        Assert.True(exit == 0, $"the {which} build exited with {exit}:\n{output}");
        Assert.True(File.Exists(dump), $"the {which} build wrote no dump:\n{output}");
        return (JsonNode.Parse(File.ReadAllText(dump))!, output);
    }

    /// <summary>
    /// The native build is started directly, and the calling test fails with the build's error if
    /// there is none. The development build is a dll, so it goes through the dotnet host, taken
    /// from DOTNET_HOST_PATH when that is set and from the path otherwise.
    /// </summary>
    private (int exit, string output) Run(bool native, IEnumerable<string> args, bool window = false)
    {
        ProcessStartInfo psi;
        if (native) psi = new ProcessStartInfo(_native.Require());
        else
        {
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            psi = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host);
            var dll = Path.Combine(AppContext.BaseDirectory, "quarrant.dll");
            Assert.True(File.Exists(dll), $"the desktop program is not next to the tests: {dll}");
            psi.ArgumentList.Add(dll);
        }
        psi.WorkingDirectory = _dir;
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The child would inherit the desktop session of whoever runs the tests. Both variables
        // are removed first, so a headless run gets no display from them, and a window run gets
        // what the virtual display supplies.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (window)
            foreach (var (k, v) in _display.ChildEnvironment()) psi.Environment[k] = v;

        return ProgramRun.Complete(psi, Timeout);
    }

    private static JsonNode Strip(JsonNode dump)
    {
        // Works on a copy because removing keys changes the node, and the caller's dump must stay
        // whole. Only keys at the top level are removed.
        var copy = dump.DeepClone();
        foreach (var key in Unrepeatable) copy.AsObject().Remove(key);
        return copy;
    }

    private static void AssertSame(JsonNode dev, JsonNode native)
    {
        var where = FirstDifference(Strip(dev), Strip(native), "");
        Assert.True(where == null, $"the dumps differ at {where}");
    }

    /// <summary>The path of the first value that differs, with both values; null when the two are the same.</summary>
    private static string? FirstDifference(JsonNode? a, JsonNode? b, string path)
    {
        // Walks both trees together, depth first, and stops at the first difference. Paths grow
        // from the empty root, so coins of 300 against 310 read ".items.coins: development 300,
        // native 310".
        switch (a, b)
        {
            case (JsonObject oa, JsonObject ob):
                foreach (var (key, value) in oa)
                {
                    if (!ob.ContainsKey(key)) return $"{path}.{key} (only in the development build)";
                    if (FirstDifference(value, ob[key], $"{path}.{key}") is { } d) return d;
                }
                // The first loop sees only the development build's keys, so this one finds those
                // that exist in the native dump alone. The order of keys makes no difference.
                foreach (var (key, _) in ob)
                    if (!oa.ContainsKey(key)) return $"{path}.{key} (only in the native build)";
                return null;
            case (JsonArray aa, JsonArray ab):
                // The shared length is compared before the counts, so [1, 2] against [1, 3, 4]
                // reports entry [1] and not the differing length.
                for (var i = 0; i < Math.Min(aa.Count, ab.Count); i++)
                    if (FirstDifference(aa[i], ab[i], string.Create(CultureInfo.InvariantCulture, $"{path}[{i}]")) is { } d) return d;
                return aa.Count == ab.Count ? null : $"{path}: {aa.Count} entries against {ab.Count}";
            // Compiled ahead of time, vector arithmetic may round a last digit otherwise (a different choice
            // of instructions): positions and sizes agree to far below a pixel.
            case (JsonValue va, JsonValue vb) when va.TryGetValue<double>(out var da) && vb.TryGetValue<double>(out var db):
                // The allowance is 0.00001 for values up to 1 in size and grows in proportion
                // above that: at 500 it is 0.005. Whole numbers take this way too, so 300 against
                // 301 still differs, the allowance there being 0.003.
                return Math.Abs(da - db) <= 1e-5 * Math.Max(1, Math.Abs(da)) ? null : $"{path}: development {da}, native {db}";
            // Takes strings, booleans, nulls and pairs of different kinds, such as an object
            // against an array, which must be exactly equal. Two nulls count as the same.
            default:
                return JsonNode.DeepEquals(a, b) ? null : $"{path}: development {a?.ToJsonString() ?? "null"}, native {b?.ToJsonString() ?? "null"}";
        }
    }
}
