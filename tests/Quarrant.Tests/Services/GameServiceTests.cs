/*
 * Runs the menu against the local game service and checks sign-in, the leaderboard and
 * achievements screens, and how requests are answered. Tests start the menu with release settings,
 * wait until the sign-in has been answered, then press buttons through queued input or call the
 * service directly. A request changes the service's records at once, but its callback runs in a
 * later frame, so tests step the game before they read the answers. Ids and step counts come from
 * the settings where those are valid and from built-in defaults otherwise.
 */
using Quarrant.Engine.Input;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;
using Quarrant.Game.Platform;
using Quarrant.Game.Progress;
using Quarrant.Game.Scenes;
using Quarrant.Game.Services;
using Quarrant.Hosting;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Services;

/// <summary>Signing in on the menu, the game service's own screens, and the rules of its answers.</summary>
public class GameServiceTests
{
    /// <summary>The menu of a run whose release settings are <paramref name="settings"/>, after its sign-in was answered.</summary>
    private static Headless Menu(object settings, string? dataDir = null)
    {
        // Settings have to be given at construction. Frames are then run, 30 at most, until the
        // sign-in is answered, because the label's text and the sign-in button depend on that
        // answer.
        var h = new Headless(new HostOptions { DataDir = dataDir }, settings: settings);
        h.FramesUntil(() => Auth(h).signInAnswered, 30);
        return h;
    }

    private static PlayGamesAuthentication Auth(Headless h) => h.World.FindObjectOfType<PlayGamesAuthentication>()!;
    /// <summary>
    /// The cast reaches what the local service offers beyond calls such as reporting, for example
    /// its scores, its progress and the number of sign-in requests.
    /// </summary>
    private static LocalGameService Service(Headless h) => (LocalGameService)h.World.Services.Require<IGameService>();
    private static Label LabelOf(Headless h) => h.World.Find(PlayGamesPanelBuilder.LabelName)!.GetComponent<Label>()!;

    /// <summary>
    /// Does not wait for the control: it must already be there, or the lookup throws. The press
    /// goes through the pointer at its centre, so whatever lies on top there receives it.
    /// </summary>
    private static void Press(Headless h, string name)
    {
        var c = h.World.Find(name)!.GetComponent<RectTransform>()!.ScreenRect.Center;
        h.World.Input.QueuePointer(new PointerEvent(PointerAction.Down, c));
        h.World.Input.QueuePointer(new PointerEvent(PointerAction.Up, c));
        h.Frames(2);
    }

    [Fact]
    public void Signed_in_the_label_reads_connected_and_both_buttons_open_the_service_screens_that_Esc_and_Close_shut()
    {
        using var h = Menu(new { });
        Assert.True(Service(h).IsAuthenticated);
        Assert.Equal("(Google connected)", LabelOf(h).text);
        Assert.Equal(Color.white, LabelOf(h).color);
        // Signed in, there is nothing left to ask for, so the sign-in button must be absent.
        Assert.Null(h.World.Find(PlayGamesPanelBuilder.SignInButtonName));

        Press(h, PlayGamesPanelBuilder.LeaderboardButtonName);
        var board = h.World.FindObjectOfType<LeaderboardOverlay>()!;
        Assert.Equal("Leaderboard", board.screenTitle);
        Assert.Equal("(Google connected)", LabelOf(h).text);
        // Over the menu: a press where a menu button lies underneath reaches only the service's screen.
        Press(h, "StartButton");
        h.Frames(3);
        Assert.Equal(SceneNames.MainScene, h.World.Scenes.ActiveSceneName);
        h.World.Input.QueueKeyTap(Key.Escape);
        h.Frames(2);
        // Escape must close the overlay and nothing else, so the scene is checked again after it.
        Assert.Null(h.World.FindObjectOfType<LeaderboardOverlay>());
        Assert.Equal(SceneNames.MainScene, h.World.Scenes.ActiveSceneName);

        Press(h, PlayGamesPanelBuilder.AchievementsButtonName);
        var achievements = h.World.FindObjectOfType<AchievementsOverlay>()!;
        // A new player has none of the 19 achievements unlocked.
        Assert.Equal((0, 19), (achievements.unlockedCount, achievements.totalCount));
        Press(h, GameServiceOverlay.CloseButtonName);
        Assert.Null(h.World.FindObjectOfType<AchievementsOverlay>());
    }

