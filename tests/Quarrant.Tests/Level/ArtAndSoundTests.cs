/*
 * Checks the game's drawings by measuring their layers instead of comparing pictures, and checks
 * the burst effect over time. Block sprites are reduced to a text of shapes and symbols, so that
 * two kinds looking alike without colour show up as equal strings, and their symbols are measured
 * for contrast and size. Marker sprites are fetched by name and converted to world units at the
 * 0.4 scale they are shown at, then compared with the block and digit they surround. The burst
 * test steps a TestWorld and then calls the update directly to measure its allocations.
 */
using System.Numerics;
using Quarrant.Engine.Rendering;
using Quarrant.Game.Effects;
using Quarrant.Game.Scenes;
using Quarrant.Tests.Engine;

namespace Quarrant.Tests.Level;

public class ArtAndSoundTests
{
    /// <summary>
    /// Each sprite is paired with a name so that a failure can say which kinds are at fault. A new
    /// kind must be added here to be covered by the tests for looks and contrast.
    /// </summary>
    private static IEnumerable<(string kind, Sprite sprite)> BoardKinds()
    {
        for (var v = 1; v <= 9; v++) yield return ("Number " + v, BlockArt.Number(v));
        for (var v = 1; v <= 9; v++) yield return ("Star " + v, BlockArt.Star(v));
        yield return ("Plus", BlockArt.Plus());
        yield return ("Minus", BlockArt.Minus());
        yield return ("Clone", BlockArt.Clone());
        yield return ("Mystery", BlockArt.Mystery());
        yield return ("Clock", BlockArt.Clock());
        yield return ("Professor", BlockArt.Professor());
        yield return ("Sleeping professor", BlockArt.ProfessorSleeping());
        yield return ("Empty", BlockArt.Empty());
    }

    [Fact]
    public void Every_board_kind_can_be_told_apart_without_seeing_colour()
    {
        // What is left of a drawing without colour: the outline (its largest shape), the shapes used and the symbols.
        static string Look(Sprite s)
        {
            var drawn = s.Layers.Where(l => l.Shape != Shape.None).ToList();
            // The sort is stable, so of equally large layers the one drawn first gives the
            // outline.
            var outline = drawn.OrderByDescending(l => l.Size.X * l.Size.Y).First().Shape;
            // Distinct and sorted, so sprites that differ only in the number, order or size of the
            // same shapes count as alike.
            var shapes = string.Join(",", drawn.Select(l => l.Shape).Distinct().Order());
            var symbols = string.Join(",", s.Layers.Where(l => !string.IsNullOrWhiteSpace(l.Text)).Select(l => l.Text).Distinct().Order());
            return $"{outline} | {shapes} | {symbols}";
        }

        // Kinds with the same look fall into one group, and a failure lists them in the form "Plus
        // = Minus".
        var clashes = BoardKinds().GroupBy(k => Look(k.sprite)).Where(g => g.Count() > 1)
            .Select(g => string.Join(" = ", g.Select(k => k.kind))).ToList();
        Assert.Empty(clashes);
        // A blocked move must look blocked, not just turn red.
        Assert.NotEqual(Look(BlockArt.ArrowLeft(false)), Look(BlockArt.ArrowLeft(true)));
        Assert.NotEqual(Look(BlockArt.ArrowUp(false)), Look(BlockArt.ArrowUp(true)));
    }

