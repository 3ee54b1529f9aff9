using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;

namespace Quarrant.Tests.Storage;

/// <summary>A fresh, empty data directory per test, removed afterwards.</summary>
public abstract class SaveDirTest : IDisposable
{
    protected static readonly DateTime FixedNow = new(2031, 4, 5, 6, 7, 8);
    protected const string Stamp = "20310405060708";

    protected readonly string Dir = Path.Combine(Path.GetTempPath(), "quarrant-save-" + Guid.NewGuid().ToString("N"));
    protected readonly MemoryLog Log = new();

    protected SaveDirTest() => Directory.CreateDirectory(Dir);

    protected string SavePath => Path.Combine(Dir, SaveDatabase.FileName);

    protected SaveDatabase Open() => SaveDatabase.Open(Dir, Log, () => FixedNow);

    /// <summary>Runs <paramref name="body"/> against the save, closes it, as one session of the game.</summary>
    protected void Session(Action<SqlitePrefsStore, SqliteItemStore> body)
    {
        using var db = Open();
        Assert.True(db.IsDurable);
        body(new SqlitePrefsStore(db), new SqliteItemStore(db));
    }

    protected static void RawSql(string path, string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public virtual void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}

public class SavedValuesSurviveRestartTests : SaveDirTest
{
    [Fact]
    public void EveryTypeReadsBackAfterReopen()
    {
        Session((prefs, _) =>
        {
            prefs.SetInt("best", 4120);
            prefs.SetInt("low", int.MinValue);
            prefs.SetInt("high", int.MaxValue);
            prefs.SetFloat("volume", 0.35f);
            prefs.SetString("name", "Zoë 🧮");
            prefs.SetString("blank", "");
            prefs.SetString("nul", "a\0b");
            prefs.SetString("B-upper", "sorts before lower case");
        });

        Session((prefs, _) =>
        {
            Assert.Equal(4120, prefs.GetInt("best"));
            Assert.Equal(int.MinValue, prefs.GetInt("low"));
            Assert.Equal(int.MaxValue, prefs.GetInt("high"));
            Assert.Equal(0.35f, prefs.GetFloat("volume"));
            Assert.Equal("Zoë 🧮", prefs.GetString("name"));
            Assert.Equal("", prefs.GetString("blank", "not this"));
            Assert.True(prefs.HasKey("blank"));
            Assert.Equal("a\0b", prefs.GetString("nul"));
            Assert.Equal(
                new[] { "B-upper", "best", "blank", "high", "low", "name", "nul", "volume" },
                prefs.Snapshot().Select(p => p.Key));
            Assert.Equal(PrefValue.OfFloat(0.35f), prefs.Snapshot().Single(p => p.Key == "volume").Value);
        });
        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void LastWriteWinsIncludingAChangeOfType()
    {
        Session((prefs, _) =>
        {
            prefs.SetInt("k", 1);
            prefs.SetFloat("k", 2.5f);
            prefs.SetString("k", "three");
            prefs.SetString("t", "first");
            prefs.SetString("t", "second");
        });

        Session((prefs, _) =>
        {
            Assert.Equal("three", prefs.GetString("k"));
            Assert.Equal(-1, prefs.GetInt("k", -1));
            Assert.Equal(-1f, prefs.GetFloat("k", -1f));
            Assert.Equal("second", prefs.GetString("t"));
        });
    }

    [Fact]
    public void AChangeIsOnDiskBeforeTheCallReturns()
    {
        // Copy the files while the game still has them open, as a crash would leave them,
        // and open the copy: nothing may depend on a clean close.
        string crashDir = Path.Combine(Dir, "after-crash");
        Directory.CreateDirectory(crashDir);
        using (var db = Open())
        {
            new SqlitePrefsStore(db).SetInt("level", 7);
            new SqliteItemStore(db).SetCount("coins", 30);
            foreach (var suffix in new[] { "", "-wal" })
                if (File.Exists(SavePath + suffix))
                    File.Copy(SavePath + suffix, Path.Combine(crashDir, SaveDatabase.FileName + suffix));
        }

        using var copy = SaveDatabase.Open(crashDir, Log);
        Assert.True(copy.IsDurable);
        Assert.Equal(7, new SqlitePrefsStore(copy).GetInt("level"));
        Assert.Equal(30, new SqliteItemStore(copy).GetCount("coins"));
        Assert.Empty(Log.Lines);
    }
}

public class SavedKeyDefaultTests : SaveDirTest
{
    [Fact]
    public void MissingKeysReadAsDefaults()
    {
        Session((prefs, _) =>
        {
            Assert.False(prefs.HasKey("nope"));
            Assert.Equal(0, prefs.GetInt("nope"));
            Assert.Equal(0f, prefs.GetFloat("nope"));
            Assert.Equal("", prefs.GetString("nope"));
            Assert.Equal(9, prefs.GetInt("nope", 9));
            Assert.Equal(1.5f, prefs.GetFloat("nope", 1.5f));
            Assert.Equal("dflt", prefs.GetString("nope", "dflt"));
            Assert.Empty(prefs.Snapshot());
        });
    }

