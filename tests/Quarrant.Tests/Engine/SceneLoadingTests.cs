/*
 * Covers how one scene replaces another: LoadNow at once, LoadScene at the end of the running
 * frame, and LoadSceneAsync a frame after that. Scenes are registered as builder callbacks when
 * the TestWorld is made, and a load runs the builder to create the scene's objects. Tests step
 * frames between request and check, then read the active scene's name, the objects found and the
 * hooks recorded by Probe.
 */
using Quarrant.Engine;

namespace Quarrant.Tests.Engine;

public class SceneLoadingTests
{
    private static TestWorld TwoScenes() => new(r =>
    {
        r.Add("A", w => w.CreateObject("InA").AddComponent<Probe>());
        r.Add("B", w => w.CreateObject("InB").AddComponent<Probe>());
    });

    [Fact]
    public void A_load_replaces_the_scene_at_the_end_of_the_frame_and_a_background_load_one_frame_later()
    {
        var t = TwoScenes();
        t.World.Scenes.LoadNow("A");
        var inA = t.World.Find("InA")!;
        t.World.Scenes.LoadScene("B");
        // The request alone changes nothing; InA can still be found until a frame has run.
        Assert.NotNull(t.World.Find("InA"));
        t.Frames(1);
        Assert.Equal("B", t.World.Scenes.ActiveSceneName);
        Assert.True(inA.IsDestroyed);
        // Start and Update show that the outgoing scene gets its full last frame before its
        // objects are disabled and destroyed.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "OnDisable", "OnDestroy" }, inA.GetComponent<Probe>()!.Calls);

        var op = t.World.Scenes.LoadSceneAsync("A");
        t.Frames(1);
        Assert.Equal("B", t.World.Scenes.ActiveSceneName);
        Assert.False(op.isDone);
        t.Frames(1);
        Assert.Equal("A", t.World.Scenes.ActiveSceneName);
        Assert.True(op.isDone);
    }

    [Fact]
    public void While_loads_are_held_the_scene_asked_for_waits_and_the_current_one_runs_on_though_LoadNow_still_replaces_it()
    {
        var t = TwoScenes();
        t.World.Scenes.LoadNow("A");
        t.World.Scenes.HoldLoads = true;
        t.World.Scenes.LoadScene("B");
        t.Frames(3);
        Assert.Equal("A", t.World.Scenes.ActiveSceneName);
        Assert.Equal(3, t.World.Find("InA")!.GetComponent<Probe>()!.Calls.Count(c => c == "Update"));
        // The held request is remembered, so clearing HoldLoads is enough for the next frame to
        // carry it out without a second LoadScene.
        Assert.Equal("B", t.World.Scenes.PendingSceneName);

        t.World.Scenes.HoldLoads = false;
        t.Frames(1);
        Assert.Equal("B", t.World.Scenes.ActiveSceneName);

        t.World.Scenes.HoldLoads = true;
        Assert.True(t.World.Scenes.LoadNow("A"));
        Assert.Equal("A", t.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Objects_kept_across_scenes_survive_and_objects_built_in_a_scene_wake_after_it_is_complete()
    {
        Probe? seenPartner = null;
        var t = new TestWorld(r =>
        {
            r.Add("A", w =>
            {
                var first = w.CreateObject("First").AddComponent<Probe>();
                // Target is assigned only after this line, so seeing the partner in Start depends
                // on hooks waiting until the builder has finished.
                first.OnStart = p => seenPartner = p.Target?.GetComponent<Probe>();
                first.Target = w.CreateObject("Second");
                first.Target.AddComponent<Probe>();
                Assert.Empty(first.Calls); // no hooks while the scene is being built
            });
            r.Add("B", _ => { });
        });
        var keeper = t.World.CreateObject("Music");
        // Without this mark, the keeper would be destroyed along with the starting scene when A is
        // loaded.
        t.World.DontDestroyOnLoad(keeper);
        t.World.Scenes.LoadNow("A");
        t.Frames(1);
        Assert.NotNull(seenPartner);
        t.World.Scenes.LoadScene("B");
        t.Frames(1);
        Assert.Same(keeper, t.World.Find("Music"));
        Assert.Null(t.World.Find("First"));
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_the_current_scene_stays()
    {
        var t = TwoScenes();
        t.World.Scenes.LoadNow("A");
        t.World.Scenes.LoadScene("Nowhere");
        t.Frames(1);
        Assert.Equal("A", t.World.Scenes.ActiveSceneName);
        // The failed request names the missing scene in the log and throws nothing to the caller.
        Assert.Contains(t.Log.Lines, l => l.Contains("Nowhere"));
    }
}
