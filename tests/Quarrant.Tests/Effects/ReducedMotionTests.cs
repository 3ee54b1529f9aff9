/*
 * Runs scenes without a window, with and without the ReducedMotion preference, and compares how
 * things stand at two moments. The table of cases goes through Watch, which starts a new host,
 * takes a pose, lets time pass and takes another. A pose is a string of numbers built by Join, so
 * two poses are equal only if the numbers in them are. The remaining tests drive the level, the
 * map, the ad video and single effects by hand, and the last one checks that a swipe still
 * animates.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Storage;
using Quarrant.Engine.UI;
using Quarrant.Game.Ads;
using Quarrant.Game.Effects;
using Quarrant.Game.Progress;
using Quarrant.Game.Tutorials;
using Quarrant.Hosting;
using Quarrant.Tests.Engine;
using Quarrant.Tests.Hosting;
using Quarrant.Tests.Level;

namespace Quarrant.Tests.Effects;

/// <summary>
/// With "reducedMotion" on, the screens' decorations hold still; without it the same decorations move,
/// so each case shows the option is what stops them.
/// </summary>
public class ReducedMotionTests
{
    /// <summary>A screen to watch and how to read where its decoration stands (position, turn, size, light).</summary>
    private sealed record Case(string Scene, Func<World, string> Pose, double Seconds = 3, (string key, PrefValue value)[]? Prefs = null);

    /// <summary>
    /// The key is what the theory hands to the test, which looks the case up again, because the
    /// private Case with its delegates cannot appear in a public signature. The birds' pose ends
    /// with the count sent, so a new bird alone changes it. The map case stores two stars for level
    /// 1 so that a glow is active to be watched.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["drifting menu blocks"] = new(SceneNames.MainScene, w => Transforms(w.Objects.Where(o => o.Name == "DriftingBlock"))),
        ["the title's wave"] = new(SceneNames.MainScene, w => Rects(w.Objects.Where(o => o.Name.StartsWith("TitleTile", StringComparison.Ordinal)))),
        ["the bonus sunburst"] = new(SceneNames.BonusGame, w => Of<Rotator>(w)),
        ["the turning sign"] = new(SceneNames.BonusGame, w => Of<RotateY>(w)),
        ["the machine's smoke"] = new(SceneNames.BonusGame, w =>
            Rects(w.FindObjectOfType<Smoke>()!.createdSmokeParticles) + Join(w.FindObjectOfType<Smoke>()!.createdSmokeParticles.Select(p => p.GetComponent<Image>()!.color.a))),
        // The window's spawner adds a flare now and then; the first one is watched.
        ["the reward flares"] = new(SceneNames.BonusGame, w => Transforms(w.FindObjectsOfType<Flare>().Select(f => f.GameObject).OrderBy(o => o.Id).Take(1))),
        ["birds in the sky"] = new(SceneNames.FortuneWheel, w => Of<ObjectItem>(w) + w.FindObjectOfType<SpawnerBird>()!.Sent, Seconds: 7),
        ["the map's glow"] = new(SceneNames.LevelSelection, w => Join(w.FindObjectsOfType<MapLevelView>().Where(v => v.glow is { IsActiveAndEnabled: true })
            .Select(v => v.glow!.color.a + v.glow.Transform.LocalScale.X)), Prefs: new[] { (PrefKeys.LevelStars(1), PrefValue.OfInt(2)) }),
    };

    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_decoration_holds_still_with_reduced_motion_and_moves_without(string name)
    {
        var c = Cases[name];
        // This half also guards the next one: if the decoration were missing, both poses would be
        // the same empty text, which fails here but would pass the equality check below.
        Assert.True(Watch(c, reduced: false) is var (a, b) && a != b, $"{name} did not move without reduced motion");
        var (first, last) = Watch(c, reduced: true);
        Assert.Equal(first, last);
    }

    private static (string first, string last) Watch(Case c, bool reduced)
    {
        // ToList makes a new list for this run, so adding the preference below does not leak into
        // the shared case and its other run.
        var prefs = (c.Prefs ?? Array.Empty<(string, PrefValue)>()).Select(p => new KeyValuePair<string, PrefValue>(p.Item1, p.Item2)).ToList();
        if (reduced) prefs.Add(new(PrefKeys.ReducedMotion, PrefValue.OfInt(1)));
        using var h = new Headless(new HostOptions { FirstScene = c.Scene, Prefs = prefs });
        h.Frames(3);
        var first = c.Pose(h.World);
        // The argument is a point on the clock, not a length, so the seconds to watch are added to
        // the time already reached.
        h.RunUntilRealtime(h.World.Time.RealtimeAsDouble + c.Seconds);
        return (first, c.Pose(h.World));
    }

    [Fact]
    public void The_tutorials_hint_pointer_stands_still_at_its_brightest_with_reduced_motion()
    {
        foreach (var reduced in new[] { false, true })
        {
            // Each pass builds its own harness with the preference already in place, so nothing
            // carries over from the moving pass to the still one.
            using var h = new LevelHarness(leaf: Leaf.Tutorial, prefs: reduced ? new[] { (PrefKeys.ReducedMotion, PrefValue.OfInt(1)) } : Array.Empty<(string, PrefValue)>());
            // Scale, position and alpha are added into one number per object, so a change in any
            // one of them alone changes the pose.
            string Pose() => Join(h.World.FindObjectsOfType<HintPointer>().SelectMany(p => new[] { p.frame!, p.arrow! })
                .Select(o => o.Transform.LocalScale.X + o.Transform.LocalPosition.X + o.GetComponent<SpriteRenderer>()!.material.color.a));
            h.Frames(2);
            // Without a pointer both poses would be empty and the reduced pass would prove
            // nothing.
            Assert.NotEmpty(h.World.FindObjectsOfType<HintPointer>());
            var first = Pose();
            h.RunFor(0.4);
            if (reduced)
            {
                Assert.Equal(first, Pose());
                var frame = h.World.FindObjectOfType<HintPointer>()!.frame!;
                // Standing still is not enough: a pointer frozen halfway through its pulse would
                // pass the comparison above, so the alpha must also be 1, to three decimals.
                Assert.Equal(1f, frame.GetComponent<SpriteRenderer>()!.material.color.a, 3);
            }
            else Assert.NotEqual(first, Pose());
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_the_map_a_locked_padlock_shakes_and_the_marker_hops_as_it_walks_unless_motion_is_reduced(bool reduced)
    {
        // With two stars on level 1, the marker can walk to level 2 while level 3 still has its
        // padlock, which gives both halves of the test something to touch.
        var prefs = new List<KeyValuePair<string, PrefValue>> { new(PrefKeys.LevelStars(1), PrefValue.OfInt(2)) };
        if (reduced) prefs.Add(new(PrefKeys.ReducedMotion, PrefValue.OfInt(1)));
        using var h = new Headless(new HostOptions { FirstScene = SceneNames.LevelSelection, Prefs = prefs });
        h.Frames(3);
        var map = h.World.FindObjectOfType<LevelMap>()!;
        var padlock = h.World.FindObjectsOfType<MapLevelView>().Single(v => v.level == 3).padlock!.Rect;
        var home = padlock.AnchoredPosition;
        map.TouchLevel(3);
        var offsets = new List<float>();
        // The shake lasts under half a second.
        for (var i = 0; i < 40; i++)
        {
            h.Frames(1);
            offsets.Add(padlock.AnchoredPosition.X - home.X);
        }
        // With reduced motion no sample may stray more than 1 from home; without it at least one
        // must.
        Assert.Equal(!reduced, offsets.Any(x => MathF.Abs(x) > 1f));
        Assert.Equal(home, padlock.AnchoredPosition); // it comes back either way

        map.TouchLevel(2);
        var hops = new List<float>();
        h.Frames(1);
        // The limit of 300 frames ends the loop if the walk never finishes, and the count checked
        // afterwards rejects a walk that never began.
        while (map.walkingTo != 0 && hops.Count < 300)
        {
            // The marker's own place on the screen is taken anew each frame and subtracted, so a
            // path that climbs is not mistaken for a hop: a view at 405 over a marker at 400
            // counts as 5.
            var spot = map.mapCamera!.WorldToScreenPoint(map.marker!.Position);
            hops.Add(map.markerView!.AnchoredPosition.Y - spot.Y);
            h.Frames(1);
        }
        Assert.True(hops.Count > 5, "the marker did not walk");
        // Without reduced motion it hops each footstep; with it, it glides along the path.
        Assert.Equal(!reduced, hops.Max() > 2f);
    }

    [Fact]
    public void The_test_videos_blocks_stop_bouncing_with_reduced_motion()
    {
        foreach (var reduced in new[] { false, true })
        {
            using var h = new LevelHarness(endless: true, start: false,
                prefs: reduced ? new[] { (PrefKeys.ReducedMotion, PrefValue.OfInt(1)) } : Array.Empty<(string, PrefValue)>());
            var video = h.World.FindObjectOfType<AdVideoPlayer>();
            Assert.NotNull(video);
            string Pose() => Rects(video!.GameObject.GetComponentsInChildren<RectTransform>().Select(r => r.GameObject));
            var first = Pose();
            h.RunFor(0.5);
            // One line covers both passes: the poses must be equal when reduced is true and must
            // differ when it is false.
            Assert.Equal(reduced, first == Pose());
        }
    }

    /// <summary>The burst of a cleared block and the board's twinkles, and the pop-up texts: with reduced motion they fade where they are, at their size.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bursts_and_pop_up_texts_only_fade_with_reduced_motion(bool reduced)
    {
        var t = new TestWorld();
        // Set before the effects are created, so the preference is there whichever moment they
        // read it.
        if (reduced) t.World.Prefs.SetInt(PrefKeys.ReducedMotion, 1);
        var burst = t.World.CreateObject("Burst");
        burst.AddComponent<SpriteRenderer>();
        burst.AddComponent<BurstEffect>(b => b.Duration = 1f);
        var text = t.World.CreateObject("Popup");
        text.AddComponent<RectTransform>(r => r.AnchoredPosition = new Vector2(10, 20));
        text.AddComponent<Label>(l => l.text = "+50");
        text.AddComponent<TextRise>();
        t.Frames(1);
        // The size is taken after one frame, when the burst has begun; 30 more frames are about
        // half of its one-second duration, so it is caught partway through.
        var scale = burst.Transform.LocalScale.X;
        t.Frames(30);
        Assert.True(burst.GetComponent<SpriteRenderer>()!.material.color.a < 0.6f); // fading either way
        Assert.True(text.GetComponent<Label>()!.color.a < 1f);
        if (reduced)
        {
            // Together these two checks pin the size to 1 at both moments, so the burst neither
            // starts small nor grows.
            Assert.Equal(1f, burst.Transform.LocalScale.X);
            Assert.Equal(scale, burst.Transform.LocalScale.X);
            Assert.Equal(new Vector2(10, 20), text.GetComponent<RectTransform>()!.AnchoredPosition);
        }
        else
        {
            Assert.True(burst.Transform.LocalScale.X > scale);
            Assert.True(text.GetComponent<RectTransform>()!.AnchoredPosition.Y > 20);
        }
    }

    [Fact]
    public void The_games_own_moves_stay_with_reduced_motion_a_swipe_still_slides_the_two_blocks()
    {
        using var h = new LevelHarness(prefs: (PrefKeys.ReducedMotion, PrefValue.OfInt(1)));
        var moved = h.At(0, 1)!;
        var partner = h.At(1, 1)!;
        // The drag is the screen distance between the two cells, so it is exactly one cell to the
        // right.
        h.Drag(0, 1, h.Screen(1, 1) - h.Screen(0, 1));
        // The drag returns while the slide is still running; had the blocks been placed at once,
        // no tween would be left here.
        Assert.True(h.World.Tweens.IsAnyRunning);
        h.Frames(3);
        // Halfway there: it slides, it does not jump.
        Assert.InRange(moved.Transform.Position.X, 0.05f, 0.95f);
        h.Settle();
        // The same two objects must have traded cells, which rules out new blocks being made in
        // their place. The block that began at X 0 now stands at (1, 1), its cell's own
        // coordinates.
        Assert.Same(moved, h.At(1, 1));
        Assert.Same(partner, h.At(0, 1));
        Assert.Equal(new Vector2(1, 1), new Vector2(moved.Transform.Position.X, moved.Transform.Position.Y));
    }

    private static string Of<T>(World w) where T : Component => Transforms(w.FindObjectsOfType<T>().Select(c => c.GameObject));

    /// <summary>
    /// Objects without a RectTransform give 0 for the last two numbers, so sprites and interface
    /// elements share one format. Destroyed objects are left out, so a disappearance also changes
    /// the pose.
    /// </summary>
    private static string Transforms(IEnumerable<GameObject> objects) =>
        Join(objects.Where(o => !o.IsDestroyed).SelectMany(o => new[]
        {
            o.Transform.Position.X, o.Transform.Position.Y, o.Transform.LocalRotation, o.Transform.LocalScale.X,
            o.GetComponent<RectTransform>()?.AnchoredPosition.X ?? 0, o.GetComponent<RectTransform>()?.AnchoredPosition.Y ?? 0,
        }));

    /// <summary>
    /// Reads only the anchored position, and every live object passed in must have a RectTransform.
    /// </summary>
    private static string Rects(IEnumerable<GameObject> objects) =>
        Join(objects.Where(o => !o.IsDestroyed).SelectMany(o => new[] { o.GetComponent<RectTransform>()!.AnchoredPosition.X, o.GetComponent<RectTransform>()!.AnchoredPosition.Y }));

    private static string Join(IEnumerable<float> values)
    {
        var sb = new StringBuilder();
        // The "R" format keeps the exact float, so even a tiny movement shows, and the invariant
        // culture keeps the text the same on every machine. The space keeps neighbours apart:
        // without it 1 and 23 would read the same as 12 and 3.
        foreach (var v in values) sb.Append(v.ToString("R", CultureInfo.InvariantCulture)).Append(' ');
        return sb.ToString();
    }
}
