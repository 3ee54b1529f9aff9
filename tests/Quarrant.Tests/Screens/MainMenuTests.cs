/*
 * Drives the main menu headless through timed scripts and checks what it stores, plays, shows and
 * reports. Menu builds a run with a chosen network, script and preferences; Track then puts a
 * recording tracker among the world's services, so that reports can be read back as tuples. Tests
 * advance by frames or to a moment between two scripted presses, and then look at the preferences,
 * the labels, the sound and the active scene. The quit test goes through the command line instead
 * and judges the run by its exit code, its dump and its saved data.
 */
using Quarrant.Engine.Audio;
using Quarrant.Engine.Input;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;
using Quarrant.Engine.UI;
using Quarrant.Game.Platform;
using Quarrant.Game.Progress;
using Quarrant.Game.Scenes;
using Quarrant.Game.Screens;
using Quarrant.Hosting;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Screens;

public class MainMenuTests
{
    /// <summary>Keeps what the menu hands to the tracker.</summary>
    private sealed class RecordingTracker : ITrackerEvents
    {
        public readonly List<(string account, string domain)> Settings = new();
        public readonly List<(string page, string category, string action, string label, int value)> Events = new();
        /// <summary>
        /// Implemented explicitly because the list above already has the name Settings, and a class
        /// can't have a field and a public method of the same name.
        /// </summary>
        void ITrackerEvents.Settings(string p_accountid, string p_domain) => Settings.Add((p_accountid, p_domain));
        public void LogEvent(string page, string category, string action, string opt_label, int opt_value) =>
            Events.Add((page, category, action, opt_label, opt_value));
    }

    private static Headless Menu(NetworkReachability network = NetworkReachability.NotReachable, string? script = null,
        params (string key, PrefValue value)[] prefs) =>
        new(new HostOptions
        {
            Network = network,
            Prefs = prefs.Select(p => new KeyValuePair<string, PrefValue>(p.key, p.value)).ToArray(),
        }, script);

    /// <summary>
    /// Call this before the first frames run: the menu reports its opening within the first two,
    /// and a tracker registered later would miss it.
    /// </summary>
    private static RecordingTracker Track(Headless h)
    {
        var tracker = new RecordingTracker();
        h.World.Services.Register<ITrackerEvents>(tracker);
        return tracker;
    }

    private static string Label(Headless h, string name) => h.World.Find(name)!.GetComponent<Label>()!.text;
    /// <summary>
    /// The caption sits on a child object of the button, not on the button itself.
    /// </summary>
    private static string AudioLabel(Headless h) => h.World.Find("AudioButton")!.FindChild("Text")!.GetComponent<Label>()!.text;
    /// <summary>The menu's own sound, its clicks.</summary>
    private static AudioSource MenuSound(Headless h) => h.World.FindObjectOfType<StartGame>()!.menuAudio!;
    /// <summary>Whether the menu music is heard.</summary>
    private static bool MusicHeard(Headless h) =>
        h.World.FindObjectsOfType<MenuMusic>(true).Any(m => m.IsKeeper && ((SilentAudioDevice)h.World.Audio).IsSounding(m.GetComponent<AudioSource>()!));

    [Fact]
    public void A_first_run_switches_sound_on_and_shows_the_version_and_nothing_of_the_local_network()
    {
        // No preferences are passed in, so the sound setting found below was written by the menu
        // itself. The default network is not reachable, which keeps the rewards panel hidden and
        // the tracker without calls.
        using var h = Menu();
        var tracker = Track(h);
        h.Frames(2);

        Assert.Equal(PrefKeys.On, h.World.Prefs.GetString(PrefKeys.Audio));
        Assert.Equal("Set Audio OFF", AudioLabel(h));
        Assert.True(MenuSound(h).IsActiveAndEnabled);
        Assert.True(MusicHeard(h));
        Assert.Equal(SceneNames.MainScene, h.World.Prefs.GetString(PrefKeys.LastScene));
        Assert.Equal("Version " + GameSession.ApplicationVersion, Label(h, "VersionText"));
        Assert.False(h.World.FindIncludingInactive(MainSceneBuilder.TimedRewardsPanelName)!.ActiveSelf);
        Assert.Empty(tracker.Settings);
        Assert.Empty(tracker.Events);
        // Nothing else was written: the play mode keys wait for a button.
        Assert.False(h.World.Prefs.HasKey(PrefKeys.EndlessMode));
        Assert.False(h.World.Prefs.HasKey(PrefKeys.TutorialMode));
        // The game service's panel has its place, still empty.
        Assert.NotNull(h.World.Find(MainSceneBuilder.PlayGamesPanelName));
    }

