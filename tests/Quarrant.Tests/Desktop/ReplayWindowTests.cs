using System.Globalization;
using System.Text.Json;
using Quarrant.Game.Progress;
using Quarrant.Hosting;
using Quarrant.Tests.Hosting;
using static Quarrant.Tests.Desktop.WindowScreenshotTests;

namespace Quarrant.Tests.Desktop;

/// <summary>
/// Replays and the window (on Xvfb when there is no desktop): a run played in the window on its real, uneven
/// frame times replays without one to the very same end; and the replay screen shows the replay above its bar.
/// </summary>
[Collection("Window")]
[Trait("Category", "Window")]
public sealed class ReplayWindowTests : IDisposable
{
    private readonly string _dir;
    private readonly WindowProgram _program;
    private static readonly Dictionary<string, string> NoEnv = new();

    public ReplayWindowTests(XvfbDisplay display)
    {
        _dir = Directory.CreateTempSubdirectory("quarrant-replay-window-").FullName;
        _program = new WindowProgram(display, _dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string Path(string name) => System.IO.Path.Combine(_dir, name);

    private static readonly string[] Level2 = ["--scene", "Level Scene", "--pref", "tutorialMode=int:0", "--pref", "currentLevel=int:2", "--network", "none"];

    /// <summary>A script that plays level 2 on seed 4 unhurriedly for a few seconds, then leaves it: made headless, played anywhere.</summary>
    private static string Script()
    {
        using var h = new Headless(new HostOptions
        {
            Seed = 4, FirstScene = SceneNames.LevelScene,
            Prefs = [CommandLine.ParsePref("tutorialMode=int:0"), CommandLine.ParsePref("currentLevel=int:2")],
        }, "0.4 press StartButton\n");
        h.RunUntilRealtime(1.2);
        var play = PacedPlayer.Play(h, 7.5, gap: 1.0);
        var end = (h.World.Time.RealtimeAsDouble + 0.6).ToString("0.###", CultureInfo.InvariantCulture);
        var leave = (h.World.Time.RealtimeAsDouble + 1.2).ToString("0.###", CultureInfo.InvariantCulture);
        return "0.4 press StartButton\n" + play + $"{end} press BackButton\n{leave} press LeaveButton\n";
    }

    [Fact]
    public void A_run_played_in_the_window_on_its_real_frame_times_replays_headless_to_the_same_end_and_saved_result()
    {
        var script = Path("play.txt");
        File.WriteAllText(script, Script());
        var record = Path("run.qrr");
        var data = Path("window-data");
        // No --step: the window steps on its real frame times, whatever they are (capped, so the frames cover the run).
        var (exit, output) = _program.Run(["--data-dir", data, "--seed", "4", .. Level2, "--input", script, "--record", record,
            "--max-fps", "50", "--frames", "700", "--dump", Path("window.json")], NoEnv);
        Assert.True(exit == 0, output);
        var window = JsonDocument.Parse(File.ReadAllText(Path("window.json"))).RootElement;
        Assert.Equal(SceneNames.LevelCompletedScene, window.GetProperty("scene").GetString());
        var prefs = window.GetProperty("prefs");
        float Pref(string key) => prefs.GetProperty(key).GetProperty("value").GetSingle();

        var recorded = ReplayCodec.Decode(File.ReadAllBytes(record), GameSession.ApplicationVersion);
        var steps = Enumerable.Range(0, recorded.Tape.FrameCount).Select(recorded.Tape.StepOf).ToList();
        // A window that keeps its frame rate well (frames drawn in a fraction of their time) repeats the same
        // few frame times: a handful of different ones shows the steps were the real times, not a fixed step.
        Assert.True(steps.Distinct().Count() >= 4, $"the window's frame times were not uneven: {string.Join(" ", steps.Distinct().Take(12))}");
        Assert.True(recorded.Outcome.Finished && recorded.Outcome.MoveCount > 0, "the window's run made no calculation");

        // Headless, in a data directory of its own.
        var dump = Path("replay.json");
        var errors = new StringWriter();
        Assert.Equal(0, CommandLine.Run(["--headless", "--data-dir", Path("watcher"), "--replay", record, "--dump", dump],
            o => HeadlessHost.Run(o), errors));
        var playing = JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("replay").GetProperty("playing");
        var replayed = playing.GetProperty("replayed");

        Assert.True(playing.GetProperty("matches").GetBoolean(), errors.ToString());
        Assert.Equal(Pref(PrefKeys.Score), replayed.GetProperty("score").GetSingle());
        Assert.Equal(Pref(PrefKeys.Points), replayed.GetProperty("points").GetSingle());
        Assert.Equal(prefs.GetProperty(PrefKeys.MoveCount).GetProperty("value").GetInt32(), replayed.GetProperty("moveCount").GetInt32());
        Assert.Equal(Pref(PrefKeys.Bonus), replayed.GetProperty("bonus").GetSingle());
        Assert.Equal(recorded.Outcome.Board, replayed.GetProperty("board").GetString());

        // The result the window's results screen saved: its finished run, and the replay it kept is the file's.
        using var c = Quarrant.Tests.Storage.SaveFileReader.Open(System.IO.Path.Combine(data, "save.db"));
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT runs.score, runs.points, runs.total, runs.calculations, replays.body FROM runs JOIN replays ON replays.id = runs.replay";
        using var r = cmd.ExecuteReader();
        Assert.True(r.Read(), "the window's save holds no finished run with its replay");
        Assert.Equal(replayed.GetProperty("score").GetSingle(), (float)r.GetDouble(0));
        Assert.Equal(replayed.GetProperty("points").GetSingle(), (float)r.GetDouble(1));
        Assert.Equal(replayed.GetProperty("score").GetSingle(), (float)r.GetDouble(2));
        Assert.Equal(replayed.GetProperty("moveCount").GetInt32(), r.GetInt32(3));
        Assert.Equal(File.ReadAllBytes(record), (byte[])r.GetValue(4));
        Assert.False(r.Read());
    }

    public static TheoryData<string, int, int> Shapes => new() { { "540x960", 540, 960 }, { "1280x720", 1280, 720 } };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_replay_screen_shows_the_replay_above_its_bar(string size, int width, int height)
    {
        var script = Path("short.txt");
        File.WriteAllText(script, "0.4 press StartButton\n1.0 swipe-world 1 1 up\n");
        var record = Path("short.qrr");
        var errors = new StringWriter();
        Assert.Equal(0, CommandLine.Run(["--headless", "--data-dir", Path("rec"), "--seed", "4", .. Level2, "--input", script, "--frames", "300", "--record", record],
            o => HeadlessHost.Run(o), errors));

        // A fixed step: three seconds into the replay, its board is on screen.
        var shot = _program.Shoot("replay-" + size, NoEnv, "--size", size, "--replay", record, "--step", "0.05", "--frames", "60", "--dump", Path("screen.json"));

        Assert.Equal((width, height), (shot.Width, shot.Height));
        var scale = height / 960f;
        var bar = (int)(Quarrant.Game.Scenes.ReplaySceneBuilder.BarHeight * scale);
        // The bar runs along the foot of the window in the card colour, the progress in the accent colour.
        var card = (0x1B, 0x26, 0x33);
        Assert.True(CountNear(shot, 0, height - bar + 4, width, height - 4, card, 6) > width * bar / 3, "the bar is missing");
        var accent = (0xF6, 0xAE, 0x2D);
        Assert.True(CountNear(shot, 0, height - bar, width, height, accent, 20) > 100, "the bar's progress and title are missing");
        // Above it, the replayed level: its coloured blocks fill the middle of the window.
        var saturated = CountSaturated(shot, width / 2 - (int)(150 * scale), (int)(300 * scale), width / 2 + (int)(150 * scale), (int)(700 * scale));
        Assert.True(saturated > 20000 * scale * scale, $"the replay's board is not shown ({saturated} coloured pixels)");
        // The replayed level's own buttons along its top are not drawn: its top bar is bare, the bar below holds
        // what the watcher uses.
        var fit = Math.Min(width / 540f, (height - bar) / 960f);
        var (left, right) = ((int)(width / 2f - 270 * fit) + 4, (int)(width / 2f + 270 * fit) - 4);
        var topBar = (int)(Quarrant.Game.Scenes.HudLayout.TopBarHeight * fit);
        var panel = CountNear(shot, left, 3, right, topBar - 3, (0x24, 0x34, 0x47), 8);
        Assert.True(panel >= (right - left) * (topBar - 6) * 0.99, $"the replayed level's top bar shows more than its panel ({panel} of {(right - left) * (topBar - 6)} pixels)");
        // Beside a portrait replay in a landscape window: the screen's own background, nothing of the replay.
        if (width > height) AssertNear(Background, shot[40, height / 2], 10, "beside the replay");
        var playing = JsonDocument.Parse(File.ReadAllText(Path("screen.json"))).RootElement.GetProperty("replay").GetProperty("playing");
        Assert.InRange(playing.GetProperty("secondsPlayed").GetDouble(), 2.5, 3.1);
    }
}
