/*
 * Pins down the life of objects and components: the order of their hooks, activation through a
 * parent, destruction, copying, lookup, and what happens when a hook throws. Tests build a
 * TestWorld, attach Probe components that record hook names in Calls, and step whole frames to see
 * which hooks ran. Awake and OnEnable run as a component is added to an active object, Start and
 * Update run inside a frame, and destruction completes at the end of one. Probe's OnStart and
 * OnUpdate callbacks let a test act in the middle of a frame.
 */
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Physics;
using Quarrant.Engine.Rendering;

namespace Quarrant.Tests.Engine;

public class ObjectLifecycleTests
{
    [Fact]
    public void Hooks_run_in_order_and_follow_the_active_flag()
    {
        var t = new TestWorld();
        var go = t.World.CreateObject("P");
        var p = go.AddComponent<Probe>();
        // No frame has run yet: AddComponent itself calls these two hooks, while Start waits for
        // the first frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.Calls);
        t.Frames(2);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "Update" }, p.Calls);
        p.Calls.Clear();
        go.SetActive(false);
        t.Frames(2);
        go.SetActive(true);
        t.Frames(1);
        // The two inactive frames add no Update, and Start is missing after reactivation because
        // it runs once in a component's life.
        Assert.Equal(new[] { "OnDisable", "OnEnable", "Update" }, p.Calls);
        p.Calls.Clear();
        t.World.Destroy(go);
        t.Frames(1);
        // Update still runs because Destroy only marks the object; the closing hooks follow when
        // the frame ends.
        Assert.Equal(new[] { "Update", "OnDisable", "OnDestroy" }, p.Calls);
    }

    [Fact]
    public void An_inactive_parent_keeps_a_child_asleep_until_it_is_activated()
    {
        var t = new TestWorld();
        var parent = t.World.CreateObject("Parent");
        // Hidden before the child exists, so the child's component is added to an object that is
        // inactive through its parent and not even Awake may run.
        parent.SetActive(false);
        var child = t.World.CreateObject("Child", parent.Transform);
        var p = child.AddComponent<Probe>();
        t.Frames(1);
        Assert.Empty(p.Calls);
        parent.SetActive(true);
        t.Frames(1);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update" }, p.Calls);
    }

    [Fact]
    public void A_destroyed_object_is_gone_at_the_end_of_the_frame_and_a_delayed_one_after_its_delay()
    {
        var t = new TestWorld();
        var now = t.World.CreateObject("Now");
        var later = t.World.CreateObject("Later");
        var probe = t.World.CreateObject("Driver").AddComponent<Probe>();
        var seenDuringFrame = false;
        // Start runs inside the frame, so both Destroy calls are made mid-frame and the Find just
        // after them shows whether removal waits for the frame's end.
        probe.OnStart = _ =>
        {
            t.World.Destroy(now);
            t.World.Destroy(later, 0.5f);
            seenDuringFrame = t.World.Find("Now") != null;
        };
        t.Frames(1);
        Assert.True(seenDuringFrame);
        Assert.Null(t.World.Find("Now"));
        Assert.True(now.IsDestroyed);

        // The two times bracket the 0.5 s delay, with a little room above it because the delay
        // starts within the first frame and removal waits for a frame's end.
        t.RunUntilRealtime(0.45);
        Assert.NotNull(t.World.Find("Later"));
        t.RunUntilRealtime(0.52);
        Assert.Null(t.World.Find("Later"));
        // Find also returns null for an inactive object, so this confirms that the object has left
        // the world and is not merely hidden.
        Assert.DoesNotContain(later, t.World.Objects);
    }

    [Fact]
    public void Clones_are_named_after_their_template_and_reference_their_own_parts()
    {
        var t = new TestWorld();
        var template = t.World.CreateTemplate("Block");
        template.Tag = "Number";
        var face = t.World.CreateTemplate("Face", template.Transform);
        var probe = template.AddComponent<Probe>();
        // Both references point at a child inside the template's own tree, so a copy must have
        // them redirected to the copied child and not left on the template's.
        probe.Target = face;
        probe.TargetTransform = face.Transform;
        var renderer = template.AddComponent<SpriteRenderer>();
        renderer.material = new Material("Block", Color.white);
        // Templates are kept out of lookups by name, even when they have not been deactivated.
        Assert.Null(t.World.Find("Block"));

        var a = t.World.Instantiate(template, new Vector3(2, 3, 0));
        var b = t.World.Instantiate(template, new Vector3(4, 3, 0));
        // Copies a copy: the suffix is added to the source's current name, so it appears twice.
        var again = t.World.Instantiate(a);

        Assert.Equal("Block(Clone)", a.Name);
        Assert.Equal("Block(Clone)(Clone)", again.Name);
        Assert.Equal("Number", b.Tag);
        Assert.Equal("Face", a.Transform.GetChild(0).GameObject.Name);
        var pa = a.GetComponent<Probe>()!;
        Assert.Same(a.Transform.GetChild(0).GameObject, pa.Target);
        Assert.Same(a.Transform.GetChild(0), pa.TargetTransform);
        Assert.Equal(new[] { "Awake", "OnEnable" }, pa.Calls);
        // The template's own probe never wakes, while the copy's probe has already run Awake and
        // OnEnable within Instantiate.
        Assert.Empty(probe.Calls);

        // Fades a's material and then reads b's alpha, which stays 1 only if copies do not share
        // one material instance.
        a.GetComponent<SpriteRenderer>()!.material.color = Color.white.WithAlpha(0.1f);
        Assert.Equal(1f, b.GetComponent<SpriteRenderer>()!.material.color.a);
        Assert.Equal(new Vector3(4, 3, 0), b.Transform.Position);
    }

    /// <summary>
    /// Holds collections with a comparer other than the default, so a copy that rebuilt them
    /// without passing the comparer on would fail the lookups in different case.
    /// </summary>
    private sealed class Lookups : Component
    {
        public Dictionary<string, GameObject> ByName = new(StringComparer.OrdinalIgnoreCase);
        public HashSet<string> Seen = new(StringComparer.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_copy_gets_its_own_dictionaries_and_sets_that_compare_keys_as_the_originals_do()
    {
        var t = new TestWorld();
        var template = t.World.CreateTemplate("Keeper");
        var part = t.World.CreateTemplate("Part", template.Transform);
        var lookups = template.AddComponent<Lookups>();
        lookups.ByName["Part"] = part;
        lookups.Seen.Add("Part");

        var copy = t.World.Instantiate(template).GetComponent<Lookups>()!;

        Assert.NotSame(lookups.ByName, copy.ByName);
        Assert.NotSame(lookups.Seen, copy.Seen);
        // Tests two things at once: "PART" finds the key stored as "Part", and the value is the
        // copy's own child instead of the template's.
        Assert.Same(copy.GameObject.Transform.GetChild(0).GameObject, copy.ByName["PART"]);
        Assert.Contains("part", copy.Seen);
        copy.Seen.Add("other");
        Assert.DoesNotContain("other", lookups.Seen);
    }

    [Fact]
    public void Find_by_name_and_tag_sees_only_live_active_objects()
    {
        var t = new TestWorld();
        var a = t.World.CreateObject("Same");
        a.Tag = "Star";
        var b = t.World.CreateObject("Same");
        b.Tag = "Star";
        var hidden = t.World.CreateObject("Hidden");
        hidden.Tag = "Star";
        hidden.SetActive(false);

        // Two active objects share this name, and the one created first is returned.
        Assert.Same(a, t.World.Find("Same"));
        Assert.Null(t.World.Find("Hidden"));
        Assert.Same(hidden, t.World.FindIncludingInactive("Hidden"));
        Assert.Equal(new[] { a, b }, t.World.FindGameObjectsWithTag("Star"));
        Assert.Same(a, t.World.FindWithTag("Star"));
        Assert.Null(t.World.FindWithTag("Clock"));
    }

    [Fact]
    public void Point_query_finds_the_topmost_enabled_collider_and_never_a_disabled_one()
    {
        var t = new TestWorld();
        GameObject Block(string name, float x, int order)
        {
            var go = t.World.CreateObject(name);
            go.Transform.Position = new Vector3(x, 0, 0);
            go.AddComponent<BoxCollider2D>();
            go.AddComponent<SpriteRenderer>(r => r.SortingOrder = order);
            return go;
        }
        var low = Block("Low", 0, 0);
        var high = Block("High", 0.2f, 5);

        // The point lies 0.1 from both centres, so both colliders cover it and the sprite's
        // sorting order decides, 5 over 0.
        Assert.Same(high, t.World.OverlapPoint(new Vector2(0.1f, 0))!.GameObject);
        // This point is 0.45 left of Low's centre but 0.65 left of High's, so only Low's box
        // reaches it.
        Assert.Same(low, t.World.OverlapPoint(new Vector2(-0.45f, 0.4f))!.GameObject);
        Assert.Null(t.World.OverlapPoint(new Vector2(3, 3)));

        // High's sprite is still drawn on top, but without an enabled collider it must let the
        // query through to Low.
        high.GetComponent<BoxCollider2D>()!.Enabled = false;
        Assert.Same(low, t.World.OverlapPoint(new Vector2(0.1f, 0))!.GameObject);
        low.SetActive(false);
        Assert.Null(t.World.OverlapPoint(new Vector2(0.1f, 0)));
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_loop_goes_on()
    {
        var t = new TestWorld();
        var bad = t.World.CreateObject("Bad").AddComponent<Probe>();
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        var good = t.World.CreateObject("Good").AddComponent<Probe>();
        t.Frames(3);
        Assert.Equal(3, good.Calls.Count(c => c == "Update"));
        // One error for each of the three frames: a component that throws is not switched off and
        // gets its Update again in the next frame.
        Assert.Equal(3, t.World.ErrorCount);
        Assert.Contains(t.Log.Lines, l => l.Contains("boom"));
    }
}
