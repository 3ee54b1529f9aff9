/*
 * Runs the real game as a child process on a virtual display and closes its window while a bonus
 * play is under way. A script starts the play, the save on disk shows when to close, and the same
 * save is read again once the process has ended.
 */
using Quarrant.Tests.Probes;

namespace Quarrant.Tests.Desktop;

/// <summary>The window's close button ends the run the orderly way: the scene ends before the save closes.</summary>
[Collection("Window")]
[Trait("Category", "Window")]
public sealed class WindowCloseTests(XvfbDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);
    private readonly string _dir = Directory.CreateTempSubdirectory("quarrant-close-").FullName;

    public void Dispose()
    {
        // A directory that cannot be deleted must not turn a passed test into a failure.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string Data => Path.Combine(_dir, "data");

    [Fact]
    public void Closing_the_window_in_the_middle_of_a_bonus_play_settles_it_before_the_save_closes()
    {
        var screen = display.Require();
        var script = Path.Combine(_dir, "play.txt");
        File.WriteAllText(script, "0.5 press PlayButton\n");
        var settings = Path.Combine(_dir, "settings.json");
        File.WriteAllText(settings, "{}");
        var env = display.ChildEnvironment().ToDictionary(p => p.Key, p => (string?)p.Value);
        // The starting 500 coins are the figure the final check of the items reckons from.
        using var game = new ChildProcess(ChildProcess.Game,
            ["--data-dir", Data, "--settings", settings, "--scene", "Bonus Game", "--item", "coins=500", "--input", script, "--seed", "4", "--max-fps", "30"], env);
        // Closing before a play has reached the save would test nothing.
        SaveOnDisk.WaitForAPlay(game, Data, Patience);

        Assert.True(X11Windows.Close(screen, game.Id), "the game's window was not found");
        Assert.Equal(0, game.WaitForExit(Patience));

        Assert.Equal(0, SaveOnDisk.PendingPlays(Data));
        // A play can end in several ways, so the items need only match one of the accepted
        // results.
        Assert.Contains(SaveOnDisk.Items(Data), SaveOnDisk.AfterOneBonusPlay(500));
    }
}