    [Theory]
    [InlineData("loud", "on")]
    [InlineData("", "on")]
    [InlineData("off", "off")]
    [InlineData("on", "on")]
    public void A_stored_sound_preference_other_than_on_or_off_becomes_on(string stored, string expected)
    {
        // The menu rewrites the stored text in its first frame: "loud" and the empty text both
        // turn into "on", and "off" is left as it is. Label, click source and music must then
        // agree with the rewritten value.
        using var h = Menu(prefs: (PrefKeys.Audio, PrefValue.OfText(stored)));
        h.Frames(1);
        Assert.Equal(expected, h.World.Prefs.GetString(PrefKeys.Audio));
        Assert.Equal(expected == "off" ? "Set Audio ON" : "Set Audio OFF", AudioLabel(h));
        Assert.Equal(expected == "on", MenuSound(h).IsActiveAndEnabled);
        Assert.Equal(expected == "on", MusicHeard(h));
    }

    [Fact]
    public void The_sound_button_switches_the_preference_the_sound_the_music_and_its_label_and_the_menu_stays()
    {
        // The presses come at 0.2 and 0.5 seconds. The checks stand before the first, at 0.35
        // between them and at 0.65 after the second, so each sees one settled state.
        using var h = Menu(prefs: (PrefKeys.Audio, PrefValue.OfText("off")), script: "0.2 press AudioButton\n0.5 press AudioButton\n");
        h.Frames(2);
        Assert.False(MenuSound(h).IsActiveAndEnabled);
        Assert.False(MusicHeard(h));
        Assert.Equal("Set Audio ON", AudioLabel(h));

        h.RunUntilRealtime(0.35);
        Assert.Equal(PrefKeys.On, h.World.Prefs.GetString(PrefKeys.Audio));
        Assert.Equal(1, MenuSound(h).PlayCount); // the switch's own click, once the sound is on
        Assert.True(MusicHeard(h));
        Assert.Equal("Set Audio OFF", AudioLabel(h));

        h.RunUntilRealtime(0.65);
        Assert.Equal(PrefKeys.Off, h.World.Prefs.GetString(PrefKeys.Audio));
        Assert.False(MenuSound(h).IsActiveAndEnabled);
        // Still the one click from switching on: the press that turns the sound off makes none.
        Assert.Equal(1, MenuSound(h).PlayCount);
        Assert.False(MusicHeard(h));
        Assert.Equal("Set Audio ON", AudioLabel(h));
        Assert.Equal(SceneNames.MainScene, h.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void On_a_local_area_network_the_menu_sets_the_tracker_up_reports_the_opening_and_the_sound_switch()
    {
        using var h = Menu(NetworkReachability.ReachableViaLocalAreaNetwork, script: "0.3 press AudioButton\n");
        var tracker = Track(h);
        h.Frames(2);
        Assert.Single(tracker.Settings);
        Assert.Equal(("Velmora Game Studio", "QuarrantDuel", "game", "open", 0), Assert.Single(tracker.Events));
        var panel = h.World.FindIncludingInactive(MainSceneBuilder.TimedRewardsPanelName)!;
        Assert.True(panel.ActiveSelf);

        h.RunUntilRealtime(0.5);
        // The last event is the one for the sound switch; the opening was recorded before it.
        Assert.Equal(("Velmora Game Studio", "QuarrantDuel", "audio", "open", 0), tracker.Events[^1]);
        // The sound switch hides the timed rewards although the menu stays open.
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>The host name the tracker reports, from the release's tracker host name and the studio's web address.</summary>
    [Theory]
    [InlineData("quarrant.example", "https://studio.example/games", "quarrant.example")]
    [InlineData("", "https://studio.example/games?id=7", "studio.example")]
    [InlineData("", "studio.test", "studio.test")]
    [InlineData("", "", "")]
    public void The_tracker_reports_the_releases_host_name_and_else_the_host_of_the_studios_site(string hostName, string site, string reported)
    {
        using var h = new Headless(new HostOptions { Network = NetworkReachability.ReachableViaLocalAreaNetwork },
            settings: new { trackerAccountId = "UA-1", trackerHostName = hostName, studioWebAddress = site });
        var tracker = Track(h);
        h.Frames(2);
        Assert.Equal(("UA-1", reported), Assert.Single(tracker.Settings));
    }

    [Theory]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork)]
    [InlineData(NetworkReachability.NotReachable)]
    public void Off_a_local_area_network_neither_the_opening_nor_the_sound_switch_is_reported(NetworkReachability network)
    {
        using var h = Menu(network, script: "0.3 press AudioButton\n");
        var tracker = Track(h);
        h.RunUntilRealtime(0.5);
        Assert.Empty(tracker.Settings);
        Assert.Empty(tracker.Events);
        // Shows that the scripted press did reach the button, so the empty tracker lists don't
        // come from a press that was missed.
        Assert.Equal(PrefKeys.Off, h.World.Prefs.GetString(PrefKeys.Audio));
    }

    /// <summary>Each button: the play mode it leaves behind (from endless 1 and tutorial 0 before) and where it leads.</summary>
    [Theory]
    [InlineData("StartButton", 0, 0, SceneNames.LevelSelection)]
    [InlineData("StartEndlessButton", 1, 0, SceneNames.LevelScene)]
    [InlineData("TutorialLevelButton", 1, 1, SceneNames.LevelScene)]
    [InlineData("ShopButton", 1, 0, SceneNames.ShopScene)]
    [InlineData("InventoryButton", 1, 0, SceneNames.Inventory)]
    [InlineData("HelpButton", 1, 0, SceneNames.HelpScene)]
    [InlineData("GetCoinsButton", 1, 0, SceneNames.FortuneWheel)]
    [InlineData("BonusGameButton", 1, 0, SceneNames.BonusGame)]
    public void Each_button_stores_the_play_mode_and_opens_its_screen_through_the_loading_scene(string button, int endless, int tutorial, string target)
    {
        // Starting from endless 1 and tutorial 0 makes a change and a key left alone tell apart.
        // StartButton sets endless back to 0, TutorialLevelButton sets tutorial to 1 and leaves
        // endless at 1, and the shop and the other side screens touch neither.
        using var h = Menu(NetworkReachability.ReachableViaLocalAreaNetwork, $"0.2 press {button}\n",
            (PrefKeys.EndlessMode, PrefValue.OfInt(1)), (PrefKeys.TutorialMode, PrefValue.OfInt(0)));
        Track(h);
        var seen = new List<string>();
        // The menu scene is loaded by now, so the list holds just the loads that follow: the
        // loading scene and then the target.
        h.World.Scenes.SceneLoaded += seen.Add;
        var panel = h.World.FindIncludingInactive(MainSceneBuilder.TimedRewardsPanelName)!;
        h.Frames(2);
        Assert.True(panel.ActiveSelf);

        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == target, 120);
        Assert.Equal(new[] { SceneNames.LoadingScene, target }, seen);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(endless, h.World.Prefs.GetInt(PrefKeys.EndlessMode));
        Assert.Equal(tutorial, h.World.Prefs.GetInt(PrefKeys.TutorialMode));
        // The loading scene in between isn't remembered as the previous one; the menu is.
        Assert.Equal(SceneNames.MainScene, SceneController.State(h.World).previousScene);
    }