    [Theory]
    [InlineData(PrefType.Int)]
    [InlineData(PrefType.Float)]
    [InlineData(PrefType.Text)]
    public void AKeyReadAsAnotherTypeReadsTheDefaultAfterReopen(PrefType written)
    {
        Session((prefs, _) =>
        {
            switch (written)
            {
                case PrefType.Int: prefs.SetInt("k", 5); break;
                case PrefType.Float: prefs.SetFloat("k", 5f); break;
                default: prefs.SetString("k", "5"); break;
            }
        });

        Session((prefs, _) =>
        {
            Assert.True(prefs.HasKey("k"));
            Assert.Equal(written == PrefType.Int ? 5 : -7, prefs.GetInt("k", -7));
            Assert.Equal(written == PrefType.Float ? 5f : -7f, prefs.GetFloat("k", -7f));
            Assert.Equal(written == PrefType.Text ? "5" : "dflt", prefs.GetString("k", "dflt"));
        });
    }
}

public class SavedFloatTests : SaveDirTest
{
    [Theory]
    [InlineData(0x3DCCCCCDu)] // 0.1
    [InlineData(0x3EAAAAABu)] // 1/3
    [InlineData(0x80000000u)] // -0.0, which SQLite alone would fold into 0
    [InlineData(0x00000001u)] // smallest subnormal
    [InlineData(0x7F7FFFFFu)] // float.MaxValue
    [InlineData(0xFF7FFFFFu)] // float.MinValue
    [InlineData(0x7F800000u)] // +infinity
    [InlineData(0xFF800000u)] // -infinity
    [InlineData(0xFFC00000u)] // NaN, which SQLite can't hold as REAL
    [InlineData(0x7FC00123u)] // NaN with a payload
    [InlineData(0x4B800001u)] // 16777218, past the last exactly counted integer
    public void FloatBitsSurviveReopen(uint bits)
    {
        float value = BitConverter.UInt32BitsToSingle(bits);
        Session((prefs, _) => prefs.SetFloat("f", value));
        Session((prefs, _) =>
        {
            Assert.Equal(bits, BitConverter.SingleToUInt32Bits(prefs.GetFloat("f", 123f)));
            Assert.Equal(bits, BitConverter.SingleToUInt32Bits(prefs.Snapshot().Single().Value.FloatValue));
        });
    }

    [Fact]
    public void FloatIsStoredAsTheDoubleOfItsValue()
    {
        Session((prefs, _) => prefs.SetFloat("f", 0.1f));

        using var c = new SqliteConnection($"Data Source={SavePath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT fvalue FROM prefs WHERE key = 'f'";
        Assert.Equal((double)0.1f, (double)cmd.ExecuteScalar()!);
    }

    [Fact]
    public void AHandEditedNumberWinsOverTheStoredBits()
    {
        Session((prefs, _) => prefs.SetFloat("f", 0.5f));
        RawSql(SavePath, "UPDATE prefs SET fvalue = 2.25 WHERE key = 'f'");
        Session((prefs, _) => Assert.Equal(2.25f, prefs.GetFloat("f")));
    }
}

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

public class UnusableSaveLocationTests : SaveDirTest
{
    [Fact]
    public void ADataDirectoryThatCannotExistFallsBackToMemory()
    {
        string blocker = Path.Combine(Dir, "a-file");
        File.WriteAllText(blocker, "in the way");

        using var db = SaveDatabase.Open(Path.Combine(blocker, "quarrant"), Log);

        Assert.False(db.IsDurable);
        Assert.Single(Log.Lines);
        var prefs = new SqlitePrefsStore(db);
        var items = new SqliteItemStore(db);
        prefs.SetFloat("v", 0.5f);
        items.Increase("coins", 4);
        Assert.Equal(0.5f, prefs.GetFloat("v"));
        Assert.Equal(4, items.GetCount("coins"));
        Assert.Single(Log.Lines);
    }

