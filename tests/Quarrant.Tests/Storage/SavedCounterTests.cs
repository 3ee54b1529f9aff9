/*
 * Checks that Increase on the in-memory key store clamps at both ends of the int range instead of
 * wrapping round.
 */
using Quarrant.Engine.Storage;

namespace Quarrant.Tests.Storage;

/// <summary>Counters the game increases stop at the ends of the int range.</summary>
public class SavedCounterTests
{
    /// <summary>
    /// int.MaxValue - 5 plus 20 would pass the top by 15 and stops there; int.MinValue + 1 less 5
    /// stops at the bottom.
    /// </summary>
    [Theory]
    [InlineData(0, 20, 20)]
    [InlineData(int.MaxValue - 5, 20, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MinValue + 1, -5, int.MinValue)]
    [InlineData(-3, 3, 0)]
    public void IncreaseSaturates(int start, int by, int expected)
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetInt("coins", start);
        Assert.Equal(expected, prefs.Increase("coins", by));
        Assert.Equal(expected, prefs.GetInt("coins"));
    }

    [Fact]
    public void AKeyOfAnotherTypeCountsFromZero()
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetString("coins", "lots");
        Assert.Equal(5, prefs.Increase("coins", 5));
        Assert.Equal(PrefValue.OfInt(5), prefs.Snapshot().Single().Value);
    }
}
