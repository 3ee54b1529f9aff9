/*
 * Checks when the menu music starts, goes on, stops and falls silent, and when a click is heard.
 * Each test builds a Run, which registers small screens, loads the menu and then moves between
 * scenes with GoTo or clicks with Press. The results are read from the silent audio device, which
 * lists the clips started and knows which sources are sounding. The audio preference is shared
 * between the test and the sound code: tests write it directly, let a frame pass and look at the
 * effect.
 */
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Engine.Input;
using Quarrant.Engine.UI;
using Quarrant.Game.Progress;
using Quarrant.Game.Scenes;
using Quarrant.Game.Screens;
using Quarrant.Tests.Engine;

namespace Quarrant.Tests.Screens;

/// <summary>
/// The menu music and the click sounds across small stand-in screens: a menu with the music object, a shop
/// and the level map without one, switched through the game's own loading scene.
/// </summary>
public class MenuMusicTests
{
    private sealed class Run
    {
        /// <summary>
        /// The preference is written before the menu loads, so the music object finds it from its
        /// first frame. Null leaves the key unset, which is a case of its own.
        /// </summary>
        public Run(string? audio = PrefKeys.On)
        {
            W = new TestWorld(r => r
                .Add(new LoadingSceneBuilder())
                .Add(SceneNames.MainScene, w => Screen(w, withMusic: true))
                .Add(SceneNames.ShopScene, w => Screen(w, withMusic: false))
                .Add(SceneNames.LevelSelection, w => Screen(w, withMusic: false))
                .Add(SceneNames.LevelScene, w => Screen(w, withMusic: false)));
            if (audio != null) W.World.Prefs.SetString(PrefKeys.Audio, audio);
            W.World.Scenes.LoadNow(SceneNames.MainScene);
            W.Frames(1);
        }

        public TestWorld W { get; }
        public World World => W.World;
        public SilentAudioDevice Device => (SilentAudioDevice)World.Audio;

        private static void Screen(World w, bool withMusic)
        {
            Ui.MainCamera(w);
            var canvas = Ui.Canvas(w);
            Ui.Button(w, "Button", canvas, "Go", Ui.Center, Vector2.Zero, new Vector2(200, 60));
            var toggle = w.CreateObject("Switch", canvas.Transform);
            Ui.Place(toggle, Ui.Bottom, new Vector2(0, 100), new Vector2(200, 60));
            toggle.AddComponent<Image>();
            toggle.AddComponent<Toggle>();
            if (withMusic) SoundParts.AddMenuMusic(w);
            // Comes last, when the canvas already holds both the button and the toggle.
            SoundParts.AddClickSounds(w, canvas);
        }

        public void GoTo(string scene)
        {
            SceneController.LoadLevel(World, scene, 0f);
            W.Frames(1);
            // The scene must be active with no load pending, because the loading scene comes
            // first. After 120 frames the loop gives up and the assertion reports the scene it got
            // stuck on. The frame at the end gives the new scene's objects a turn before a test
            // looks at them.
            for (var i = 0; i < 120 && (World.Scenes.ActiveSceneName != scene || World.Scenes.IsLoadPending); i++) W.Frames(1);
            Assert.Equal(scene, World.Scenes.ActiveSceneName);
            W.Frames(1);
        }

        public void Press(string name)
        {
            var at = World.Find(name)!.GetComponent<RectTransform>()!.ScreenRect.Center;
            World.Input.QueuePointer(new PointerEvent(PointerAction.Down, at));
            World.Input.QueuePointer(new PointerEvent(PointerAction.Up, at));
            W.Frames(2);
        }

        public MenuMusic[] MusicObjects => World.FindObjectsOfType<MenuMusic>(includeInactive: true).ToArray();
        /// <summary>
        /// Reading this is a check in itself: it fails unless exactly one music object is the
        /// keeper.
        /// </summary>
        public MenuMusic Keeper => Assert.Single(MusicObjects, m => m.IsKeeper);
        public AudioSource KeeperSource => Keeper.GetComponent<AudioSource>()!;
        /// <summary>
        /// Counts starts over the whole run, not whether music sounds now. Music that is silenced
        /// and resumed adds nothing, which is how the tests tell playing on from starting over.
        /// </summary>
        public int MusicStarts => Device.Played.Count(n => n == "MenuMusic");
        public int Clicks => Device.Played.Count(n => n == "Click");
        /// <summary>
        /// Looks at all music objects and not just the keeper, so a spare one that sounds would be
        /// noticed.
        /// </summary>
        public bool MusicHeard => MusicObjects.Any(m => m.GetComponent<AudioSource>() is { } s && Device.IsSounding(s));
    }

