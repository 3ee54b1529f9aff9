/*
 * Checks when ads show, what they pay and how they end, by playing them in a real headless
 * session. Each test makes its own AdRun, which writes a settings file, starts the session on it
 * and adds an ad manager. The test then starts a video, steps frames and reads the saved coins,
 * the item count and the toast. Nothing moves unless frames are stepped, so a video asked for is
 * looked for only after at least one more frame. AdLog is added to the ad service where a test
 * needs the result of a video and not just its payout.
 */
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Input;
using Quarrant.Engine.Storage;
using Quarrant.Engine.UI;
using Quarrant.Game.Ads;
using Quarrant.Game.Platform;
using Quarrant.Game.Progress;
using Quarrant.Game.Scenes;
using Quarrant.Game.Storage;
using Quarrant.Hosting;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Ads;

/// <summary>A headless run with its own settings file and an ad manager in the menu scene.</summary>
internal sealed class AdRun : IDisposable
{
    /// <summary>
    /// Length of the video in the default settings, and the base of the frame limit in WatchToEnd.
    /// </summary>
    public const float VideoSeconds = 1f;

    private readonly string _settingsDir;

    public AdRun(string? settingsJson = null, IReadOnlyList<KeyValuePair<string, int>>? items = null, IReadOnlyList<KeyValuePair<string, PrefValue>>? prefs = null)
    {
        _settingsDir = Directory.CreateTempSubdirectory("quarrant-settings-").FullName;
        var settingsFile = Path.Combine(_settingsDir, "settings.json");
        // The file has to be in place before the session below starts with its path. A test's own
        // JSON replaces the whole text, so it must name adVideoSeconds itself if the length
        // matters to it.
        File.WriteAllText(settingsFile, settingsJson ?? $"{{ \"adVideoSeconds\": {VideoSeconds} }}");
        H = new Headless(new HostOptions
        {
            SettingsFile = settingsFile,
            Items = items ?? Array.Empty<KeyValuePair<string, int>>(),
            Prefs = prefs ?? Array.Empty<KeyValuePair<string, PrefValue>>(),
        });
        H.Frames(1);
        Manager = AddManager();
    }

    public Headless H { get; }
    public World World => H.World;
    public ADManager Manager { get; private set; }
    /// <summary>
    /// Belongs to the current Manager, so after AddManager it is the new manager's label.
    /// </summary>
    public Label Toast => Manager.PopupText!;
    public LocalAdService Service => (LocalAdService)World.Services.Require<IAdService>();
    public IItemStore Items => H.World.Services.Require<IItemStore>();
    /// <summary>
    /// Coins are held twice, as a saved key and as an item count; a payout has to reach both, which
    /// is why many tests check SavedCoins and ItemCoins together.
    /// </summary>
    public int SavedCoins => World.Prefs.GetInt(PrefKeys.Coins);
    public int ItemCoins => Items.GetCount(ADManager.CoinsItem);
    public bool VideoUp => World.Find(AdVideoPlayer.OverlayName) != null;

    /// <summary>
    /// Points Manager, and with it Toast and Play, at the new manager. An earlier one is not
    /// removed here; that takes a scene change.
    /// </summary>
    public ADManager AddManager()
    {
        Manager = AdManagerObject.Add(World, Ui.Canvas(World));
        H.Frames(1);
        return Manager;
    }

    /// <summary>Replaces the scene with a fresh menu scene; the old manager goes with the old scene.</summary>
    public void ChangeScene()
    {
        // Manager still refers to the destroyed manager after this, so call AddManager before the
        // next Play.
        World.Scenes.LoadScene(SceneNames.MainScene);
        H.Frames(1);
    }