    [Fact]
    public void AFolderNamedLikeTheSaveIsLeftAlone()
    {
        Directory.CreateDirectory(SavePath);
        File.WriteAllText(Path.Combine(SavePath, "keep.txt"), "mine");

        using var db = Open();

        Assert.False(db.IsDurable);
        Assert.Single(Log.Lines);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(SavePath, "keep.txt")));
        Assert.Empty(Directory.GetFileSystemEntries(Dir, "*corrupt*"));
    }
}

public class UnchangedWritesTests : SaveDirTest
{
    private static (long, DateTime)[] FileState(string path) =>
        new[] { path, path + "-wal" }
            .Select(p => File.Exists(p) ? (new FileInfo(p).Length, File.GetLastWriteTimeUtc(p)) : (-1L, DateTime.MinValue))
            .ToArray();

    public static TheoryData<string> Rewrites => new()
    {
        "int", "float", "NaN", "text", "item count", "item increase by 0", "missing item set to 0", "item removed again",
    };

    private static void Seed(SqlitePrefsStore prefs, SqliteItemStore items)
    {
        prefs.SetInt("i", 3);
        prefs.SetFloat("f", 0.25f);
        prefs.SetFloat("nan", float.NaN);
        prefs.SetString("s", "hello");
        items.SetCount("gem", 5);
        items.SetCount("gone", 1);
        items.SetCount("gone", 0);
    }

    private static void Rewrite(string what, SqlitePrefsStore prefs, SqliteItemStore items)
    {
        switch (what)
        {
            case "int": prefs.SetInt("i", 3); break;
            case "float": prefs.SetFloat("f", 0.25f); break;
            case "NaN": prefs.SetFloat("nan", float.NaN); break;
            case "text": prefs.SetString("s", new string("hello".ToCharArray())); break;
            case "item count": items.SetCount("gem", 5); break;
            case "item increase by 0": items.Increase("gem", 0); break;
            case "missing item set to 0": items.SetCount("never", 0); break;
            case "item removed again": items.SetCount("gone", 0); break;
        }
    }

    [Theory]
    [MemberData(nameof(Rewrites))]
    public void RewritingTheStoredValueTouchesNoDisk(string what)
    {
        // Seed in an earlier session too, so the no-op is checked against loaded values as well as written ones.
        Session(Seed);
        using var db = Open();
        var prefs = new SqlitePrefsStore(db);
        var items = new SqliteItemStore(db);
        Seed(prefs, items);
        int writes = db.WriteCount;
        var before = FileState(SavePath);

        Rewrite(what, prefs, items);

        Assert.Equal(writes, db.WriteCount);
        Assert.Equal(before, FileState(SavePath));

        // The same check does notice a real change.
        prefs.SetInt("i", 4);
        Assert.Equal(writes + 1, db.WriteCount);
        Assert.NotEqual(before, FileState(SavePath));
    }

    [Theory]
    [InlineData("zero then minus zero")]
    [InlineData("NaN payloads")]
    [InlineData("int then float of same number")]
    [InlineData("text then int")]
    public void ValuesThatOnlyLookEqualAreWritten(string what)
    {
        using var db = Open();
        var prefs = new SqlitePrefsStore(db);
        switch (what)
        {
            case "zero then minus zero":
                prefs.SetFloat("k", 0f);
                Assert.Equal(1, db.WriteCount);
                prefs.SetFloat("k", -0f);
                break;
            case "NaN payloads":
                prefs.SetFloat("k", float.NaN);
                Assert.Equal(1, db.WriteCount);
                prefs.SetFloat("k", BitConverter.Int32BitsToSingle(0x7FC00001));
                break;
            case "int then float of same number":
                prefs.SetInt("k", 1);
                Assert.Equal(1, db.WriteCount);
                prefs.SetFloat("k", 1f);
                break;
            case "text then int":
                prefs.SetString("k", "0");
                Assert.Equal(1, db.WriteCount);
                prefs.SetInt("k", 0);
                break;
        }
        Assert.Equal(2, db.WriteCount);
    }
}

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
            db.BeforeWrite = null;
        }

        Session((prefs, items) =>
        {
            Assert.Equal(0.8f, prefs.GetFloat("volume"));
            Assert.Equal(2, items.GetCount("hint"));
        });
    }
}

