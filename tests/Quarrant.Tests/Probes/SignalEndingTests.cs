namespace Quarrant.Tests.Probes;

/// <summary>
/// SIGTERM (another program asking it to stop) and SIGINT (Ctrl+C) end the game the orderly way, as its own
/// Quit would: the scene ends, so a bonus play under way is paid or refunded, and the save closes; exit 0.
/// </summary>
public sealed class SignalEndingTests : ProbeTest
{
    private string Data => Path.Combine(Dir, "data");

    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    public void A_signal_in_the_middle_of_a_bonus_play_ends_the_run_with_the_play_settled(int signal, string name)
    {
        var script = Path.Combine(Dir, "play.txt");
        File.WriteAllText(script, "0.5 press PlayButton\n");
        var settings = Path.Combine(Dir, "settings.json");
        File.WriteAllText(settings, "{}");
        // Small steps: the play lasts thousands of frames, long enough to be caught in the middle.
        using var game = new ChildProcess(ChildProcess.Game,
            ["--headless", "--data-dir", Data, "--settings", settings, "--scene", "Bonus Game", "--item", "coins=500",
             "--input", script, "--step", "0.0002", "--frames", "2000000000", "--seed", "4"]);
        SaveOnDisk.WaitForAPlay(game, Data, ChildProcess.Patience);

        game.Signal(signal);
        Assert.Equal(0, game.WaitForExit());
        Assert.Contains($"{name} received; the run ended the orderly way", game.Errors);

        // Settled by the run itself, before its save closed: nothing is left for the next start.
        Assert.Equal(0, SaveOnDisk.PendingPlays(Data));
        // Refunded, or paid the prize it had drawn.
        Assert.Contains(SaveOnDisk.Items(Data), SaveOnDisk.AfterOneBonusPlay(500));
    }
}
