/*
 * Follows the logical screen from the bare calculation to what a run reports. ScreenShape.Logical
 * is checked first by itself, then through host options, the --size option and a script's resize,
 * and last through the rectangles of a level's blocks. Most tests read the session's JSON dump,
 * using Named to pick an object and Rect to get its screenRect as x, y, width and height. Each
 * expected width comes from the window's proportions at a fixed height of 960.
 */
using System.Numerics;
using System.Text.Json;
using Quarrant.Hosting;
using Quarrant.Tests.Level;

namespace Quarrant.Tests.Hosting;

/// <summary>The logical screen of a run: its shape from the window's, --size, a script's resize, and the dump's account of it.</summary>
public class ScreenShapeTests
{
    /// <summary>
    /// The width is 960 times the window's width over its height, rounded and held between 540 and
    /// 1707. So 1280x720 gives 1706.67, hence 1707; 400x1000 gives 384, raised to 540; 3440x1440
    /// gives 2293, lowered to 1707. A window of 0x0 has no proportion and gets the narrowest
    /// screen.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 540)]    // the phone's own shape
    [InlineData(1080, 1920, 540)]
    [InlineData(400, 1000, 540)]   // narrower than 9:16: the screen stays 540 wide, with bands above and below
    [InlineData(720, 960, 720)]
    [InlineData(800, 800, 960)]    // square
    [InlineData(1280, 960, 1280)]  // 4:3
    [InlineData(1280, 720, 1707)]  // 16:9
    [InlineData(1920, 1080, 1707)]
    [InlineData(3440, 1440, 1707)] // wider than 16:9: bands beside the screen
    [InlineData(0, 0, 540)]        // no window (minimised)
    public void The_screen_is_960_high_and_as_wide_as_the_window_makes_it_from_540_to_1707(int windowW, int windowH, float width) =>
        Assert.Equal(new Vector2(width, 960), ScreenShape.Logical(windowW, windowH));

    private static JsonElement Dump(Headless h) => JsonDocument.Parse(h.Session.DumpJson()).RootElement;

    /// <summary>
    /// First throws when no object has the name, so a missing object fails the test at once; if
    /// several share it, the first in the dump is used.
    /// </summary>
    private static JsonElement Named(JsonElement dump, string name) =>
        dump.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("name").GetString() == name);

    private static float[] Rect(JsonElement o) => o.GetProperty("screenRect").EnumerateArray().Select(v => v.GetSingle()).ToArray();

    [Fact]
    public void A_headless_run_keeps_the_phone_screen_unless_a_size_is_given()
    {
        using (var plain = new Headless())
        {
            plain.Frames(2);
            var screen = Dump(plain).GetProperty("screen");
            Assert.Equal(540, screen.GetProperty("width").GetSingle());
            Assert.Equal(960, screen.GetProperty("height").GetSingle());
        }
        using var wide = new Headless(new HostOptions { WindowWidth = 1280, WindowHeight = 720, SizeGiven = true });
        wide.Frames(2);
        var dump = Dump(wide);
        Assert.Equal(1707, dump.GetProperty("screen").GetProperty("width").GetSingle());
        // The version stands at the bottom right of the wide screen; Play stays in the middle.
        var version = Rect(Named(dump, "VersionText"));
        // x plus width is the right edge, which must lie within 7 units of the screen's own.
        Assert.InRange(version[0] + version[2], 1700, 1707);
        var play = Rect(Named(dump, "StartButton"));
        // The last argument is a number of decimal places, not a tolerance in units: the centre
        // must be 853.5 to one decimal.
        Assert.Equal(1707 / 2f, play[0] + play[2] / 2, 1);
    }

    [Fact]
    public void The_command_line_size_sets_the_screen_of_a_headless_run()
    {
        var dir = Directory.CreateTempSubdirectory("quarrant-size-").FullName;
        try
        {
            var dump = Path.Combine(dir, "d.json");
            // A square size gives a width of 960, which differs from the default 540, so the check
            // below cannot pass if --size is ignored.
            var code = CommandLine.Run(new[] { "--headless", "--data-dir", Path.Combine(dir, "data"), "--frames", "3", "--size", "800x800", "--dump", dump },
                o => HeadlessHost.Run(o), new StringWriter());
            Assert.Equal(0, code);
            var root = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
            Assert.Equal(960, root.GetProperty("screen").GetProperty("width").GetSingle());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_scripted_resize_changes_the_screen_at_its_time_and_the_screen_lays_itself_out_again()
    {
        // The screen is looked at 0.1 s before the first resize and 0.1 s after each one, which
        // pins the change to the script's time.
        using var h = new Headless(script: "1.0 resize 1280 720\n2.0 resize 600 1000\n");
        h.RunUntilRealtime(0.9);
        Assert.Equal(new Vector2(540, 960), h.World.ScreenSize);
        h.RunUntilRealtime(1.1);
        Assert.Equal(new Vector2(1707, 960), h.World.ScreenSize);
        // A left edge of 1400 or more is impossible on a 540 wide screen, so the text must have
        // been placed anew and not merely the size changed.
        Assert.InRange(Rect(Named(Dump(h), "VersionText"))[0], 1400, 1707);
        h.RunUntilRealtime(2.1);
        // 960 x 600 / 1000 is 576, a width between the two limits.
        Assert.Equal(new Vector2(576, 960), h.World.ScreenSize);
        Assert.True(h.Session.ScriptFinished);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Every_block_in_the_dump_has_its_cell_on_the_screen(int windowW, int windowH)
    {
        using var h = new LevelHarness(7, window: (windowW, windowH));
        var dump = JsonDocument.Parse(h.DumpJson()).RootElement;
        // Inactive objects are left out, and a block is known by its BlockItem component, not by
        // its name.
        var blocks = dump.GetProperty("objects").EnumerateArray()
            .Where(o => o.GetProperty("active").GetBoolean() && o.GetProperty("components").TryGetProperty("BlockItem", out _)).ToList();
        Assert.Equal(54, blocks.Count);
        // One step up the board measures a cell's side on the screen. It serves for width and
        // height alike below, as cells are square.
        var cell = h.Screen(0, 1).Y - h.Screen(0, 0).Y;
        var area = Quarrant.Game.Scenes.HudLayout.BoardOn(h.World.ScreenSize);
        foreach (var b in blocks)
        {
            var r = Rect(b);
            var p = b.GetProperty("position").EnumerateArray().Select(v => v.GetSingle()).ToArray();
            // A block's position is in board cells, so it goes through the same conversion as the
            // cell corners above to give the expected centre on the screen.
            var centre = h.Screen(p[0], p[1]);
            Assert.Equal(centre.X, r[0] + r[2] / 2, 2);
            Assert.Equal(centre.Y, r[1] + r[3] / 2, 2);
            Assert.Equal(cell, r[2], 2);
            Assert.Equal(cell, r[3], 2);
            // r[0] is the left edge, so the block's width is taken off the upper limit to keep the
            // whole block inside the board area, with one unit of slack on either side.
            Assert.InRange(r[0], area.X - 1, area.X + area.Width - r[2] + 1);
            Assert.InRange(r[1], area.Y - 1, area.Y + area.Height - r[3] + 1);
        }
    }
}
