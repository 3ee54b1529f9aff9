/*
 * Runs scenes without a window and checks that backdrops, the map's river and the reward screen's
 * margins follow the width of the screen. Sprite positions are projected through the main camera
 * and sorted into equal strips, and an empty strip means a gap in the backdrop. ResizeScreen
 * changes the screen itself, while ShowIn shows a screen of unchanged width in a wider area, with
 * a band on either side. Frames are run after each change before anything is measured, and
 * repeated changes must not pile up more objects.
 */
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Hosting;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Screens;

/// <summary>Screens in a wide window: their backdrops reach across it, however wide it is made while they show.</summary>
public class WideScreenTests
{
    /// <summary>How many of <paramref name="columns"/> equal strips across the screen show at least one of the sprites.</summary>
    private static int StripsCovered(World world, IEnumerable<SpriteRenderer> sprites, int columns)
    {
        var camera = world.MainCamera!;
        var screen = world.ScreenSize;
        var covered = new bool[columns];
        foreach (var s in sprites)
        {
            // A sprite is judged by its position alone, not by its width, so a wide sprite covers
            // one strip at most.
            var p = camera.WorldToScreenPoint(s.Transform.Position);
            // Leaving out X equal to the width keeps the index below the number of strips: on a
            // 540 wide screen with 3 strips, 539 gives 2, while 540 would give 3 and throw.
            if (p.Y < 0 || p.Y > screen.Y || p.X < 0 || p.X >= screen.X) continue;
            covered[(int)(p.X / screen.X * columns)] = true;
        }
        return covered.Count(c => c);
    }

    /// <summary>
    /// OfType drops the nulls of matching objects that have no sprite renderer.
    /// </summary>
    private static IEnumerable<SpriteRenderer> Sprites(World world, Func<GameObject, bool> which) =>
        world.Objects.Where(o => !o.IsDestroyed && o.ActiveInHierarchy && which(o)).Select(o => o.GetComponent<SpriteRenderer>()).OfType<SpriteRenderer>();

    private static readonly string[] Land = { "Meadow", "Tree", "Pine", "Bush", "Rock", "Flower", "Water", "Bank" };

    [Theory]
    [InlineData("Main Scene")]
    [InlineData("Level Selection")]
    public void A_backdrop_made_for_a_portrait_screen_reaches_across_the_screen_once_the_window_is_made_wide(string scene)
    {
        using var h = new Headless(new HostOptions { FirstScene = scene });
        h.Frames(3);
        // The two scenes build their backdrops from different objects, so the scene decides which
        // names count.
        Func<GameObject, bool> backdrop = scene == "Main Scene" ? o => o.Name == "DriftingBlock" : o => Land.Contains(o.Name);
        var narrowCount = Sprites(h.World, backdrop).Count();
        // A strip is 540 / 3 = 180 wide here and 1707 / 9, about 190, after the resize, so both
        // checks ask for much the same density.
        Assert.Equal(3, StripsCovered(h.World, Sprites(h.World, backdrop), 3));

        h.World.ResizeScreen(new Vector2(1707, 960));
        h.Frames(3);
        // Nine strips across the wide screen, each about as wide as a third of the portrait one: all show the backdrop.
        Assert.Equal(9, StripsCovered(h.World, Sprites(h.World, backdrop), 9));
        // The screen grows about 3.2 times, so more than twice the sprites shows that new ones
        // were added and the old ones not just spread out.
        Assert.True(Sprites(h.World, backdrop).Count() > 2 * narrowCount);

        // Made narrow again and wide again, nothing more is added.
        var wideCount = h.World.Objects.Count(o => !o.IsDestroyed && backdrop(o));
        // This count takes in inactive objects as well, so extra ones that were added but hidden
        // would also be noticed.
        h.World.ResizeScreen(new Vector2(540, 960));
        h.Frames(2);
        h.World.ResizeScreen(new Vector2(1707, 960));
        h.Frames(2);
        Assert.Equal(wideCount, h.World.Objects.Count(o => !o.IsDestroyed && backdrop(o)));
    }

    [Theory]
    [InlineData("Main Scene")]
    [InlineData("Level Selection")]
    public void A_portrait_screen_gets_no_backdrop_beyond_what_it_shows(string scene)
    {
        using var h = new Headless(new HostOptions { FirstScene = scene });
        h.Frames(3);
        var camera = h.World.MainCamera!;
        foreach (var o in h.World.Objects.Where(o => o.Name is "DriftingBlock" || Land.Contains(o.Name)))
        {
            var x = camera.WorldToScreenPoint(o.Transform.Position).X;
            // Objects may stand up to 130 beyond either edge of the 540 wide screen, and anything
            // farther out would be built for nothing.
            Assert.InRange(x, -130, 540 + 130);
        }
    }

