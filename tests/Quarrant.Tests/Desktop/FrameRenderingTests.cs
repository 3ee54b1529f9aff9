/*
 * Builds one world, draws it once with the real renderer, and lets the tests check the resulting
 * picture. xUnit makes a new instance for each test, so the constructor takes a lock and calls
 * Render only while neither a picture nor a failure is stored. Render loads the scene that Build
 * describes, opens a hidden window, draws, measures allocations, saves the PNG and reads it back.
 * The tests then compare pixels with colours worked out by hand, or check the stored measurements.
 * Coordinates in Build and in the tests depend on each other, so a moved object needs its samples
 * moved too.
 */
using System.Numerics;
using Raylib_cs;
using Quarrant.Desktop;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Scenes;
using Quarrant.Engine.Services;
using Quarrant.Engine.UI;
using EngineColor = Quarrant.Engine.Rendering.Color;
using Camera = Quarrant.Engine.Rendering.Camera;
using Image = Quarrant.Engine.UI.Image;
using Shape = Quarrant.Engine.Rendering.Shape;
using Transform = Quarrant.Engine.Transform;
using Material = Quarrant.Engine.Rendering.Material;

namespace Quarrant.Tests.Desktop;

/// <summary>
/// Draws one hand-made scene with the window's renderer into its off-screen picture, saves it as the
/// host's screenshot would, and looks at single pixels. The camera shows 10 world units top to bottom,
/// so one unit is 96 logical pixels and world (x, y) lands on pixel column 270 + 96x, row 480 - 96y.
/// </summary>
[Collection("Window")]
[Trait("Category", "Window")]
public sealed class FrameRenderingTests
{
    /// <summary>
    /// Dark in all three channels, so the brightness thresholds used to count text pixels never
    /// pick up bare background.
    /// </summary>
    private static readonly EngineColor Sky = new(0.1f, 0.1f, 0.2f);
    private static readonly EngineColor Red = new(1, 0, 0), Blue = new(0, 0, 1), Green = new(0, 1, 0), Yellow = new(1, 1, 0);
    private static readonly EngineColor Cyan = new(0, 1, 1), Magenta = new(1, 0, 1), Orange = new(1, 0.5f, 0), Grey = new(0.5f, 0.5f, 0.5f);
    private static readonly EngineColor ButtonBlue = EngineColor.FromHex(0x2E86AB);

    /// <summary>
    /// Guards the static results below, which outlive the single test instances.
    /// </summary>
    private static readonly object Gate = new();
    private static Png? _frame;
    private static string? _failure;
    /// <summary>
    /// This and the two numbers below start at -1, a value their tests reject, so a measurement
    /// that was never taken cannot pass as zero allocations or as a valid batch count.
    /// </summary>
    private static long _allocatedAtRest = -1;
    private static long _allocatedWithFocus = -1;
    private static int _batches = -1;

    private readonly Png _png;

    /// <summary>
    /// Every test passes through here. The first one pays for the render, and later ones find the
    /// stored picture or fail with the same stored message.
    /// </summary>
    public FrameRenderingTests(XvfbDisplay display)
    {
        lock (Gate)
        {
            // A stored failure also stops further attempts. An exception leaves both fields null,
            // however, so the next test tries the whole render again.
            if (_frame == null && _failure == null) Render(display.Require(), display.StartedHere);
            if (_failure != null) Assert.Fail(_failure);
            _png = _frame!;
        }
    }

    /// <summary>
    /// World y points up and picture rows count down, hence the minus. Px(-2, 3.5f) gives column
    /// 270 - 192 = 78 and row 480 - 336 = 144.
    /// </summary>
    private static Vector2 Px(float worldX, float worldY) => new(270 + 96 * worldX, 480 - 96 * worldY);

    /// <summary>
    /// Fractions are cut off, not rounded: world x = -2.6 gives 20.4 and reads column 20. Samples
    /// therefore stay several pixels away from edges unless the edge itself is under test.
    /// </summary>
    private (byte r, byte g, byte b, byte a) At(Vector2 p) => _png[(int)p.X, (int)p.Y];
    private (byte r, byte g, byte b, byte a) At(float x, float row) => _png[(int)x, (int)row];

