/*
 * Checks leaderboards and achievements by storing them in one session and reading them in another,
 * so that the values asserted come from the file and not from memory. The tests cover order and
 * trimming of a board, a save with an older layout, a failed write and damaged rows. Where the
 * stores can't produce a state themselves, raw SQL changes the closed file between two sessions.
 */
using Microsoft.Data.Sqlite;
using Quarrant.Engine.Storage;
using Quarrant.Game.Storage;

namespace Quarrant.Tests.Storage;

/// <summary>The game service's leaderboards and achievements in the save file.</summary>
public class GameServiceStoreTests : SaveDirTest
{
    private static readonly DateTime T0 = new(2026, 5, 1, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// One call is one whole session: the save is opened, used and closed. A second call therefore
    /// sees only what the first one got into the file.
    /// </summary>
    private void Store(Action<SqliteGameServiceStore> body)
    {
        using var db = Open();
        Assert.True(db.IsDurable);
        body(new SqliteGameServiceStore(db));
    }

    [Fact]
    public void Scores_and_achievements_are_there_again_when_the_save_is_opened_again()
    {
        var unlocked = new AchievementRecord("ach-a", 3, true, T0.AddMinutes(5), true);
        Store(s =>
        {
            s.AddScore("board", new ScoreRecord(300, T0));
            s.AddScore("board", new ScoreRecord(12000, T0.AddSeconds(1)));
            s.AddScore("other", new ScoreRecord(-20, T0.AddSeconds(2)));
            s.PutAchievement(unlocked);
            s.PutAchievement(new AchievementRecord("ach-b", 1, false, null));
        });
        Store(s =>
        {
            Assert.Equal(new[] { new ScoreRecord(12000, T0.AddSeconds(1)), new ScoreRecord(300, T0) }, s.Scores("board"));
            Assert.Equal(new[] { "board", "other" }, s.Boards());
            Assert.Equal(unlocked, s.GetAchievement("ach-a"));
            Assert.Equal(new AchievementRecord("ach-b", 1, false, null), s.GetAchievement("ach-b"));
            // An id that was never stored reads as a fresh record, and asking for it adds nothing:
            // the list below still has two ids.
            Assert.Equal(AchievementRecord.Fresh("ach-c"), s.GetAchievement("ach-c"));
            Assert.Equal(new[] { "ach-a", "ach-b" }, s.Achievements().Select(a => a.Id));
        });
        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void A_board_keeps_its_best_scores_best_first_and_the_earlier_of_two_equal_ones_first()
    {
        Store(s =>
        {
            // The scores run 0, 100 up to 600 and start over, while the time grows by a second
            // each round. That gives many ties, and ten scores more than a board keeps.
            for (var i = 0; i < IGameServiceStore.ScoresPerBoard + 10; i++)
                s.AddScore("board", new ScoreRecord(i % 7 * 100, T0.AddSeconds(i)));
        });
        Store(s =>
        {
            var kept = s.Scores("board");
            Assert.Equal(IGameServiceStore.ScoresPerBoard, kept.Count);
            // The expected order is built from the kept scores themselves, so this proves the
            // sorting only. The two checks after it pin the top entry: 600 first comes up at i =
            // 6, so T0 plus 6 seconds must lead the later 600s.
            Assert.Equal(kept.OrderByDescending(k => k.Score).ThenBy(k => k.PostedUtc), kept);
            Assert.Equal(600, kept[0].Score);
            Assert.Equal(T0.AddSeconds(6), kept[0].PostedUtc);
        });
        // The file holds exactly the kept rows.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = SavePath, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM scores";
        Assert.Equal((long)IGameServiceStore.ScoresPerBoard, (long)cmd.ExecuteScalar()!);
    }

    [Fact]
    public void A_save_of_the_layout_before_gets_the_game_service_tables_and_keeps_its_keys()
    {
        Session((prefs, _) => prefs.SetInt("currentLevel", 7));
        // Turns the file back into layout 1: without the two tables and with the lower version
        // number, the next opening has to add them.
        RawSql(SavePath, "DROP TABLE scores; DROP TABLE achievements; PRAGMA user_version = 1");
        Store(s => s.AddScore("board", new ScoreRecord(5, T0)));
        Session((prefs, _) => Assert.Equal(7, prefs.GetInt("currentLevel")));
        Store(s => Assert.Equal(5, Assert.Single(s.Scores("board")).Score));
        Assert.Empty(Log.Lines);
        // Adding the tables must leave no extra file with such a name next to the save.
        Assert.Empty(Directory.GetFiles(Dir, "save.db.*-*"));
    }

    [Fact]
    public void A_write_that_fails_is_kept_and_goes_out_with_the_next_one()
    {
        using (var db = Open())
        {
            var store = new SqliteGameServiceStore(db);
            // With no wait between attempts, the next change may write at once, so the test needs
            // no clock of its own.
            db.RetryInterval = TimeSpan.Zero;
            db.BeforeWrite = () => throw new IOException("disk full");
            store.PutAchievement(new AchievementRecord("ach-a", 2, false, null));
            Assert.Equal(2, store.GetAchievement("ach-a").Steps);
            Assert.Equal(1, db.PendingChanges);
            db.BeforeWrite = null;
            store.AddScore("board", new ScoreRecord(40, T0));
            Assert.Equal(0, db.PendingChanges);
        }
        Store(s =>
        {
            Assert.Equal(2, s.GetAchievement("ach-a").Steps);
            Assert.Equal(40, Assert.Single(s.Scores("board")).Score);
        });
    }

    [Fact]
    public void Rows_a_hand_edit_broke_are_skipped_with_one_line()
    {
        Store(s => s.AddScore("board", new ScoreRecord(10, T0)));
        // Each row is broken in its own way: text where the score belongs, and a step count below
        // 0.
        RawSql(SavePath, "INSERT INTO scores VALUES ('board', 'lots', 0); INSERT INTO achievements VALUES ('x', -4, 0, NULL, 0)");
        Store(s =>
        {
            Assert.Equal(10, Assert.Single(s.Scores("board")).Score);
            Assert.Equal(AchievementRecord.Fresh("x"), s.GetAchievement("x"));
        });
        // The two bad rows sit in different tables but are counted together, in a single log line.
        Assert.Contains("ignored 2 unreadable entries", Assert.Single(Log.Lines));
    }
}