    [Theory]
    [InlineData(2276f)]  // a 21:9 window: bands of 285 beside the widest screen
    [InlineData(3413f)]  // 32:9
    public void In_a_window_wider_than_the_widest_screen_the_maps_land_and_river_go_on_into_the_bands(float shownWidth)
    {
        using var h = new Headless(new HostOptions { FirstScene = "Level Selection", WindowWidth = 1280, WindowHeight = 720, SizeGiven = true });
        h.Frames(3);
        var screen = h.World.ScreenSize;
        // The 1280 x 720 window gives a screen 1707 wide and 960 high, and the band sizes below
        // are worked out from that width.
        Assert.Equal(1707f, screen.X);
        var camera = h.World.MainCamera!;
        // Finds the outermost water positions in screen coordinates, where a negative X lies in
        // the left band. It is called again after the change, so it has to query the sprites
        // afresh.
        var waterEnds = () =>
        {
            var xs = Sprites(h.World, o => o.Name == "Water").Select(s => camera.WorldToScreenPoint(s.Transform.Position).X).ToList();
            return (xs.Min(), xs.Max());
        };
        var (left, right) = waterEnds();
        // Half of what the window shows beyond the screen: (2276 - 1707) / 2 = 284.5, or 853 for
        // the 3413 case.
        var band = (shownWidth - screen.X) / 2f;
        // The river must first end at least 60 short of the far edges, otherwise reaching them
        // later would not show that it was extended.
        Assert.True(left > -band + 60 && right < screen.X + band - 60, "the river already reached the bands' far edges");

        h.World.ShowIn(new Vector2(shownWidth, 960));
        h.Frames(2);
        // The river reaches both of the window's edges, and trees and meadow fill every strip of the bands.
        (left, right) = waterEnds();
        Assert.True(left <= -band + 20, $"the river begins at {left}, the window at {-band}");
        Assert.True(right >= screen.X + band - 20, $"the river ends at {right}, the window at {screen.X + band}");
        // Strips are about 190 wide, as in the backdrop test: 2276 gives 12 and 3413 gives 18.
        var strips = (int)MathF.Round(shownWidth / 190f);
        var covered = new bool[strips];
        foreach (var s in Sprites(h.World, o => Land.Contains(o.Name)))
        {
            var p = camera.WorldToScreenPoint(s.Transform.Position);
            if (p.Y < 0 || p.Y > screen.Y || p.X < -band || p.X >= screen.X + band) continue;
            // Adding the band moves the window's left edge to 0, so X = -284.5 falls in strip 0
            // and the bands are counted along with the screen.
            covered[(int)((p.X + band) / shownWidth * strips)] = true;
        }
        Assert.All(covered, Assert.True);

        // Shown narrower again, nothing is taken away or added.
        var count = h.World.Objects.Count(o => !o.IsDestroyed && Land.Contains(o.Name));
        h.World.ShowIn(screen);
        h.Frames(2);
        Assert.Equal(count, h.World.Objects.Count(o => !o.IsDestroyed && Land.Contains(o.Name)));
    }

    [Fact]
    public void The_fliers_of_a_reward_screen_come_in_and_go_out_at_the_edges_of_a_wide_screen()
    {
        using var h = new Headless(new HostOptions { FirstScene = "FortuneWheel", WindowWidth = 1280, WindowHeight = 720, SizeGiven = true });
        h.Frames(2);
        var left = h.World.FindIncludingInactive("LeftMargin")!.Transform.LocalPosition.X;
        var right = h.World.FindIncludingInactive("RightMargin")!.Transform.LocalPosition.X;
        // The margins lie 40 beyond half the screen's width on either side of the centre: 853.5 +
        // 40 = 893.5.
        Assert.Equal(-(1707 / 2f + 40), left, 1);
        Assert.Equal(1707 / 2f + 40, right, 1);
        h.World.ResizeScreen(new Vector2(960, 960));
        h.Frames(1);
        // The margin follows the new width inwards as well: 960 / 2 + 40 = 520.
        Assert.Equal(520, h.World.FindIncludingInactive("RightMargin")!.Transform.LocalPosition.X, 1);
    }
}