    /// <summary>
    /// Each channel may differ by the tolerance on its own. Alpha is not compared, so a test that
    /// cares about opacity must check it separately.
    /// </summary>
    private static void AssertColour(EngineColor want, (byte r, byte g, byte b, byte a) got, string what, int tolerance = 10)
    {
        var (r, g, b, _) = want.ToBytes();
        var ok = Math.Abs(r - got.r) <= tolerance && Math.Abs(g - got.g) <= tolerance && Math.Abs(b - got.b) <= tolerance;
        Assert.True(ok, $"{what}: expected #{r:X2}{g:X2}{b:X2}, got #{got.r:X2}{got.g:X2}{got.b:X2}");
    }

    // ---------------------------------------------------------------- world sprites

    [Fact]
    public void The_background_is_the_main_cameras_colour_and_opaque()
    {
        AssertColour(Sky, At(2, 2), "top-left corner");
        AssertColour(Sky, At(537, 957), "bottom-right corner");
        Assert.Equal(255, At(2, 2).a);
    }

    [Fact]
    public void A_higher_sorting_order_draws_on_top()
    {
        AssertColour(Blue, At(Px(-2, 3.5f)), "the circle over the square");
        // The offset (-40, -40) lies about 57 pixels from the centre: beyond the circle's radius
        // of 48, yet still within the square's half side of 48.
        AssertColour(Red, At(Px(-2, 3.5f) + new Vector2(-40, -40)), "the square's corner outside the circle");
    }

    [Fact]
    public void A_round_edge_drawn_one_texel_to_a_pixel_fades_over_the_pixels_it_crosses()
    {
        // Along a row out of the blue circle into the red square under it: a hard edge would jump from blue
        // to red; a smooth one passes through a pixel or two of both.
        var centre = Px(-2, 3.5f);
        // On the row 20 pixels below the centre, the edge of a circle of radius 48 is crossed at d
        // = sqrt(48² - 20²), about 43.6. The scan from 30 to 46 starts well inside the circle and
        // ends before the red square does at 48.
        var mixed = 0;
        for (var d = 30; d < 47; d++)
        {
            var c = At(centre + new Vector2(d, 20));
            if (c.r is > 30 and < 225 && c.b is > 30 and < 225) mixed++;
        }
        Assert.InRange(mixed, 1, 3);
    }

    /// <summary>
    /// The camera stands at z = -10, so Near at z = 0 is 10 units away and Far at z = 5 is 15. Near
    /// is created first; if creation order decided, the green Far would cover it.
    /// </summary>
    [Fact]
    public void With_the_same_order_the_nearer_sprite_draws_on_top_even_when_made_first() =>
        AssertColour(Yellow, At(Px(0, 3.5f)), "near over far");

    /// <summary>
    /// First and Second share position, order 0 and z = 0, which leaves creation order as the only
    /// difference. Swapping their two lines in Build would turn this pixel cyan.
    /// </summary>
    [Fact]
    public void With_the_same_order_and_depth_the_later_sprite_draws_on_top() =>
        AssertColour(Magenta, At(Px(2, 3.5f)), "second over first");

    [Fact]
    public void Rotation_turns_a_sprite_counter_clockwise()
    {
        // A bar 1.6 wide and 0.16 high, turned a quarter: it now stands upright.
        AssertColour(EngineColor.white, At(Px(-2, 2.6f)), "upper part of the upright bar");
        // Unturned, the bar would reach from x = -2.8 to -1.2 and cover this point. Upright, it
        // spans only x = -2.08 to -1.92 and y = 1.2 to 2.8.
        AssertColour(Sky, At(Px(-2.6f, 2)), "where the bar lay before turning");
    }