    [Fact]
    public void Refused_the_label_reads_not_connected_and_the_buttons_only_say_the_player_is_not_authenticated()
    {
        using var h = Menu(new { gameServiceRefusesSignIn = true });
        Assert.False(Service(h).IsAuthenticated);
        Assert.Equal("(Google not connected)", LabelOf(h).text);
        // The sign-in button is looked up one frame after the answer.
        h.Frames(1);
        Assert.NotNull(h.World.Find(PlayGamesPanelBuilder.SignInButtonName));

        Press(h, PlayGamesPanelBuilder.LeaderboardButtonName);
        Assert.Equal("User not authenticated!", LabelOf(h).text);
        Assert.Null(h.World.FindObjectOfType<LeaderboardOverlay>());
        Press(h, PlayGamesPanelBuilder.AchievementsButtonName);
        Assert.Null(h.World.FindObjectOfType<AchievementsOverlay>());

        // Asking again is refused again, and the label says so rather than keeping the last message.
        Press(h, PlayGamesPanelBuilder.SignInButtonName);
        h.Frames(1);
        Assert.Equal("(Google not connected)", LabelOf(h).text);
        // The menu asked once by itself at the start and the press asked a second time.
        Assert.Equal(2, Service(h).SignInRequests);
    }

    [Fact]
    public void Answers_come_in_a_later_frame_and_still_arrive_after_a_scene_change()
    {
        using var h = Menu(new { });
        var service = Service(h);
        var ids = h.World.Services.Require<GPGSIds>();
        var answers = new List<string>();
        service.ReportScore(1234, ids.leaderboard_high_score, ok => answers.Add("score " + ok));
        service.IncrementAchievement(ids.achievement_novice, 1, ok => answers.Add("step " + ok));
        // An id the service does not know is answered with false rather than an exception, and
        // still through the callback.
        service.ReportProgress("no-such-achievement", 100, ok => answers.Add("unknown " + ok));
        // No callback may run inside the request call itself.
        Assert.Empty(answers);
        // The request itself is kept at once.
        Assert.Equal(1234, Assert.Single(service.Scores(ids.leaderboard_high_score)).Score);

        // The scene that asked is gone before the answers come; they come all the same, in the next frame.
        h.World.Scenes.LoadNow(SceneNames.HighScoresScene);
        // LoadNow changes the scene without running a frame, so the answers are still outstanding.
        Assert.Empty(answers);
        h.Frames(1);
        // Answers arrive in the order of the requests, and together in a single frame.
        Assert.Equal(new[] { "score True", "step True", "unknown False" }, answers);
    }

    [Fact]
    public void Steps_stop_at_the_count_an_unlock_only_notices_once_and_a_hidden_achievement_shows_once_reported()
    {
        // Two steps complete this achievement, so the 5 asked for below go past its end.
        using var h = Menu(new { achievementSteps = new Dictionary<string, int> { ["achievement_rookie"] = 2 } });
        var service = Service(h);
        var ids = h.World.Services.Require<GPGSIds>();
        var results = new List<bool>();
        // The count stops at 2 and the achievement unlocks. The next call adds nothing, yet is
        // still answered with true.
        service.IncrementAchievement(ids.achievement_rookie, 5, results.Add);
        service.IncrementAchievement(ids.achievement_rookie, 1, results.Add);
        service.IncrementAchievement(ids.achievement_1000_points, 1, results.Add); // not incremental
        // An increment of 0 is refused, even on an achievement that counts steps.
        service.IncrementAchievement(ids.achievement_rookie, 0, results.Add);
        service.ReportProgress(ids.achievement_1000_points, 100, results.Add);
        // Reporting 100 a second time succeeds, but must not add the achievement to the notice
        // again.
        service.ReportProgress(ids.achievement_1000_points, 100, results.Add);
        // Progress below 100 reveals the hidden achievement without unlocking it.
        service.ReportProgress(ids.achievement_novice_gamer, 10, results.Add);
        h.Frames(2);
        Assert.Equal(new[] { true, true, false, false, true, true, true }, results);

        var rookie = service.Progress(ids.achievement_rookie);
        Assert.Equal((2, true), (rookie.Steps, rookie.Unlocked));
        Assert.True(service.Progress(ids.achievement_novice_gamer).Revealed);
        Assert.False(service.Progress(ids.achievement_novice_gamer).Unlocked);
        var notice = h.World.FindObjectOfType<AchievementNotice>()!;
        // Both unlocks share one message, although several later calls named the same
        // achievements, and nothing is left waiting behind it.
        Assert.Equal("2 achievements unlocked: Rookie, 1000 Points", notice.showing);
        Assert.Equal(0, notice.Pending);
    }

