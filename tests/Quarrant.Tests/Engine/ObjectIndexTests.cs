/*
 * Checks the world's lookups by tag, main camera, screen draw order and component type against
 * changes made to the objects behind them. Each test builds a fresh TestWorld, alters objects
 * through their tag, parent, active flag, copying or destruction, and compares what the lookup
 * returns with a fixed order. Destruction and scene loads take effect at the end of a frame, so
 * those cases run a frame before the check. The theories name their change in a string and compare
 * object names joined by spaces, with Tagged and CanvasWithImage building the starting objects.
 */
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;

namespace Quarrant.Tests.Engine;

/// <summary>
/// What the world finds without walking every object (by tag, the main camera, the screen controls' order,
/// behaviours by type) follows objects as they are made, copied, retagged, moved, hidden and destroyed, and
/// answers as a walk of every live object in creation order would.
/// </summary>
public class ObjectIndexTests
{
    /// <summary>Three objects tagged "Star" (a, b, c in creation order), then one change to them.</summary>
    [Theory]
    [InlineData("none", "a b c")]
    [InlineData("retag b away", "a c")]
    [InlineData("retag b away and back", "a b c")]
    [InlineData("tag an older untagged object", "early a b c")]
    [InlineData("hide b", "a c")]
    [InlineData("hide the parent of c", "a b")]
    [InlineData("destroy a", "b c")]
    [InlineData("destroy the parent of c", "a b")]
    [InlineData("copy b", "a b c b(Clone)")]
    [InlineData("untag all", "")]
    public void Objects_of_a_tag_are_found_in_creation_order_after_any_change(string change, string expected)
    {
        var t = new TestWorld();
        // Made before a, b and c but left untagged, so tagging it later must put it ahead of them.
        // An index that merely appended newly tagged objects would give "a b c early" and fail.
        var early = t.World.CreateObject("early");
        var a = Tagged(t, "a", "Star");
        var b = Tagged(t, "b", "Star");
        var parent = t.World.CreateObject("parent");
        var c = Tagged(t, "c", "Star");
        // Moving c under a parent does not change its place in creation order, but ties its active
        // state and its lifetime to that parent.
        c.Transform.SetParent(parent.Transform);
        switch (change)
        {
            case "retag b away": b.Tag = "Clock"; break;
            // b has to return to its place between a and c, not to the end of the list, although
            // it was the last to receive the tag.
            case "retag b away and back": b.Tag = "Clock"; b.Tag = "Star"; break;
            case "tag an older untagged object": early.Tag = "Star"; break;
            case "hide b": b.SetActive(false); break;
            case "hide the parent of c": parent.SetActive(false); break;
            case "destroy a": t.World.Destroy(a); break;
            case "destroy the parent of c": t.World.Destroy(parent); break;
            case "copy b": t.World.Instantiate(b); break;
            case "untag all": a.Tag = b.Tag = c.Tag = GameObject.Untagged; break;
        }
        // Destroy removes objects at the end of a frame, so the two destroy cases need this step
        // before the lookup.
        t.Frames(1);

        var found = string.Join(" ", t.World.FindGameObjectsWithTag("Star").Select(o => o.Name));
        Assert.Equal(expected, found);
        // FindWithTag must agree with the head of the full list. When no object is expected,
        // RemoveEmptyEntries leaves no parts, so FirstOrDefault gives null and matches the null
        // name of a missing object.
        Assert.Equal(expected.Split(' ', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault(), t.World.FindWithTag("Star")?.Name);
    }

    [Fact]
    public void A_tag_that_is_not_indexed_is_still_found_like_any_other()
    {
        var t = new TestWorld();
        var hidden = t.World.CreateObject("hidden");
        hidden.SetActive(false);
        var first = t.World.CreateObject("first");
        t.World.CreateObject("second");

        // The older "hidden" object carries the same default tag, but it is inactive and so must
        // be passed over.
        Assert.Same(first, t.World.FindWithTag(GameObject.Untagged));
        // Every active object the scene holds, the test world's own included.
        Assert.Equal(t.World.Objects.Where(o => o.ActiveInHierarchy), t.World.FindGameObjectsWithTag(GameObject.Untagged));
        Assert.DoesNotContain(hidden, t.World.FindGameObjectsWithTag(GameObject.Untagged));
    }

    [Fact]
    public void The_main_camera_is_the_first_active_object_tagged_for_it_that_has_a_camera()
    {
        var t = new TestWorld();
        Assert.Null(t.World.MainCamera);

        // Tagged before it has a camera, and a camera that is not tagged: neither counts yet.
        var first = t.World.CreateObject("First");
        first.Tag = Camera.MainCameraTag;
        var second = t.World.CreateObject("Second");
        var secondCamera = second.AddComponent<Camera>();
        Assert.Null(t.World.MainCamera);

        second.Tag = Camera.MainCameraTag;
        Assert.Same(secondCamera, t.World.MainCamera);
        var firstCamera = first.AddComponent<Camera>();
        // First gained its camera after Second did, yet it takes over at once, because the order
        // follows the creation of the objects and not of their cameras.
        Assert.Same(firstCamera, t.World.MainCamera);

        first.SetActive(false);
        Assert.Same(secondCamera, t.World.MainCamera);
        first.SetActive(true);
        // First is active again here, so the tag alone now keeps it from being the main camera.
        first.Tag = "Untagged";
        Assert.Same(secondCamera, t.World.MainCamera);

        t.World.Destroy(second);
        t.Frames(1);
        // Second is gone and First still has an active camera but no longer the tag, so nothing
        // qualifies.
        Assert.Null(t.World.MainCamera);

        // A copy of a tagged template is a camera at once; a template itself never is.
        var template = t.World.CreateTemplate("Template");
        template.Tag = Camera.MainCameraTag;
        template.AddComponent<Camera>();
        Assert.Null(t.World.MainCamera);
        // No frame runs between the copy and the check, so Instantiate itself has to make the new
        // camera findable.
        var copy = t.World.Instantiate(template);
        Assert.Same(copy.GetComponent<Camera>(), t.World.MainCamera);
    }

    [Fact]
    public void The_main_camera_goes_with_its_scene_and_the_next_scene_brings_its_own()
    {
        // The scene builder fills this in when "Next" is loaded, which lets the test compare the
        // exact camera instance afterwards.
        Camera? built = null;
        var t = new TestWorld(scenes => scenes.Add("Next", w =>
        {
            var go = w.CreateObject("Camera");
            go.Tag = Camera.MainCameraTag;
            built = go.AddComponent<Camera>();
        }));
        var old = t.World.CreateObject("Old");
        old.Tag = Camera.MainCameraTag;
        old.AddComponent<Camera>();

        t.World.Scenes.LoadScene("Next");
        t.Frames(1);

        Assert.NotNull(built);
        // Old was made earlier than the new camera, so it would win by creation order if any trace
        // of it stayed behind after the load.
        Assert.Same(built, t.World.MainCamera);
    }

    /// <summary>Two canvases, A (made first) drawn over B by its sorting order, each with an image; then one change.</summary>
    [Theory]
    [InlineData("none", "b-image a-image")]
    [InlineData("move a's image to the top level", "a-image b-image")]
    [InlineData("move b's image under a", "a-image b-image")]
    [InlineData("put canvas b under canvas a", "a-image b-image")]
    [InlineData("put canvas a under canvas b and back", "b-image a-image")]
    [InlineData("hide canvas b", "a-image")]
    [InlineData("destroy canvas a", "b-image")]
    [InlineData("copy canvas b", "b-image b-image a-image")]
    public void Screen_controls_are_drawn_by_their_top_level_objects_order_after_any_change(string change, string expected)
    {
        var t = new TestWorld();
        // A is made first but has the higher sorting order, so creation order and drawing order
        // disagree: the lower order is drawn first, giving b-image before a-image.
        var (canvasA, imageA) = CanvasWithImage(t, "a", sortingOrder: 5);
        var (canvasB, imageB) = CanvasWithImage(t, "b", sortingOrder: 0);
        switch (change)
        {
            // Without a parent, a-image is a top-level object itself and no longer takes canvas
            // A's order of 5, so it is expected ahead of b-image.
            case "move a's image to the top level": imageA.Transform.SetParent(null); break;
            case "move b's image under a": imageB.Transform.SetParent(canvasA.Transform); break;
            // Canvas B joins canvas A after a-image, so b-image now follows a-image although its
            // own canvas has the lower sorting order.
            case "put canvas b under canvas a": canvasB.Transform.SetParent(canvasA.Transform); break;
            // The round trip must restore canvas A as a top-level object with order 5; a stale
            // link to canvas B would show as a changed draw order.
            case "put canvas a under canvas b and back": canvasA.Transform.SetParent(canvasB.Transform); canvasA.Transform.SetParent(null); break;
            case "hide canvas b": canvasB.SetActive(false); break;
            case "destroy canvas a": t.World.Destroy(canvasA); break;
            // Only the copied root gets the "(Clone)" suffix, so the copied child is still called
            // b-image and that name is expected twice.
            case "copy canvas b": t.World.Instantiate(canvasB); break;
        }
        t.Frames(1);

        Assert.Equal(expected, string.Join(" ", t.World.Ui.DrawList().Select(g => g.Name)));
    }

    [Fact]
    public void Behaviours_of_a_type_are_listed_from_before_and_after_the_first_ask_and_leave_by_the_end_of_the_frame()
    {
        var t = new TestWorld();
        var before = t.World.CreateObject("Before").AddComponent<SpriteRenderer>();
        var template = t.World.CreateTemplate("Template");
        template.AddComponent<SpriteRenderer>();
        var removed = t.World.CreateObject("Removed").AddComponent<SpriteRenderer>();
        // Destroyed before the index is first asked for and with no frame in between, so the first
        // listing must leave it out by itself, just as it leaves out the template's renderer.
        t.World.DestroyComponent(removed);

        var index = t.World.Components<SpriteRenderer>();
        // The same index instance is handed out again and keeps itself current, which is why the
        // rest of the test reads this variable without asking the world anew.
        Assert.Same(index, t.World.Components<SpriteRenderer>());
        Assert.Equal(new[] { before }, index.ToList());

        var after = t.World.CreateObject("After").AddComponent<SpriteRenderer>();
        var copy = t.World.Instantiate(template).GetComponent<SpriteRenderer>()!;
        var hidden = t.World.CreateObject("Hidden");
        var hiddenRenderer = hidden.AddComponent<SpriteRenderer>();
        hidden.SetActive(false);
        // A hidden object's renderer stays in the index, so code that walks it must test
        // IsActiveAndEnabled, as the next check does.
        Assert.Equal(new[] { before, after, copy, hiddenRenderer }, index.ToList());
        Assert.Equal(new[] { before, after, copy }, index.ToList().Where(r => r.IsActiveAndEnabled));

        // Gone things stop counting at once and leave the list when the frame ends.
        t.World.Destroy(after.GameObject);
        t.World.DestroyComponent(copy);
        Assert.False(copy.IsActiveAndEnabled);
        t.Frames(1);
        Assert.Equal(new[] { before, hiddenRenderer }, index.ToList());
    }

    [Fact]
    public void Walking_a_behaviour_index_allocates_nothing()
    {
        var t = new TestWorld();
        for (var i = 0; i < 5; i++) t.World.CreateObject("S" + i).AddComponent<SpriteRenderer>();
        var seen = 0;
        // Called directly and never turned into a delegate, so its captured variables add no heap
        // allocation to the measurement.
        void Walk()
        {
            foreach (var r in t.World.Components<SpriteRenderer>())
                if (r.IsActiveAndEnabled) seen++;
        }
        // The first walk stays outside the measurement because building the index may allocate;
        // the rule under test concerns repeated walks.
        Walk();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Walk();
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        // One walk before the measurement and 100 within it, over 5 renderers, make 101 * 5 = 505.
        // This also proves that the measured loop really visited the objects.
        Assert.Equal(505, seen);
    }

    private static GameObject Tagged(TestWorld t, string name, string tag)
    {
        var go = t.World.CreateObject(name);
        go.Tag = tag;
        return go;
    }

    private static (GameObject canvas, GameObject image) CanvasWithImage(TestWorld t, string name, int sortingOrder)
    {
        var canvas = t.World.CreateObject("canvas-" + name);
        canvas.AddComponent<Canvas>(c => c.SortingOrder = sortingOrder);
        canvas.AddComponent<RectTransform>(r => r.Stretch = true);
        var image = t.World.CreateObject(name + "-image", canvas.Transform);
        image.AddComponent<RectTransform>(r => r.Stretch = true);
        image.AddComponent<Image>();
        return (canvas, image);
    }
}
