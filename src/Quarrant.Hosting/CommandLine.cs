/*
 * Turns the program's arguments into a checked `HostOptions` and maps the ways a run can end to
 * exit codes. `Run` calls `Read` first and starts the host's delegate, inside `Guard`, only if
 * options came back. `Read` works in two stages: the command-line library splits the arguments and
 * converts the typed ones, then an action run by `Invoke` checks values and files and fills in the
 * options. Mistakes of the first stage are gathered as parse errors, while those of the second are
 * thrown as `OptionsError` one at a time. The helpers below serve one stage or the other and touch
 * no shared state.
 */
using System.CommandLine;
using System.Globalization;
using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;

namespace Quarrant.Hosting;

/// <summary>The game's command line. Hosts hand it the arguments and a way to run.</summary>
public static class CommandLine
{
    /// <summary>Reads the arguments and runs <paramref name="run"/> with them as <see cref="Guard"/> does; returns the exit code.</summary>
    public static int Run(string[] args, Func<HostOptions, int> run, TextWriter? errors = null)
    {
        var (options, exit) = Read(args, errors);
        // Null options mean the command line has already done its work, so `run` is not called and
        // the code from `Read` is passed on. An `OptionsError` thrown later, inside `run`, is
        // still turned into an exit code by `Guard`.
        return options == null ? exit : Guard(() => run(options), errors);
    }

    /// <summary>
    /// Runs what the command line asked for: a mistake found in the options or the input script on the way
    /// (<see cref="OptionsError"/>) is said in one line and ends the run with 2; any other fault that comes
    /// this far is written out whole and ends it with 1.
    /// </summary>
    public static int Guard(Func<int> run, TextWriter? errors = null)
    {
        errors ??= Console.Error;
        try
        {
            return run();
        }
        catch (OptionsError e)
        {
            return Report(e, errors);
        }
        catch (Exception e)
        {
            // Writes the exception's full text, with its type, stack trace and inner exceptions,
            // since a fault of this kind is not a mistake in the options that one line could
            // explain.
            errors.WriteLine("Unhandled exception: " + e);
            return 1;
        }
    }

