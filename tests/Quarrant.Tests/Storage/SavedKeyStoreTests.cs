/*
 * Checks the saved keys by writing them in one Session and reading them in the next, so that
 * values come from the file and not from memory. The tests cover each type, defaults, changes of
 * type and exact float bits. Two go below the store with SQL of their own, to see how a float is
 * kept in its row and what happens when that row is edited. The crash test copies the files of a
 * database that is still open and opens the copy.
 */
using Microsoft.Data.Sqlite;
using Quarrant.Engine.Storage;
using Quarrant.Game.Storage;

namespace Quarrant.Tests.Storage;

/// <summary>The saved keys: every type and value reads back after a restart, defaults, and floats bit for bit.</summary>
public class SavedKeyStoreTests : SaveDirTest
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
            // A zero character in the middle must not cut the text short at "a".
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
            // The default differs from the stored value, so an empty text that had been lost or
            // taken for a missing key would read as "not this".
            Assert.Equal("", prefs.GetString("blank", "not this"));
            Assert.True(prefs.HasKey("blank"));
            Assert.Equal("a\0b", prefs.GetString("nul"));
            // Keys come in ordinal order, where every upper-case letter precedes the lower-case
            // ones, hence "B-upper" before "best".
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
            // The key ends as text, so the earlier 1 and 2.5 must be gone: number reads give the
            // default, not a leftover from a previous type.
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
            // The -wal file is copied because recent commits may be there and not yet in the main
            // file. The -shm file can stay behind, as SQLite rebuilds that index from the log.
            foreach (var suffix in new[] { "", "-wal" })
                if (File.Exists(SavePath + suffix))
                    File.Copy(SavePath + suffix, Path.Combine(crashDir, SaveDatabase.FileName + suffix));
        }

        using var copy = OpenAt(crashDir, Log);
        Assert.True(copy.IsDurable);
        Assert.Equal(7, new SqlitePrefsStore(copy).GetInt("level"));
        Assert.Equal(30, new SqliteItemStore(copy).GetCount("coins"));
        Assert.Empty(Log.Lines);
    }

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
            // Every case stores a five, so a store that converted between types would return 5 or
            // "5" where -7 or "dflt" is expected.
            Assert.Equal(written == PrefType.Int ? 5 : -7, prefs.GetInt("k", -7));
            Assert.Equal(written == PrefType.Float ? 5f : -7f, prefs.GetFloat("k", -7f));
            Assert.Equal(written == PrefType.Text ? "5" : "dflt", prefs.GetString("k", "dflt"));
        });
    }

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
            // Compares bits because a comparison of floats takes -0.0 for 0 and cannot tell one
            // NaN from another. The default of 123 would show up if the value had not been stored
            // at all.
            Assert.Equal(bits, BitConverter.SingleToUInt32Bits(prefs.GetFloat("f", 123f)));
            Assert.Equal(bits, BitConverter.SingleToUInt32Bits(prefs.Snapshot().Single().Value.FloatValue));
        });
    }

    [Fact]
    public void FloatIsStoredAsTheDoubleOfItsValue()
    {
        Session((prefs, _) => prefs.SetFloat("f", 0.1f));

        // Without pooling, disposing the connection really closes the file, so no handle outlives
        // the test.
        using var c = new SqliteConnection($"Data Source={SavePath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT fvalue FROM prefs WHERE key = 'f'";
        // The float 0.1f widens to about 0.10000000149, not to the double 0.1; the column must
        // hold the widened value, so the cast belongs in the expectation.
        Assert.Equal((double)0.1f, (double)cmd.ExecuteScalar()!);
    }

    [Fact]
    public void AHandEditedNumberWinsOverTheStoredBits()
    {
        Session((prefs, _) => prefs.SetFloat("f", 0.5f));
        // Changes only the number and leaves the rest of the row as written for 0.5. Reading must
        // notice that the two disagree and take 2.25, which a float holds exactly.
        RawSql(SavePath, "UPDATE prefs SET fvalue = 2.25 WHERE key = 'f'");
        Session((prefs, _) => Assert.Equal(2.25f, prefs.GetFloat("f")));
    }
}
