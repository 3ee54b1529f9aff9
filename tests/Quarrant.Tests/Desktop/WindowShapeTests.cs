using System.Text.Json;
using static Quarrant.Tests.Desktop.WindowScreenshotTests;

namespace Quarrant.Tests.Desktop;

/// <summary>
/// The real program in windows of other shapes (on Xvfb when there is no desktop): the screen takes the
/// window's shape, live as it is resized, the screenshot is what the window shows, and the window is put
/// back where it was at the next start.
/// </summary>
[Collection("Window")]
[Trait("Category", "Window")]
public sealed class WindowShapeTests : IDisposable
{
    private readonly string _dir;
    private readonly WindowProgram _program;

    public WindowShapeTests(XvfbDisplay display)
    {
        _dir = Directory.CreateTempSubdirectory("quarrant-shape-").FullName;
        _program = new WindowProgram(display, _dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static readonly Dictionary<string, string> NoEnv = new();

    private JsonElement Dump(string name) => JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, name))).RootElement;

    [Fact]
    public void A_landscape_window_shows_the_menu_across_its_whole_width_in_a_screenshot_of_its_own_size()
    {
        var shot = _program.Shoot("menu", NoEnv, "--size", "1280x720", "--frames", "30", "--step", "0.02", "--dump", Path.Combine(_dir, "menu.json"));

        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        var root = Dump("menu.json");
        Assert.Equal(1707, root.GetProperty("screen").GetProperty("width").GetSingle());
        // Play in the middle of the window; the corners are the menu's background, no bars of black.
        AssertNear(PlayGreen, shot[640 - 130, 266], 10, "Play's left end");
        AssertNear(PlayGreen, shot[640 + 130, 266], 10, "Play's right end");
        foreach (var (x, y) in new[] { (2, 360), (1277, 360), (2, 2), (1277, 717) })
            AssertNear(Background, shot[x, y], 30, $"the window's edge at ({x},{y})");
    }

    [Theory]
    [InlineData(1600, 600)] // wider than 16:9: bands left and right of the screen
    [InlineData(500, 1000)] // narrower than 9:16: bands above and below
    public void A_window_shaped_beyond_the_screen_shows_the_scenes_own_backdrop_round_it_never_black(int w, int h)
    {
        var shot = _program.Shoot("beyond", NoEnv, "--size", $"{w}x{h}", "--frames", "30", "--step", "0.02", "--scene", "Level Selection");

        Assert.Equal((w, h), (shot.Width, shot.Height));
        var black = 0;
        var land = 0;
        for (var y = 0; y < h; y += 5)
            for (var x = 0; x < w; x += 5)
            {
                var c = shot[x, y];
                if (c.r + c.g + c.b < 24) black++;
                if (c.g > c.r + 15 && c.g > c.b) land++;
            }
        Assert.True(black < 20, $"{black} black samples in the window");
        // The map's green land fills the window, bands included (the title bar crosses the top).
        var edgeColumn = w > h ? 10 : w / 2;
        var edgeRow = w > h ? h * 2 / 3 : h - 10;
        var c2 = shot[edgeColumn, edgeRow];
        Assert.True(c2.g > c2.r && c2.g > c2.b, $"the band at ({edgeColumn},{edgeRow}) shows #{c2.r:X2}{c2.g:X2}{c2.b:X2}, not the land");
        Assert.True(land > w * h / 25 / 2, $"only {land} samples of land");
        // The title bar goes on to the window's top: no strip of land above it in the band.
        if (h > w)
        {
            var bar = shot[3, 100];
            AssertNear((bar.r, bar.g, bar.b), shot[3, 2], 6, "the band above the title bar");
        }
    }

    [Theory]
    [InlineData(1600, 600)]
    [InlineData(500, 1000)]
    public void The_frame_time_readout_stands_in_the_windows_own_corner_where_the_window_has_bands(int w, int h)
    {
        var script = Path.Combine(_dir, "f3.txt");
        File.WriteAllText(script, "0.2 key F3\n");
        Png Menu(string name, params string[] more) =>
            _program.Shoot(name, NoEnv, ["--size", $"{w}x{h}", "--frames", "40", "--step", "0.02", "--max-fps", "0", .. more]);
        var bare = Menu("bare");
        var shown = Menu("readout", "--input", script);

        // The readout's two lines within the window's top-left corner, which is band; the screen begins further in.
        var scale = MathF.Min(w / 540f, h / 960f);
        var (cw, ch) = ((int)(190 * scale), (int)(44 * scale));
        var light = CountLight(shown, 2, 2, cw, ch, 150) - CountLight(bare, 2, 2, cw, ch, 150);
        Assert.True(light > 40, $"only {light} more light pixels in the window's corner with the readout on");
    }

    [Fact]
    public void A_level_resized_while_it_runs_lays_its_board_and_hud_out_for_the_new_shape()
    {
        var script = Path.Combine(_dir, "resize.txt");
        File.WriteAllText(script, "0.3 press StartButton\n1.0 resize 1280 720\n");
        var shot = _program.Shoot("resize", NoEnv, "--frames", "100", "--step", "0.02", "--scene", "Level Scene", "--pref", "tutorialMode=int:0",
            "--pref", "currentLevel=int:7", "--input", script, "--dump", Path.Combine(_dir, "resize.json"));

        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        var root = Dump("resize.json");
        Assert.Equal(1707, root.GetProperty("screen").GetProperty("width").GetSingle());
        var window = root.GetProperty("window");
        Assert.Equal((1280, 720), (window.GetProperty("width").GetInt32(), window.GetProperty("height").GetInt32()));
        Assert.Equal(0, root.GetProperty("errors").GetInt32());

        // Every block stands where the dump says, in window pixels: its face is far from the background
        // (the middle may fall on a digit's dark edge, so a point left of it counts too).
        const float scale = 720f / 960f;
        var objects = root.GetProperty("objects").EnumerateArray().ToList();
        var blocks = objects.Where(o => o.GetProperty("active").GetBoolean() && o.GetProperty("components").TryGetProperty("BlockItem", out _)).ToList();
        Assert.Equal(54, blocks.Count);
        var empty = 0;
        foreach (var b in blocks)
        {
            var r = b.GetProperty("screenRect").EnumerateArray().Select(v => v.GetSingle()).ToArray();
            static int Far((byte r, byte g, byte b, byte a) c) => Math.Abs(c.r - Background.r) + Math.Abs(c.g - Background.g) + Math.Abs(c.b - Background.b);
            var (cx, cy) = ((r[0] + r[2] / 2) * scale, (960 - r[1] - r[3] / 2) * scale);
            if (Far(shot[(int)cx, (int)cy]) <= 60 && Far(shot[(int)(cx - r[2] * 0.22f * scale), (int)cy]) <= 60) empty++;
        }
        Assert.True(empty <= 4, $"{empty} blocks show only the background where the dump puts them");
        // The score is written in the column left of the board, the item buttons' captions in the one right of it.
        var score = objects.First(o => o.GetProperty("name").GetString() == "ScoreText").GetProperty("screenRect").EnumerateArray().Select(v => v.GetSingle()).ToArray();
        var leftmostBlock = blocks.Min(b => b.GetProperty("screenRect")[0].GetSingle());
        Assert.True(score[0] + score[2] < leftmostBlock);
        Assert.True(CountLight(shot, (int)(score[0] * scale), (int)((960 - score[1] - score[3]) * scale), (int)((score[0] + score[2]) * scale), (int)((960 - score[1]) * scale), 180) > 60,
            "the score label is missing from the HUD column");
    }

    [Fact]
    public void The_window_opens_where_and_as_large_as_it_was_last_time()
    {
        var data = Path.Combine(_dir, "kept");
        var (exit, output) = _program.Run(new[] { "--data-dir", data, "--size", "800x600", "--frames", "10" }, NoEnv);
        Assert.True(exit == 0, output);
        Assert.True(File.Exists(Path.Combine(data, "window.json")), "the window's place was not kept");

        var dump = Path.Combine(_dir, "second.json");
        (exit, output) = _program.Run(new[] { "--data-dir", data, "--frames", "10", "--dump", dump }, NoEnv);
        Assert.True(exit == 0, output);
        var root = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        var window = root.GetProperty("window");
        Assert.Equal((800, 600), (window.GetProperty("width").GetInt32(), window.GetProperty("height").GetInt32()));
        Assert.Equal(1280, root.GetProperty("screen").GetProperty("width").GetSingle());
        var first = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "window.json"))).RootElement;
        Assert.Equal(first.GetProperty("x").GetInt32(), window.GetProperty("x").GetInt32());
        Assert.Equal(first.GetProperty("y").GetInt32(), window.GetProperty("y").GetInt32());
    }

    [Fact]
    public void A_window_kept_on_a_screen_that_is_gone_opens_on_one_that_is_there()
    {
        var data = Path.Combine(_dir, "gone");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "window.json"), """{"x": 9000, "y": 6000, "width": 700, "height": 500, "maximized": false, "fullScreen": false}""");
        var dump = Path.Combine(_dir, "gone.json");
        var (exit, output) = _program.Run(new[] { "--data-dir", data, "--frames", "10", "--dump", dump }, NoEnv);
        Assert.True(exit == 0, output);

        var window = JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("window");
        Assert.Equal((700, 500), (window.GetProperty("width").GetInt32(), window.GetProperty("height").GetInt32()));
        // The test display is one screen from (0, 0): the window stands wholly on it.
        var (x, y) = (window.GetProperty("x").GetInt32(), window.GetProperty("y").GetInt32());
        Assert.InRange(x, 0, 1024 - 700);
        Assert.InRange(y, 0, 1280 - 500);
        // And that is where it is kept from now on.
        var kept = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "window.json"))).RootElement;
        Assert.Equal((x, y), (kept.GetProperty("x").GetInt32(), kept.GetProperty("y").GetInt32()));
    }

    [Fact]
    public void A_full_screen_window_opens_full_screen_and_keeps_the_size_it_goes_back_to()
    {
        var data = Path.Combine(_dir, "full");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "window.json"), """{"x": 20, "y": 30, "width": 640, "height": 480, "maximized": false, "fullScreen": true}""");
        var dump = Path.Combine(_dir, "full.json");
        var (exit, output) = _program.Run(new[] { "--data-dir", data, "--frames", "20", "--dump", dump }, NoEnv);
        Assert.True(exit == 0, output);

        var root = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        var window = root.GetProperty("window");
        Assert.True(window.GetProperty("fullScreen").GetBoolean());
        // Full screen covers the monitor; what it goes back to is the window it was.
        var (shownW, shownH) = (window.GetProperty("shownWidth").GetInt32(), window.GetProperty("shownHeight").GetInt32());
        Assert.True(shownW > 640 && shownH > 480, $"full screen shows {shownW}x{shownH}");
        Assert.Equal((640, 480), (window.GetProperty("width").GetInt32(), window.GetProperty("height").GetInt32()));
        Assert.Equal(Quarrant.Hosting.ScreenShape.Logical(shownW, shownH).X, root.GetProperty("screen").GetProperty("width").GetSingle());
    }

    [Theory]
    [InlineData("not a placement")]
    [InlineData("""{"x": 1, "y": 2}""")]
    public void A_kept_placement_that_cannot_be_read_is_said_in_one_line_and_the_window_opens_afresh(string content)
    {
        var data = Path.Combine(_dir, "broken");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "window.json"), content);
        var dump = Path.Combine(_dir, "broken.json");
        var (exit, output) = _program.Run(new[] { "--data-dir", data, "--frames", "5", "--dump", dump }, NoEnv);
        Assert.True(exit == 0, output);
        Assert.Single(output.Split('\n'), l => l.Contains("window.json"));
        var window = JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("window");
        Assert.Equal((540, 960), (window.GetProperty("width").GetInt32(), window.GetProperty("height").GetInt32()));
    }

    [Fact]
    public void A_scripted_run_keeps_the_screen_its_script_was_written_for_whatever_the_window_was_last_time()
    {
        var data = Path.Combine(_dir, "scripted");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "window.json"), """{"x": 20, "y": 30, "width": 1280, "height": 720}""");
        var script = Path.Combine(_dir, "press.txt");
        // Play's middle on the 540 x 960 screen (y up).
        File.WriteAllText(script, "0.5 down 270 604\n0.55 up 270 604\n");
        var dump = Path.Combine(_dir, "scripted.json");
        var (exit, output) = _program.Run(new[] { "--data-dir", data, "--frames", "60", "--step", "0.02", "--input", script, "--dump", dump }, NoEnv);
        Assert.True(exit == 0, output);
        var root = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        Assert.Equal(540, root.GetProperty("screen").GetProperty("width").GetSingle());
        // The press at the script's point landed on Play, as on the phone's screen.
        Assert.Equal("Level Selection", root.GetProperty("scene").GetString());
    }
}
