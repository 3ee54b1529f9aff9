/*
 * Checks that storing a value already held costs no write, while a value that only looks equal is
 * still written. The first theory seeds the stores, notes WriteCount and the state of the files,
 * repeats one write, and expects both unchanged. The second puts two near-equal values under one
 * key and expects two writes.
 */
using Quarrant.Engine.Storage;
using Quarrant.Game.Storage;

namespace Quarrant.Tests.Storage;

public class UnchangedWritesTests : SaveDirTest
{
    /// <summary>
    /// Gives the length and write time of the database and its -wal file, since in write-ahead mode
    /// a commit reaches the log first. A missing file gives -1 and MinValue, so one that appears or
    /// vanishes counts as a change.
    /// </summary>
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
        // Leaves an item that was held once and then set to 0, unlike "never", which no call here
        // stores.
        items.SetCount("gone", 0);
    }

    private static void Rewrite(string what, SqlitePrefsStore prefs, SqliteItemStore items)
    {
        switch (what)
        {
            case "int": prefs.SetInt("i", 3); break;
            case "float": prefs.SetFloat("f", 0.25f); break;
            case "NaN": prefs.SetFloat("nan", float.NaN); break;
            // Builds a separate string object, so the store has to compare the text and not the
            // reference.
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
        // Read after the second Seed, because that still makes real writes: "gone" goes from 0 to
        // 1 and back.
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
                // 0f == -0f is true although the sign bit differs, so a store comparing with ==
                // would drop this write and stay at 1.
                prefs.SetFloat("k", -0f);
                break;
            case "NaN payloads":
                prefs.SetFloat("k", float.NaN);
                Assert.Equal(1, db.WriteCount);
                // Both values are NaN, and float.Equals calls them equal; only their bits tell
                // them apart.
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
        // One write for each of the two values; the fresh save itself adds nothing to the count.
        Assert.Equal(2, db.WriteCount);
    }
}
