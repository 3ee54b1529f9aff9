using Raylib_cs;
using Quarrant.Desktop;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;
using Quarrant.Hosting;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Desktop;

/// <summary>
/// What a frame of the game's screens costs the GL, drawn by the window's renderer one texel to a pixel
/// into a picture of the window's size: how many times over it paints its pixels, that a screen at rest
/// bakes nothing again, that the level map's land drawn from tiles looks as its sprites drawn one by one, and
/// that what an opaque panel hides is cut out of what lies under it without a pixel changing.
/// The screens run in the headless host (fixed step, fixed seed); one hidden window draws them all.
/// </summary>
[Collection("Window")]
[Trait("Category", "Window")]
public sealed class FrameCostTests
{
    private sealed record Measured(double Coverage, int SpriteBakes, int TileBakes, long Allocated, int Hidden);

    private static readonly object Gate = new();
    private static readonly Dictionary<string, Measured> Results = new();
    private static readonly Dictionary<string, Png> Pictures = new();
    private static string? _failure;
    private static bool _done;

    private static readonly (string name, string scene, string? script, int frames)[] Screens =
    {
        ("level", "Level Scene", "0.3 press StartButton\n", 300),
        ("menu", "Main Scene", null, 60),
        ("map", "Level Selection", null, 60),
        ("classic", "Classic Board", null, 60),
        ("wheel", "FortuneWheel", "0.3 press SpinButton\n", 90),
        ("paused", "Level Scene", "0.3 press StartButton\n4 press PauseButton\n", 300),
        ("prize", "Bonus Game", "0.3 press PlayButton\n", 300),
    };

    /// <summary>Screens also drawn without cutting what opaque boxes hide out of what is under them, to compare.</summary>
    private static readonly string[] Uncut = { "prize", "paused", "map" };

    public FrameCostTests(XvfbDisplay display)
    {
        lock (Gate)
        {
            if (!_done && _failure == null) MeasureAll(display.Require(), display.StartedHere);
            if (_failure != null) Assert.Fail(_failure);
        }
    }

    [Theory]
    [InlineData("level", 540, 960, 1.05)]
    [InlineData("level", 1920, 1080, 0.95)]
    [InlineData("menu", 540, 960, 1.1)]
    [InlineData("map", 540, 960, 1.5)]
    [InlineData("map", 1920, 1080, 1.5)]
    [InlineData("classic", 540, 960, 1.35)]
    [InlineData("classic", 1920, 1080, 0.6)]
    [InlineData("wheel", 540, 960, 2.4)]
    public void A_screen_paints_its_pixels_little_more_than_once_a_frame(string screen, int width, int height, double most)
    {
        var m = Results[Key(screen, width, height)];
        Assert.True(m.Coverage <= most, $"{screen} at {width}x{height} paints its pixels {m.Coverage:F2} times over (at most {most})");
        Assert.True(m.Coverage >= 0.3, $"{screen} at {width}x{height} paints only {m.Coverage:F2} of its pixels: it looks unfinished");
    }