    [Fact]
    public void The_music_plays_on_from_the_menu_to_the_shop_and_back_without_starting_over()
    {
        var run = new Run();
        var keeper = run.Keeper;
        Assert.True(run.MusicHeard);
        Assert.Equal(1, run.MusicStarts);

        run.GoTo(SceneNames.ShopScene);
        Assert.Same(keeper, run.Keeper);
        Assert.True(run.Device.IsSounding(run.KeeperSource));

        run.GoTo(SceneNames.MainScene);
        // The new menu's music object stays silent; the first one plays on.
        Assert.Same(keeper, run.Keeper);
        // The menu brings its own music object each time it loads, so two exist here, with still a
        // single start.
        Assert.Equal(2, run.MusicObjects.Length);
        Assert.Equal(1, run.MusicStarts);
        Assert.True(run.Device.IsSounding(run.KeeperSource));
        Assert.True(MenuMusic.State(run.World).AudioBegin);

        // Through the loading scene again: the silent one goes with its scene.
        run.GoTo(SceneNames.ShopScene);
        Assert.Same(keeper, Assert.Single(run.MusicObjects));
    }

    [Theory]
    [InlineData(SceneNames.LevelSelection)]
    [InlineData(SceneNames.LevelScene)] // endless and tutorial runs open the level straight from the menu
    public void The_level_map_and_the_level_stop_the_music_and_the_next_menu_starts_it_again_from_the_beginning(string stop)
    {
        var run = new Run();
        var first = run.Keeper;
        run.GoTo(stop);
        Assert.False(run.MusicHeard);
        Assert.False(MenuMusic.State(run.World).AudioBegin);
        // The stopped keeper doesn't stay behind for the rest of the run.
        Assert.True(first.GameObject.IsDestroyed);
        Assert.Empty(run.MusicObjects);

        run.GoTo(SceneNames.MainScene);
        Assert.NotSame(first, run.Keeper);
        // One start for each keeper: the first menu's and the one made after the stop.
        Assert.Equal(2, run.MusicStarts);
        Assert.True(run.MusicHeard);
    }

    [Fact]
    public void Sound_off_silences_the_music_at_once_and_every_click_and_on_again_brings_them_back()
    {
        var run = new Run();
        run.Press("Button");
        run.Press("Switch");
        Assert.Equal(2, run.Clicks);

        // The menu's sound switch writes the preference; the music follows in the same frame.
        run.World.Prefs.SetString(PrefKeys.Audio, PrefKeys.Off);
        run.W.Frames(1);
        Assert.False(run.MusicHeard);
        run.Press("Button");
        run.Press("Switch");
        run.GoTo(SceneNames.ShopScene);
        run.Press("Button");
        // Three presses were made with the sound off, on two screens, and the count stays at the
        // two from before.
        Assert.Equal(2, run.Clicks);
        Assert.False(run.MusicHeard);

        run.World.Prefs.SetString(PrefKeys.Audio, PrefKeys.On);
        run.W.Frames(1);
        Assert.True(run.MusicHeard);
        // It plays on from where it was: not a new start.
        Assert.Equal(1, run.MusicStarts);
        run.Press("Button");
        Assert.Equal(3, run.Clicks);
    }

    [Fact]
    public void A_menu_opened_with_sound_off_keeps_the_music_silent_until_sound_comes_on()
    {
        var run = new Run(PrefKeys.Off);
        // The object becomes the keeper even in silence, so switching the sound on needs no new
        // menu.
        Assert.True(run.Keeper.IsKeeper);
        Assert.False(run.MusicHeard);
        run.World.Prefs.SetString(PrefKeys.Audio, PrefKeys.On);
        run.W.Frames(1);
        Assert.True(run.MusicHeard);
    }

    // The click follows the rule every other sound follows: only "off" silences it.
    [Theory]
    [InlineData(PrefKeys.On, 1)]
    [InlineData(PrefKeys.Off, 0)]
    [InlineData(null, 1)]
    [InlineData("loud", 1)]
    public void A_click_sounds_unless_the_preference_reads_off(string? audio, int clicks)
    {
        var run = new Run(audio);
        run.Press("Button");
        Assert.Equal(clicks, run.Clicks);
    }

    [Fact]
    public void A_switch_set_by_code_makes_no_click()
    {
        var run = new Run();
        // Sets the value without a pointer event. The same switch does click when pressed, so the
        // sound belongs to the player's action and not to the change of value.
        run.World.Find("Switch")!.GetComponent<Toggle>()!.isOn = true;
        run.W.Frames(1);
        Assert.Equal(0, run.Clicks);
    }

    [Fact]
    public void Two_runs_in_one_process_each_have_their_own_music()
    {
        var a = new Run();
        var b = new Run();
        Assert.True(a.MusicHeard);
        Assert.True(b.MusicHeard);
        a.GoTo(SceneNames.LevelSelection);
        // The music state is looked up by world. If it were shared by the process, stopping the
        // music in the first run would clear it here too.
        Assert.True(MenuMusic.State(b.World).AudioBegin);
        Assert.True(b.MusicHeard);
    }
}