    [Theory]
    [InlineData(SceneNames.ShopScene)]
    [InlineData(SceneNames.Inventory)]
    [InlineData(SceneNames.HelpScene)]
    [InlineData(SceneNames.FortuneWheel)]
    [InlineData(SceneNames.Tutorial)]
    [InlineData(SceneNames.LevelSelection)]
    public void Every_screen_the_menu_opens_has_a_way_back_to_it(string scene)
    {
        // The screen is itself the first scene, so the way back must work even when the menu has
        // not been open in this run.
        using var h = new Headless(new HostOptions { FirstScene = scene }, "0.3 key Escape\n");
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.MainScene, 120);
    }

    [Fact]
    public void Quit_ends_the_run_at_once_with_exit_code_0_and_the_saved_data_intact()
    {
        var dir = Directory.CreateTempSubdirectory("quarrant-quit-").FullName;
        try
        {
            var script = Path.Combine(dir, "quit.txt");
            File.WriteAllText(script, "0.2 press AudioButton\n0.5 press QuitButton\n");
            var dump = Path.Combine(dir, "dump.json");
            var data = Path.Combine(dir, "data");
            // Takes the same path as a start from the command line, with arguments parsed and a
            // dump written at the end. The sound press in the script changes a preference, which
            // gives the later check something to find in the saved data.
            var code = CommandLine.Run(new[] { "--headless", "--frames", "600", "--data-dir", data, "--input", script, "--dump", dump },
                o => HeadlessHost.Run(o), new StringWriter());
            Assert.Equal(0, code);
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump));
            // Quit is pressed at 0.5 seconds, about frame 30. An end by frame 45 shows that the
            // button ended the run, not the limit of 600 frames.
            Assert.InRange(doc.RootElement.GetProperty("frame").GetInt32(), 30, 45);

            // The database was closed properly: the next run reads what this one wrote.
            using var again = new Headless(new HostOptions { DataDir = data });
            Assert.Equal(PrefKeys.Off, again.World.Prefs.GetString(PrefKeys.Audio));
        }
        finally
        {
            // The reopened run is scoped to the try block, so it is disposed before the directory
            // is deleted. A file still held open must not hide the test's own result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_debug_key_S_plays_the_effect_and_logs_it()
    {
        using var h = Menu(script: "0.2 key S\n");
        h.RunUntilRealtime(0.25);
        // The log line must match as a whole, as Contains on a list compares complete entries.
        Assert.Contains("Animation *******************>", h.Log.Lines);
        var fx = h.World.Find(MainSceneBuilder.DebugEffectName)!;
        Assert.Equal(StartGame.DebugAnimation, fx.GetComponent<Animator>()!.State);
        Assert.Contains(fx.Transform.Children, c => c.GameObject.ActiveSelf);
    }
}