    /// <summary>
    /// Reads the arguments into the options of a run. The options are null when the command line ends here,
    /// with its exit code: help or the version was printed (0), or a mistake was said (2).
    /// </summary>
    public static (HostOptions? Options, int ExitCode) Read(string[] args, TextWriter? errors = null)
    {
        errors ??= Console.Error;
        var dataDir = new Option<string?>("--data-dir") { Description = "Where saved data lives (default: $XDG_DATA_HOME/quarrant or ~/.local/share/quarrant)." };
        var seed = new Option<int?>("--seed") { Description = "Seed of every random draw of the run.", CustomParser = r => Whole(r, "--seed", "a whole number from -2147483648 to 2147483647, e.g. 42") };
        var scene = new Option<string>("--scene") { Description = "The first scene.", DefaultValueFactory = _ => "Main Scene" };
        // Each `--pref` takes a single value, so two keys need the option twice: `--pref A=int:1
        // --pref B=int:2`. A bare second value would not be taken as another pref.
        var pref = new Option<string[]>("--pref") { Description = "A saved key written before the first scene loads: KEY=int:V, KEY=float:V or KEY=text:V. Repeatable.", AllowMultipleArgumentsPerToken = false };
        var item = new Option<string[]>("--item") { Description = "An item count set before the first scene loads: ID=N. Repeatable." };
        var network = new Option<string?>("--network") { Description = "Force the network reachability: none, carrier or lan." };
        var headless = new Option<bool>("--headless") { Description = "Run without a window, on a fixed time step." };
        var frames = new Option<int?>("--frames") { Description = $"Run this many frames, then exit 0 (headless default {HostOptions.DefaultHeadlessFrames}).", CustomParser = r => Whole(r, "--frames", "a whole number of frames, 0 or more") };
        var step = new Option<float?>("--step") { Description = "Seconds per frame (default 1/60). With a window, every frame then moves the game on by this step instead of the clock's, so the run plays exactly as it would headless.", CustomParser = Seconds };
        var input = new Option<string?>("--input") { Description = "A script of timed input, one event a line." };
        var dump = new Option<string?>("--dump") { Description = "Write the game's state as JSON to this file at exit." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the window after the last frame." };
        var maxFps = new Option<int?>("--max-fps") { Description = "Frames a second the window keeps to: 0 for as fast as it can (default: the monitor's rate).", CustomParser = r => Whole(r, "--max-fps", $"a whole number of frames a second, 0 (as fast as it can) to {MaxFpsLimit}") };
        var settings = new Option<string?>("--settings") { Description = "The settings file of a release (default: $XDG_CONFIG_HOME/quarrant/settings.json)." };
        var record = new Option<string?>("--record") { Description = "Write the replay of the level played (the last one, if several) to this file." };
        var replay = new Option<string?>("--replay") { Description = "Play a replay file (written with --record), with or without a window; the run ends when the replay does." };
        var size = new Option<string?>("--size") { Description = "The window's size, WIDTHxHEIGHT (e.g. 1280x720); its shape sets the logical screen, headless too (default 540x960)." };
        var exportSounds = new Option<string?>("--export-sounds") { Description = "Write every sound and tune of the game as a 16-bit WAV named after it into this directory, at the level the game plays it, and exit." };
        var clock = new Option<string?>("--clock") { Description = "Start the wall clock at this moment and run it on the game's own time, e.g. 2026-03-01T08:00:00Z (default: the machine's clock; headless: 2026-01-01T12:00:00Z)." };

        var root = new RootCommand("Quarrant: swap numbered blocks, add and subtract along rows and columns, clear runs of three.");
        // An option is recognised only once it is in this list; one declared above but left out
        // here would be refused on the command line as unknown.
        foreach (var o in new Option[] { dataDir, seed, scene, pref, item, network, headless, frames, step, input, dump, screenshot, maxFps, settings, clock, exportSounds, size, record, replay })
            root.Options.Add(o);

        // The custom parsers report through `AddError`, so their messages arrive in
        // `result.Errors` beside the library's own, and all of them are printed before the run is
        // given up.
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) errors.WriteLine("quarrant: " + e.Message);
            errors.WriteLine("Try 'quarrant --help'.");
            return (null, OptionsError.ExitCode);
        }

