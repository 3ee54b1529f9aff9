using System.Text;
using Microsoft.Data.Sqlite;
using Quarrant.Engine.Storage;
using Quarrant.Game.Storage;

namespace Quarrant.Tests.Storage;

public class UnreadableSaveTests : SaveDirTest
{
    public static TheoryData<string> BadFiles => new()
    {
        "random bytes", "text file", "sqlite header then garbage", "damaged table page", "damaged key index",
        "prefs with other columns", "items without a key", "prefs is a view",
    };

    /// <summary>A real save, with the first page of one of its tables or indexes overwritten by noise.</summary>
    private void DamagePage(string objectName)
    {
        Session((prefs, items) =>
        {
            for (int i = 0; i < 50; i++) prefs.SetString("key" + i, new string('x', 100));
            items.SetCount("coins", 5);
        });

        long pageSize, rootPage;
        using (var c = new SqliteConnection($"Data Source={SavePath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA page_size";
            pageSize = (long)cmd.ExecuteScalar()!;
            cmd.CommandText = $"SELECT rootpage FROM sqlite_master WHERE name = '{objectName}'";
            rootPage = (long)cmd.ExecuteScalar()!;
        }
        Assert.False(File.Exists(SavePath + "-wal"));

        using var f = new FileStream(SavePath, FileMode.Open, FileAccess.Write);
        f.Position = (rootPage - 1) * pageSize;
        var junk = new byte[pageSize];
        new Random(7).NextBytes(junk);
        f.Write(junk);
    }

    private void WriteBadSave(string kind)
    {
        switch (kind)
        {
            case "random bytes":
                File.WriteAllBytes(SavePath, new Random(1234).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 12288));
                break;
            case "text file":
                File.WriteAllText(SavePath, "best=4120\nvolume=0.35\n");
                break;
            case "sqlite header then garbage":
                var bytes = new byte[8192];
                new Random(99).NextBytes(bytes);
                Encoding.ASCII.GetBytes("SQLite format 3\0").CopyTo(bytes, 0);
                File.WriteAllBytes(SavePath, bytes);
                break;
            case "damaged table page":
                DamagePage("prefs");
                break;
            case "damaged key index":
                // The rows still read fine; only the integrity check notices, and a later write
                // through the broken index could make things worse.
                DamagePage("sqlite_autoindex_prefs_1");
                break;
            case "prefs with other columns":
                RawSql(SavePath, "CREATE TABLE prefs(key TEXT PRIMARY KEY, value TEXT); INSERT INTO prefs VALUES ('best', '1')");
                break;
            case "items without a key":
                RawSql(SavePath, "CREATE TABLE items(id TEXT, count INTEGER)");
                break;
            case "prefs is a view":
                RawSql(SavePath, "CREATE VIEW prefs AS SELECT 1 AS key");
                break;
        }
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void IsMovedAsideLoggedAndReplacedByAFreshSave(string kind)
    {
        WriteBadSave(kind);
        byte[] original = File.ReadAllBytes(SavePath);
        string moved = SavePath + ".corrupt-" + Stamp;

        using (var db = Open())
        {
            Assert.True(db.IsDurable);
            var prefs = new SqlitePrefsStore(db);
            var items = new SqliteItemStore(db);
            Assert.Empty(prefs.Snapshot());
            Assert.Empty(items.Snapshot());
            Assert.Equal(-1, prefs.GetInt("best", -1));
            prefs.SetInt("best", 77);
            items.SetCount("coins", 3);
        }

        var line = Assert.Single(Log.Lines);
        Assert.Contains(SavePath, line);
        Assert.Contains(moved, line);
        Assert.Equal(original, File.ReadAllBytes(moved));

        Session((prefs, items) =>
        {
            Assert.Equal(77, prefs.GetInt("best"));
            Assert.Equal(3, items.GetCount("coins"));
        });
        Assert.Single(Log.Lines);
    }

    [Fact]
    public void CompanionFilesMoveWithTheSave()
    {
        File.WriteAllText(SavePath, "not a database");
        File.WriteAllText(SavePath + "-wal", "old log");
        File.WriteAllText(SavePath + "-shm", "old index");
        string moved = SavePath + ".corrupt-" + Stamp;

        using (var db = Open()) new SqlitePrefsStore(db).SetInt("a", 1);

        Assert.Equal("not a database", File.ReadAllText(moved));
        Assert.Equal("old log", File.ReadAllText(moved + "-wal"));
        Assert.Equal("old index", File.ReadAllText(moved + "-shm"));
        Session((prefs, _) => Assert.Equal(1, prefs.GetInt("a")));
    }

    [Theory]
    [InlineData(new string[0], "")]
    [InlineData(new[] { "" }, "-2")]
    [InlineData(new[] { "", "-2" }, "-3")]
    [InlineData(new[] { "-wal" }, "-2")] // a left-over log under the plain name counts as taken too
    public void ANameAlreadyTakenGetsACounter(string[] taken, string expectedSuffix)
    {
        string stem = SavePath + ".corrupt-" + Stamp;
        foreach (var t in taken) File.WriteAllText(stem + t, "earlier");
        File.WriteAllText(SavePath, "junk");

        using (Open()) { }

        Assert.Equal("junk", File.ReadAllText(stem + expectedSuffix));
        foreach (var t in taken) Assert.Equal("earlier", File.ReadAllText(stem + t));
        Assert.Contains(stem + expectedSuffix, Assert.Single(Log.Lines));
    }

    [Fact]
    public void AnEmptyFileIsJustANewSave()
    {
        File.WriteAllBytes(SavePath, Array.Empty<byte>());
        Session((prefs, _) => prefs.SetInt("a", 1));
        Session((prefs, _) => Assert.Equal(1, prefs.GetInt("a")));
        Assert.Empty(Log.Lines);
        Assert.Empty(Directory.GetFiles(Dir, "*corrupt*"));
    }

    [Fact]
    public void UnreadableRowsAreSkippedButTheRestOfTheSaveKept()
    {
        Session((prefs, items) =>
        {
            prefs.SetInt("good", 1);
            items.SetCount("gem", 2);
        });
        RawSql(SavePath,
            "INSERT INTO prefs VALUES ('weird type', 9, 1, NULL, NULL);" +
            "INSERT INTO prefs VALUES ('int too big', 0, 9999999999, NULL, NULL);" +
            "INSERT INTO items VALUES ('text count', 'many')");

        Session((prefs, items) =>
        {
            Assert.Equal(new[] { "good" }, prefs.Snapshot().Select(p => p.Key));
            Assert.Equal(new[] { KeyValuePair.Create("gem", 2) }, items.Snapshot());
        });
        Assert.Contains("ignored 3 ", Assert.Single(Log.Lines));
        Assert.Empty(Directory.GetFiles(Dir, "*corrupt*"));
    }
}