    [Fact]
    public void Symbols_are_large_and_contrast_with_what_they_sit_on()
    {
        foreach (var (kind, sprite) in BoardKinds())
        {
            var layers = sprite.Layers;
            var firstText = layers.ToList().FindIndex(l => l.Text != null);
            // A sprite without text has no symbol to measure.
            if (firstText < 0) continue;
            // The last text drawn is the face of the symbol; copies below it form its edge.
            var top = layers.Last(l => l.Text != null);
            // The plate is the topmost shape under the first text that is more than half opaque.
            // Fainter layers such as a thin shade are passed over, since they don't set the colour
            // behind the symbol.
            var plate = layers.Take(firstText).Last(l => l.Shape != Shape.None && l.Color.a > 0.5f);
            var ratio = Contrast(top.TextColor ?? Color.white, plate.Color);
            // 3 to 1 is the usual accessibility minimum for large text and graphics.
            Assert.True(ratio >= 3f, $"{kind}: symbol contrast {ratio:F2} against its plate");
            // Every symbol has an edge: a copy of it in another colour drawn underneath.
            Assert.Contains(layers, l => l.Text == top.Text && l.TextColor != top.TextColor);
        }

        for (var v = 1; v <= 9; v++)
        {
            var digit = BlockArt.Number(v).Layers.Last(l => l.Text != null);
            Assert.Equal(v.ToString(), digit.Text);
            // TextScale is the part of the layer's height that the text takes, so this is the
            // digit's height as a fraction of a block.
            var height = digit.Size.Y * digit.TextScale / BlockArt.BlockSize;
            Assert.InRange(height, 0.55f, 0.7f);
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => BlockArt.Number(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => BlockArt.Number(10));
    }

    /// <summary>
    /// The last arm serves ArrowUpKo and any name not listed, so a new marker needs an arm of its
    /// own before a test names it.
    /// </summary>
    private static Sprite MarkerSprite(string name) => name switch
    {
        "TapMarker" => BlockArt.TapMarker(),
        "KeyboardCursor" => BlockArt.KeyboardCursor(),
        "ArrowLeft" => BlockArt.ArrowLeft(false),
        "ArrowLeftKo" => BlockArt.ArrowLeft(true),
        "ArrowUp" => BlockArt.ArrowUp(false),
        _ => BlockArt.ArrowUp(true),
    };

    /// <summary>A layer's bounds in world units as shown (its object scaled by 0.4).</summary>
    private static (Vector2 min, Vector2 max) Shown(SpriteLayer l)
    {
        var (sin, cos) = MathF.SinCos(l.Rotation * MathF.PI / 180f);
        // Half the size of the upright box around the turned layer. A layer 2 wide and 1 high
        // turned by 90 degrees has sin 1 and cos 0, which gives (0.5, 1): a box 1 wide and 2 high.
        var half = new Vector2(MathF.Abs(cos) * l.Size.X + MathF.Abs(sin) * l.Size.Y, MathF.Abs(sin) * l.Size.X + MathF.Abs(cos) * l.Size.Y) / 2;
        return ((l.Offset - half) * 0.4f, (l.Offset + half) * 0.4f);
    }

    [Theory]
    [InlineData("TapMarker")]
    [InlineData("KeyboardCursor")]
    [InlineData("ArrowLeft")]
    [InlineData("ArrowLeftKo")]
    [InlineData("ArrowUp")]
    [InlineData("ArrowUpKo")]
    public void Markers_shown_at_four_tenths_scale_frame_one_block_and_leave_its_digit_in_view(string name)
    {
        var sprite = MarkerSprite(name);
        // Starting from the opposite extremes lets the first layer set both corners.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // The digit of the block under the marker: 0.6 of a block high and narrower than that.
        var digitHalf = new Vector2(0.2f, 0.3f) * BlockArt.BlockSize;
        foreach (var l in sprite.Layers.Where(l => l.Shape != Shape.None))
        {
            var (lo, hi) = Shown(l);
            min = Vector2.Min(min, lo);
            max = Vector2.Max(max, hi);
            if (l.Shape == Shape.Frame)
            {
                // Thickness is a fraction of the frame's shorter side. A 1 by 1 frame with
                // thickness 0.1 leaves a hole of half size 0.5 - 0.1 = 0.4 both ways, and the
                // digit has to fit in it.
                var hole = (hi - lo) / 2 - new Vector2(MathF.Min(hi.X - lo.X, hi.Y - lo.Y) * l.Thickness);
                Assert.True(hole.X >= digitHalf.X && hole.Y >= digitHalf.Y, $"{name}: a frame of {hi - lo} crosses the digit");
            }
            else
            {
                // Two boxes overlap only if they do so on both axes. The digit's box is centred on
                // the origin, and merely touching it is allowed.
                var overlaps = lo.X < digitHalf.X && hi.X > -digitHalf.X && lo.Y < digitHalf.Y && hi.Y > -digitHalf.Y;
                Assert.False(overlaps, $"{name}: a {l.Shape} from {lo} to {hi} covers the digit");
            }
        }
        var size = max - min;
        Assert.InRange(size.X, 0.9f, 1.1f);
        Assert.InRange(size.Y, 0.9f, 1.1f);
    }

    /// <summary>
    /// The mark points away from its own block, so the direction is opposite to the name: ArrowLeft
    /// points right (1, 0) and ArrowUp points down (0, -1), y growing upwards.
    /// </summary>
    [Theory]
    [InlineData("ArrowLeft", 1, 0)]
    [InlineData("ArrowUp", 0, -1)]
    public void An_arrow_mark_points_from_its_block_at_the_chosen_symbol(string name, int dx, int dy)
    {
        var heads = MarkerSprite(name).Layers.Where(l => l.Shape == Shape.Triangle).ToList();
        Assert.NotEmpty(heads);
        foreach (var head in heads)
        {
            // The dot product of two unit vectors is the cosine of the angle between them, so 0.95
            // allows about 18 degrees. A head at the very centre normalizes to NaN and fails too.
            Assert.True(Vector2.Dot(Vector2.Normalize(head.Offset), new Vector2(dx, dy)) > 0.95f, $"{name} head at {head.Offset}");
            // An unturned triangle points up; turned by its rotation it must point the same way.
            var (sin, cos) = MathF.SinCos(head.Rotation * MathF.PI / 180f);
            // The up vector (0, 1) turned counterclockwise: -90 degrees gives (1, 0), 180 degrees
            // gives (0, -1).
            var points = new Vector2(-sin, cos);
            Assert.True(Vector2.Dot(points, new Vector2(dx, dy)) > 0.95f, $"{name} head points {points}");
        }
    }

    [Theory]
    [InlineData("ArrowLeftKo")]
    [InlineData("ArrowUpKo")]
    public void A_blocked_direction_is_marked_by_a_red_frame_and_a_cross_in_a_corner(string name)
    {
        var layers = MarkerSprite(name).Layers;
        Assert.DoesNotContain(layers, l => l.Shape == Shape.Triangle);
        Assert.Contains(layers, l => l.Shape == Shape.Frame && l.Color.r > 0.8f && l.Color.g < 0.3f);
        var badge = layers.Where(l => l.Shape == Shape.Circle).Select(l => l.Offset * 0.4f).ToList();
        Assert.NotEmpty(badge);
        // Both coordinates must be far out: a badge far out on one axis alone would sit at the
        // middle of an edge.
        Assert.All(badge, at => Assert.True(MathF.Abs(at.X) > 0.3f && MathF.Abs(at.Y) > 0.3f, $"badge at {at} is not in a corner"));
    }

    [Fact]
    public void The_keyboard_cursor_looks_like_neither_the_tap_marker_nor_an_arrow_mark()
    {
        // Unlike the look used for blocks, this one includes colours. The weighted sum only puts
        // them in a steady order, so that drawing order doesn't make two looks differ.
        static string Look(Sprite s) => string.Join(",", s.Layers.Select(l => l.Shape).Distinct().Order()) + "|" +
            string.Join(",", s.Layers.Select(l => l.Color).Distinct().OrderBy(c => c.r + c.g * 2 + c.b * 4));
        var cursor = Look(BlockArt.KeyboardCursor());
        Assert.NotEqual(Look(BlockArt.TapMarker()), cursor);
        Assert.NotEqual(Look(BlockArt.ArrowLeft(false)), cursor);
        Assert.NotEqual(Look(BlockArt.ArrowUp(false)), cursor);
        // It leaves the block's edges open: no frame goes all the way round.
        Assert.DoesNotContain(BlockArt.KeyboardCursor().Layers, l => l.Shape == Shape.Frame);
    }

    [Fact]
    public void A_burst_grows_and_fades_with_game_time_and_allocates_nothing_per_frame()
    {
        var t = new TestWorld();
        var go = t.World.CreateObject("Burst");
        var renderer = go.AddComponent<SpriteRenderer>(r => r.Sprite = BlockArt.MatchEffect());
        var burst = go.AddComponent<BurstEffect>();
        // Set after the burst was added, yet the burst scales from it, so the starting scale must
        // not be taken before the first frame.
        go.Transform.LocalScale = new Vector3(2f, 2f, 1f);

        // A frame of no length shows the starting state: 0.6 of the object's own scale, 2 * 0.6 =
        // 1.2, and full opacity.
        t.World.Frame(0f);
        Assert.Equal(1.2f, go.Transform.LocalScale.X, 3);
        Assert.Equal(1f, renderer.material.color.a, 3);

        t.Frames(18); // 0.3 s: half way
        Assert.Equal(2f, go.Transform.LocalScale.X, 2);
        Assert.Equal(0.5f, renderer.material.color.a, 2);

        // A paused game holds the burst where it is.
        t.World.Time.timeScale = 0f;
        t.Frames(30);
        Assert.Equal(2f, go.Transform.LocalScale.X, 2);
        t.World.Time.timeScale = 1f;

        // With the 0.3 s from before, another 0.5 s goes past the end at 0.6 s. Scale and alpha
        // must stop exactly at 1.4 times the start, 2 * 1.4 = 2.8, and at 0.
        t.Frames(30);
        Assert.Equal(new Vector3(2.8f, 2.8f, 1f), go.Transform.LocalScale);
        Assert.Equal(0f, renderer.material.color.a);
        // The burst leaves its object in place when done; removing it is up to whoever made it.
        Assert.False(go.IsDestroyRequested);

        var running = t.World.CreateObject("Running");
        running.AddComponent<SpriteRenderer>();
        // So long a duration keeps the burst growing through all the updates below, so that the
        // working path is measured and not the finished one.
        var slow = running.AddComponent<BurstEffect>(b => b.Duration = 1000f);
        t.Frames(3);
        // CallUpdate is called outside a frame, so the time step has to be set by hand.
        t.World.Time.deltaTime = 1f / 60f;
        // A warm-up, so that compiling and first-use allocations are over before the count starts.
        for (var i = 0; i < 100; i++) slow.CallUpdate();
        // The count is per thread, so tests running on other threads don't disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) slow.CallUpdate();
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        // 1100 updates are about 18 s of 1000, so the scale has barely left 0.6. It shows that the
        // updates did run.
        Assert.InRange(running.Transform.LocalScale.X, 0.6f, 0.7f);
    }

    /// <summary>
    /// The WCAG contrast ratio: 1 for equal colours, up to (1 + 0.05) / (0 + 0.05) = 21 for white
    /// on black. The lighter colour goes on top, so the order of arguments doesn't matter. Alpha is
    /// ignored.
    /// </summary>
    private static float Contrast(Color a, Color b)
    {
        static float Luminance(Color c)
        {
            // Undoes the sRGB curve, as luminance has to be summed from linear light.
            static float Channel(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
            return 0.2126f * Channel(c.r) + 0.7152f * Channel(c.g) + 0.0722f * Channel(c.b);
        }
        var (la, lb) = (Luminance(a), Luminance(b));
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }
}