    /// <summary>
    /// The layer's offset is (0.8, 0). A quarter turn counter-clockwise makes it (0, 0.8), so the
    /// layer is centred at y = 2.8; a clockwise turn would put it at y = 1.2 and leave the first
    /// sample showing sky.
    /// </summary>
    [Fact]
    public void A_layers_offset_turns_with_its_object()
    {
        // Offset one unit to the right on an object turned a quarter: the layer sits above the object.
        AssertColour(Orange, At(Px(0, 2.8f)), "offset turned upward");
        AssertColour(Sky, At(Px(0.8f, 2)), "where the offset pointed unturned");
    }

    [Fact]
    public void The_material_colour_tints_and_fades_the_sprite()
    {
        // White at alpha 0.5 over the sky is the plain average of both: about (25 + 255) / 2 = 140
        // for red and green, and (51 + 255) / 2 = 153 for blue.
        var p = At(Px(2, 2));
        var (sr, sg, sb, _) = Sky.ToBytes();
        Assert.InRange(p.r, (sr + 255) / 2 - 12, (sr + 255) / 2 + 12);
        Assert.InRange(p.g, (sg + 255) / 2 - 12, (sg + 255) / 2 + 12);
        Assert.InRange(p.b, (sb + 255) / 2 - 12, (sb + 255) / 2 + 12);
    }

    [Fact]
    public void A_triangle_points_up()
    {
        // The three samples together fix the direction: a triangle standing on its tip would fill
        // the point beside the tip and leave the far end of the base empty.
        var centre = Px(-2, 0.5f);
        AssertColour(Green, At(centre + new Vector2(0, -40)), "near the tip");
        AssertColour(Sky, At(centre + new Vector2(-40, -40)), "beside the tip");
        AssertColour(Green, At(centre + new Vector2(-40, 44)), "along the base");
    }

    [Fact]
    public void A_layers_text_is_written_over_its_shape()
    {
        // The plate is 1.5 by 1 units, 144 by 96 pixels. The scanned area stays inside it, so any
        // light pixel belongs to the white text, and the sample at -66 is still 6 pixels inside
        // the plate's left edge.
        var centre = Px(0, 0.5f);
        var light = 0;
        for (var y = -40; y <= 40; y++)
            for (var x = -60; x <= 60; x++)
                if (_png.Luma((int)centre.X + x, (int)centre.Y + y) > 200) light++;
        Assert.True(light > 150, $"only {light} light pixels of text on the black plate");
        AssertColour(EngineColor.black, At(centre + new Vector2(-66, 0)), "the plate beside the text");
    }

    [Fact]
    public void The_parents_scale_enlarges_a_child_sprite()
    {
        // Half a unit wide, on a parent scaled twice: one unit, 48 pixels either side of its centre.
        var centre = Px(2, 0.5f);
        // Without the parent's scale the child would end 24 pixels from its centre, and this
        // sample at 42 would show sky.
        AssertColour(Cyan, At(centre + new Vector2(42, 0)), "inside the scaled sprite");
        AssertColour(Sky, At(centre + new Vector2(56, 0)), "past its edge");
    }

    [Fact]
    public void Disabled_renderers_and_inactive_objects_draw_nothing()
    {
        AssertColour(Sky, At(Px(-2, -1)), "disabled renderer");
        AssertColour(Sky, At(Px(0, -1)), "inactive object");
    }

    [Fact]
    public void A_faded_sprite_fades_layer_by_layer_as_it_always_has()
    {
        // A blue square on a red one, the whole at half opacity: the red shows through the blue.
        var p = At(Px(-2, 4.5f));
        // Worked through for red: the red square over the sky gives 0.5 + 0.05 = 0.55, and the
        // blue square at half opacity halves that to 0.275. Were the layers merged first and then
        // faded, no red would be left under the blue and the channel would be only 0.05.
        var (sr, sg, sb, _) = Sky.ToBytes();
        AssertColour(new EngineColor(0.25f + sr / 255f * 0.25f, sg / 255f * 0.25f, 0.5f + sb / 255f * 0.25f), p, "blue over red over the sky, each at half", tolerance: 12);
    }

