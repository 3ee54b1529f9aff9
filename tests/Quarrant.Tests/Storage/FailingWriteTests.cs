/*
 * Makes writes to the save fail through the BeforeWrite hook and checks what the stores and the
 * database do meanwhile. Values stay readable from memory, PendingChanges counts what the file
 * still lacks, and a later change or the closing of the database brings the file up to date. Both
 * tests end by reopening the save, since only a new session shows what reached the file.
 */
using Microsoft.Data.Sqlite;
using Quarrant.Engine.Storage;
using Quarrant.Game.Storage;

namespace Quarrant.Tests.Storage;

public class FailingWriteTests : SaveDirTest
{
    [Fact]
    public void AFailedWriteIsKeptInMemoryLoggedOnceAndCaughtUpLater()
    {
        using (var db = Open())
        {
            var prefs = new SqlitePrefsStore(db);
            var items = new SqliteItemStore(db);
            long now = 0;
            // The clock moves only when the test moves it, so a slow machine can't end the retry
            // wait early.
            db.Millis = () => now;
            db.BeforeWrite = () => throw new SqliteException("disk I/O error", 10);

            prefs.SetInt("score", 10);
            prefs.SetString("name", "Ada");
            items.Increase("coins", 25);

            Assert.Equal(10, prefs.GetInt("score"));
            Assert.Equal("Ada", prefs.GetString("name"));
            Assert.Equal(25, items.GetCount("coins"));
            Assert.Single(Log.Lines);
            Assert.Equal(3, db.PendingChanges);

            db.BeforeWrite = null;
            // The same value again is not a no-op: the file does not have it yet. But right after a
            // failure the save waits a little before it tries again.
            prefs.SetInt("score", 10);
            Assert.Single(Log.Lines);
            // One full RetryInterval is enough: the next change tries again, and that write takes
            // all three waiting changes with it.
            now += (long)db.RetryInterval.TotalMilliseconds;
            prefs.SetInt("score", 10);
            Assert.Equal(2, Log.Lines.Count);
            Assert.Equal(0, db.PendingChanges);
        }

        Session((prefs, items) =>
        {
            Assert.Equal(10, prefs.GetInt("score"));
            Assert.Equal("Ada", prefs.GetString("name"));
            Assert.Equal(25, items.GetCount("coins"));
        });
    }

    [Fact]
    public void ChangesThatFailedAreWrittenOnClose()
    {
        using (var db = Open())
        {
            db.BeforeWrite = () => throw new IOException("no space left on device");
            new SqlitePrefsStore(db).SetFloat("volume", 0.8f);
            new SqliteItemStore(db).SetCount("hint", 2);
            // The hook has to go before the block ends, because closing the database makes the
            // last attempt.
            db.BeforeWrite = null;
        }

        Session((prefs, items) =>
        {
            Assert.Equal(0.8f, prefs.GetFloat("volume"));
            Assert.Equal(2, items.GetCount("hint"));
        });
    }
}
