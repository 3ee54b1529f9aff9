using System.Numerics;
using Quarrant.Desktop;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Scenes;
using Quarrant.Engine.Services;
using EngineColor = Quarrant.Engine.Rendering.Color;
using Camera = Quarrant.Engine.Rendering.Camera;
using Shape = Quarrant.Engine.Rendering.Shape;

namespace Quarrant.Tests.Desktop;

/// <summary>The sprite sheet, driven through the renderer's warm-up pass (no GL, no window).</summary>
public sealed class SpriteSheetTests
{
    /// <summary>
    /// A sprite drawn <paramref name="width"/> x <paramref name="height"/> device pixels at scale 1 (the camera
    /// shows 10 units top to bottom of a 960-pixel screen: 96 pixels a unit).
    /// </summary>
    private static void Add(World world, string name, int width, int height)
    {
        var sprite = new Sprite(name, new SpriteLayer(Shape.Rectangle, new Vector2(width / 96f, height / 96f), EngineColor.white));
        world.CreateObject(name).AddComponent<SpriteRenderer>(r => r.Sprite = sprite);
    }

    [Fact]
    public void A_screen_whose_sprites_fit_only_a_larger_sheet_grows_it_once_rather_than_starting_afresh_every_frame()
    {
        var log = new MemoryLog();
        var world = new World(new SceneRegistry(), new WorldOptions { Log = log });
        var camera = world.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        // Their area is well under the sheet the area alone asks for (2048 x 1024), but the rows they pack
        // into leave no room there for the third of the wide ones.
        Add(world, "Big", 1000, 1000);
        for (var i = 0; i < 3; i++) Add(world, "Wide" + i, 500, 300);
        world.Frame(0f);

        var fonts = FontSet.PrepareTrueType(log);
        Assert.True(fonts != null, "no TrueType font on this machine (install fonts-dejavu-core)");
        using var renderer = new WorldRenderer(new TextRenderer(fonts!), log);
        for (var frame = 0; frame < 4; frame++) renderer.Warm(world, 1f);

        Assert.Equal(1, renderer.Atlas.ResetCount);
        Assert.Equal(4, renderer.Atlas.EntryCount);
        Assert.DoesNotContain(log.Lines, l => l.Contains("sprite sheet is full"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(15)]
    public void The_level_map_on_a_full_hd_landscape_screen_draws_every_sprite_wherever_it_is_scrolled(int level)
    {
        // The land of the sides comes in a few sizes so its pictures share their bakes: otherwise the
        // widest map at 2.25 pixels a logical pixel fills the sheet and leaves the river out.
        using var h = new Quarrant.Tests.Hosting.Headless(new Quarrant.Hosting.HostOptions
        {
            FirstScene = "Level Selection", WindowWidth = 1920, WindowHeight = 1080, SizeGiven = true,
        });
        h.Frames(2);
        var map = h.World.FindObjectOfType<Quarrant.Game.Progress.LevelMap>()!;
        map.ScrollTo(level, immediate: true);
        h.Frames(2);
        var log = new MemoryLog();
        var fonts = FontSet.PrepareTrueType(log);
        Assert.True(fonts != null, "no TrueType font on this machine (install fonts-dejavu-core)");
        using var renderer = new WorldRenderer(new TextRenderer(fonts!), log);
        for (var frame = 0; frame < 3; frame++) renderer.Warm(h.World, 2.25f);

        Assert.DoesNotContain(log.Lines, l => l.Contains("sprite sheet is full"));
    }
}