    [Fact]
    public void A_material_tint_colours_a_sprites_shapes_but_not_its_text()
    {
        var centre = Px(0, 4.5f);
        AssertColour(new EngineColor(1f, 0.5f, 0.5f), At(centre + new Vector2(-34, -34)), "the tinted plate's corner");
        // The tinted plate reaches at most about (255, 128, 128). Asking for more than 235 in all
        // three channels thus counts only text that kept its white.
        var white = 0;
        for (var y = -25; y <= 25; y++)
            for (var x = -30; x <= 30; x++)
            {
                var c = At(centre + new Vector2(x, y));
                if (c.r > 235 && c.g > 235 && c.b > 235) white++;
            }
        Assert.True(white > 60, $"only {white} white pixels of text on the tinted plate");
    }

    [Fact]
    public void A_sprite_in_a_control_that_cannot_be_used_is_dimmed_like_the_control()
    {
        // A red dot in a locked button: half-way to grey, darkened and at half opacity over the sky.
        var dimmed = EngineColor.red.Dimmed();
        // The expected value mixes the dimmed red with the sky by hand, half of each. The sample
        // (190, 730) is the middle of LockedPicture.
        var (sr, sg, sb, _) = Sky.ToBytes();
        AssertColour(new EngineColor(dimmed.r * 0.5f + sr / 255f * 0.5f, dimmed.g * 0.5f + sg / 255f * 0.5f, dimmed.b * 0.5f + sb / 255f * 0.5f),
            At(190, 730), "the dimmed dot", tolerance: 12);
    }

    [Fact]
    public void A_frame_at_rest_allocates_nothing() => Assert.Equal(0, _allocatedAtRest);

    [Fact]
    public void A_frame_with_the_keyboard_focus_ringed_allocates_nothing_either() => Assert.Equal(0, _allocatedWithFocus);

    /// <summary>
    /// The count comes from the first frame drawn, before the warm-up frames. The lower bound of 1
    /// also rejects a frame in which nothing was submitted.
    /// </summary>
    [Fact]
    public void Sprites_shapes_and_text_go_to_the_screen_in_a_handful_of_batches() =>
        Assert.InRange(_batches, 1, 6);

    // ---------------------------------------------------------------- screen controls

    [Fact]
    public void Screen_controls_draw_over_the_world()
    {
        AssertColour(Blue, At(Px(2, -1)), "control over the sprite");
        // The cover reaches 20 pixels from the shared centre and the sprite 48, so a sample 40 to
        // the right meets the sprite alone.
        AssertColour(Red, At(Px(2, -1) + new Vector2(40, 0)), "sprite beside the control");
    }

    [Fact]
    public void A_half_filled_bar_shows_its_left_half()
    {
        AssertColour(Green, At(60, 920), "left part of the bar");
        // The bar covers columns 20 to 220, so half of it ends at column 120. The samples at 115
        // and 125 enclose that edge closely enough to notice a fill that is off by a few per cent.
        AssertColour(Green, At(115, 920), "just left of the middle");
        AssertColour(Sky, At(125, 920), "just right of the middle");
    }

    [Fact]
    public void A_button_that_cannot_be_used_looks_dimmed()
    {
        var usable = At(70, 835);
        var locked = At(190, 835);
        AssertColour(ButtonBlue, usable, "usable button");
        var (sr, sg, sb, _) = Sky.ToBytes();
        // Straight-line distance between two colours. The test fixes no exact shade: the locked
        // button must be under 70% as far from the sky as the usable one, but more than 10 away so
        // that it can still be seen.
        double Dist((byte r, byte g, byte b, byte a) c, (int r, int g, int b) d) => Math.Sqrt(Math.Pow(c.r - d.r, 2) + Math.Pow(c.g - d.g, 2) + Math.Pow(c.b - d.b, 2));
        Assert.True(Dist(locked, (sr, sg, sb)) < Dist(usable, (sr, sg, sb)) * 0.7, "the locked button is not closer to the background");
        Assert.True(Dist(locked, (sr, sg, sb)) > 10, "the locked button has vanished");
    }