    [Theory]
    [InlineData("level", 540, 960)]
    [InlineData("level", 1920, 1080)]
    [InlineData("map", 540, 960)]
    [InlineData("map", 1920, 1080)]
    [InlineData("classic", 540, 960)]
    public void A_screen_at_rest_bakes_nothing_again_and_allocates_nothing(string screen, int width, int height)
    {
        var m = Results[Key(screen, width, height)];
        Assert.Equal(0, m.SpriteBakes);
        Assert.Equal(0, m.TileBakes);
        Assert.Equal(0, m.Allocated);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void What_the_pause_cover_hides_is_not_drawn(int width, int height)
    {
        var paused = Results[Key("paused", width, height)];
        var playing = Results[Key("level", width, height)];
        // The board's 54 blocks are under it: all but those by its round corners lie wholly inside its middle.
        Assert.True(paused.Hidden >= 45, $"only {paused.Hidden} drawings were left out under the pause cover");
        // The cover paints the board's area once more, but what it hides is not painted under it.
        Assert.True(paused.Coverage <= playing.Coverage + 0.2, $"the paused level paints {paused.Coverage:F2} times over, much more than the level it covers ({playing.Coverage:F2})");
    }

    [Theory]
    [InlineData("prize", 540, 960)]
    [InlineData("prize", 1920, 1080)]
    [InlineData("paused", 540, 960)]
    [InlineData("map", 1920, 1080)]
    public void Cutting_what_an_opaque_panel_hides_out_of_what_is_under_it_changes_no_pixel(string screen, int width, int height)
    {
        var cut = Pictures[Key(screen, width, height)];
        var whole = Pictures[Key(screen + "-uncut", width, height)];
        Assert.Equal((cut.Width, cut.Height), (whole.Width, whole.Height));
        var differ = 0;
        for (var y = 0; y < cut.Height; y++)
            for (var x = 0; x < cut.Width; x++)
                if (cut[x, y] != whole[x, y]) differ++;
        Assert.True(differ == 0, $"{differ} pixels of {screen} at {width}x{height} differ when what opaque boxes hide is cut away");
        Assert.True(Results[Key(screen, width, height)].Coverage <= Results[Key(screen + "-uncut", width, height)].Coverage,
            $"{screen} at {width}x{height} paints more with the cut than without it");
    }

    [Theory]
    [InlineData(540, 960, 0.35)]
    [InlineData(1920, 1080, 0.1)]
    public void The_prize_windows_dimming_cover_is_not_drawn_under_its_card(int width, int height, double least)
    {
        // The cover dims the whole window; the card replaces every pixel of its middle.
        var saved = Results[Key("prize-uncut", width, height)].Coverage - Results[Key("prize", width, height)].Coverage;
        Assert.True(saved >= least, $"cutting the cover round the card saves only {saved:F2} of the window's pixels at {width}x{height} (at least {least})");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void The_maps_land_drawn_from_tiles_looks_as_its_sprites_drawn_one_by_one(int width, int height)
    {
        var tiled = Pictures[Key("map", width, height)];
        var plain = Pictures[Key("map-plain", width, height)];
        var (mean, far) = Compare(tiled, plain);
        // Sprites in the tiles sit on the land's own whole pixels, a hair from where the camera alone puts them.
        Assert.True(mean < 1.5, $"the tiled map differs by {mean:F2} on average");
        Assert.True(far < 0.005, $"{far:P2} of the tiled map's pixels differ by more than 64");
    }

    [Fact]
    public void A_tree_of_the_map_that_moves_is_drawn_where_it_went()
    {
        var moved = Pictures["map-moved"];
        var plain = Pictures["map-moved-plain"];
        var (mean, far) = Compare(moved, plain);
        Assert.True(Results["map-moved"].TileBakes > 0, "no tile was baked again for the tree that moved");
        Assert.True(mean < 1.5 && far < 0.005, $"after the tree moved the tiled map differs by {mean:F2} on average, {far:P2} far off");
    }

    private static (double mean, double far) Compare(Png a, Png b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        double sum = 0;
        var far = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var p = a[x, y];
                var q = b[x, y];
                var d = Math.Max(Math.Abs(p.r - q.r), Math.Max(Math.Abs(p.g - q.g), Math.Abs(p.b - q.b)));
                sum += d;
                if (d > 64) far++;
            }
        var n = (double)a.Width * a.Height;
        return (sum / n, far / n);
    }

    private static string Key(string screen, int width, int height) => $"{screen}-{width}x{height}";

    private static void MeasureAll(string display, bool software)
    {
        _done = true;
        if (XvfbDisplay.OpenHiddenWindow(display, software, "frame cost test") is { } error)
        {
            _failure = error;
            return;
        }
        var dir = Directory.CreateTempSubdirectory("quarrant-frame-cost-").FullName;
        try
        {
            var log = new MemoryLog();
            using var fonts = FontSet.Load(log);
            foreach (var (width, height) in new[] { (540, 960), (1920, 1080) })
                foreach (var (name, scene, script, frames) in Screens)
                {
                    using var h = Start(scene, script, width, height);
                    h.Frames(frames);
                    Results[Key(name, width, height)] = Measure(h, fonts, log, dir, Key(name, width, height), tiles: true);
                    if (Uncut.Contains(name)) Results[Key(name + "-uncut", width, height)] = Measure(h, fonts, log, dir, Key(name + "-uncut", width, height), tiles: true, cuts: false);
                    if (name != "map") continue;
                    Measure(h, fonts, log, dir, Key("map-plain", width, height), tiles: false);
                    if (width != 540) continue;
                    // A tree in view walks a little: its tiles are baked again.
                    var tree = h.World.Objects.First(o => o.Name == "Tree" && o.ActiveInHierarchy && o.Transform.Position.Y < 3f);
                    Results["map-moved"] = Measure(h, fonts, log, dir, "map-moved", tiles: true, change: () => tree.Transform.Position += new System.Numerics.Vector3(0.3f, 0.2f, 0));
                    Measure(h, fonts, log, dir, "map-moved-plain", tiles: false);
                }
        }
        catch (Exception e)
        {
            _failure = e.ToString();
        }
        finally
        {
            Raylib.CloseWindow();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static Headless Start(string scene, string? script, int width, int height) => new(new HostOptions
    {
        FirstScene = scene,
        WindowWidth = width,
        WindowHeight = height,
        SizeGiven = true,
        Seed = 3,
        Prefs = new[]
        {
            new KeyValuePair<string, PrefValue>("tutorialMode", PrefValue.OfInt(0)),
            new KeyValuePair<string, PrefValue>("currentLevel", PrefValue.OfInt(15)),
            new KeyValuePair<string, PrefValue>("fortunewheel", PrefValue.OfInt(1)),
        },
        // Coins enough for a play of the bonus game.
        Items = scene == "Bonus Game" ? new[] { new KeyValuePair<string, int>("coins", 500) } : Array.Empty<KeyValuePair<string, int>>(),
    }, script);

    /// <summary>
    /// Draws a few frames of the session as it stands (after <paramref name="change"/>, if any), then
    /// three more that are measured: what the last one paints, and what they baked and allocated.
    /// </summary>
    private static Measured Measure(Headless h, FontSet fonts, ILog log, string dir, string name, bool tiles, Action? change = null, bool cuts = true)
    {
        using var renderer = new WorldRenderer(new TextRenderer(fonts), log) { MeasureCoverage = true, SceneryTiles = tiles, CutsUnderCovers = cuts };
        var view = FrameView.Fit(h.Options.WindowWidth, h.Options.WindowHeight, h.World.ScreenSize);
        using var target = new RenderTarget();
        target.EnsureSize(view.PixelWidth, view.PixelHeight);
        for (var i = 0; i < 3; i++) renderer.Render(h.World, view, 0.0, into: target);
        var tileBakes = renderer.TileBakeCount;
        if (change != null)
        {
            change();
            renderer.Render(h.World, view, 0.0, into: target);
            var path = Path.Combine(dir, name + ".png");
            target.SavePng(path);
            Pictures[name] = Png.Load(path);
            return new Measured(renderer.LastCoverage, 0, renderer.TileBakeCount - tileBakes, 0, renderer.LastHiddenCount);
        }
        var bakes = renderer.Atlas.BakeCount;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 3; i++) renderer.Render(h.World, view, 0.0, into: target);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var measured = new Measured(renderer.LastCoverage, renderer.Atlas.BakeCount - bakes, renderer.TileBakeCount - tileBakes, allocated, renderer.LastHiddenCount);
        var shot = Path.Combine(dir, name + ".png");
        target.SavePng(shot);
        Pictures[name] = Png.Load(shot);
        return measured;
    }
}
