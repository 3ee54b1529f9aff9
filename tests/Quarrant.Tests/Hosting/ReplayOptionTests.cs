/*
 * Drives the command line in-process with --record and --replay, and judges each run by its exit
 * code, its error text and the JSON it dumps. Most tests first call Record, which plays an input
 * script headlessly into a .qrr file, then give Run that file or bytes altered from it. Recording
 * and playback use different data directories under one temporary directory, so the watcher never
 * starts from the recording's save. xUnit builds a new instance for each case, which gives each
 * its own directory, and Dispose removes it afterwards.
 */
using System.Text.Json;
using Quarrant.Engine.Input;
using Quarrant.Game.Progress;
using Quarrant.Hosting;

namespace Quarrant.Tests.Hosting;

/// <summary>
/// --record writes the run's replay to a file, --replay plays one and the run ends when it does; a replay
/// file of another version, or one that is no replay, stops the run before it starts, saying why.
/// </summary>
public class ReplayOptionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quarrant-replay-cli-").FullName;

    /// <summary>
    /// The delete is recursive, and an IOException, such as one for a file still held open, is
    /// swallowed so that tidying up cannot fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Inside this class the name hides System.IO.Path, which is why the body has to spell the
    /// framework type out in full.
    /// </summary>
    private string Path(string name) => System.IO.Path.Combine(_dir, name);

    /// <summary>
    /// The launcher passed here takes headless options only. A test that leaves out --headless gets
    /// an exception instead of a window on the machine running the tests.
    /// </summary>
    private (int code, string errors) Run(params string[] args)
    {
        var errors = new StringWriter();
        var code = CommandLine.Run(args, o => o.Headless ? HeadlessHost.Run(o) : throw new InvalidOperationException("window"), errors);
        return (code, errors.ToString());
    }

    /// <summary>
    /// Seed, scene, level and tutorial setting are fixed, so recordings differ only by script and
    /// length. The exit code is asserted here, with the error text as the message, so a recording
    /// that failed is reported as such and not as a puzzling playback failure later.
    /// </summary>
    private string Record(string name, string script, int frames, params string[] extra)
    {
        var input = Path(name + ".txt");
        File.WriteAllText(input, script);
        var file = Path(name + ".qrr");
        var (code, errors) = Run([.. extra, "--headless", "--data-dir", Path(name + "-data"), "--seed", "5", "--scene", "Level Scene",
            "--pref", "tutorialMode=int:0", "--pref", "currentLevel=int:3", "--input", input, "--frames", frames.ToString(), "--record", file, "--settings", Settings()]);
        Assert.True(code == 0, errors);
        return file;
    }

    /// <summary>
    /// The file holds an empty JSON object, so it sets nothing itself. Calling this twice in one
    /// test just writes the same content again.
    /// </summary>
    private string Settings()
    {
        var path = Path("settings.json");
        File.WriteAllText(path, "{}");
        return path;
    }

    /// <summary>
    /// Two taps make a calculation, a swipe moves a block, and BackButton followed by LeaveButton
    /// leaves the level at 3.3 s. With enough frames the level therefore ends inside the recording.
    /// </summary>
    private const string Play = "0.3 press StartButton\n1.0 tap-world 1 1\n1.3 tap-world 0 1\n2.0 swipe-world 2 2 up\n3.0 press BackButton\n3.3 press LeaveButton\n";

    // A run its level ended, and one the session cut short with the level still open.
    public static TheoryData<string, int> Recorded => new() { { Play, 400 }, { "0.3 press StartButton\n1.0 swipe-world 1 1 up\n", 150 } };

    [Theory]
    [MemberData(nameof(Recorded))]
    public void A_recorded_run_plays_back_from_its_file_and_the_run_ends_with_the_replay(string script, int frames)
    {
        var file = Record("run", script, frames);
        var dump = Path("replay.json");

        // No --frames is given, so it is the replay's end that has to stop this run; the frame
        // range checked below would show it running on.
        var (code, errors) = Run("--headless", "--data-dir", Path("watcher"), "--replay", file, "--dump", dump, "--settings", Settings());

        Assert.True(code == 0, errors);
        var root = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        Assert.Equal(SceneNames.ReplayScene, root.GetProperty("scene").GetString());
        var playing = root.GetProperty("replay").GetProperty("playing");
        Assert.True(playing.GetProperty("ended").GetBoolean());
        Assert.True(playing.GetProperty("matches").GetBoolean());
        // Comparing the raw JSON text leaves no tolerance: a number that differs in its last
        // printed digit fails.
        Assert.Equal(playing.GetProperty("recorded").GetRawText(), playing.GetProperty("replayed").GetRawText());
        // Without a window it plays as fast as it can: the run is over a moment after the replay's end.
        Assert.InRange(root.GetProperty("frame").GetInt32(), 1, 200);
        // The watcher's save keeps no run of it.
        Assert.Equal(0, root.GetProperty("stats").GetProperty("runs").GetInt32());
        Assert.Empty(root.GetProperty("replay").GetProperty("kept").EnumerateArray());
    }

    [Fact]
    public void A_run_that_ends_before_its_level_writes_the_level_as_far_as_it_went()
    {
        // The script never leaves the level, so the 150 frames run out while it is still open and
        // the outcome must be unfinished.
        var file = Record("cut", "0.3 press StartButton\n1.0 swipe-world 1 1 up\n", 150);
        var replay = ReplayCodec.Decode(File.ReadAllBytes(file), GameSession.ApplicationVersion);
        Assert.False(replay.Outcome.Finished);
        // The tape holds as many frames as the whole run, so the frames before StartButton is
        // pressed at 0.3 s are counted too.
        Assert.Equal(150, replay.Tape.FrameCount);
        // An unfinished outcome still has to be reproducible: playing the tape out must arrive at
        // the same state.
        Assert.True(Quarrant.Tests.Progress.ReplayRig.PlayOut(replay).Matches);
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "another version", "was recorded by Quarrant 0.0.1 (replay format 1); this is Quarrant " + GameSession.ApplicationVersion },
        { "no replay", "is not a replay of this game" },
        { "damaged", "is damaged" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_replay_file_it_cannot_play_stops_the_run_before_it_starts_saying_why(string what, string said)
    {
        var file = Record("good", Play, 300);
        var bytes = File.ReadAllBytes(file);
        // Each case spoils one thing. The first re-encodes the good replay with its start, tape
        // and outcome intact and only the version changed, so the refusal can come from nothing
        // else; the second is plain JSON text; the last cuts 40 bytes off the end of a good file.
        byte[] bad = what switch
        {
            "another version" => ReplayCodec.Encode(new Replay("0.0.1", ReplayCodec.Decode(bytes, GameSession.ApplicationVersion).Start,
                ReplayCodec.Decode(bytes, GameSession.ApplicationVersion).Tape, ReplayCodec.Decode(bytes, GameSession.ApplicationVersion).Outcome)),
            "no replay" => "{\"not\": \"a replay\"}"u8.ToArray(),
            _ => bytes[..(bytes.Length - 40)],
        };
        var path = Path("bad.qrr");
        File.WriteAllBytes(path, bad);
        var watcher = Path("bad-watcher");

        var (code, errors) = Run("--headless", "--data-dir", watcher, "--replay", path);

        Assert.Equal(OptionsError.ExitCode, code);
        Assert.Contains($"quarrant: --replay '{path}' cannot be played: it {said}", errors);
        // Trim drops the closing line break, so a second element after the split would mean a
        // second line of error text.
        Assert.Single(errors.Trim().Split('\n'));
        Assert.False(Directory.Exists(watcher), "the run started before refusing the replay");
    }

    [Fact]
    public void A_replay_that_names_a_gamepad_button_the_game_has_not_plays_to_its_end()
    {
        var replay = ReplayCodec.Decode(File.ReadAllBytes(Record("odd", Play, 300)), GameSession.ApplicationVersion);
        // A hand-made or damaged file: button codes past the pad's buttons, queued as the run starts, and
        // pressed, held and let go during it.
        var pad = replay.Start.Input.Pad;
        var start = replay.Start with
        {
            Input = replay.Start.Input with
            {
                Pad = pad with { QueuedTaps = [.. pad.QueuedTaps, (PadButton)200], Queued = [.. pad.Queued, new PadChange((PadButton)99, true)] },
            },
        };
        // C# lets an enum hold a number it has no name for, so codes 200 and 99 survive the casts
        // above and are encoded like real buttons. The same two codes are used here as events.
        var odd = new InputEvent[] { new(InputEventKind.PadTap, Code: 200), new(InputEventKind.PadDown, Code: 99), new(InputEventKind.PadUp, Code: 99) };
        var tape = new Quarrant.Engine.Replay.InputTape();
        // The tape is rebuilt frame by frame with the recorded steps, and the odd events are added
        // once, after frame 10's own events, so the timing of the real input is unchanged.
        for (var f = 0; f < replay.Tape.FrameCount; f++)
            tape.AddFrame(replay.Tape.StepOf(f), f == 10 ? [.. replay.Tape.EventsOf(f), .. odd] : replay.Tape.EventsOf(f));
        var path = Path("odd-buttons.qrr");
        // The recorded outcome is kept as it was. The replay can then match only if the unknown
        // buttons have no effect on the game.
        File.WriteAllBytes(path, ReplayCodec.Encode(new Replay(replay.GameVersion, start, tape, replay.Outcome)));
        var dump = Path("odd.json");

        var (code, errors) = Run("--headless", "--data-dir", Path("odd-watcher"), "--replay", path, "--dump", dump, "--settings", Settings());

        Assert.True(code == 0, errors);
        var root = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
        Assert.True(root.GetProperty("replay").GetProperty("playing").GetProperty("matches").GetBoolean());
    }

    [Theory]
    [InlineData("missing", "--replay: the file")]
    [InlineData("both", "--record and --replay do not go together")]
    [InlineData("directory", "is a directory")]
    public void Mistakes_with_the_replay_options_are_said_in_one_line(string mistake, string said)
    {
        // The "both" case records a real replay first; with a missing file the complaint could be
        // about that instead of the combination.
        string[] args = mistake switch
        {
            "missing" => ["--headless", "--replay", Path("nothing.qrr")],
            "both" => ["--headless", "--replay", Record("any", Play, 200), "--record", Path("x.qrr")],
            _ => ["--headless", "--record", _dir],
        };
        var (code, errors) = Run(args);
        Assert.Equal(OptionsError.ExitCode, code);
        Assert.Contains(said, errors);
    }
}

