using Microsoft.Data.Sqlite;
using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;
using Quarrant.Game.Storage;

namespace Quarrant.Tests.Storage;

/// <summary>Which files are our save, which are someone else's, and how older and newer saves of ours are met.</summary>
public class SaveOwnershipTests : SaveDirTest
{
    public static TheoryData<string> ForeignFiles => new() { "other tables", "other program's mark" };

    [Theory]
    [MemberData(nameof(ForeignFiles))]
    public void AnotherProgramsDatabaseIsMovedAsideUntouchedAndAFreshSaveStarted(string kind)
    {
        // The first database has no mark, so its table names must give it away. The second has a
        // prefs table with the columns of an older save of ours, but application_id 1234, so there
        // the mark has to outweigh the familiar layout.
        RawSql(SavePath, kind == "other tables"
            ? "CREATE TABLE notes(id INTEGER PRIMARY KEY, body TEXT); CREATE TABLE tags(name TEXT); INSERT INTO notes VALUES (1, 'keep me')"
            : "PRAGMA application_id = 1234; CREATE TABLE prefs(key TEXT PRIMARY KEY, type INTEGER, ivalue INTEGER, fvalue REAL, tvalue TEXT)");
        byte[] original = File.ReadAllBytes(SavePath);
        string moved = SavePath + ".foreign-" + Stamp;

        Session((prefs, _) =>
        {
            Assert.Empty(prefs.Snapshot());
            prefs.SetInt("best", 5);
        });

        var line = Assert.Single(Log.Lines);
        Assert.Contains("not a save of this game", line);
        Assert.Contains(moved, line);
        if (kind == "other tables") Assert.Contains("'notes', 'tags'", line);
        // Exactly as it was found: no tables of ours, no new journal mode.
        Assert.Equal(original, File.ReadAllBytes(moved));
        Assert.False(File.Exists(moved + "-wal"));
        // The second session finds the save that the first one started: 5 reads back, and the log
        // still holds one line, so nothing was moved aside again.
        Session((prefs, _) => Assert.Equal(5, prefs.GetInt("best")));
        Assert.Single(Log.Lines);
    }

    [Theory]
    [InlineData("both tables")]
    [InlineData("keys only")]
    public void AnOlderSaveOfOursWithoutTheMarkOpensKeepsItsValuesAndIsMarked(string kind)
    {
        // A save as the game wrote it before the file carried a mark and a version.
        RawSql(SavePath,
            "CREATE TABLE prefs(key TEXT PRIMARY KEY, type INTEGER, ivalue INTEGER, fvalue REAL, tvalue TEXT);" +
            "INSERT INTO prefs VALUES ('currentLevel', 0, 7, NULL, NULL), ('audio', 2, NULL, NULL, 'off');" +
            (kind == "both tables" ? "CREATE TABLE items(id TEXT PRIMARY KEY, count INTEGER); INSERT INTO items VALUES ('coins', 40);" : ""));

        // With "keys only" the planted file has no items table, so the count reads 0 and the
        // increase needs a table that opening has added: 0 becomes 1, where "both tables" goes
        // from 40 to 41.
        Session((prefs, items) =>
        {
            Assert.Equal(7, prefs.GetInt("currentLevel"));
            Assert.Equal("off", prefs.GetString("audio"));
            Assert.Equal(kind == "both tables" ? 40 : 0, items.GetCount("coins"));
            items.Increase("coins", 1);
        });
        Session((_, items) => Assert.Equal(kind == "both tables" ? 41 : 1, items.GetCount("coins")));

        Assert.Empty(Log.Lines);
        // The pattern wants a dot after save.db and a hyphen later on, so it catches a name such
        // as save.db.foreign-<stamp> but not save.db-wal.
        Assert.Empty(Directory.GetFiles(Dir, "save.db.*-*"));
        Assert.Equal(GameSave.ApplicationId, Pragma(SavePath, "application_id"));
        Assert.Equal(GameSave.CreateSchema().Version, Pragma(SavePath, "user_version"));
    }

    [Fact]
    public void AFreshSaveCarriesTheMarkAndTheVersion()
    {
        Session((prefs, _) => prefs.SetInt("a", 1));
        Assert.Equal(GameSave.ApplicationId, Pragma(SavePath, "application_id"));
        Assert.Equal(GameSave.CreateSchema().Version, Pragma(SavePath, "user_version"));
    }

    [Fact]
    public void ASaveOfALaterVersionIsLeftAsItIsAndThisRunKeepsNothing()
    {
        Session((prefs, _) => prefs.SetInt("best", 9));
        RawSql(SavePath, $"PRAGMA user_version = {GameSave.CreateSchema().Version + 1}");
        // Read after the version is raised, since that edit changes the file too; the bytes
        // compared at the end must be those this run found.
        byte[] original = File.ReadAllBytes(SavePath);

        using (var db = Open())
        {
            Assert.False(db.IsDurable);
            new SqlitePrefsStore(db).SetInt("best", 1);
        }

        // What it is, as the run starts; and, as it ends, that the change made meanwhile was not kept.
        Assert.Equal(2, Log.Lines.Count);
        Assert.Contains("newer version of the game", Log.Lines[0]);
        Assert.Contains("1 change(s) could not be written", Log.Lines[1]);
        Assert.Equal(original, File.ReadAllBytes(SavePath));
        Assert.Empty(Directory.GetFiles(Dir, "save.db.*-*"));
    }

    [Fact]
    public void FirstStartsAtTheSameMomentAllGetAWorkingSave()
    {
        // Separate connections in one process lock each other exactly as two processes do.
        for (int round = 0; round < 15; round++)
        {
            // Each round has a directory of its own, so both threads meet a place without a save;
            // the rounds repeat because the scheduler decides how the two interleave.
            string dir = Path.Combine(Dir, "round" + round);
            const int copies = 2;
            // Holds each thread until both have arrived, so that the two openings overlap as
            // closely as possible.
            using var go = new Barrier(copies);
            var logs = Enumerable.Range(0, copies).Select(_ => new MemoryLog()).ToArray();
            var durable = new bool[copies];
            var threads = Enumerable.Range(0, copies).Select(i => new Thread(() =>
            {
                go.SignalAndWait();
                using var db = OpenAt(dir, logs[i]);
                // Each thread fills only its own slot, and the joins come before the reads, so the
                // array needs no lock.
                durable[i] = db.IsDurable;
                new SqlitePrefsStore(db).SetInt("copy" + i, i);
            })).ToArray();
            foreach (var t in threads) t.Start();
            foreach (var t in threads) t.Join();

            Assert.All(durable, Assert.True);
            Assert.All(logs, l => Assert.Empty(l.Lines));
            using var check = OpenAt(dir, Log);
            // Both keys must be there, in key order: had one copy put its new file over the
            // other's, copy0 or copy1 would be missing.
            Assert.Equal(Enumerable.Range(0, copies).Select(i => "copy" + i), new SqlitePrefsStore(check).Snapshot().Select(p => p.Key));
        }
        Assert.Empty(Log.Lines);
    }
}