public class ItemStoreTests : SaveDirTest
{
    [Fact]
    public void ItemsAndSavedKeysNamedAlikeAreIndependent()
    {
        Session((prefs, items) =>
        {
            prefs.SetInt("coins", 5);
            items.SetCount("coins", 120);
            items.Increase("coins", 30);
            Assert.Equal(5, prefs.GetInt("coins"));
        });

        Session((prefs, items) =>
        {
            Assert.Equal(5, prefs.GetInt("coins"));
            Assert.Equal(150, items.GetCount("coins"));
            prefs.SetInt("coins", 0);
            Assert.Equal(150, items.GetCount("coins"));
            items.SetCount("coins", 0);
            Assert.True(prefs.HasKey("coins"));
        });

        Session((prefs, items) =>
        {
            Assert.True(prefs.HasKey("coins"));
            Assert.Equal(0, items.GetCount("coins"));
            Assert.Equal(new[] { "coins" }, prefs.Snapshot().Select(p => p.Key));
            Assert.Empty(items.Snapshot());
        });
    }

    [Fact]
    public void ItemsSurviveReopen()
    {
        Session((_, items) =>
        {
            items.SetCount("theme.dark", 1);
            items.Increase("hint", 3);
            items.Increase("hint", -1);
            items.SetCount("Bomb", 4);
            items.SetCount("debt", -2);
            items.SetCount("sold", 1);
            items.SetCount("sold", 0);
        });

        Session((_, items) =>
        {
            Assert.True(items.Has("theme.dark"));
            Assert.False(items.Has("sold"));
            Assert.False(items.Has("debt"));
            Assert.Equal("2", items.GetCountText("hint"));
            Assert.Equal(
                new[] { KeyValuePair.Create("Bomb", 4), KeyValuePair.Create("debt", -2), KeyValuePair.Create("hint", 2), KeyValuePair.Create("theme.dark", 1) },
                items.Snapshot());
        });
    }
}

/// <summary>Behaviour both item stores must share.</summary>
public class ItemCountTests : SaveDirTest
{
    public static TheoryData<string> Stores => new() { "memory", "sqlite" };

    private readonly List<SaveDatabase> _open = new();

    private IItemStore Make(string kind)
    {
        if (kind == "memory") return new MemoryItemStore();
        var db = Open();
        _open.Add(db);
        return new SqliteItemStore(db);
    }

    [Theory]
    [InlineData("memory", int.MaxValue - 1, 5, int.MaxValue)]
    [InlineData("sqlite", int.MaxValue - 1, 5, int.MaxValue)]
    [InlineData("memory", int.MinValue + 1, -5, int.MinValue)]
    [InlineData("sqlite", int.MinValue + 1, -5, int.MinValue)]
    [InlineData("memory", 10, -10, 0)]
    [InlineData("sqlite", 10, -10, 0)]
    public void IncreaseStopsAtTheEdgesOfTheRange(string kind, int start, int by, int expected)
    {
        var items = Make(kind);
        items.SetCount("coins", start);
        items.Increase("coins", by);
        Assert.Equal(expected, items.GetCount("coins"));
        Assert.Equal(expected != 0, items.Snapshot().Any(p => p.Key == "coins"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void CountTextIsPlainDigitsWhateverTheCulture(string kind)
    {
        var items = Make(kind);
        items.SetCount("big", 1234567);
        items.SetCount("neg", -3);
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Swedish formats negatives with U+2212 and groups digits with a space.
            CultureInfo.CurrentCulture = new CultureInfo("sv-SE");
            Assert.Equal("1234567", items.GetCountText("big"));
            Assert.Equal("-3", items.GetCountText("neg"));
            Assert.Equal("0", items.GetCountText("none"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    public override void Dispose()
    {
        foreach (var db in _open) db.Dispose();
        base.Dispose();
    }
}

public class DataDirectoryTests : SaveDirTest
{
    private string Home => Path.Combine(Dir, "home");

    [Theory]
    [InlineData("override", "/set/by/xdg", "override")]
    [InlineData(null, "XDG", "XDG/quarrant")]
    [InlineData(null, "relative/xdg", "home/.local/share/quarrant")]
    [InlineData(null, "", "home/.local/share/quarrant")]
    [InlineData(null, null, "home/.local/share/quarrant")]
    [InlineData("  ", null, "home/.local/share/quarrant")]
    public void PicksAndCreatesTheDirectory(string? overrideName, string? xdg, string expectedUnderDir)
    {
        string? overrideDir = overrideName is null || overrideName.Trim().Length == 0 ? overrideName : Path.Combine(Dir, overrideName);
        string? xdgValue = xdg == "XDG" ? Path.Combine(Dir, "XDG") : xdg;

        string? resolved = DataDirectory.Resolve(overrideDir, "quarrant", name => name == "XDG_DATA_HOME" ? xdgValue : null, Home);

        Assert.Equal(Path.Combine(Dir, expectedUnderDir), resolved);
        Assert.True(Directory.Exists(resolved));
    }
}
