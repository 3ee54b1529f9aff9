/*
 * Walks the real screens with pointer presses and checks when the menu music sounds, how often it
 * starts, and that buttons are wired to the click sound. The host's audio device is silent but
 * keeps a list of the clips it played, which the tests count in place of hearing them. Press waits
 * for a button and clicks its centre, and ArriveAt waits for the scene that follows, so each walk
 * alternates the two. Wiring is checked by looking for a Playsound listener on a control's event.
 */
using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Engine.Input;
using Quarrant.Engine.Storage;
using Quarrant.Engine.UI;
using Quarrant.Game;
using Quarrant.Game.Progress;
using Quarrant.Game.Screens;
using Quarrant.Hosting;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Screens;

/// <summary>The menu music and the clicks on the game's real screens, walked with the mouse.</summary>
public class SoundAcrossScreensTests
{
    private static Headless Game(string scene = SceneNames.MainScene, params (string key, PrefValue value)[] prefs) =>
        new(new HostOptions
        {
            FirstScene = scene,
            Prefs = prefs.Select(p => new KeyValuePair<string, PrefValue>(p.key, p.value)).ToArray(),
        });

    private static SilentAudioDevice Device(Headless h) => (SilentAudioDevice)h.World.Audio;
    /// <summary>
    /// Counts starts since the host began, so music that plays on across screens keeps its count
    /// while a restart adds one.
    /// </summary>
    private static int Starts(Headless h, string clip) => Device(h).Played.Count(n => n == clip);
    private static bool MusicHeard(Headless h) =>
        h.World.FindObjectsOfType<MenuMusic>(true).Any(m => m.GetComponent<AudioSource>() is { } s && Device(h).IsSounding(s));

    private static void Press(Headless h, string name)
    {
        // Screens share names such as BackButton, so a press during a pending load could hit the
        // button of the screen being left.
        h.FramesUntil(() => h.World.Find(name) != null && !h.World.Scenes.IsLoadPending, 300);
        var at = h.World.Find(name)!.GetComponent<RectTransform>()!.ScreenRect.Center;
        h.World.Input.QueuePointer(new PointerEvent(PointerAction.Down, at));
        // Down and Up at the same point are queued before any frame runs, and the two frames that
        // follow let the click be handled.
        h.World.Input.QueuePointer(new PointerEvent(PointerAction.Up, at));
        h.Frames(2);
    }

