using Quarrant.Desktop;

namespace Quarrant.Tests.Desktop;

/// <summary>Putting a remembered window back onto the screens there are now, and reading what was kept of it.</summary>
public class WindowPlacementTests
{
    private static readonly ScreenArea Left = new(0, 0, 1920, 1080);
    private static readonly ScreenArea Right = new(1920, 0, 2560, 1440);

    [Theory]
    // On a screen that exists: left where the player put it, even partly off it.
    [InlineData(100, 80, 800, 600, 100, 80, 800, 600)]
    [InlineData(1500, 700, 800, 600, 1500, 700, 800, 600)]
    [InlineData(-700, 50, 800, 600, -700, 50, 800, 600)]
    // On the second screen.
    [InlineData(2500, 300, 1280, 720, 2500, 300, 1280, 720)]
    // Its top edge below the bottom of every screen, or above the top: centred on the screen it overlaps most.
    [InlineData(200, 1070, 800, 600, 560, 240, 800, 600)]
    [InlineData(200, -300, 800, 600, 560, 240, 800, 600)]
    // Where a third screen used to be: centred on the first.
    [InlineData(5000, 200, 800, 600, 560, 240, 800, 600)]
    [InlineData(-3000, -2000, 800, 600, 560, 240, 800, 600)]
    // Larger than its screen: made to fit it, and moved onto it when its top edge is off.
    [InlineData(0, 0, 2500, 1300, 0, 0, 1920, 1080)]
    [InlineData(4000, 2000, 3000, 2000, 0, 0, 1920, 1080)]
    public void A_window_is_brought_onto_a_screen_that_exists(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var screens = new[] { Left, Right };
        var placed = new WindowPlacement(x, y, w, h, false, false, w, h).OntoScreens(screens);
        Assert.Equal((ex, ey, ew, eh), (placed.X, placed.Y, placed.Width, placed.Height));
    }

    [Fact]
    public void Without_any_screen_known_nothing_moves_and_flags_are_kept()
    {
        var p = new WindowPlacement(5000, 5000, 800, 600, true, false, 1920, 1080);
        Assert.Equal(p, p.OntoScreens(Array.Empty<ScreenArea>()));
        var onto = p.OntoScreens(new[] { Left });
        Assert.True(onto.Maximized);
        Assert.Equal((1920, 1080), (onto.ShownWidth, onto.ShownHeight));
    }

    [Theory]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": 800, \"height\": 600, \"maximized\": true, \"fullScreen\": false, \"shownWidth\": 1920, \"shownHeight\": 1050}", true)]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": 800, \"height\": 600}", true)]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": 0, \"height\": 600}", false)]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": 800}", false)]
    [InlineData("{\"x\": \"left\", \"y\": 20, \"width\": 800, \"height\": 600}", false)]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": 99999, \"height\": 600}", false)]
    [InlineData("[1, 2, 3]", false)]
    [InlineData("not json", false)]
    [InlineData("", false)]
    public void A_kept_placement_is_read_only_when_every_figure_is_there_and_sensible(string json, bool readable)
    {
        var p = WindowPlacementFile.Parse(System.Text.Encoding.UTF8.GetBytes(json));
        Assert.Equal(readable, p != null);
        if (p is { } placement && json.Contains("shownWidth"))
            Assert.Equal(new WindowPlacement(10, 20, 800, 600, true, false, 1920, 1050), placement);
        else if (p is { } plain)
            Assert.Equal((800, 600), (plain.ShownWidth, plain.ShownHeight));
    }

    [Fact]
    public void What_is_written_reads_back_the_same_and_a_failed_write_leaves_the_old_file()
    {
        var dir = Directory.CreateTempSubdirectory("quarrant-placement-").FullName;
        try
        {
            var p = new WindowPlacement(-40, 30, 1280, 720, false, true, 2560, 1440);
            Assert.Null(WindowPlacementFile.Save(dir, p));
            Assert.Equal(p, WindowPlacementFile.Load(dir, new Quarrant.Engine.Services.MemoryLog()));
            Assert.False(File.Exists(WindowPlacementFile.PathIn(dir) + ".new"));

            // A directory where the new file would go: the write fails and says why; the kept placement stands.
            Directory.CreateDirectory(WindowPlacementFile.PathIn(dir) + ".new");
            Assert.NotNull(WindowPlacementFile.Save(dir, p with { X = 0 }));
            Assert.Equal(p, WindowPlacementFile.Load(dir, new Quarrant.Engine.Services.MemoryLog()));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
