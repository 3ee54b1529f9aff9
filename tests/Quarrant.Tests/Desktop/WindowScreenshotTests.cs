using System.Diagnostics;
using System.Text.Json;

namespace Quarrant.Tests.Desktop;

/// <summary>
/// Runs the real program in a window (on Xvfb when there is no desktop) and reads the screenshot it
/// saves after its last frame.
/// </summary>
[Collection("Window")]
[Trait("Category", "Window")]
public sealed class WindowScreenshotTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    // Theme colours of the main screen, as the player sees them.
    private static readonly (int r, int g, int b) Background = (0x17, 0x20, 0x2B);
    private static readonly (int r, int g, int b) ButtonBlue = (0x2E, 0x86, 0xAB);

    private readonly XvfbDisplay _display;
    private readonly string _dir;

    public WindowScreenshotTests(XvfbDisplay display)
    {
        _display = display;
        _dir = Directory.CreateTempSubdirectory("quarrant-window-").FullName;
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_main_screen_is_drawn_at_the_logical_size_with_its_title_and_buttons()
    {
        var shot = RunAndShoot("main", "--frames", "30");

        Assert.Equal(540, shot.Width);
        Assert.Equal(960, shot.Height);
        Assert.True(DistinctColours(shot) >= 16, $"only {DistinctColours(shot)} colours: the frame looks blank");

        // Corners are the screen's dark background (opaque: nothing of the window shows through).
        foreach (var (x, y) in new[] { (3, 3), (536, 3), (3, 956), (536, 956) })
        {
            AssertNear(Background, shot[x, y], 6, $"corner ({x},{y})");
            Assert.Equal(255, shot[x, y].a);
        }

        // The title sits in the top band: light letters over the dark background.
        var light = CountLight(shot, 0, 55, 540, 165, 150);
        Assert.True(light > 400, $"the title band has only {light} light pixels");
        Assert.True(shot.Luma(20, 110) < 60, "the background left of the title should stay dark");

        // The first menu button is a blue bar under the title, its caption light on it.
        AssertNear(ButtonBlue, shot[125, 250], 8, "left end of the first button");
        AssertNear(ButtonBlue, shot[415, 250], 8, "right end of the first button");
        Assert.True(CountLight(shot, 180, 232, 360, 268, 200) > 80, "the first button's caption is missing");
        // Nine buttons in a column, 72 px apart; the gaps between them show the background.
        for (var i = 0; i < 9; i++)
            AssertNear(ButtonBlue, shot[130, 250 + 72 * i], 8, $"button {i + 1}");
        for (var i = 0; i < 8; i++)
            AssertNear(Background, shot[130, 286 + 72 * i], 8, $"gap under button {i + 1}");
    }

    [Fact]
    public void A_scripted_press_leads_to_the_chosen_screen_in_the_window()
    {
        var script = Path.Combine(_dir, "input.txt");
        File.WriteAllText(script, "1.0 press LevelSelectionButton\n");
        var dump = Path.Combine(_dir, "dump.json");

        var shot = RunAndShoot("scripted", "--frames", "200", "--input", script, "--dump", dump);

        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal("Level Selection", doc.RootElement.GetProperty("scene").GetString());
        Assert.Equal(0, doc.RootElement.GetProperty("errors").GetInt32());
        // The menu's column of buttons is gone; the level chooser shows its title and its grid of levels.
        AssertNear(Background, shot[207, 250], 8, "between the chooser's level buttons, where a menu button was");
        Assert.True(CountLight(shot, 0, 95, 540, 145, 150) > 300, "the chooser's title is missing");
        AssertNear(ButtonBlue, shot[104, 230], 8, "the first level's button");
        AssertNear(ButtonBlue, shot[436, 230], 8, "the third level's button");
    }

    [Fact]
    public void A_started_level_shows_its_full_board_the_score_bar_and_the_item_buttons()
    {
        var script = Path.Combine(_dir, "level.txt");
        File.WriteAllText(script, "0.3 press StartButton\n");
        var dump = Path.Combine(_dir, "level.json");
        var shot = RunAndShoot("level", "--frames", "300", "--scene", "Level Scene", "--pref", "tutorialMode=int:0",
            "--pref", "currentLevel=int:7", "--input", script, "--dump", dump);

        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal("Level Scene", doc.RootElement.GetProperty("scene").GetString());
        Assert.Equal(0, doc.RootElement.GetProperty("errors").GetInt32());

        // 6 x 9 cells of about 62 px fill the board area, centred: the cell centres show blocks (a window
        // runs on the real clock, so a cascade may just be refilling a cell or two).
        var area = Quarrant.Game.Scenes.HudLayout.Board;
        var cell = area.Height / 9.0;
        var saturated = new HashSet<int>();
        var empty = new List<string>();
        for (var cx = 0; cx < 6; cx++)
            for (var cy = 0; cy < 9; cy++)
            {
                var x = (int)Math.Round(area.Center.X + (cx - 2.5) * cell);
                var y = (int)Math.Round(960 - (area.Center.Y + (cy - 4) * cell));
                static int Far((byte r, byte g, byte b, byte a) c) =>
                    Math.Abs(c.r - Background.r) + Math.Abs(c.g - Background.g) + Math.Abs(c.b - Background.b);
                // The block's face, a little off its centre: the middle may fall on the digit's dark edge.
                var face = shot[x - (int)(cell * 0.3), y + (int)(cell * 0.3)];
                if (Far(shot[x, y]) <= 60 && Far(face) <= 60) { empty.Add($"({cx}, {cy})"); continue; }
                if (Math.Max(face.r, Math.Max(face.g, face.b)) - Math.Min(face.r, Math.Min(face.g, face.b)) > 60)
                    saturated.Add(face.r / 32 << 6 | face.g / 32 << 3 | face.b / 32);
            }
        Assert.True(empty.Count <= 4, "cells showing only the background: " + string.Join(", ", empty));
        Assert.True(saturated.Count >= 5, $"only {saturated.Count} block colours on the board");
        // The score bar's labels and the item buttons' captions are written in light letters.
        Assert.True(CountLight(shot, 10, 75, 270, 105, 180) > 150, "the score label is missing");
        Assert.True(CountLight(shot, 0, 890, 540, 935, 150) > 150, "the item buttons' captions are missing");
        // Between the instruction line and the top row, and between the bottom row and the item bar, only
        // the background shows: the board keeps its margin.
        var lineBottom = (int)(960 - Quarrant.Game.Scenes.HudLayout.HudBottomEdge);
        var barTop = (int)(960 - Quarrant.Game.Scenes.HudLayout.ItemBarHeight);
        foreach (var y in new[] { lineBottom + 4, lineBottom + 10, barTop - 10, barTop - 4 })
            for (var x = 100; x < 440; x += 20)
                AssertNear(Background, shot[x, y], 12, $"margin at ({x},{y})");
    }

    [Fact]
    public void The_classic_board_shows_its_gems_its_big_score_and_its_back_button()
    {
        var dump = Path.Combine(_dir, "classic.json");
        var shot = RunAndShoot("classic", "--frames", "60", "--scene", "Classic Board", "--dump", dump);

        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal("Classic Board", doc.RootElement.GetProperty("scene").GetString());
        Assert.Equal(0, doc.RootElement.GetProperty("errors").GetInt32());

        // 8 x 8 cells of 64 px round the board's centre; each shows a gem (a cascade may be refilling a few).
        const double cell = Quarrant.Game.Scenes.ClassicBoardSceneBuilder.CellPixels;
        const double centreY = Quarrant.Game.Scenes.ClassicBoardSceneBuilder.BoardCentreY;
        var hues = new HashSet<int>();
        var plain = 0;
        for (var cx = 0; cx < 8; cx++)
            for (var cy = 0; cy < 8; cy++)
            {
                var c = shot[(int)Math.Round(270 + (cx - 3.5) * cell), (int)Math.Round(960 - (centreY + (cy - 3.5) * cell))];
                if (Math.Max(c.r, Math.Max(c.g, c.b)) - Math.Min(c.r, Math.Min(c.g, c.b)) < 60) { plain++; continue; }
                hues.Add(c.r / 64 << 4 | c.g / 64 << 2 | c.b / 64);
            }
        Assert.True(plain <= 8, $"{plain} cells show no gem");
        Assert.True(hues.Count >= 5, $"only {hues.Count} gem colours on the board");
        // The score's digits, big and in the accent colour, in the panel under the top bar.
        var accent = 0;
        for (var y = 130; y < 215; y++)
            for (var x = 130; x < 410; x++)
                if (shot[x, y] is var p && p.r > 200 && p.g > 130 && p.g < 200 && p.b < 90) accent++;
        Assert.True(accent > 600, $"only {accent} accent pixels where the score is written");
        Assert.True(CountLight(shot, 20, 15, 125, 52, 180) > 60, "the back button's caption is missing");
    }

    [Fact]
    public void The_screenshot_shows_the_same_frame_whatever_the_window_size()
    {
        var normal = RunAndShoot("normal", "--frames", "30");
        var wide = RunAndShoot("wide", new Dictionary<string, string> { ["QUARRANT_WINDOW_SIZE"] = "900x600" }, "--frames", "30");

        Assert.Equal((normal.Width, normal.Height), (wide.Width, wide.Height));
        double diff = 0;
        for (var i = 0; i < normal.Rgba.Length; i++) diff += Math.Abs(normal.Rgba[i] - wide.Rgba[i]);
        var mean = diff / normal.Rgba.Length;
        Assert.True(mean < 2.0, $"the two frames differ by {mean:F2} a channel on average");
    }

    [Fact]
    public void Without_a_display_the_program_says_so_and_exits_instead_of_crashing()
    {
        var (exit, output) = RunGame(new[] { "--frames", "5", "--data-dir", Path.Combine(_dir, "nodisplay-data") },
            new Dictionary<string, string>(), withDisplay: false);

        Assert.Equal(1, exit);
        Assert.Contains("--headless", output);
    }

    [Theory]
    [InlineData("12")]
    [InlineData("0x600")]
    [InlineData("wide")]
    public void A_window_size_variable_that_cannot_be_read_is_reported_in_one_line(string value)
    {
        var (exit, output) = RunGame(new[] { "--frames", "5", "--data-dir", Path.Combine(_dir, "size-data") },
            new Dictionary<string, string> { ["QUARRANT_WINDOW_SIZE"] = value }, withDisplay: false);

        Assert.Equal(1, exit);
        var line = Assert.Single(output.Split('\n'), l => l.Contains("QUARRANT_WINDOW_SIZE"));
        Assert.Contains($"'{value}'", line);
        Assert.Contains("540x960", line);
    }

    [Fact]
    public void The_window_dump_holds_the_frame_times_after_the_first_second_and_the_start_time()
    {
        var dump = Path.Combine(_dir, "frames.json");
        var (exit, output) = RunGame(new[] { "--seed", "1", "--data-dir", Path.Combine(_dir, "frames-data"), "--frames", "150", "--max-fps", "100", "--dump", dump },
            new Dictionary<string, string>());
        Assert.True(exit == 0, output);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var frames = doc.RootElement.GetProperty("frame_ms");
        var counted = frames.GetProperty("frames").GetInt32();
        Assert.InRange(counted, 1, 149);
        var mean = frames.GetProperty("mean").GetDouble();
        Assert.True(mean > 0 && frames.GetProperty("p95").GetDouble() > 0, frames.ToString());
        Assert.True(doc.RootElement.GetProperty("start_ms").GetDouble() > 0);
    }

    [Theory]
    [InlineData("0.3 key F3\n", true)]
    [InlineData("0.3 key F3\n0.6 key F3\n", false)]
    [InlineData("", false)]
    public void F3_shows_the_frame_time_readout_in_the_top_left_corner_and_again_hides_it(string script, bool shown)
    {
        var input = Path.Combine(_dir, "f3.txt");
        File.WriteAllText(input, script);
        var shot = RunAndShoot("f3", "--frames", "90", "--input", input);
        // The menu's corner above the title is bare background; the readout writes light text there.
        var light = CountLight(shot, 4, 4, 200, 46, 150);
        if (shown) Assert.True(light > 60, $"only {light} light pixels where the readout goes");
        else Assert.True(light < 10, $"{light} light pixels in the corner with the readout hidden");
    }

    [Fact]
    public void Without_a_sound_device_the_only_word_about_sound_is_the_games_own_line()
    {
        var (exit, output) = RunGame(new[] { "--seed", "1", "--data-dir", Path.Combine(_dir, "sound-data"), "--frames", "5" }, new Dictionary<string, string>());
        Assert.True(exit == 0, output);
        Assert.DoesNotContain("ALSA", output);
        Assert.DoesNotContain("AUDIO", output);
        if (!Quarrant.Desktop.SoundDeviceProbe.HasPlaybackDevice())
            Assert.Single(output.Split('\n'), line => line.Trim() == Quarrant.Desktop.RaylibAudioDevice.SilentLine);
    }

    // ---------------------------------------------------------------- helpers

    private Png RunAndShoot(string name, params string[] args) => RunAndShoot(name, new Dictionary<string, string>(), args);

    private Png RunAndShoot(string name, Dictionary<string, string> env, params string[] args)
    {
        var shot = Path.Combine(_dir, name + ".png");
        var all = new List<string> { "--seed", "1", "--data-dir", Path.Combine(_dir, name + "-data"), "--screenshot", shot };
        all.AddRange(args);
        var (exit, output) = RunGame(all, env);
        Assert.True(exit == 0, $"the program exited with {exit}:\n{output}");
        Assert.True(File.Exists(shot), $"no screenshot was written:\n{output}");
        return Png.Load(shot);
    }

    private (int exit, string output) RunGame(IEnumerable<string> args, Dictionary<string, string> env, bool withDisplay = true)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "quarrant.dll");
        Assert.True(File.Exists(dll), $"the desktop program is not next to the tests: {dll}");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var psi = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (withDisplay)
            foreach (var (k, v) in _display.ChildEnvironment()) psi.Environment[k] = v;
        else
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        foreach (var (k, v) in env) psi.Environment[k] = v;

        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"the program did not finish within {Timeout.TotalSeconds} s:\n{stdout.Result}\n{stderr.Result}");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    private static int DistinctColours(Png png)
    {
        var set = new HashSet<int>();
        for (var i = 0; i < png.Rgba.Length; i += 4) set.Add(png.Rgba[i] << 16 | png.Rgba[i + 1] << 8 | png.Rgba[i + 2]);
        return set.Count;
    }

    private static int CountLight(Png png, int x0, int y0, int x1, int y1, double threshold)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (png.Luma(x, y) > threshold) n++;
        return n;
    }

    private static void AssertNear((int r, int g, int b) want, (byte r, byte g, byte b, byte a) got, int tolerance, string where)
    {
        var ok = Math.Abs(want.r - got.r) <= tolerance && Math.Abs(want.g - got.g) <= tolerance && Math.Abs(want.b - got.b) <= tolerance;
        Assert.True(ok, $"{where}: expected about #{want.r:X2}{want.g:X2}{want.b:X2}, got #{got.r:X2}{got.g:X2}{got.b:X2}");
    }
}