    /// <summary>
    /// Only asks for the video; the caller steps the frame after which it is looked for.
    /// </summary>
    public void Play(string kind)
    {
        switch (kind)
        {
            case "coins": Manager.PlayRewardedVideoAd(); break;
            case "wheel": Manager.PlayRewardedFortuneWheelVideoAd(); break;
            case "interstitial":
                // At the default frequency of two a fresh counter would only count this call.
                // Starting from nine, the call counts to ten and the video is due at once.
                World.Prefs.SetInt(PrefKeys.AdsCounter, 9);
                Manager.PlayInterstitialAd();
                break;
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    /// <summary>Runs until the video is down; returns the real time at which it went.</summary>
    public double WatchToEnd()
    {
        // Without this check a video that never started would count as already over, and the time
        // returned would mean nothing.
        Assert.True(VideoUp, "no video is showing");
        // The limit is 90 frames for a one-second video: 60 for its length and 30 to spare.
        H.FramesUntil(() => !VideoUp, (int)(VideoSeconds * 60) + 30);
        return World.Time.RealtimeAsDouble;
    }

    /// <summary>Clicks a named screen control at its centre, as a player would.</summary>
    public void Press(string objectName)
    {
        var target = World.Find(objectName) ?? throw new InvalidOperationException($"No active object named {objectName}.");
        PressAt(target.GetComponent<RectTransform>()!.ScreenRect.Center);
    }

    /// <summary>
    /// Queued input has no effect until frames run, so two are stepped here and the caller can
    /// check the outcome straight away.
    /// </summary>
    public void PressAt(Vector2 point)
    {
        World.Input.QueuePointer(new PointerEvent(PointerAction.Down, point));
        World.Input.QueuePointer(new PointerEvent(PointerAction.Up, point));
        H.Frames(2);
    }

    /// <summary>
    /// Counts real time from now, so it also works while the game's time scale is zero.
    /// </summary>
    public void RunFor(double seconds) => H.RunUntilRealtime(World.Time.RealtimeAsDouble + seconds);

    public void Dispose()
    {
        // The session goes first, as it was started on the settings file in this directory. A
        // directory that cannot be deleted is left behind rather than failing a test that has
        // passed.
        H.Dispose();
        try { Directory.Delete(_settingsDir, true); } catch (IOException) { }
    }
}

/// <summary>Hears the ad service the way a plain (non-scene) listener would.</summary>
internal sealed class AdLog : IAdListener
{
    /// <summary>
    /// Kept in the order heard, so a test can look at the latest result as well as the number of
    /// them.
    /// </summary>
    public readonly List<(string placement, AdResult result)> Finished = new();
    public readonly List<string> Started = new();
    public readonly List<string> Ready = new();
    public void OnReady(string placement) => Ready.Add(placement);
    public void OnError(string message) { }
    public void OnStart(string placement) => Started.Add(placement);
    public void OnFinish(string placement, AdResult result) => Finished.Add((placement, result));
}

public class AdManagerTests
{
    private static KeyValuePair<string, PrefValue> Pref(string key, int value) => new(key, PrefValue.OfInt(value));

    [Fact]
    public void With_the_default_frequency_the_first_call_only_counts_and_the_second_shows()
    {
        using var run = new AdRun();
        run.Manager.PlayInterstitialAd();
        run.H.Frames(2);
        Assert.False(run.VideoUp);
        Assert.Equal(1, run.World.Prefs.GetInt(PrefKeys.AdsCounter));

        run.Manager.PlayInterstitialAd();
        run.H.Frames(1);
        Assert.True(run.VideoUp);
        Assert.Equal(LocalAdService.InterstitialPlacement, run.Service.ShowingPlacement);
        // The first call counts 0 to 1, below the frequency of two; the second reaches 2 and
        // shows. Showing puts the saved counter back to 0, while the manager's own field keeps the
        // 2 that was reached.
        Assert.Equal(0, run.World.Prefs.GetInt(PrefKeys.AdsCounter));
        Assert.Equal(2, run.Manager.adsCounter);
    }

    /// <summary>
    /// The call raises the preset 9 to 10 and shows when that reaches the frequency. Frequencies 2,
    /// 5 and 10 therefore show and store 0, while 11 is not reached and the 10 stays saved.
    /// </summary>
    [Theory]
    [InlineData(2, true, 0)]
    [InlineData(5, true, 0)]
    [InlineData(10, true, 0)]
    [InlineData(11, false, 10)]
    public void The_endless_preset_of_nine_shows_every_time_up_to_a_frequency_of_ten(int frequency, bool shows, int stored)
    {
        using var run = new AdRun();
        run.Manager.adsFrequency = frequency;
        for (var start = 0; start < 3; start++)
        {
            // Set again in each round, because a shown video leaves 0 and an unshown one leaves
            // 10. The three rounds prove that the outcome does not depend on being the first call.
            run.World.Prefs.SetInt(PrefKeys.AdsCounter, 9);
            run.Manager.PlayInterstitialAd();
            run.H.Frames(1);
            Assert.Equal(shows, run.VideoUp);
            Assert.Equal(stored, run.World.Prefs.GetInt(PrefKeys.AdsCounter));
            if (shows) run.Press(AdVideoPlayer.SkipButtonName);
            Assert.False(run.VideoUp);
        }
    }

    [Fact]
    public void Bought_ad_removal_stops_interstitials_without_touching_any_key_but_rewarded_videos_still_play()
    {
        // The counter starts at 1, so without the removal item the very first call would reach two
        // and show. Comparing whole snapshots proves that not even this counter moves.
        using var run = new AdRun(items: new[] { new KeyValuePair<string, int>(ADManager.RemoveAdsItem, 1) },
            prefs: new[] { Pref(PrefKeys.AdsCounter, 1) });
        var before = run.World.Prefs.Snapshot();
        run.Manager.PlayInterstitialAd();
        run.Manager.PlayInterstitialAd();
        run.H.Frames(2);
        Assert.False(run.VideoUp);
        Assert.Equal(before, run.World.Prefs.Snapshot());

        run.Manager.PlayRewardedVideoAd();
        run.H.Frames(1);
        Assert.Equal(LocalAdService.RewardedPlacement, run.Service.ShowingPlacement);
    }

    [Theory]
    [InlineData("coins", 100, "+100 Coins!")]
    [InlineData("interstitial", 20, "+20 Coins!")]
    public void A_watched_video_pays_coins_and_shows_the_toast_for_three_seconds_between_half_second_black_fades(string kind, int paid, string toast)
    {
        // The two stores start from different amounts, 7 and 5, so copying one total over the
        // other would be noticed. A payout of 100 must give 105 saved coins and 107 item coins.
        using var run = new AdRun(items: new[] { new KeyValuePair<string, int>(ADManager.CoinsItem, 7) },
            prefs: new[] { Pref(PrefKeys.Coins, 5) });
        // Taken before the video because the fades paint the toast black; the last checks expect
        // this colour back.
        var ownColour = run.Toast.color;
        run.Play(kind);
        run.H.Frames(1);
        Assert.False(run.Toast.Enabled);
        Assert.Equal(5, run.SavedCoins);

        var t0 = run.WatchToEnd();
        Assert.Equal(5 + paid, run.SavedCoins);
        Assert.Equal(7 + paid, run.ItemCoins);
        Assert.True(run.Toast.Enabled);
        Assert.Equal(toast, run.Toast.text);

        // Offsets count from the end of the video and must be given in rising order, as time only
        // runs forward.
        void At(double offset, float alpha, float tolerance)
        {
            run.H.RunUntilRealtime(t0 + offset);
            Assert.True(run.Toast.Enabled, $"toast hidden at +{offset}s");
            var c = run.Toast.color;
            Assert.Equal((0f, 0f, 0f), (c.r, c.g, c.b));
            Assert.InRange(c.a, alpha - tolerance, alpha + tolerance);
        }
        // The toast fades in until 0.5 s, stays full until 3.5 s and is gone at 4 s, so 0.25 s and
        // 3.75 s are the halfway points with alpha 0.5. A frame of a sixtieth of a second moves
        // alpha by about 0.033, so the tolerance of 0.07 allows two frames.
        At(0.25, 0.5f, 0.07f);
        At(0.6, 1f, 0f);
        At(2.0, 1f, 0f);
        At(3.45, 1f, 0f);
        At(3.75, 0.5f, 0.07f);

        run.H.RunUntilRealtime(t0 + 4.1);
        Assert.False(run.Toast.Enabled);
        Assert.Equal(ownColour, run.Toast.color);
        Assert.Equal(5 + paid, run.SavedCoins);
    }

    [Fact]
    public void Coins_stop_at_the_largest_int_in_both_stores_and_a_payout_is_one_change_of_the_save()
    {
        // Adding 100 would pass the largest int by 50 in the item store and by 90 in the saved
        // key, so both have to stop at the limit instead of turning negative.
        using var run = new AdRun(items: new[] { new KeyValuePair<string, int>(ADManager.CoinsItem, int.MaxValue - 50) },
            prefs: new[] { Pref(PrefKeys.Coins, int.MaxValue - 10) });
        var db = run.H.Session.Save;
        run.Play("coins");
        run.H.Frames(1);
        // Read once the video is up, so that only writes made from here on are counted. One more
        // write at the end means both stores were changed in a single batch.
        var writes = db.WriteCount;
        run.WatchToEnd();
        Assert.Equal(int.MaxValue, run.SavedCoins);
        Assert.Equal(int.MaxValue, run.ItemCoins);
        Assert.Equal(writes + 1, db.WriteCount);
    }

    [Fact]
    public void An_ad_counter_at_the_largest_int_shows_the_video_instead_of_wrapping()
    {
        // One more than the largest int would wrap to the smallest, which is below any frequency,
        // and no video would be due for a very long time.
        using var run = new AdRun(prefs: new[] { Pref(PrefKeys.AdsCounter, int.MaxValue) });
        run.Manager.PlayInterstitialAd();
        run.H.Frames(1);
        Assert.True(run.VideoUp);
        Assert.Equal(0, run.World.Prefs.GetInt(PrefKeys.AdsCounter));
    }

    [Fact]
    public void A_watched_fortune_wheel_video_grants_a_spin_and_no_coins_or_toast()
    {
        using var run = new AdRun();
        run.Play("wheel");
        run.H.Frames(1);
        run.WatchToEnd();
        var toastSeen = false;
        // The toast is looked at in each of 60 frames, about a second, so that even a short
        // appearance is caught.
        for (var i = 0; i < 60; i++)
        {
            toastSeen |= run.Toast.Enabled;
            run.H.Frames(1);
        }
        Assert.Equal(1, run.World.Prefs.GetInt(PrefKeys.FortuneWheel));
        Assert.False(toastSeen);
        Assert.Equal(0, run.SavedCoins);
        Assert.Equal(0, run.ItemCoins);
    }

    [Theory]
    [InlineData("coins")]
    [InlineData("wheel")]
    [InlineData("interstitial")]
    public void A_skipped_video_pays_nothing(string kind)
    {
        using var run = new AdRun();
        var log = new AdLog();
        run.Service.AddListener(log);
        run.Play(kind);
        // Ten frames are about a sixth of a second, well before the video would end by itself.
        run.H.Frames(10);
        run.Press(AdVideoPlayer.SkipButtonName);
        Assert.False(run.VideoUp);
        Assert.Equal(AdResult.Skipped, Assert.Single(log.Finished).result);

        // Runs past the moment the video would have ended, to prove that no late payout and no
        // second result follow the skip.
        run.RunFor(AdRun.VideoSeconds + 1);
        Assert.False(run.Toast.Enabled);
        Assert.Equal(0, run.SavedCoins);
        Assert.Equal(0, run.ItemCoins);
        // Asks for the key itself, since a saved 0 would also be a change.
        Assert.False(run.World.Prefs.HasKey(PrefKeys.FortuneWheel));
        Assert.Single(log.Finished);
    }

    [Fact]
    public void Placements_that_never_get_ready_show_nothing_and_leave_the_counter_alone()
    {
        // The counter of 1 makes an interstitial due on the next call, so the refusal comes from
        // the placement alone. The call must not be counted either, or 2 would be saved.
        using var run = new AdRun("{ \"adPlacementsNeverReady\": true }", prefs: new[] { Pref(PrefKeys.AdsCounter, 1) });
        run.Manager.PlayInterstitialAd();
        run.Manager.PlayRewardedVideoAd();
        run.Manager.PlayRewardedFortuneWheelVideoAd();
        run.H.Frames(2);
        Assert.False(run.VideoUp);
        Assert.Equal(1, run.World.Prefs.GetInt(PrefKeys.AdsCounter));
        Assert.False(run.Service.IsReady(LocalAdService.RewardedPlacement));
    }

    [Fact]
    public void A_manager_pays_one_interstitial_until_a_rewarded_video_is_started_on_it()
    {
        using var run = new AdRun();
        run.Play("interstitial");
        run.H.Frames(1);
        run.WatchToEnd();
        Assert.Equal(20, run.SavedCoins);
        // The first toast lasts four seconds; waiting longer makes sure that a toast seen later
        // could only come from the second video.
        run.RunFor(4.5);

        run.Play("interstitial");
        run.H.Frames(1);
        run.WatchToEnd();
        run.H.Frames(5);
        // The second interstitial was watched to its end as well, yet the total stays at 20
        // instead of 40.
        Assert.Equal(20, run.SavedCoins);
        Assert.False(run.Toast.Enabled);

        run.Play("coins");
        run.H.Frames(1);
        run.WatchToEnd();
        // The rewarded video adds its 100 to the 20, so having paid an interstitial does not block
        // it.
        Assert.Equal(120, run.SavedCoins);
        Assert.Equal(120, run.ItemCoins);
    }

    [Fact]
    public void A_manager_whose_scene_ended_is_not_paid_for_a_later_video()
    {
        using var run = new AdRun();
        var old = run.Manager;
        run.ChangeScene();
        Assert.True(old.GameObject.IsDestroyed);
        run.AddManager();

        run.Play("coins");
        run.H.Frames(1);
        run.WatchToEnd();
        // Had the old manager still been listening, the one video would have been paid twice and
        // the total would be 200.
        Assert.Equal(100, run.SavedCoins);
        Assert.Equal(100, run.ItemCoins);
    }

    [Fact]
    public void A_refused_video_is_heard_in_the_next_frame_without_any_object_put_in_the_scene_for_it()
    {
        using var run = new AdRun("{ \"adPlacementsNeverReady\": true }");
        var log = new AdLog();
        run.Service.AddListener(log);
        var objects = run.World.Objects.Count;
        run.Service.Show(LocalAdService.RewardedPlacement);
        // The result must not arrive inside the call to Show; listeners hear it only when the next
        // frame runs.
        Assert.Empty(log.Finished);
        run.H.Frames(1);
        Assert.Equal((LocalAdService.RewardedPlacement, AdResult.Failed), Assert.Single(log.Finished));
        Assert.Equal(objects, run.World.Objects.Count);
        // The world holds the service among its frame services, so it can report in a later frame
        // while the object count stays the same.
        Assert.Contains(run.Service, run.World.FrameServices);
    }

    [Fact]
    public void A_scene_change_during_a_video_fails_it_and_the_next_scene_can_show_another()
    {
        using var run = new AdRun();
        var log = new AdLog();
        run.Service.AddListener(log);
        run.Play("coins");
        run.H.Frames(10);
        run.ChangeScene();
        run.H.Frames(2);
        Assert.False(run.VideoUp);
        Assert.Equal((LocalAdService.RewardedPlacement, AdResult.Failed), Assert.Single(log.Finished));

        run.AddManager();
        // Waits a full video length, so a payout left over from the cut-off video would have
        // reached the new manager by now.
        run.RunFor(AdRun.VideoSeconds);
        Assert.Equal(0, run.SavedCoins);
        run.Play("coins");
        run.H.Frames(1);
        run.WatchToEnd();
        Assert.Equal(100, run.SavedCoins);
    }

    [Fact]
    public void Asking_for_a_second_video_while_one_plays_fails_the_second_only()
    {
        using var run = new AdRun();
        var log = new AdLog();
        run.Service.AddListener(log);
        run.Play("coins");
        run.H.Frames(5);
        run.Play("wheel");
        run.H.Frames(3);
        // Only the refused wheel video has a result so far; the first one is still showing and has
        // none.
        Assert.Equal((LocalAdService.FortuneWheelPlacement, AdResult.Failed), Assert.Single(log.Finished));
        Assert.Equal(LocalAdService.RewardedPlacement, run.Service.ShowingPlacement);

        run.WatchToEnd();
        Assert.Equal((LocalAdService.RewardedPlacement, AdResult.Finished), log.Finished[^1]);
        Assert.Equal(100, run.SavedCoins);
        Assert.False(run.World.Prefs.HasKey(PrefKeys.FortuneWheel));
    }

    [Fact]
    public void The_video_runs_on_real_time_and_keeps_touches_and_the_back_key_from_the_game_beneath()
    {
        using var run = new AdRun("{ \"adVideoSeconds\": 2 }");
        var clicks = 0;
        var backs = 0;
        var canvas = Ui.Canvas(run.World, "GameCanvas");
        var under = Ui.Button(run.World, "GameButton", canvas, "Play", Ui.Center, Vector2.Zero, new Vector2(300, 300), () => clicks++);
        Ui.Button(run.World, "GameBack", canvas, "Back", Ui.BottomLeft, new Vector2(80, 40), new Vector2(120, 50), () => backs++, isBack: true);
        run.H.Frames(1);

        // Stops game time, so the video can only advance on real time.
        run.World.Time.timeScale = 0f;
        var shownAt = run.World.Time.RealtimeAsDouble;
        run.Play("coins");
        run.H.Frames(1);
        run.PressAt(under.GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.Equal(0, clicks);

        // With the three frames already run, about 0.95 of 2 seconds have passed, so the progress
        // bar stands near 0.475.
        run.RunFor(0.9);
        Assert.InRange(run.World.FindIncludingInactive(AdVideoPlayer.ProgressName)!.GetComponent<Image>()!.FillAmount, 0.4f, 0.6f);

        var endedAt = run.WatchToEnd();
        // The upper bound leaves 0.05 s, about three frames, for starting the video and noticing
        // its end.
        Assert.InRange(endedAt - shownAt, 2.0, 2.05);
        Assert.Equal(0, backs);
        Assert.Equal(0, clicks);
        Assert.Equal(100, run.SavedCoins);

        // The same press now counts, which proves that the earlier one was held back by the video
        // and did not simply miss the button.
        run.PressAt(under.GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_back_key_skips_the_video_rather_than_leaving_the_screen()
    {
        using var run = new AdRun();
        var backs = 0;
        // This button answers the back key, so the tap would be counted here if the video let it
        // through.
        Ui.Button(run.World, "GameBack", Ui.Canvas(run.World, "GameCanvas"), "Back", Ui.BottomLeft, new Vector2(80, 40), new Vector2(120, 50), () => backs++, isBack: true);
        run.Play("coins");
        run.H.Frames(2);
        run.World.Input.QueueKeyTap(Key.Escape);
        run.H.Frames(2);
        Assert.False(run.VideoUp);
        Assert.Equal(0, backs);
        Assert.Equal(0, run.SavedCoins);
    }

    [Theory]
    [InlineData(true, "play-id", true)]
    [InlineData(false, "app-id", false)]
    public void The_manager_initialises_the_service_with_the_releases_id_and_test_mode(bool targetPlayStore, string gameId, bool testMode)
    {
        // With two dollar signs, single braces are plain JSON and double ones insert a value. The
        // booleans are spelled out because C# would write them as True and False, which JSON does
        // not accept.
        var json = $$"""
            { "adPlayStoreId": "play-id", "adAppStoreId": "app-id",
              "adTargetPlayStore": {{(targetPlayStore ? "true" : "false")}}, "adTestMode": {{(testMode ? "true" : "false")}}, "adVideoSeconds": 1 }
            """;
        using var run = new AdRun(json);
        Assert.Equal(gameId, run.Service.GameId);
        Assert.Equal(testMode, run.Service.TestMode);

        run.Play("coins");
        run.H.Frames(1);
        Assert.Equal(testMode, run.World.Find(AdVideoPlayer.TestMarkName) != null);
    }
}
