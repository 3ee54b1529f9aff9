/*
 * Writes a save with unfinished plays straight through the stores, closes it, then starts the game
 * on the same data folder and reads the items, the notices and the log. The folder links the two
 * steps and belongs to one test instance. Starting a second time on it shows that the settled play
 * has been removed from the save.
 */
using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;
using Quarrant.Engine.UI;
using Quarrant.Game.Progress;
using Quarrant.Game.Rewards;
using Quarrant.Game.Services;
using Quarrant.Game.Storage;
using Quarrant.Hosting;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Rewards;

/// <summary>
/// A play a run left under way (the program ended between its stake and its prize) is settled as the game
/// starts next, before the first screen: the prize it had drawn is paid, else its stake is given back, the
/// player is told once and the log says what was done.
/// </summary>
public sealed class LeftoverPlayTests : IDisposable
{
    /// <summary>
    /// A fixed UTC time, so that the log line can be compared with its exact text.
    /// </summary>
    private static readonly DateTime Began = new(2026, 1, 1, 11, 59, 0, DateTimeKind.Utc);
    private readonly string _dir = Directory.CreateTempSubdirectory("quarrant-leftover-").FullName;

    public void Dispose()
    {
        // A file still held open makes the deletion throw an IOException; it is swallowed so that
        // tidying up cannot fail a test that passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string Data => Path.Combine(_dir, "data");

    /// <summary>The save as a run killed mid-play leaves it: the stakes gone, the plays under way.</summary>
    private void LeaveUnderWay(int coins, params (string Game, PendingPlay Play)[] plays)
    {
        // The save is closed when this method returns, before Start opens the same folder. The
        // counts, the spent spin key and the plays are written inside one Write call.
        using var db = GameSave.Open(Data, new MemoryLog());
        var items = new SqliteItemStore(db);
        new SqlitePrefsStore(db).Write(p =>
        {
            // The coins are those left after the stake was taken: a play for 100 with 400 left
            // began at 500, which is what a refund must restore.
            items.SetCount(ItemEntries.Coins, coins);
            p.SetInt(PrefKeys.FortuneWheel, 0);
            foreach (var (game, play) in plays) new SqlitePendingPlayStore(db).Put(game, play);
        });
    }

    private Headless Start() => new(new HostOptions { DataDir = Data });

    private static List<string> Notices(Headless h) =>
        h.World.FindObjectsOfType<NoticePlate>().Select(p => p.GameObject.GetComponentInChildren<Label>()!.text).ToList();

    /// <summary>
    /// The columns are the game, its play, the notice, the items held afterwards and the value of
    /// the wheel's key. WithPrize marks a play as drawn, and such a play gets its prize and not its
    /// stake, so 400 coins stay 400 beside 2 bombs. For the wheel the stake is the saved key, so
    /// giving it back sets the key to 1 and leaves the coins alone.
    /// </summary>
    public static TheoryData<string, PendingPlay, string, string, int> Plays => new()
    {
        { PendingPlays.BallMachine, PendingPlay.ForItem(ItemEntries.Coins, 100, Began), "Your last bonus play was refunded", "coins=500", 0 },
        { PendingPlays.ClawCrane, PendingPlay.ForItem(ItemEntries.Coins, 100, Began).WithPrize(ItemEntries.Bombs, 2), "Your last bonus play paid its prize:\n+2 Bombs", "coins=400 zk.bombs=2", 0 },
        { PendingPlays.FortuneWheel, PendingPlay.ForSavedKey(PrefKeys.FortuneWheel, 1, Began).WithPrize(ItemEntries.Coins, 250), "Your last fortune wheel spin paid its prize:\n+250 Coins", "coins=650", 0 },
        { PendingPlays.FortuneWheel, PendingPlay.ForSavedKey(PrefKeys.FortuneWheel, 1, Began), "Your last fortune wheel spin was given back", "coins=400", 1 },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void A_play_left_under_way_pays_its_drawn_prize_or_its_stake_back_and_is_told_once(string game, PendingPlay play, string notice, string holds, int spin)
    {
        LeaveUnderWay(400, (game, play));

        using (var h = Start())
        {
            h.Frames(1);
            // The snapshot is flattened into one text, so an extra or missing entry fails as
            // surely as a wrong count.
            Assert.Equal(holds, string.Join(" ", h.Items.Snapshot().Select(i => $"{i.Key}={i.Value}")));
            Assert.Equal(spin, h.World.Prefs.GetInt(PrefKeys.FortuneWheel));
            Assert.Equal([notice], Notices(h));
            var line = Assert.Single(h.Log.Lines);
            Assert.Contains($"the {game} play begun 2026-01-01 11:59:00Z", line);
            Assert.Contains(play.IsDrawn ? "it was paid now" : "its stake was given back", line);
        }
        // Settled for good: the next start pays nothing more and says nothing.
        using (var h = Start())
        {
            h.Frames(1);
            Assert.Equal(holds, string.Join(" ", h.Items.Snapshot().Select(i => $"{i.Key}={i.Value}")));
            Assert.Empty(Notices(h));
            Assert.Empty(h.Log.Lines);
        }
    }

    [Fact]
    public void Two_plays_left_under_way_are_both_settled_and_their_notices_stand_one_above_the_other()
    {
        LeaveUnderWay(300,
            (PendingPlays.BallMachine, PendingPlay.ForItem(ItemEntries.Coins, 100, Began).WithPrize(ItemEntries.ExtraTime15, 1)),
            (PendingPlays.ClawCrane, PendingPlay.ForItem(ItemEntries.Coins, 100, Began)));

        using var h = Start();
        h.Frames(1);
        // Each play is settled by its own state: the drawn one adds its prize, the other returns
        // 100 coins to the 300 left.
        Assert.Equal([KeyValuePair.Create("coins", 400), KeyValuePair.Create("zk.extratime_15", 1)], h.Items.Snapshot());
        var plates = h.World.FindObjectsOfType<NoticePlate>()
            .Select(p => p.GameObject.Transform.Children[0].GameObject.GetComponent<RectTransform>()!.ScreenRect).ToList();
        Assert.Equal(2, plates.Count);
        // Tops at least one plate's height apart mean no overlap, whichever of the two is found
        // first.
        Assert.True(Math.Abs(plates[0].Y - plates[1].Y) >= plates[0].Height, "the two plates overlap");
        Assert.Equal(2, h.Log.Lines.Count);
    }
}
