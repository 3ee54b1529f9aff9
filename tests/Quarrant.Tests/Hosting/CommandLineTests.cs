/*
 * Drives the command line in process, from argument parsing to exit code, and checks the messages,
 * dumps and saved data a run leaves behind. Run hands its arguments to CommandLine.Run with a
 * callback that starts the headless host; RunAndDump builds on it, requires exit code 0 and
 * returns the parsed dump. The last tests go below that level and call CommandLine.Read, Guard and
 * ParseClock directly, so no game starts. Files go under one temporary directory per test case,
 * because xUnit builds a new instance for each case and disposes it afterwards.
 */
using System.Text.Json;
using Quarrant.Hosting;

namespace Quarrant.Tests.Hosting;

public class CommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quarrant-cli-").FullName;

    public void Dispose()
    {
        // An IOException, such as one from a file still held open, is swallowed so that cleanup
        // cannot fail a test that has passed. Other exception types still surface.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private (int code, string errors) Run(params string[] args)
    {
        var errors = new StringWriter();
        // The callback throws for options without Headless, so a test that leaves out --headless
        // never opens a window.
        var code = CommandLine.Run(args, o => o.Headless ? HeadlessHost.Run(o) : throw new InvalidOperationException("window"), errors);
        return (code, errors.ToString());
    }

    /// <summary>
    /// The name hides System.IO.File inside this class, which is why the calls to the framework's
    /// class are written out in full. A second call with the same name overwrites the first file.
    /// </summary>
    private string File(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    private JsonElement RunAndDump(string dataDir, params string[] extra)
    {
        // A fresh name for each run keeps a test that runs twice from reading the dump of its
        // earlier run.
        var dump = Path.Combine(_dir, Guid.NewGuid() + ".json");
        var (code, errors) = Run(new[] { "--headless", "--data-dir", dataDir, "--dump", dump }.Concat(extra).ToArray());
        // The captured error text serves as the assertion message, so a failed run shows what the
        // program printed.
        Assert.True(code == 0, errors);
        return JsonDocument.Parse(System.IO.File.ReadAllText(dump)).RootElement;
    }

    [Fact]
    public void A_headless_run_writes_the_dump_with_scene_frame_time_prefs_and_objects()
    {
        var root = RunAndDump(Path.Combine(_dir, "d"), "--frames", "120", "--seed", "5",
            "--pref", "audio=text:on", "--pref", "currentLevel=int:4", "--pref", "Score=float:12.5");
        Assert.Equal("Main Scene", root.GetProperty("scene").GetString());
        Assert.Equal(120, root.GetProperty("frame").GetInt32());
        // 120 frames at the default step of 1/60 s make 2.0 s. Comparing to three decimals absorbs
        // the rounding of the summed steps.
        Assert.Equal(2.0, root.GetProperty("time").GetDouble(), 3);
        var prefs = root.GetProperty("prefs");
        Assert.Equal("text", prefs.GetProperty("audio").GetProperty("type").GetString());
        Assert.Equal("on", prefs.GetProperty("audio").GetProperty("value").GetString());
        Assert.Equal(4, prefs.GetProperty("currentLevel").GetProperty("value").GetInt32());
        Assert.Equal("float", prefs.GetProperty("Score").GetProperty("type").GetString());
        // 12.5 has an exact binary form, so it passes through float, storage and JSON unchanged
        // and needs no tolerance.
        Assert.Equal(12.5, prefs.GetProperty("Score").GetProperty("value").GetDouble());
        // Single also fails when two objects carry this name, while the ShopButton lookup below
        // takes the first of possibly several.
        var version = root.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("name").GetString() == "VersionText");
        Assert.Equal("Version " + GameSession.ApplicationVersion, version.GetProperty("text").GetString());
        Assert.True(version.GetProperty("active").GetBoolean());
        Assert.Equal(3, version.GetProperty("position").GetArrayLength());
        var button = root.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("name").GetString() == "ShopButton");
        Assert.True(button.GetProperty("interactable").GetBoolean());
    }

    [Fact]
    public void Saved_keys_survive_a_restart_of_the_program()
    {
        var data = Path.Combine(_dir, "keep");
        RunAndDump(data, "--frames", "1", "--pref", "HiScore=float:321.5", "--pref", "HighScore1=int:900");
        // This run passes no --pref, so the values checked below can only come from what the first
        // run stored in the same directory.
        var second = RunAndDump(data, "--frames", "1");
        Assert.Equal(321.5, second.GetProperty("prefs").GetProperty("HiScore").GetProperty("value").GetDouble());
        Assert.Equal(900, second.GetProperty("prefs").GetProperty("HighScore1").GetProperty("value").GetInt32());
    }

    [Fact]
    public void A_corrupt_save_file_is_moved_aside_and_the_game_starts_fresh()
    {
        var data = Path.Combine(_dir, "corrupt");
        Directory.CreateDirectory(data);
        // The pattern is the same on each run and starts 0, 37, 74, so it lacks the text header an
        // SQLite file begins with. The remainder stays below 251, so the cast to byte loses
        // nothing.
        System.IO.File.WriteAllBytes(Path.Combine(data, "save.db"), Enumerable.Range(0, 4096).Select(i => (byte)(i * 37 % 251)).ToArray());
        var root = RunAndDump(data, "--frames", "30");
        Assert.Equal("Main Scene", root.GetProperty("scene").GetString());
        // Only the prefix is checked; whatever follows the dash in the new name is left open.
        Assert.Contains(Directory.GetFiles(data), f => Path.GetFileName(f).StartsWith("save.db.corrupt-"));
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
    }

    [Fact]
    public void Two_runs_with_the_same_seed_and_script_give_identical_dumps()
    {
        // The last event is at 3.4 s and the run lasts 300 frames, or 5 s at the default step, so
        // the whole script is played before the dump is written.
        var script = File("walk.txt", "0.3 press HighScoresButton\n1.5 key Escape\n2.5 press ShopButton\n3.2 down 10 10\n3.3 move 60 10\n3.4 up 90 10\n");
        string Once(string name)
        {
            var dump = Path.Combine(_dir, name + ".json");
            // Each run gets its own data directory; sharing one would let the second start from
            // the first one's saved keys. The script file is shared, since both must replay the
            // same input.
            var (code, errors) = Run("--headless", "--data-dir", Path.Combine(_dir, name), "--seed", "42", "--frames", "300", "--input", script, "--dump", dump);
            Assert.True(code == 0, errors);
            return System.IO.File.ReadAllText(dump);
        }
        var a = Once("a");
        var b = Once("b");
        // The comparison is on the raw text, so a wall-clock time, a path or an unstable key order
        // in the dump would break it.
        Assert.Equal(a, b);
        // Equal dumps alone would also come from two runs that ignored the script. Ending in the
        // shop scene shows that the presses took effect.
        Assert.Contains("\"scene\": \"Shop Scene\"", a);
    }

    [Fact]
    public void Two_level_runs_with_the_same_seed_and_touches_play_the_same_game()
    {
        // The last touch is at 3.5 s, well inside the 360 frames (6 s) of each run.
        var script = File("level.txt",
            "0.3 press StartButton\n1.0 swipe-world 1 1 right\n1.8 tap-world 2 3\n2.2 tap-world 1 3\n2.9 swipe-world 4 6 up\n3.5 tap-world 3 3\n");
        string Once(string name, int seed)
        {
            var dump = Path.Combine(_dir, name + ".json");
            // --scene starts straight in the level without passing through the menu, so the level
            // number and the tutorial flag are given as saved keys.
            var (code, errors) = Run("--headless", "--data-dir", Path.Combine(_dir, name), "--seed", seed.ToString(), "--frames", "360",
                "--scene", "Level Scene", "--pref", "tutorialMode=int:0", "--pref", "currentLevel=int:7", "--input", script, "--dump", dump);
            Assert.True(code == 0, errors);
            return System.IO.File.ReadAllText(dump);
        }
        var a = Once("la", 9);
        Assert.Equal(a, Once("lb", 9));
        Assert.NotEqual(a, Once("lc", 10));
        // The level is found by its component, not by its object's name, and Single requires
        // exactly one. The keys read below are dump names, so renaming them there breaks this
        // test.
        var level = JsonDocument.Parse(a).RootElement.GetProperty("objects").EnumerateArray()
            .Single(o => o.GetProperty("components").TryGetProperty("MainLevel", out _)).GetProperty("components").GetProperty("MainLevel");
        Assert.True(level.GetProperty("_started").GetBoolean());
        // A score other than zero shows that the touches led to scored moves, so the equality
        // above compares games that were really played.
        Assert.NotEqual(0.0, level.GetProperty("_scoreTotal").GetDouble());
    }

    /// <summary>
    /// The expected texts are fragments, so a message may go on after them, as the --seed ones do
    /// with their range. Values of the right shape can still fail on range: 0x720 has a zero width,
    /// 1280x99999 too great a height, and 99999999999 does not fit in 32 bits.
    /// </summary>
    [Theory]
    [InlineData("--pref", "audio", "--pref 'audio': expected KEY=int:V, KEY=float:V or KEY=text:V")]
    [InlineData("--pref", "level=int:x", "--pref 'level=int:x': 'x' is not a 32-bit integer")]
    [InlineData("--pref", "level=long:3", "--pref 'level=long:3': the type must be int, float or text, not 'long'")]
    [InlineData("--network", "wifi", "--network 'wifi': expected none, carrier or lan")]
    [InlineData("--scene", "Moon Base", "--scene 'Moon Base': there is no scene of that name")]
    [InlineData("--frames", "-3", "--frames -3: the number of frames cannot be negative")]
    [InlineData("--frames", "abc", "--frames 'abc': expected a whole number of frames")]
    [InlineData("--frames", "1.5", "--frames '1.5': expected a whole number of frames")]
    [InlineData("--seed", "x", "--seed 'x': expected a whole number from")]
    [InlineData("--seed", "99999999999", "--seed '99999999999': expected a whole number from")]
    [InlineData("--step", "fast", "--step 'fast': expected the seconds of one frame")]
    [InlineData("--max-fps", "fast", "--max-fps 'fast': expected a whole number of frames a second")]
    [InlineData("--max-fps", "59.9", "--max-fps '59.9': expected a whole number of frames a second")]
    [InlineData("--item", "zk.bombs=lots", "--item 'zk.bombs=lots': expected ID=N with N a whole number")]
    [InlineData("--clock", "tomorrow", "--clock 'tomorrow': expected a date and time")]
    [InlineData("--size", "big", "--size 'big': expected WIDTHxHEIGHT")]
    [InlineData("--size", "1280", "--size '1280': expected WIDTHxHEIGHT")]
    [InlineData("--size", "0x720", "--size '0x720': expected WIDTHxHEIGHT")]
    [InlineData("--size", "1280x99999", "--size '1280x99999': expected WIDTHxHEIGHT")]
    public void A_bad_option_is_named_with_what_is_wrong_in_plain_words_and_exits_with_2(string option, string value, string expected)
    {
        var (code, errors) = Run("--headless", "--data-dir", Path.Combine(_dir, "bad"), option, value);
        Assert.Equal(2, code);
        // The explanation has to be in the first line; anything printed after it is not compared.
        Assert.Contains(expected, errors.Split('\n')[0]);
        // A .NET type name such as System.FormatException in the output would mean that a raw
        // exception reached the user.
        Assert.DoesNotContain("System.", errors);
    }

    [Fact]
    public void A_data_directory_that_is_a_file_and_settings_that_are_a_directory_get_their_own_messages()
    {
        var file = File("not-a-dir", "x");
        var (code, errors) = Run("--headless", "--data-dir", file);
        Assert.Equal(2, code);
        Assert.Contains($"--data-dir '{file}' is a file", errors);
        // The refusal must leave the user's file as it was, neither replaced by a directory nor
        // overwritten.
        Assert.Equal("x", System.IO.File.ReadAllText(file));

        (code, errors) = Run("--headless", "--data-dir", Path.Combine(_dir, "d"), "--settings", _dir);
        Assert.Equal(2, code);
        Assert.Contains($"--settings '{_dir}' is a directory", errors);
        // File.Exists returns false for a directory, so a plain existence check would report this
        // path as missing and mislead the user.
        Assert.DoesNotContain("does not exist", errors);
    }

    [Fact]
    public void A_database_of_another_program_in_the_data_directory_is_moved_aside_and_the_game_starts_fresh()
    {
        var data = Path.Combine(_dir, "foreign");
        Directory.CreateDirectory(data);
        var path = Path.Combine(data, "save.db");
        // Without pooling, disposing the connection really closes the file. A pooled connection
        // could keep it open while the bytes are read and the game tries to move it.
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE contacts(name TEXT, phone TEXT); INSERT INTO contacts VALUES ('Ada', '555')";
            cmd.ExecuteNonQuery();
        }
        // Read before the game starts, so the later comparison shows that the foreign database was
        // moved without a byte being changed.
        var original = System.IO.File.ReadAllBytes(path);

        var root = RunAndDump(data, "--frames", "30", "--pref", "currentLevel=int:3");

        Assert.Equal(3, root.GetProperty("prefs").GetProperty("currentLevel").GetProperty("value").GetInt32());
        // Assert.Single returns the one match, so this both rules out a second copy and gives the
        // path to compare.
        var moved = Assert.Single(Directory.GetFiles(data, "save.db.foreign-*"));
        Assert.Equal(original, System.IO.File.ReadAllBytes(moved));
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
    }

    [Theory]
    [InlineData("0.5 jump 1 2", 1)]
    [InlineData("0.5 down 1 2\nabc up 1 2", 2)]
    [InlineData("# comment\n\n1 swipe-world 1 2 sideways", 3)]
    [InlineData("2 down 1 1\n1 up 1 1", 2)]
    [InlineData("1 key NotAKey", 1)]
    [InlineData("1 tap-world 3", 1)]
    [InlineData("1 pad a\n2 pad z", 2)]
    [InlineData("1 paddown", 1)]
    [InlineData("1 stick 0.5", 1)]
    [InlineData("1 stick 1.5 0", 1)]
    [InlineData("1 resize 1280", 1)]
    [InlineData("0.5 key A\n1 resize 0 720", 2)]
    [InlineData("1 resize wide tall", 1)]
    public void A_bad_script_line_is_named_and_exits_with_2(string script, int line)
    {
        var path = File("bad.txt", script);
        var (code, errors) = Run("--headless", "--data-dir", Path.Combine(_dir, "bad"), "--input", path);
        Assert.Equal(2, code);
        Assert.Contains($"line {line}", errors);
    }

    [Fact]
    public void Help_and_version_come_with_the_parser()
    {
        // Help is printed to the console, not to the errors writer that Run passes in. Console.Out
        // is shared by the whole process, so it is put back in the finally block even when the
        // assertion fails.
        var stdout = Console.Out;
        var captured = new StringWriter();
        Console.SetOut(captured);
        try
        {
            Assert.Equal(0, Run("--help").code);
        }
        finally
        {
            Console.SetOut(stdout);
        }
        Assert.Contains("--headless", captured.ToString());
        Assert.Contains("--input", captured.ToString());
    }

    /// <summary>
    /// The bars separate arguments, so one string can hold a whole command line and is split before
    /// reading.
    /// </summary>
    [Theory]
    [InlineData("--frames|5", true, 0, "")]
    [InlineData("--frames|-1", false, 2, "quarrant: --frames -1: the number of frames cannot be negative.")]
    [InlineData("--frobnicate", false, 2, "Unrecognized command or argument '--frobnicate'")]
    public void Reading_the_command_line_runs_nothing_and_gives_the_options_or_the_exit_code_with_its_words(string args, bool read, int exit, string words)
    {
        var errors = new StringWriter();
        // Read gives back either options with code 0 or null with the exit code to use, after
        // writing the reason to errors.
        var (options, code) = CommandLine.Read(args.Split('|'), errors);
        Assert.Equal(read, options != null);
        Assert.Equal(exit, code);
        Assert.Contains(words, errors.ToString());
        if (options != null) Assert.Equal(5, options.Frames);
    }

    /// <summary>What a run the command line asked for ends with, whichever thread found it.</summary>
    [Theory]
    [InlineData("exit 3", 3, "")]
    [InlineData("a mistake in the options", 2, "quarrant: --input: the script is wrong")]
    [InlineData("a fault", 1, "Unhandled exception: System.InvalidOperationException: the host broke")]
    public void A_run_ends_with_its_own_code_a_mistake_with_2_in_one_line_and_a_fault_with_1_written_out_whole(string what, int exit, string words)
    {
        var errors = new StringWriter();
        // Guard passes a returned code through, turns an OptionsError into 2 and any other
        // exception here into 1. The first two cases are matched by their text; the third falls to
        // the default arm.
        var code = CommandLine.Guard(() => what switch
        {
            "exit 3" => 3,
            "a mistake in the options" => throw new OptionsError("--input: the script is wrong"),
            _ => throw new InvalidOperationException("the host broke"),
        }, errors);
        Assert.Equal(exit, code);
        Assert.Contains(words, errors.ToString());
        // Only a mistake in the options is held to one line, as a fault is written out with its
        // stack trace.
        if (exit == 2) Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// An offset is converted, so 09:00+01:00 becomes 08:00. A time without one is taken as UTC,
    /// which keeps the result independent of the machine's time zone.
    /// </summary>
    [Theory]
    [InlineData("2026-03-01T08:00:00Z", "2026-03-01T08:00:00")]
    [InlineData("2026-03-01T09:00:00+01:00", "2026-03-01T08:00:00")]
    [InlineData("2026-03-01 08:00", "2026-03-01T08:00:00")]
    public void The_clock_starts_at_the_moment_given_in_UTC(string given, string utc)
    {
        var at = Quarrant.Hosting.CommandLine.ParseClock(given)!.Value;
        // The "s" format prints no zone, so a local time with the same digits would pass the text
        // comparison; the kind is checked separately.
        Assert.Equal(DateTimeKind.Utc, at.Kind);
        Assert.Equal(utc, at.ToString("s", System.Globalization.CultureInfo.InvariantCulture));
    }
}