    private static void ArriveAt(Headless h, string scene)
    {
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == scene && !h.World.Scenes.IsLoadPending, 300);
        // The extra frames give the new screen time to start or stop the music before a test
        // listens.
        h.Frames(3);
    }

    [Fact]
    public void The_menu_music_plays_on_through_the_shop_stops_at_the_map_and_starts_again_at_the_menu()
    {
        using var h = Game();
        h.Frames(3);
        Assert.True(MusicHeard(h));
        Assert.Equal(1, Starts(h, "MenuMusic"));

        Press(h, "ShopButton");
        ArriveAt(h, SceneNames.ShopScene);
        Assert.True(MusicHeard(h));
        Press(h, "BackButton");
        ArriveAt(h, SceneNames.MainScene);
        Assert.True(MusicHeard(h));
        Assert.Equal(1, Starts(h, "MenuMusic")); // never started over

        Press(h, "StartButton");
        ArriveAt(h, SceneNames.LevelSelection);
        Assert.False(MusicHeard(h));
        Press(h, "BackButton");
        ArriveAt(h, SceneNames.MainScene);
        Assert.True(MusicHeard(h));
        Assert.Equal(2, Starts(h, "MenuMusic")); // from the beginning
        // The walk makes four presses: shop, back, start and back.
        Assert.True(Starts(h, "Click") >= 4, "every press clicked");
    }

    [Fact]
    public void The_menu_music_plays_on_through_the_options_and_a_volume_step_clicks()
    {
        using var h = Game();
        h.Frames(3);
        Press(h, "OptionsButton");
        ArriveAt(h, SceneNames.Options);
        Assert.True(MusicHeard(h));
        // Counted after the press that opened the options, so only the volume step can raise it.
        var clicks = Starts(h, "Click");
        Press(h, "EffectsVolumeDown");
        Assert.True(Starts(h, "Click") > clicks, "the step was not heard");
        Press(h, Quarrant.Game.Scenes.OptionsPanelBuilder.BackButtonName);
        ArriveAt(h, SceneNames.MainScene);
        Assert.True(MusicHeard(h));
        Assert.Equal(1, Starts(h, "MenuMusic")); // never started over
    }

    [Fact]
    public void With_sound_off_neither_the_music_nor_any_click_is_heard()
    {
        using var h = Game(prefs: (PrefKeys.Audio, PrefValue.OfText(PrefKeys.Off)));
        h.Frames(3);
        Press(h, "ShopButton");
        ArriveAt(h, SceneNames.ShopScene);
        Press(h, "BackButton");
        ArriveAt(h, SceneNames.MainScene);
        Assert.False(MusicHeard(h));
        // Four screens' worth of walking is not needed: two presses with sound off must leave no
        // click in the device's list.
        Assert.Equal(0, Starts(h, "Click"));
    }

    /// <summary>
    /// Taken from the game's own scene list, so a scene added there is tested without a new row.
    /// </summary>
    public static TheoryData<string> Scenes() => new(QuarrantGame.CreateScenes().Names);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_button_and_switch_of_every_screen_clicks(string scene)
    {
        using var h = Game(scene, (PrefKeys.TutorialMode, PrefValue.OfInt(0)));
        h.Frames(2);
        var clicks = h.World.FindObjectsOfType<Playsound>(true);
        // Looks for the listener instead of pressing, since a press could leave the screen or
        // change its state in the middle of the loop.
        bool Clicks(UiEvent e) => clicks.Any(p => e.HasListener(p.Clicky));
        // Collects the name of each control without a click, so one failure lists them all.
        var silent = new List<string>();
        foreach (var o in h.World.Objects)
        {
            if (o.IsDestroyed) continue;
            if (o.GetComponent<Button>() is { } b && !Clicks(b.onClick)) silent.Add(o.Name);
            if (o.GetComponent<Toggle>() is { } t && !Clicks(t.onClick)) silent.Add(o.Name);
        }
        Assert.Empty(silent);
    }

    private static void AssertClicks(Headless h, string buttonName)
    {
        // The control may appear only some frames after its overlay is asked for, so it is awaited
        // before its listeners are read.
        h.FramesUntil(() => h.World.Find(buttonName) != null, 600);
        var button = h.World.Find(buttonName)!.GetComponent<Button>()!;
        Assert.Contains(h.World.FindObjectsOfType<Playsound>(true), p => button.onClick.HasListener(p.Clicky));
    }

    /// <summary>
    /// These controls are created after their screen has opened, so they are not covered by the
    /// check of freshly opened scenes and must get their click when they are built.
    /// </summary>
    [Fact]
    public void Screens_built_over_a_screen_later_click_too()
    {
        // The endless run's opening video.
        using (var level = Game(SceneNames.LevelScene, (PrefKeys.TutorialMode, PrefValue.OfInt(0)), (PrefKeys.EndlessMode, PrefValue.OfInt(1))))
            AssertClicks(level, Quarrant.Game.Ads.AdVideoPlayer.SkipButtonName);

        // The game service's leaderboard over the menu.
        using (var menu = Game())
        {
            Press(menu, Quarrant.Game.Scenes.PlayGamesPanelBuilder.LeaderboardButtonName);
            AssertClicks(menu, Quarrant.Game.Services.GameServiceOverlay.CloseButtonName);
        }

        // The test store's purchase sheet.
        using var shop = Game(SceneNames.ShopScene);
        // Only the sheet is opened; neither answer is pressed, so both buttons can be examined on
        // the same sheet.
        Press(shop, Quarrant.Game.Scenes.ShopSceneBuilder.BuyButtonName("zk.bombs"));
        AssertClicks(shop, Quarrant.Game.Rewards.PurchaseSheet.ConfirmButtonName);
        AssertClicks(shop, Quarrant.Game.Rewards.PurchaseSheet.CancelButtonName);
    }
}
