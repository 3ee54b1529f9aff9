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
    // Theme colours of the main screen, as the player sees them.
    internal static readonly (int r, int g, int b) Background = (0x17, 0x20, 0x2B);
    private static readonly (int r, int g, int b) ButtonBlue = (0x2E, 0x86, 0xAB);
    private static readonly (int r, int g, int b) Won = (0x4C, 0xB9, 0x44);
    private static readonly (int r, int g, int b) Gold = (0xF5, 0xC5, 0x42);
    private static readonly (int r, int g, int b) Accent = (0xF6, 0xAE, 0x2D);
    private static readonly (int r, int g, int b) Card = (0x1E, 0x2B, 0x3A);
    internal static readonly (int r, int g, int b) PlayGreen = (0x2E, 0x9A, 0x48);
    private static readonly (int r, int g, int b) TutorialViolet = (0x6C, 0x57, 0xB8);
    private static readonly (int r, int g, int b) DailyOrange = (0xE0, 0x7A, 0x2E);
    private static readonly (int r, int g, int b) ButtonGrey = (0x3C, 0x4F, 0x65);
    internal static readonly (int r, int g, int b) PanelBlue = (0x24, 0x34, 0x47);
    private static readonly (int r, int g, int b) LevelBlue = (0x2E, 0x86, 0xAB);

    private readonly string _dir;
    private readonly WindowProgram _program;

    public WindowScreenshotTests(XvfbDisplay display)
    {
        _dir = Directory.CreateTempSubdirectory("quarrant-window-").FullName;
        _program = new WindowProgram(display, _dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_main_screen_is_drawn_at_the_logical_size_with_its_title_and_buttons()
    {
        var dump = Path.Combine(_dir, "main.json");
        var shot = RunAndShoot("main", "--frames", "30", "--step", "0.02", "--dump", dump);

        Assert.Equal(540, shot.Width);
        Assert.Equal(960, shot.Height);
        Assert.True(DistinctColours(shot) >= 16, $"only {DistinctColours(shot)} colours: the frame looks blank");

        // Corners are the screen's dark background (opaque: nothing of the window shows through; a faint
        // drifting block may pass).
        foreach (var (x, y) in new[] { (3, 3), (536, 3), (3, 956), (536, 956) })
        {
            AssertNear(Background, shot[x, y], 24, $"corner ({x},{y})");
            Assert.Equal(255, shot[x, y].a);
        }

        // The title is a row of coloured letter blocks in the top band.
        var saturated = CountSaturated(shot, 0, 90, 540, 165);
        Assert.True(saturated > 6000, $"the title band has only {saturated} coloured pixels");

        // Play is a wide green bar with a light caption; Endless blue, Daily orange and Tutorial violet under it.
        AssertNear(PlayGreen, shot[100, 356], 10, "left end of Play");
        AssertNear(PlayGreen, shot[440, 356], 10, "right end of Play");
        Assert.True(CountLight(shot, 200, 330, 340, 382, 200) > 300, "Play's caption is missing");
        AssertNear(ButtonBlue, shot[74, 462], 10, "Endless");
        AssertNear(DailyOrange, shot[212, 440], 10, "Daily");
        AssertNear(TutorialViolet, shot[466, 462], 10, "Tutorial");

        // Nine grey buttons in two columns, each with its caption.
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        foreach (var name in new[] { "ShopButton", "InventoryButton", "GetCoinsButton", "BonusGameButton", "HelpButton", "OptionsButton", "StatisticsButton", "AudioButton", "QuitButton" })
        {
            var (x, y, w, h) = ScreenRect(doc, name);
            AssertNear(ButtonGrey, shot[(int)(x + w / 2), 960 - (int)(y + h - 8)], 10, $"{name}'s top edge");
            Assert.True(CountLight(shot, (int)(x + 60), 960 - (int)(y + h - 14), (int)(x + w - 6), 960 - (int)(y + 14), 180) > 60, $"{name}'s caption is missing");
        }
        // The version sits at the bottom right in dim letters.
        Assert.True(CountLight(shot, 360, 920, 536, 950, 110) > 60, "the version is missing");
    }

    [Fact]
    public void Play_on_the_menu_opens_the_level_map_with_level_1_open_and_the_others_locked()
    {
        var script = Path.Combine(_dir, "input.txt");
        File.WriteAllText(script, "1.0 press StartButton\n");
        var dump = Path.Combine(_dir, "dump.json");

        var shot = RunAndShoot("scripted", "--frames", "120", "--step", "0.02", "--input", script, "--dump", dump);

        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal("Level Selection", doc.RootElement.GetProperty("scene").GetString());
        Assert.Equal(0, doc.RootElement.GetProperty("errors").GetInt32());
        // The title bar across the top, with its title in light letters.
        AssertNear(PanelBlue, shot[270, 8], 8, "the title bar");
        Assert.True(CountLight(shot, 170, 30, 370, 80, 200) > 300, "the map's title is missing");
        // Level 1 is a blue disc, level 2 a grey locked one with its golden padlock beside it.
        var (x1, y1, w1, _) = ScreenRect(doc, "Level1Button");
        AssertNear(LevelBlue, shot[(int)(x1 + w1 * 0.25), 960 - (int)(y1 + w1 * 0.3)], 12, "level 1");
        var (x2, y2, w2, _) = ScreenRect(doc, "Level2Button");
        var grey = shot[(int)(x2 + w2 * 0.25), 960 - (int)(y2 + w2 * 0.3)];
        Assert.True(Math.Abs(grey.r - grey.b) < 30 && grey.r < 120, $"level 2 should look grey and dim, got #{grey.r:X2}{grey.g:X2}{grey.b:X2}");
        var (px, py, pw, ph) = ScreenRect(doc, "Padlock", 1);
        var gold = 0;
        for (var y = (int)py; y < py + ph; y++)
            for (var x = (int)px; x < px + pw; x++)
            {
                var c = shot[x, 960 - y - 1];
                if (c.r > 180 && c.g > 140 && c.b < 110) gold++;
            }
        Assert.True(gold > 80, $"the padlock has only {gold} golden pixels");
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
    public void Time_over_stands_on_a_dark_plate_so_no_block_shows_round_its_letters()
    {
        // Level 16 has no time: the clock runs out as soon as the level starts, and "TIME OVER" shows over the board.
        var script = Path.Combine(_dir, "timeover.txt");
        File.WriteAllText(script, "0.3 press StartButton\n");
        var dump = Path.Combine(_dir, "timeover.json");
        var shot = RunAndShoot("timeover", "--frames", "45", "--step", "0.0333", "--scene", "Level Scene", "--pref", "tutorialMode=int:0",
            "--pref", "currentLevel=int:16", "--input", script, "--dump", dump);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var (x, y, w, h) = ScreenRect(doc, "FloatingScoreMessageText");
        int cx = (int)(x + w / 2), cy = (int)(960 - (y + h / 2));
        // Two lines of 72 px: the letters stand within 72 px of the middle; just beyond them, the plate.
        Assert.True(CountLight(shot, cx - 60, cy - 60, cx + 60, cy + 60, 150) > 400, "TIME OVER is not written there");
        foreach (var row in new[] { cy - 82, cy - 78, cy + 78, cy + 82 })
            for (var col = cx - 50; col <= cx + 50; col += 2)
                Assert.True(shot.Luma(col, row) < 50, $"({col}, {row}) beside the letters shows #{shot[col, row].r:X2}{shot[col, row].g:X2}{shot[col, row].b:X2}, not the plate");
    }

    [Fact]
    public void The_fortune_wheel_shows_its_eight_sectors_in_their_colours_under_the_pointer_and_the_spin_button()
    {
        var shot = RunAndShoot("wheel", "--frames", "30", "--scene", "FortuneWheel", "--pref", "fortunewheel=int:1");

        // The wheel rests at 0 degrees: sector i spans 90 - 45 (i + 1) to 90 - 45 i, drawn clockwise from the pointer.
        (int r, int g, int b)[] colours =
        {
            (0xD6, 0x45, 0x45), (0x33, 0x84, 0xD6), (0xE8, 0x81, 0x2A), (0x17, 0x99, 0x8F),
            (0xCC, 0x3F, 0x8E), (0x4F, 0x4F, 0xC4), (0x3E, 0x9E, 0x4A), (0x8E, 0x46, 0xC2),
        };
        const double cx = 270, cy = 480 - 0.4 * 96, radius = 2.3 * 96;
        for (var i = 0; i < colours.Length; i++)
        {
            var mid = (90 - 45 * (i + 0.5)) * Math.PI / 180;
            var x = (int)Math.Round(cx + 0.91 * radius * Math.Cos(mid));
            var y = (int)Math.Round(cy - 0.91 * radius * Math.Sin(mid));
            AssertNear(colours[i], shot[x, y], 12, $"sector {i}");
        }
        // The gold rim round it, the red pointer over its top, and the spin button under it.
        AssertNear((0xC9, 0x96, 0x2B), shot[(int)(cx + 1.0 * radius), (int)cy + 12], 14, "the rim");
        AssertNear((0xD7, 0x26, 0x3D), shot[270, 194], 14, "the pointer");
        AssertNear((0x4C, 0xB9, 0x44), shot[170, 820], 8, "the spin button");
        Assert.True(CountLight(shot, 200, 800, 340, 840, 200) > 80, "the spin button's caption is missing");
        Assert.True(CountLight(shot, 100, 95, 440, 140, 120) > 300, "the title is missing");
    }

    [Fact]
    public void The_ball_machine_shows_its_balls_behind_the_glass_its_frame_and_the_play_button()
    {
        var shot = RunAndShoot("bonus", "--frames", "40", "--scene", "Bonus Game", "--item", "coins=500");

        // The machine's red frame on both sides of the glass, and its dark inside above the balls.
        AssertNear((0xC0, 0x39, 0x2B), shot[270 - 186, 408], 14, "the frame's left side");
        AssertNear((0xC0, 0x39, 0x2B), shot[270 + 186, 408], 14, "the frame's right side");
        Assert.True(shot.Luma(270, 300) < 70, "the glass's top is dark: the balls lie at the bottom");
        // The balls: many bright colours along the bottom of the glass.
        var colours = new HashSet<int>();
        for (var x = 100; x < 440; x += 3)
            for (var y = 500; y < 550; y += 3)
            {
                var c = shot[x, y];
                if (Math.Max(c.r, Math.Max(c.g, c.b)) - Math.Min(c.r, Math.Min(c.g, c.b)) > 90)
                    colours.Add(c.r / 48 << 6 | c.g / 48 << 3 | c.b / 48);
            }
        Assert.True(colours.Count >= 6, $"only {colours.Count} ball colours at the bottom of the machine");
        AssertNear((0x4C, 0xB9, 0x44), shot[170, 810], 8, "the play button");
        Assert.True(CountLight(shot, 200, 790, 340, 830, 200) > 60, "the play button's caption is missing");
    }

    [Fact]
    public void The_results_of_a_won_level_show_a_green_banner_and_three_gold_stars()
    {
        var shot = RunAndShoot("results", "--frames", "240", "--scene", "Level Completed Scene", "--pref", "Score=float:12000",
            "--pref", "Points=float:300", "--pref", "Target=int:275", "--pref", "Bonus=float:2400", "--pref", "currentLevel=int:4");

        AssertNear(Won, shot[60, 130], 8, "the banner");
        Assert.True(CountLight(shot, 60, 130, 480, 210, 200) > 300, "the banner's words are missing");
        foreach (var (x, y) in new[] { (158, 326), (270, 312), (382, 326) })
            AssertNear(Gold, shot[x, y], 10, $"the star at ({x},{y})");
        // The total, in the accent colour, near the foot of the card.
        Assert.True(CountNear(shot, 60, 680, 480, 730, Accent, 30) > 200, "the total is missing");
    }

    [Fact]
    public void The_leaderboard_opened_from_the_menu_covers_the_menu_until_it_is_closed()
    {
        var script = Path.Combine(_dir, "board.txt");
        File.WriteAllText(script, "0.8 press LeaderboardButton\n");
        var dump = Path.Combine(_dir, "board.json");
        var shot = RunAndShoot("board", "--frames", "120", "--input", script, "--dump", dump);

        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal("Leaderboard", doc.RootElement.GetProperty("gameService").GetProperty("openScreen").GetString());
        // Where the menu's buttons are (Play, the grid's two columns), the service's card hides them; its title is
        // written across the top.
        foreach (var (x, y) in new[] { (100, 356), (90, 600), (450, 700) })
            AssertNear(Card, shot[x, y], 8, $"the card over the menu at ({x},{y})");
        Assert.True(CountLight(shot, 100, 110, 440, 170, 200) > 300, "the leaderboard's title is missing");
    }

    [Fact]
    public void From_a_fresh_start_a_player_goes_menu_map_level_1_results_and_back_to_the_map()
    {
        // A game that wins level 1, played headless first; the window, on the same seed and step, must play it alike.
        const float step = 0.1f;
        var game = Quarrant.Tests.Hosting.LevelAutoplayer.FirstWin(step);
        var script = Path.Combine(_dir, "loop.txt");
        // Back from the results; the second visit to the map plays an interstitial, which is waited out.
        var back = Math.Ceiling(game.EndsAt + 1);
        File.WriteAllText(script, game.Script + $"{back.ToString(System.Globalization.CultureInfo.InvariantCulture)} key Escape\n");
        var frames = (int)Math.Ceiling((back + 7) / step);
        var dump = Path.Combine(_dir, "loop.json");

        var shot = RunAndShoot("loop", "--seed", game.Seed.ToString(), "--step", "0.1", "--network", "none",
            "--frames", frames.ToString(), "--input", script, "--dump", dump);

        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var root = doc.RootElement;
        Assert.Equal("Level Selection", root.GetProperty("scene").GetString());
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
        var prefs = root.GetProperty("prefs");
        Assert.Equal(game.Points, prefs.GetProperty("Points").GetProperty("value").GetSingle());
        Assert.Equal(game.Score, prefs.GetProperty("Score").GetProperty("value").GetSingle());
        Assert.True(game.Points >= 25, "the level was won");
        Assert.Equal(1, prefs.GetProperty("currentLevel").GetProperty("value").GetInt32());
        var map = root.GetProperty("levelMap");
        Assert.Equal(1, map.GetProperty("markerLevel").GetInt32());
        Assert.False(map.GetProperty("levels")[0].GetProperty("locked").GetBoolean());
        // The map agrees with the result the results screen saved: a win's stars on level 1, level 2 open.
        var won = prefs.TryGetProperty("currentLevelComplete", out var complete) && complete.GetProperty("value").GetInt32() == 1;
        var stars = won ? prefs.GetProperty("currentLevelCompleteStars").GetProperty("value").GetInt32() : 0;
        Assert.Equal(stars, map.GetProperty("levels")[0].GetProperty("stars").GetInt32());
        Assert.Equal(!won, map.GetProperty("levels")[1].GetProperty("locked").GetBoolean());

        // The map is on screen again, the video over; level 1's stars are drawn gold as many as it has.
        AssertNear(PanelBlue, shot[270, 8], 8, "the title bar");
        var (x1, y1, w1, _) = ScreenRect(doc, "Level1Button");
        Assert.InRange(y1, 0, 960 - 112 - w1);
        for (var i = 0; i < 3; i++)
        {
            var (sx, sy, sw, sh) = ScreenRect(doc, $"Star{i + 1}");
            var gold = 0;
            for (var y = (int)sy; y < sy + sh; y++)
                for (var x = (int)sx; x < sx + sw; x++)
                    if (shot[x, 960 - y - 1] is var c && c.r > 200 && c.g > 160 && c.b < 120) gold++;
            if (i < stars) Assert.True(gold > 60, $"star {i + 1} of level 1 should be gold ({gold} gold pixels)");
            else Assert.True(gold < 10, $"star {i + 1} of level 1 should be empty ({gold} gold pixels)");
        }
    }

    [Fact]
    public void The_first_tutorial_step_shows_its_board_the_pointer_on_the_plus_and_the_instructions_below()
    {
        var script = Path.Combine(_dir, "tutorial.txt");
        File.WriteAllText(script, "0.3 press StartButton\n");
        var dump = Path.Combine(_dir, "tutorial.json");
        // A fresh data directory: the level scene opens in the tutorial.
        var shot = RunAndShoot("tutorial", "--frames", "150", "--scene", "Level Scene", "--input", script, "--dump", dump);

        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(0, doc.RootElement.GetProperty("errors").GetInt32());
        var controller = doc.RootElement.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("name").GetString() == "LevelController");
        Assert.Equal("01", controller.GetProperty("components").GetProperty("MainLevelTutorial").GetProperty("faseTutorial").GetString());

        // Nine blocks of 112 px around the board area's centre (image y runs down).
        var board = Quarrant.Game.Scenes.HudLayout.Board;
        int cx0 = (int)board.Center.X, cy0 = (int)(960 - board.Center.Y);
        foreach (var dx in new[] { -112, 0, 112 })
            foreach (var dy in new[] { -112, 0, 112 })
            {
                var c = shot[cx0 + dx - 30, cy0 + dy - 30];
                var far = Math.Abs(c.r - Background.r) + Math.Abs(c.g - Background.g) + Math.Abs(c.b - Background.b);
                Assert.True(far > 60, $"no block at ({cx0 + dx}, {cy0 + dy})");
            }
        // The pointer glows round the plus in the centre, in its own orange.
        var hint = CountNear(shot, cx0 - 74, cy0 - 74, cx0 + 74, cy0 + 74, (0xFF, 0x8A, 0x1F), 40);
        Assert.True(hint > 300, $"only {hint} pointer pixels round the centre cell");
        Assert.True(CountNear(shot, 0, cy0 - 170, 540, cy0 - 60, (0xFF, 0x8A, 0x1F), 40) < hint, "the pointer stands on the centre, not on the top row");
        // The instruction panel sits below the board, clear of its cells: background between the two.
        var panelTop = (int)(960 - Quarrant.Game.Scenes.TutorialPanelBuilder.PanelBottom - Quarrant.Game.Scenes.TutorialPanelBuilder.PanelHeight);
        var boardBottom = cy0 + 112 + 50;
        Assert.True(boardBottom < panelTop, $"the board (down to {boardBottom}) reaches the panel (from {panelTop})");
        for (var y = boardBottom + 2; y < panelTop - 2; y += 4)
            AssertNear(Background, shot[270, y], 10, $"between the board and the panel, at {y}");
        var title = CountNear(shot, 20, panelTop + 22, 520, panelTop + 62, (0xF6, 0xAE, 0x2D), 40);
        Assert.True(title > 150, $"the panel's title has only {title} accent pixels");
        Assert.True(CountLight(shot, 20, panelTop + 64, 520, panelTop + 136, 180) > 300, "the panel's instruction lines are missing");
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
    public void A_window_of_the_same_shape_at_another_size_shows_the_same_frame_at_its_own_size()
    {
        // On a fixed step both runs show the menu's drifting blocks at the same moment.
        var normal = RunAndShoot("normal", "--frames", "30", "--step", "0.02");
        var small = RunAndShoot("small", new Dictionary<string, string> { ["QUARRANT_WINDOW_SIZE"] = "270x480" }, "--frames", "30", "--step", "0.02");

        Assert.Equal((270, 480), (small.Width, small.Height));
        double diff = 0;
        for (var y = 0; y < small.Height; y++)
            for (var x = 0; x < small.Width; x++)
            {
                var s = small[x, y];
                // The normal frame's 2 x 2 pixels that make this one.
                var (a, b, c, d) = (normal[2 * x, 2 * y], normal[2 * x + 1, 2 * y], normal[2 * x, 2 * y + 1], normal[2 * x + 1, 2 * y + 1]);
                diff += Math.Abs(s.r - (a.r + b.r + c.r + d.r) / 4.0) + Math.Abs(s.g - (a.g + b.g + c.g + d.g) / 4.0) + Math.Abs(s.b - (a.b + b.b + c.b + d.b) / 4.0);
            }
        var mean = diff / (3.0 * small.Width * small.Height);
        Assert.True(mean < 6.0, $"the two frames differ by {mean:F2} a channel on average");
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
    public void The_options_switches_and_F3_and_F11_change_the_same_window_and_the_readout_is_kept_for_the_next_run()
    {
        var data = Path.Combine(_dir, "window-options-data");
        var first = Path.Combine(_dir, "window-options-1.txt");
        File.WriteAllText(first, "0.2 press FrameTimeToggle\n0.4 key F11\n");
        var dump = Path.Combine(_dir, "window-options-1.json");
        var shot = Path.Combine(_dir, "window-options-1.png");
        var (exit, output) = RunGame(new[] { "--seed", "1", "--data-dir", data, "--scene", "Options", "--frames", "40", "--step", "0.02",
            "--input", first, "--dump", dump, "--screenshot", shot }, new Dictionary<string, string>());
        Assert.True(exit == 0, output);
        using (var doc = JsonDocument.Parse(File.ReadAllText(dump)))
        {
            var window = doc.RootElement.GetProperty("windowControl");
            Assert.True(window.GetProperty("showFrameTime").GetBoolean());
            Assert.True(window.GetProperty("fullScreen").GetBoolean(), "F11 did not reach the window");
            Assert.Equal(1, doc.RootElement.GetProperty("prefs").GetProperty("showFrameTime").GetProperty("value").GetInt32());
            // The switches show what the window is, whichever way it was switched.
            foreach (var name in new[] { "FrameTimeToggle", "FullScreenToggle" })
                Assert.True(doc.RootElement.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("name").GetString() == name)
                    .GetProperty("isOn").GetBoolean(), name);
        }
        var light = CountLight(Png.Load(shot), 4, 4, 170, 40, 150);
        Assert.True(light > 60, $"only {light} light pixels where the readout goes");

        // The next run on the same save shows the readout from its first frame; F3 hides it and that is saved.
        var second = Path.Combine(_dir, "window-options-2.txt");
        File.WriteAllText(second, "0.3 key F3\n");
        dump = Path.Combine(_dir, "window-options-2.json");
        (exit, output) = RunGame(new[] { "--seed", "1", "--data-dir", data, "--scene", "Options", "--frames", "40", "--step", "0.02",
            "--input", second, "--dump", dump, "--screenshot", shot }, new Dictionary<string, string>());
        Assert.True(exit == 0, output);
        using (var doc = JsonDocument.Parse(File.ReadAllText(dump)))
        {
            Assert.False(doc.RootElement.GetProperty("windowControl").GetProperty("showFrameTime").GetBoolean());
            Assert.Equal(0, doc.RootElement.GetProperty("prefs").GetProperty("showFrameTime").GetProperty("value").GetInt32());
        }
        light = CountLight(Png.Load(shot), 4, 4, 170, 40, 150);
        Assert.True(light < 10, $"{light} light pixels in the corner with the readout hidden");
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

    private Png RunAndShoot(string name, Dictionary<string, string> env, params string[] args) => _program.Shoot(name, env, args);

    private (int exit, string output) RunGame(IEnumerable<string> args, Dictionary<string, string> env, bool withDisplay = true) =>
        _program.Run(args, env, withDisplay);

    private static int DistinctColours(Png png)
    {
        var set = new HashSet<int>();
        for (var i = 0; i < png.Rgba.Length; i += 4) set.Add(png.Rgba[i] << 16 | png.Rgba[i + 1] << 8 | png.Rgba[i + 2]);
        return set.Count;
    }

    /// <summary>The screen rectangle the dump gives for the <paramref name="nth"/> object of that name (origin bottom left).</summary>
    internal static (float x, float y, float w, float h) ScreenRect(JsonDocument dump, string name, int nth = 0)
    {
        var o = dump.RootElement.GetProperty("objects").EnumerateArray().Where(e => e.GetProperty("name").GetString() == name).ElementAt(nth);
        var r = o.GetProperty("screenRect");
        return (r[0].GetSingle(), r[1].GetSingle(), r[2].GetSingle(), r[3].GetSingle());
    }

    internal static int CountSaturated(Png png, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var c = png[x, y];
                if (Math.Max(c.r, Math.Max(c.g, c.b)) - Math.Min(c.r, Math.Min(c.g, c.b)) > 70) n++;
            }
        return n;
    }

    internal static int CountNear(Png png, int x0, int y0, int x1, int y1, (int r, int g, int b) colour, int tolerance)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var c = png[x, y];
                if (Math.Abs(c.r - colour.r) <= tolerance && Math.Abs(c.g - colour.g) <= tolerance && Math.Abs(c.b - colour.b) <= tolerance) n++;
            }
        return n;
    }

    internal static int CountLight(Png png, int x0, int y0, int x1, int y1, double threshold)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (png.Luma(x, y) > threshold) n++;
        return n;
    }

    internal static void AssertNear((int r, int g, int b) want, (byte r, byte g, byte b, byte a) got, int tolerance, string where)
    {
        var ok = Math.Abs(want.r - got.r) <= tolerance && Math.Abs(want.g - got.g) <= tolerance && Math.Abs(want.b - got.b) <= tolerance;
        Assert.True(ok, $"{where}: expected about #{want.r:X2}{want.g:X2}{want.b:X2}, got #{got.r:X2}{got.g:X2}{got.b:X2}");
    }
}
