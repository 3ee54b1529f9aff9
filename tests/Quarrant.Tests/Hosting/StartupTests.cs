/*
 * Runs whole headless games to check what is reported around the start and end of a run: the
 * notice for a save that can't be kept, the loading scene's way on to the main menu, and script
 * lines that came too late to play. The screen tests step a Headless by frames and look for the
 * notice plate in its world. The script tests call HeadlessHost.Run, which plays a fixed number of
 * frames and returns, and then read the MemoryLog. Files go to a temporary directory that Dispose
 * deletes.
 */
using Quarrant.Engine.Services;
using Quarrant.Engine.UI;
using Quarrant.Game.Progress;
using Quarrant.Game.Services;
using Quarrant.Hosting;

namespace Quarrant.Tests.Hosting;

public sealed class StartupTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quarrant-start-").FullName;

    public void Dispose()
    {
        // An IOException, such as for a file still held open, must not fail a test that has
        // passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>A data directory that cannot exist, because a file stands where its parent should be.</summary>
    private string UnwritableDataDir()
    {
        var blocker = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocker, "in the way");
        // Creating a directory below a regular file fails whatever rights the user has, so this
        // also works for root.
        return Path.Combine(blocker, "quarrant");
    }

    /// <summary>
    /// Null when there is no plate or it has no label, which the tests read as no notice on screen.
    /// </summary>
    private static string? NoticeText(Headless h) =>
        h.World.Find(PlayerNotices.PlateObjectName)?.GetComponentInChildren<Label>()?.text;

    [Fact]
    public void A_save_that_cannot_be_kept_is_told_on_the_first_screen_once()
    {
        using var h = new Headless(new HostOptions { DataDir = UnwritableDataDir() });
        Assert.Equal(PlayerNotices.ProgressNotKept, NoticeText(h));
        // It takes no touches: the menu under it still works.
        var plate = h.World.Find(PlayerNotices.PlateObjectName)!;
        Assert.All(plate.GetComponentsInChildren<Graphic>(), g => Assert.False(g.RaycastTarget));

        // A few seconds of real time later it has faded and gone, and the next screens don't repeat it.
        h.RunUntilRealtime(NoticePlate.ShowSeconds + NoticePlate.FadeSeconds + 0.1);
        Assert.Null(NoticeText(h));
        h.World.Scenes.LoadScene(SceneNames.LevelSelection);
        h.Frames(2);
        h.World.Scenes.LoadScene(SceneNames.MainScene);
        h.Frames(2);
        Assert.Null(NoticeText(h));
    }

    [Fact]
    public void A_save_that_works_shows_no_notice()
    {
        using var h = new Headless();
        h.Frames(1);
        Assert.Null(NoticeText(h));
    }

    [Fact]
    public void A_notice_posted_again_is_not_shown_again()
    {
        using var h = new Headless();
        var notices = PlayerNotices.Install(h.World);
        notices.Post("Hello");
        notices.Post("Hello");
        h.Frames(1);
        // Both posts come before the frame runs, so the second must be recognised by its text and
        // dropped.
        Assert.Single(h.World.FindObjectsOfType<NoticePlate>());
    }

    [Theory]
    [InlineData("")]
    [InlineData("Moon Base")]
    public void The_loading_scene_with_nothing_to_load_goes_on_to_the_main_menu(string requested)
    {
        using var h = new Headless(new HostOptions { FirstScene = SceneNames.LoadingScene });
        if (requested.Length > 0) Quarrant.Game.Screens.SceneController.State(h.World).scene = requested;
        h.FramesUntil(() => h.World.Scenes.ActiveSceneName == SceneNames.MainScene, 300);
        // A request for an unknown scene logs one line; no request at all is normal and logs none.
        Assert.Equal(requested.Length > 0 ? 1 : 0, h.Log.Lines.Count(l => l.Contains("going to the main menu")));
    }

    [Fact]
    public void Script_lines_after_the_last_frame_are_reported_in_one_line()
    {
        var script = Path.Combine(_dir, "late.txt");
        File.WriteAllText(script, "0.1 down 10 10\n0.2 up 10 10\n5 swipe-world 1 1 left\n# late\n9.5 key Escape\n");
        var log = new MemoryLog();
        var code = HeadlessHost.Run(new HostOptions
        {
            DataDir = Path.Combine(_dir, "data"), Frames = 60, InputFile = script, Headless = true,
            SettingsFile = Settings(),
        }, log);
        Assert.Equal(0, code);
        var line = Assert.Single(log.Lines);
        Assert.Contains("2 line(s)", line);
        Assert.Contains("line 3", line);
        Assert.Contains("at 1 s", line);
    }

    [Fact]
    public void A_script_that_fits_in_the_run_is_not_reported()
    {
        var script = Path.Combine(_dir, "fits.txt");
        File.WriteAllText(script, "0.1 down 10 10\n0.2 up 10 10\n");
        var log = new MemoryLog();
        HeadlessHost.Run(new HostOptions { DataDir = Path.Combine(_dir, "data"), Frames = 60, InputFile = script, Headless = true, SettingsFile = Settings() }, log);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// An empty object is valid and logs nothing, and naming the file keeps the run from looking in
    /// the default location. The tests that count log lines depend on both.
    /// </summary>
    private string Settings()
    {
        var path = Path.Combine(_dir, "settings.json");
        File.WriteAllText(path, "{}");
        return path;
    }
}
