/*
 * Checks that timers survive a restart, that an older save gains their table, and that they take
 * part in batches. Each test writes through SqliteTimerStore on an open database, closes it, and
 * reads through a new store on a second one. The batch test shares one database between the key,
 * item and timer stores, which is what lets a single Write cover all three.
 */
using Quarrant.Engine.Storage;
using Quarrant.Game.Storage;

namespace Quarrant.Tests.Storage;

public class SavedTimerTests : SaveDirTest
{
    /// <summary>
    /// Both tick values lie far beyond the int range, so a column or cast of 32 bits would spoil
    /// them. They differ by 1,000,000,000 ticks, or 100 seconds, so swapped fields would be
    /// noticed.
    /// </summary>
    private static readonly SavedTimer Some = new(DueTicks: 638_000_000_000_000_000, SeenTicks: 637_999_999_000_000_000, Round: 3);

    [Fact]
    public void A_timer_reads_back_after_reopen_and_a_changed_one_replaces_it()
    {
        using (var db = Open())
        {
            var timers = new SqliteTimerStore(db);
            Assert.Null(timers.Get("rewards"));
            // Only Round differs between the two puts, so reading Some back after reopening shows
            // that the second replaced the first.
            timers.Put("rewards", Some with { Round = 1 });
            timers.Put("rewards", Some);
        }
        using (var db = Open())
        {
            Assert.Equal(Some, new SqliteTimerStore(db).Get("rewards"));
            // Ids are told apart by case: "Rewards" is another timer, and a missing one reads as
            // null.
            Assert.Null(new SqliteTimerStore(db).Get("Rewards"));
        }
        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void A_save_from_before_timers_gains_the_table_and_keeps_everything_else()
    {
        // Carries our mark but version 1 and no timers table, so opening has to add the table
        // before the Put below can work.
        RawSql(SavePath,
            "CREATE TABLE prefs(key TEXT PRIMARY KEY, type INTEGER, ivalue INTEGER, fvalue REAL, tvalue TEXT);" +
            "CREATE TABLE items(id TEXT PRIMARY KEY, count INTEGER);" +
            "INSERT INTO prefs VALUES ('currentLevel', 0, 7, NULL, NULL); INSERT INTO items VALUES ('coins', 40);" +
            $"PRAGMA application_id = {GameSave.ApplicationId}; PRAGMA user_version = 1;");
        using (var db = Open())
        {
            Assert.Equal(7, new SqlitePrefsStore(db).GetInt("currentLevel"));
            Assert.Equal(40, new SqliteItemStore(db).GetCount("coins"));
            new SqliteTimerStore(db).Put("rewards", Some);
        }
        using (var db = Open()) Assert.Equal(Some, new SqliteTimerStore(db).Get("rewards"));
        Assert.Empty(Log.Lines);
        Assert.Empty(Directory.GetFiles(Dir, "save.db.*-*"));
    }

    [Fact]
    public void A_timer_written_in_a_batch_is_kept_with_the_batch_or_undone_with_it()
    {
        using (var db = Open())
        {
            var prefs = new SqlitePrefsStore(db);
            var items = new SqliteItemStore(db);
            var timers = new SqliteTimerStore(db);
            // Taken as a baseline, so the checks below count only what the batches add.
            var writes = db.WriteCount;
            prefs.Write(_ =>
            {
                timers.Put("rewards", Some);
                items.Increase("coins", 50);
                // Still unchanged inside the callback: the writes of both stores wait for the end
                // of the batch, then count as one.
                Assert.Equal(writes, db.WriteCount);
            });
            Assert.Equal(writes + 1, db.WriteCount);

            Assert.Throws<InvalidOperationException>(() => prefs.Write(_ =>
            {
                timers.Put("rewards", Some with { Round = 4 });
                timers.Put("other", Some);
                items.Increase("coins", 50);
                throw new InvalidOperationException("halfway");
            }));
            // The failed batch had set Round to 4 in the open store, so this checks that memory
            // went back to 3, before the reopened file is checked too.
            Assert.Equal(Some, timers.Get("rewards"));
            Assert.Null(timers.Get("other"));
        }
        using (var db = Open())
        {
            Assert.Equal(Some, new SqliteTimerStore(db).Get("rewards"));
            Assert.Null(new SqliteTimerStore(db).Get("other"));
            Assert.Equal(50, new SqliteItemStore(db).GetCount("coins"));
        }
    }
}