    [Fact]
    public void A_faded_out_group_hides_its_controls() =>
        AssertColour(Sky, At(310, 835), "image in a group of alpha 0");

    [Fact]
    public void An_outline_is_drawn_along_the_edge_only()
    {
        // The line is two pixels wide; saving at the logical size softens it a little.
        AssertColour(Red, At(381, 835), "left edge", tolerance: 40);
        // The box covers columns 380 to 480 and rows 810 to 860, so both edge samples lie one
        // pixel inside it. Its fill is clear, which is why the middle must show sky.
        AssertColour(Red, At(430, 811), "top edge", tolerance: 40);
        AssertColour(Sky, At(430, 835), "middle");
    }

    [Fact]
    public void A_sprite_inside_an_image_is_measured_in_the_images_rectangle()
    {
        // Image 100 x 60 at (20, 200); its sprite's circle is half its size, in the middle.
        AssertColour(Red, At(70, 730), "middle: the sprite");
        // Half of 100 x 60 is 50 x 30, centred on (70, 730): columns 45 to 95 and rows 715 to 745.
        // Both grey samples lie outside that area but inside the image.
        AssertColour(Grey, At(110, 730), "inside the image, outside the circle");
        AssertColour(Grey, At(70, 705), "above the circle");
    }

    [Fact]
    public void Labels_sit_where_their_alignment_puts_them()
    {
        // "WWWW" in the upper left of a 260 x 80 box at (260, 200): rows 680..760.
        int Light(int x0, int y0, int x1, int y1)
        {
            // Counts light pixels in a rectangle whose right and bottom limits are excluded.
            var n = 0;
            for (var y = y0; y < y1; y++)
                for (var x = x0; x < x1; x++)
                    if (_png.Luma(x, y) > 180) n++;
            return n;
        }
        // This check must stay beside the two zero counts, because a label that drew nothing would
        // satisfy those on its own.
        Assert.True(Light(260, 680, 390, 712) > 100, "no text in the upper left");
        Assert.Equal(0, Light(400, 680, 520, 760));
        Assert.Equal(0, Light(260, 716, 520, 760));
    }

    [Fact]
    public void A_focused_text_field_shows_a_caret_where_typing_goes()
    {
        // An empty field, left-aligned, at (20, 300): the caret stands at its left edge, mid-height.
        Assert.True(_png.Luma(22, 635) > 180, "no caret at the start of the focused field");
        // Row 615 is 20 above the field's middle at 635, more than half the font size of 30, yet
        // still inside the field, which begins at row 610.
        Assert.True(_png.Luma(22, 615) < 60, "the caret is taller than the line");
    }

    [Fact]
    public void A_text_field_without_a_label_writes_its_own_text()
    {
        // No label is attached to this field, so light pixels on its black image can come only
        // from the field drawing its text itself.
        var light = 0;
        for (var y = 610; y < 660; y++)
            for (var x = 260; x < 460; x++)
                if (_png.Luma(x, y) > 180) light++;
        Assert.True(light > 60, $"only {light} light pixels in the field");
    }

    // ---------------------------------------------------------------- the scene