        // The action below hands its results out through these two captured variables. `read`
        // stays null unless the action gets through every check, and help and version run actions
        // of their own, which leave it null with code 0.
        HostOptions? read = null;
        var exit = 0;
        root.SetAction(r =>
        {
            // `OptionsError` is caught inside the action so that it becomes one line and its own
            // exit code here, instead of passing through the library's `Invoke` as an unexpected
            // exception.
            try
            {
                // Exporting sounds is a whole run in itself: it returns before the other options
                // are checked and leaves `read` null, so `Run` ends with the export's code and no
                // game starts.
                if (r.GetValue(exportSounds) is { } soundsDir)
                {
                    exit = SoundExport.Run(soundsDir, new ConsoleLog());
                    return exit;
                }
                // The initialisers run from top to bottom and the first bad value throws, so with
                // a wrong `--pref` and a wrong `--network` only the pref is reported.
                var options = new HostOptions
                {
                    DataDir = r.GetValue(dataDir),
                    Seed = r.GetValue(seed),
                    FirstScene = r.GetValue(scene) ?? "Main Scene",
                    Prefs = (r.GetValue(pref) ?? Array.Empty<string>()).Select(ParsePref).ToArray(),
                    Items = (r.GetValue(item) ?? Array.Empty<string>()).Select(ParseItem).ToArray(),
                    Network = ParseNetwork(r.GetValue(network)),
                    Headless = r.GetValue(headless),
                    Frames = CheckFrames(r.GetValue(frames)),
                    FixedStep = CheckStep(r.GetValue(step)),
                    StepGiven = r.GetValue(step) != null,
                    InputFile = r.GetValue(input),
                    DumpFile = r.GetValue(dump),
                    ScreenshotFile = r.GetValue(screenshot),
                    SettingsFile = r.GetValue(settings),
                    MaxFps = CheckMaxFps(r.GetValue(maxFps)),
                    ClockStart = ParseClock(r.GetValue(clock)),
                    RecordFile = r.GetValue(record),
                    ReplayFile = r.GetValue(replay),
                };
                if (options.RecordFile != null && options.ReplayFile != null)
                    throw new OptionsError("--record and --replay do not go together: a replay plays a run that was recorded already.");
                if (options.RecordFile != null && Directory.Exists(options.RecordFile))
                    throw new OptionsError($"--record '{options.RecordFile}' is a directory; name the file the replay is written to.");
                // Without `--size` the width and height keep the defaults of `HostOptions`, and
                // `SizeGiven` is left unset, which lets a host tell a chosen size from the default
                // one.
                if (ParseSize(r.GetValue(size)) is { } wanted)
                    options = options with { WindowWidth = wanted.width, WindowHeight = wanted.height, SizeGiven = true };
                // Input files are checked here so that a wrong path ends the run before a host
                // starts anything.
                CheckFile("--input", "an input script", options.InputFile);
                CheckFile("--settings", "a settings file", options.SettingsFile);
                CheckFile("--replay", "a replay file", options.ReplayFile);
                // Only an existing file under that name is refused. A directory that does not
                // exist yet passes.
                if (options.DataDir != null && File.Exists(options.DataDir))
                    throw new OptionsError($"--data-dir '{options.DataDir}' is a file; name a directory for the saved data (it is made if it is missing).");
                // Has to stay after the last check: a throw above leaves `read` null, and that is
                // what stops the run.
                read = options;
            }
            catch (OptionsError e)
            {
                exit = Report(e, errors);
            }
            return exit;
        });
        var code = result.Invoke();
        // The action returns `exit`, so a mistake or failed export shows up in `code` as well.
        // With 0, `read` holds the options for a run, or null after help, the version or a
        // successful export.
        return code != 0 ? (null, code) : (read, exit);
    }

    /// <summary>Says a mistake in the options in one line; gives the exit code it ends the run with.</summary>
    public static int Report(OptionsError e, TextWriter? errors = null)
    {
        (errors ?? Console.Error).WriteLine("quarrant: " + e.Message);
        return OptionsError.ExitCode;
    }

    public static KeyValuePair<string, PrefValue> ParsePref(string text)
    {
        // The key ends at the first `=` and the type at the first `:` after it, so the value may
        // hold both signs: `note=text:a=b:c` gives key `note`, type `text`, value `a=b:c`. A colon
        // before the `=` belongs to the key. `eq <= 0` refuses a missing `=` and an empty key
        // alike.
        var eq = text.IndexOf('=');
        var colon = eq < 0 ? -1 : text.IndexOf(':', eq + 1);
        if (eq <= 0 || colon < 0)
            throw new OptionsError($"--pref '{text}': expected KEY=int:V, KEY=float:V or KEY=text:V.");
        var key = text[..eq];
        var type = text[(eq + 1)..colon];
        var value = text[(colon + 1)..];
        switch (type)
        {
            case "int":
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
                    throw new OptionsError($"--pref '{text}': '{value}' is not a 32-bit integer.");
                return new(key, PrefValue.OfInt(i));
            case "float":
                // Parsing alone would let through `NaN` and `Infinity`, and a number too large for
                // a float comes out as infinity, hence the second test.
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
                    throw new OptionsError($"--pref '{text}': '{value}' is not a finite number.");
                return new(key, PrefValue.OfFloat(f));
            case "text":
                return new(key, PrefValue.OfText(value));
            default:
                throw new OptionsError($"--pref '{text}': the type must be int, float or text, not '{type}'.");
        }
    }

    public static KeyValuePair<string, int> ParseItem(string text)
    {
        var eq = text.IndexOf('=');
        // Everything after the first `=` must be the number: `gem=3` gives `gem` and 3, while
        // `a=b=3` fails because `b=3` is no integer.
        if (eq <= 0 || !int.TryParse(text[(eq + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            throw new OptionsError($"--item '{text}': expected ID=N with N a whole number.");
        // Zero is allowed and sets the count to none.
        if (n < 0) throw new OptionsError($"--item '{text}': a count cannot be negative.");
        return new(text[..eq], n);
    }

    /// <summary>
    /// Null is passed on as "not forced", which leaves the choice to the session. The names are
    /// matched exactly, so `LAN` is refused.
    /// </summary>
    public static NetworkReachability? ParseNetwork(string? text) => text switch
    {
        null => null,
        "none" => NetworkReachability.NotReachable,
        "carrier" => NetworkReachability.ReachableViaCarrierDataNetwork,
        "lan" => NetworkReachability.ReachableViaLocalAreaNetwork,
        _ => throw new OptionsError($"--network '{text}': expected none, carrier or lan."),
    };

    /// <summary>A moment in ISO 8601; one without a zone counts as UTC.</summary>
    public static DateTime? ParseClock(string? text)
    {
        if (text == null) return null;
        // A stated offset is converted, so `2026-03-01T09:00:00+01:00` becomes 08:00 UTC. The
        // invariant culture keeps the reading the same whatever the machine's regional settings.
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at))
            throw new OptionsError($"--clock '{text}': expected a date and time such as 2026-03-01T08:00:00Z.");
        return DateTime.SpecifyKind(at, DateTimeKind.Utc);
    }

    private static (int width, int height)? ParseSize(string? text) =>
        text == null ? null : ScreenShape.Parse(text)
            ?? throw new OptionsError($"--size '{text}': expected WIDTHxHEIGHT with two whole numbers from 1 to {ScreenShape.MaxSide}, e.g. 1280x720.");

    private static void CheckFile(string option, string what, string? path)
    {
        if (path == null) return;
        // Tested before `File.Exists`, which is false for a directory too and would give the
        // misleading message that the path does not exist.
        if (Directory.Exists(path))
            throw new OptionsError($"{option} '{path}' is a directory; name {what}.");
        if (!File.Exists(path))
            throw new OptionsError($"{option}: the file '{path}' does not exist.");
    }

    /// <summary>A whole number in plain digits, or an error saying what was expected (not the parser's type names).</summary>
    private static int? Whole(System.CommandLine.Parsing.ArgumentResult r, string option, string expected)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // Only a leading sign and digits pass: no spaces or group separators, and 2147483648 fails
        // as too large. Negative numbers do pass, and `CheckFrames` and `CheckMaxFps` refuse them
        // later.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) return n;
        r.AddError($"{option} '{text}': expected {expected}.");
        // This null is not mistaken for an option left out, because the error just added makes
        // `Read` return before any value is fetched.
        return null;
    }

    private static float? Seconds(System.CommandLine.Parsing.ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // Accepts exponents such as `2e-2`, and also `NaN` and `Infinity`; the range is left to
        // `CheckStep`.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return f;
        r.AddError($"--step '{text}': expected the seconds of one frame, a number such as 0.02.");
        return null;
    }

    /// <summary>
    /// A null, meaning the option was not given, does not match `&lt; 0` and is passed through, so
    /// the host can apply its own default. Zero is valid.
    /// </summary>
    private static int? CheckFrames(int? frames) =>
        frames is < 0 ? throw new OptionsError($"--frames {frames}: the number of frames cannot be negative.") : frames;

    /// <summary>Most frames a second that may be asked for; more is no cap at all, so say 0.</summary>
    public const int MaxFpsLimit = 1000;

    /// <summary>
    /// Both ends are included: 0 and 1000 pass, -1 and 1001 are refused, and null matches neither
    /// pattern and stays null.
    /// </summary>
    private static int? CheckMaxFps(int? fps) =>
        fps is < 0 or > MaxFpsLimit ? throw new OptionsError($"--max-fps {fps}: give 0 (as fast as it can) or a rate up to {MaxFpsLimit}.") : fps;

    private static float CheckStep(float? step)
    {
        // The default hides whether the user gave a step, which is why `Read` records that
        // separately in `StepGiven`.
        if (step == null) return HostOptions.DefaultFixedStep;
        // Written as a negated range so that `NaN` is refused: each comparison with it is false,
        // whereas testing `step <= 0 || step > 1` would let it through. 0.02 and 1 pass, 0 does
        // not.
        if (!(step > 0 && step <= 1)) throw new OptionsError($"--step {step}: a frame lasts more than 0 and at most 1 second.");
        return step.Value;
    }
}
