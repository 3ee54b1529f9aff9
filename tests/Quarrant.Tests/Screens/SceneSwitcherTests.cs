/*
 * Checks how scenes are switched: through the loading scene with SceneController, or directly with
 * UIButtons. A request only records the target and the previous scene and returns; the change
 * itself happens over the following frames, so the tests step the host and watch the active scene
 * or the SceneLoaded event. Several tests run one frame first, so that the opening scene is in
 * place before they ask for another.
 */
using Quarrant.Game.Progress;
using Quarrant.Game.Scenes;
using Quarrant.Game.Screens;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Screens;

public class SceneSwitcherTests
{
    private static SceneSwitchState State(Headless h) => SceneController.State(h.World);

    [Fact]
    public void Switching_from_the_menu_shows_the_loading_scene_then_the_target_without_waiting()
    {
        using var h = new Headless();
        h.Frames(1);
        SceneController.LoadLevel(h.World, SceneNames.LevelSelection, 0f);
        // Both names are recorded by the call itself, before a frame has run, while the active
        // scene is still the old one.
        Assert.Equal("Main Scene", State(h).previousScene);
        Assert.Equal("Level Selection", State(h).scene);
        Assert.Equal("Main Scene", h.World.Scenes.ActiveSceneName); // the call returns at once

        var scenes = new List<string>();
        for (var i = 0; i < 8; i++)
        {
            // One frame at a time, so that a loading scene shown only briefly is still caught in
            // the list.
            h.Frames(1);
            scenes.Add(h.World.Scenes.ActiveSceneName);
        }
        Assert.Contains("LoadingScene", scenes);
        Assert.Equal("Level Selection", scenes[^1]);
        // Index 4 is the fifth frame, the latest at which the target may first appear. IndexOf
        // would give -1 for a missing name, but the line above has already ruled that out.
        Assert.True(scenes.IndexOf("Level Selection") <= 4, string.Join(" > ", scenes));
    }

    [Fact]
    public void Going_back_twice_swaps_between_two_screens()
    {
        using var h = new Headless();
        h.Frames(1);
        SceneController.LoadLevel(h.World, SceneNames.LevelSelection, 0f);
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.LevelSelection);

        // Going back is itself a switch that records the scene being left, so the next call
        // returns to it; this is no history that runs further and further back.
        SceneController.LoadPreviousScene(h.World, 0f);
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.MainScene);
        Assert.Equal("Level Selection", State(h).previousScene);

        SceneController.LoadPreviousScene(h.World, 0f);
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.LevelSelection);
        Assert.Equal("Main Scene", State(h).previousScene);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void Going_back_with_no_previous_scene_only_logs(string stored)
    {
        using var h = new Headless();
        h.Frames(1);
        State(h).previousScene = stored;
        SceneController.LoadPreviousScene(h.World, 0f);
        h.Frames(10);
        Assert.Equal(SceneNames.MainScene, h.World.Scenes.ActiveSceneName);
        // The one load is the opening scene, so the refused request did not even pass through the
        // loading scene.
        Assert.Equal(1, h.World.Scenes.LoadCount);
        Assert.Contains("There is currently no any previous scene yet", h.Log.Lines);
    }

    [Fact]
    public void The_custom_delay_keeps_the_loading_scene_up_for_one_and_a_half_seconds()
    {
        using var h = new Headless();
        h.Frames(1);
        var demo = h.World.CreateObject("Demo").AddComponent<LoadingSceneDemo>();
        demo.LoadScene(SceneNames.HelpScene);
        Assert.Contains("Previous Scene name was : Main Scene", h.Log.Lines);

        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.LoadingScene);
        // Timed by the world's clock from the first frame the loading scene is seen. The result
        // may run up to 0.1 s over, since a switch can only be noticed on a frame.
        var shownAt = h.World.Time.TimeAsDouble;
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.HelpScene, 200);
        var waited = h.World.Time.TimeAsDouble - shownAt;
        Assert.InRange(waited, 1.5, 1.6);
    }

    [Fact]
    public void The_last_request_before_the_loading_scene_ends_wins()
    {
        using var h = new Headless();
        h.Frames(1);
        SceneController.LoadLevel(h.World, SceneNames.HelpScene, 0.5f);
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.LoadingScene);
        // Made while the first request's half second is running: it must replace the stored
        // target, not queue behind it.
        SceneController.LoadLevel(h.World, SceneNames.Inventory, 0f);
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.Inventory);
        Assert.Equal(SceneNames.Inventory, State(h).scene);
    }

    [Fact]
    public void The_shop_back_button_returns_to_the_menu_through_the_loading_scene()
    {
        using var h = new Headless(new Quarrant.Hosting.HostOptions { FirstScene = SceneNames.ShopScene });
        h.Frames(1);
        var seen = new List<string>();
        // Subscribed after the opening scene has loaded, so the list holds just the loads that
        // follow, in order.
        h.World.Scenes.SceneLoaded += seen.Add;
        h.World.FindObjectOfType<Shop>()!.BackButton();
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.MainScene);
        Assert.Equal(new[] { SceneNames.LoadingScene, SceneNames.MainScene }, seen);
    }

    [Fact]
    public void The_direct_loader_skips_the_loading_scene_and_ignores_an_empty_name()
    {
        using var h = new Headless();
        h.Frames(1);
        var seen = new List<string>();
        h.World.Scenes.SceneLoaded += seen.Add;
        var buttons = h.World.CreateObject("Loader").AddComponent<UIButtons>();
        buttons.LoadScene("");
        buttons.LoadScene(null);
        // Frames are run before checking so that a load wrongly started by either call would have
        // time to show.
        h.Frames(3);
        Assert.Empty(seen);
        buttons.LoadScene(SceneNames.Inventory);
        // One frame is enough here, as there is no loading scene in between.
        h.Frames(1);
        Assert.Equal(new[] { SceneNames.Inventory }, seen);
    }

    [Fact]
    public void Escape_goes_back_from_a_screen_that_has_a_back_button()
    {
        using var h = new Headless(new Quarrant.Hosting.HostOptions { FirstScene = SceneNames.HighScoresScene }, script: "0.5 key Escape\n");
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.MainScene, 120);
    }
}