    private static void Build(World world)
    {
        // A half height of 5 makes 960 pixels cover 10 units. The 540 pixels of width then show x
        // from about -2.8 to 2.8, so the sprites stand in columns at -2, 0 and 2.
        var camGo = world.CreateObject("Main Camera");
        camGo.Tag = Camera.MainCameraTag;
        camGo.Transform.Position = new Vector3(0, 0, -10);
        camGo.AddComponent<Camera>(c => { c.OrthographicSize = 5; c.BackgroundColor = Sky; });

        // Returns the object so that a caller can turn it, change its material or switch it off in
        // the same statement.
        GameObject Sprite(string name, float x, float y, Sprite sprite, int order = 0, float z = 0, Transform? parent = null)
        {
            var go = world.CreateObject(name, parent);
            go.Transform.Position = new Vector3(x, y, z);
            go.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingOrder = order; });
            return go;
        }
        // Makes a sprite of a single layer. Text, when given, is white; otherwise the text colour
        // stays null.
        static Sprite One(Shape shape, EngineColor color, float w = 1, float h = 1, Vector2 offset = default, string? text = null) =>
            new("test", new SpriteLayer(shape, new Vector2(w, h), color, offset, text, text != null ? EngineColor.white : null));

        // Row at y = 3.5: sorting order, depth, creation order.
        Sprite("Under", -2, 3.5f, One(Shape.Rectangle, Red), order: 0);
        Sprite("Over", -2, 3.5f, One(Shape.Circle, Blue), order: 1);
        Sprite("Near", 0, 3.5f, One(Shape.Rectangle, Yellow), z: 0);
        Sprite("Far", 0, 3.5f, One(Shape.Rectangle, Green), z: 5);
        Sprite("First", 2, 3.5f, One(Shape.Rectangle, Cyan));
        Sprite("Second", 2, 3.5f, One(Shape.Rectangle, Magenta));

        // Row at y = 2: rotation, a turned offset, a faded tint.
        Sprite("Bar", -2, 2, One(Shape.Rectangle, EngineColor.white, 1.6f, 0.16f)).Transform.Rotation = 90;
        Sprite("Turned", 0, 2, One(Shape.Rectangle, Orange, 0.3f, 0.3f, new Vector2(0.8f, 0))).Transform.Rotation = 90;
        Sprite("Faded", 2, 2, One(Shape.Rectangle, EngineColor.white)).GetComponent<SpriteRenderer>()!.material =
            new Material("half", EngineColor.white.WithAlpha(0.5f));

        // Row at y = 0.5: a triangle, text on a plate, a scaled parent.
        Sprite("Triangle", -2, 0.5f, One(Shape.Triangle, Green));
        Sprite("Plate", 0, 0.5f, One(Shape.Rectangle, EngineColor.black, 1.5f, 1f, text: "88"));
        var parent = world.CreateObject("Scaled");
        parent.Transform.Position = new Vector3(2, 0.5f, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        // The child gets no position of its own, so it stays centred on its parent and only the
        // scale is under test.
        var child = world.CreateObject("Child", parent.Transform);
        child.AddComponent<SpriteRenderer>(r => r.Sprite = One(Shape.Rectangle, Cyan, 0.5f, 0.5f));

        // Row at y = 4.5: baked sprites keep the look of their layers under a tint or a fade.
        Sprite("Layers", -2, 4.5f, new Sprite("layers",
            new SpriteLayer(Shape.Rectangle, new Vector2(0.8f, 0.8f), Red),
            new SpriteLayer(Shape.Rectangle, new Vector2(0.4f, 0.4f), Blue))).GetComponent<SpriteRenderer>()!.material =
            new Material("half", EngineColor.white.WithAlpha(0.5f));
        Sprite("Tinted", 0, 4.5f, One(Shape.Rectangle, EngineColor.white, 0.8f, 0.8f, text: "88")).GetComponent<SpriteRenderer>()!.material =
            new Material("pink", new EngineColor(1f, 0.5f, 0.5f));

        // Row at y = -1: what must not draw, and a sprite under a control.
        Sprite("Disabled", -2, -1, One(Shape.Rectangle, Red)).GetComponent<SpriteRenderer>()!.Enabled = false;
        Sprite("Inactive", 0, -1, One(Shape.Rectangle, Red)).SetActive(false);
        Sprite("Covered", 2, -1, One(Shape.Rectangle, Red));

        // Screen controls, placed by their bottom-left corners in logical pixels (y up).
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>(r => r.Stretch = true);
        // Anchor and pivot at zero make (x, y) the distance from the parent's bottom-left corner
        // to the control's own. This equals screen pixels only while the parent fills the screen,
        // so a parent passed in must be stretched. In the picture the control covers rows 960 - y
        // - h to 960 - y: y = 100 and h = 50 give rows 810 to 860, with the middle at 835.
        GameObject Control(string name, float x, float y, float w, float h, GameObject? under = null)
        {
            var go = world.CreateObject(name, (under ?? canvas).Transform);
            go.AddComponent<RectTransform>(r => { r.Anchor = Vector2.Zero; r.Pivot = Vector2.Zero; r.AnchoredPosition = new Vector2(x, y); r.Size = new Vector2(w, h); });
            return go;
        }

        // Px counts rows from the top while controls count from the bottom, so the row is taken
        // from 960. Here (462, 576) becomes a corner at (442, 364), which centres the cover on the
        // sprite.
        var over = Px(2, -1);
        Control("Cover", over.X - 20, 960 - over.Y - 20, 40, 40).AddComponent<Image>(i => { i.color = Blue; i.Shape = Shape.Rectangle; });
        Control("Bar", 20, 20, 200, 40).AddComponent<Image>(i => { i.color = Green; i.Shape = Shape.Rectangle; i.FillAmount = 0.5f; });

        var usable = Control("Usable", 20, 100, 100, 50);
        usable.AddComponent<Image>(i => { i.color = ButtonBlue; i.Shape = Shape.Rectangle; });
        usable.AddComponent<Button>();
        var locked = Control("Locked", 140, 100, 100, 50);
        locked.AddComponent<Image>(i => { i.color = ButtonBlue; i.Shape = Shape.Rectangle; });
        locked.AddComponent<Button>(b => b.interactable = false);

        // Stretched like the canvas, so that Hidden's position inside the group is still a screen
        // position. Hidden's own colour is opaque red; only the group's alpha can hide it.
        var group = world.CreateObject("Group", canvas.Transform);
        group.AddComponent<RectTransform>(r => r.Stretch = true);
        group.AddComponent<CanvasGroup>(g => g.alpha = 0f);
        Control("Hidden", 260, 100, 100, 50, group).AddComponent<Image>(i => { i.color = Red; i.Shape = Shape.Rectangle; });

        Control("Outlined", 380, 100, 100, 50).AddComponent<Image>(i => { i.color = EngineColor.clear; i.Shape = Shape.Rectangle; i.OutlineColor = Red; });

        Control("Picture", 20, 200, 100, 60).AddComponent<Image>(i =>
        {
            i.color = Grey;
            i.Shape = Shape.Rectangle;
            i.Sprite = new Sprite("dot", new SpriteLayer(Shape.Circle, new Vector2(0.5f, 0.5f), Red));
        });

        var lockedPicture = Control("LockedPicture", 140, 200, 100, 60);
        lockedPicture.AddComponent<Image>(i =>
        {
            i.color = EngineColor.white;
            // With no shape of its own the image puts no plate behind the dot, so the expected
            // colour can be mixed with the sky directly.
            i.Shape = Shape.None;
            i.Sprite = new Sprite("dot", new SpriteLayer(Shape.Circle, new Vector2(0.5f, 0.5f), Red));
        });
        lockedPicture.AddComponent<Button>(b => b.interactable = false);

        var field = Control("Field", 20, 300, 200, 50);
        field.AddComponent<Image>(i => { i.color = EngineColor.black; i.Shape = Shape.Rectangle; });
        var fieldText = world.CreateObject("Text", field.Transform);
        fieldText.AddComponent<RectTransform>(r => r.Stretch = true);
        // The label has to exist before the field, whose setup stores it as the text component. It
        // gets no text, so the caret is the only light thing at the field's left edge.
        var fieldLabel = fieldText.AddComponent<Label>(l => { l.Alignment = TextAnchor.MiddleLeft; l.color = EngineColor.white; l.FontSize = 30; });
        field.AddComponent<InputField>(f => { f.TextComponent = fieldLabel; f.isFocused = true; });

        var bare = Control("BareField", 260, 300, 200, 50);
        bare.AddComponent<Image>(i => { i.color = EngineColor.black; i.Shape = Shape.Rectangle; });
        bare.AddComponent<InputField>(f => f.text = "4077");

        Control("Words", 260, 200, 260, 80).AddComponent<Label>(l =>
        {
            l.text = "WWWW";
            l.FontSize = 24;
            l.Alignment = TextAnchor.UpperLeft;
            // Keeps the size at the 24 given above; the test's limits for where the words may
            // reach depend on it.
            l.BestFit = false;
            l.color = EngineColor.white;
        });
    }

    /// <summary>
    /// Fills the static results and is called with the lock held. A scene error, a missing window
    /// or a failed save is stored as a message, while other exceptions pass to the caller. The
    /// picture is assigned only near the end, once everything before it has succeeded.
    /// </summary>
    private static void Render(string display, bool software)
    {
        var log = new MemoryLog();
        var scenes = new SceneRegistry().Add("Render", Build);
        var world = new World(scenes, new WorldOptions { Log = log });
        world.Scenes.LoadNow("Render");
        world.Frame(1f / 60f);
        // Checked before any window is opened, so a mistake in Build is reported with its log
        // lines and not as a puzzling set of wrong pixels.
        if (world.ErrorCount > 0)
        {
            _failure = "the scene failed to build:\n" + string.Join("\n", log.Lines);
            return;
        }

        // A null result means the window is open; any text is the reason it is not. Returning
        // here, outside the try, avoids closing a window that was never opened.
        if (XvfbDisplay.OpenHiddenWindow(display, software, "render test") is { } noWindow)
        {
            _failure = noWindow;
            return;
        }
        // The process id keeps test runs going on side by side from overwriting each other's
        // picture.
        var path = Path.Combine(Path.GetTempPath(), $"quarrant-render-{Environment.ProcessId}.png");
        try
        {
            // The using declarations in this block are disposed in reverse order when it ends, and
            // therefore before the finally closes the window that their graphics resources depend
            // on.
            using var fonts = FontSet.Load(log);
            // Drawn as into a window of the logical size, one texel to a pixel.
            var view = FrameView.Fit(540, 960, world.ScreenSize);
            using var target = new RenderTarget();
            target.EnsureSize(view.PixelWidth, view.PixelHeight);
            using var renderer = new WorldRenderer(new TextRenderer(fonts), log);
            renderer.Render(world, view, 0.0, into: target);
            _batches = renderer.LastBatchCount;
            // Once its sprites are baked and its text laid out, a frame that shows the same allocates nothing,
            // reading the window's input included.
            var input = new WindowInput();
            var box = Letterbox.Fit(new Vector2(540, 960), world.ScreenSize);
            // Three unmeasured frames let caches fill, so that the first-use cost stays out of the
            // count below.
            for (var i = 0; i < 3; i++) { input.Read(world, box); renderer.Render(world, view, 0.0, into: target); }
            // Counts this thread only, so tests running on other threads do not disturb the
            // figure. It is the total for five frames, and a single small object in one of them
            // makes it non-zero.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 5; i++) { input.Read(world, box); renderer.Render(world, view, 0.0, into: target); }
            _allocatedAtRest = GC.GetAllocatedBytesForCurrentThread() - before;
            var error = target.SavePng(path);
            // The finally block still closes the window on this return, and the stored message
            // then fails the tests.
            if (error != null) { _failure = "the frame could not be saved: " + error; return; }

            // With the keyboard on a button (after the picture is kept: the ring is drawn round it).
            world.Ui.Focus.Set(world.Find("Usable")!.GetComponent<Button>());
            // The focus ring is new to the renderer, so it gets its own warm-up before being
            // measured. These frames redraw the target, but the picture has already been saved.
            for (var i = 0; i < 3; i++) renderer.Render(world, view, 0.0, into: target);
            before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 5; i++) renderer.Render(world, view, 0.0, into: target);
            _allocatedWithFocus = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        finally
        {
            Raylib.CloseWindow();
        }
        // Read back from disk, so the tests judge the saved file and saving itself is covered too.
        _frame = Png.Load(path);
        if (Environment.GetEnvironmentVariable("QUARRANT_KEEP_RENDER") == null) File.Delete(path);
    }
}
