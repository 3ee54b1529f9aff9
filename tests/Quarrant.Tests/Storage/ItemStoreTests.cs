/*
 * Checks the item store on its own, next to saved keys of the same name, and across restarts.
 * Behaviour that the memory and SQLite stores must share runs as theories over a kind name, which
 * Make turns into a store. Tests about the file use sessions instead, each of which opens and
 * closes the save.
 */
using System.Globalization;
using Quarrant.Engine.Storage;
using Quarrant.Game.Storage;

namespace Quarrant.Tests.Storage;

/// <summary>The item store: items apart from saved keys, counts after a restart, and what the file and memory stores share.</summary>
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
            // A saved key set to 0 still exists, whereas an item at 0 is gone from the snapshot;
            // the next session checks both.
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
            // Going back to 0 must also remove the row written a line earlier, or 'sold' would
            // return on reopening.
            items.SetCount("sold", 0);
        });

        Session((_, items) =>
        {
            Assert.True(items.Has("theme.dark"));
            Assert.False(items.Has("sold"));
            Assert.False(items.Has("debt"));
            Assert.Equal("2", items.GetCountText("hint"));
            // A count below 0 is kept while the run lasts, but is read as 0 when the save opens again.
            Assert.Equal(
                new[] { KeyValuePair.Create("Bomb", 4), KeyValuePair.Create("hint", 2), KeyValuePair.Create("theme.dark", 1) },
                items.Snapshot());
        });
        Assert.Contains("the count of 'debt' is -2, below 0; it counts 0", Assert.Single(Log.Lines));
    }

    public static TheoryData<string> Stores => new() { "memory", "sqlite" };

    /// <summary>
    /// Make hands out only the store, so the databases behind it are remembered here for Dispose to
    /// close.
    /// </summary>
    private readonly List<SaveDatabase> _open = new();

    private IItemStore Make(string kind)
    {
        if (kind == "memory") return new MemoryItemStore();
        var db = Open();
        _open.Add(db);
        return new SqliteItemStore(db);
    }

    /// <summary>
    /// The first case would be 2147483646 + 5, which wraps to a negative number in plain int
    /// arithmetic; the count has to stop at 2147483647 instead. The negative case mirrors it, and
    /// 10 - 10 covers landing on 0.
    /// </summary>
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
        // A negative count is still listed while the run lasts; only 0 drops the item from the
        // snapshot.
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
            // Restored even when an assertion throws, so that later code on this thread doesn't
            // run under the Swedish culture.
            CultureInfo.CurrentCulture = saved;
        }
    }

    public override void Dispose()
    {
        // The databases close before the base class deletes the directory, since some systems
        // refuse to delete a file that is still open.
        foreach (var db in _open) db.Dispose();
        base.Dispose();
    }
}