    [Fact]
    public void Ids_and_step_counts_come_from_the_release_settings_and_mistakes_in_them_are_logged()
    {
        // Mixes good settings with three mistakes: an id already used by another achievement, a
        // name the game does not have, and a step count of 0.
        using var h = Menu(new
        {
            leaderboardHighScoreId = "CgkI-board",
            achievementIds = new Dictionary<string, string> { ["achievement_novice"] = "CgkI-novice", ["achievement_rookie"] = "CgkI-novice", ["achievement_unknown"] = "x" },
            achievementSteps = new Dictionary<string, int> { ["achievement_novice"] = 2, ["achievement_expert"] = 0 },
        });
        var ids = h.World.Services.Require<GPGSIds>();
        var catalog = Service(h).Catalog;
        Assert.Equal("CgkI-board", ids.leaderboard_high_score);
        Assert.Equal("CgkI-novice", ids.achievement_novice);
        // The duplicate id is dropped and the achievement falls back to its own name as id, just
        // as the beginner one does with no id set.
        Assert.Equal("achievement_rookie", ids.achievement_rookie);
        Assert.Equal("achievement_beginner", ids.achievement_beginner);
        Assert.Equal(2, catalog.Achievement("CgkI-novice")!.TotalSteps);
        // A count of 0 is ignored in favour of the default, while the valid 2 above is kept.
        Assert.Equal(GameServiceCatalog.DefaultSteps["achievement_expert"], catalog.Achievement(ids.achievement_expert)!.TotalSteps);
        Assert.Contains(h.Log.Lines, l => l.Contains("'achievement_unknown' is none of the game's achievements"));
        Assert.Contains(h.Log.Lines, l => l.Contains("'achievement_rookie' has the id 'CgkI-novice' of 'achievement_novice'"));
        Assert.Contains(h.Log.Lines, l => l.Contains("the steps of 'achievement_expert' must be from 1"));
    }

    [Fact]
    public void The_leaderboard_screen_lists_the_best_totals_first()
    {
        using var h = Menu(new { });
        var service = Service(h);
        var board = h.World.Services.Require<GPGSIds>().leaderboard_high_score;
        // Reported out of order, so the sorting has to come from the service or its screen. No
        // frame is needed before the screen opens, since scores are kept at once.
        foreach (var score in new long[] { 300, 12000, 4500 }) service.ReportScore(score, board, _ => { });
        Press(h, PlayGamesPanelBuilder.LeaderboardButtonName);
        var overlay = h.World.FindObjectOfType<LeaderboardOverlay>()!;
        Assert.Equal((3, 12000L), (overlay.shownEntries, overlay.best));
        // Row names carry the rank in two digits, counted from 1, so the best total is in
        // LeaderboardRow01.
        string Score(int rank) => h.World.Find("LeaderboardRow" + rank.ToString("00"))!.FindChild("Score")!.GetComponent<Label>()!.text;
        Assert.Equal(new[] { "12000", "4500", "300" }, new[] { Score(1), Score(2), Score(3) });
    }

    [Fact]
    public void By_keyboard_a_service_screen_offers_only_its_close_button_and_Enter_on_it_goes_back_to_the_menu()
    {
        using var h = Menu(new { });
        Press(h, PlayGamesPanelBuilder.AchievementsButtonName);
        // The menu's buttons still exist under the overlay, but must not be reachable by keyboard
        // while it is open.
        var reachable = h.World.Ui.Focus.Reachable().Select(c => c.GameObject.Name).ToList();
        Assert.Equal(new[] { GameServiceOverlay.CloseButtonName }, reachable);
        // Tab moves the focus to the close button in a frame of its own, so that Enter then has a
        // focused control to act on.
        h.World.Input.QueueKeyTap(Key.Tab);
        h.Frames(1);
        h.World.Input.QueueKeyTap(Key.Enter);
        h.Frames(2);
        Assert.Null(h.World.FindObjectOfType<AchievementsOverlay>());
        // Once the overlay is gone, the menu's own buttons must be back in the focus order.
        Assert.Contains(PlayGamesPanelBuilder.LeaderboardButtonName, h.World.Ui.Focus.Reachable().Select(c => c.GameObject.Name));
    }
}
