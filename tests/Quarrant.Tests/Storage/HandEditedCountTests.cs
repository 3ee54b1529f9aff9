using Quarrant.Game.Progress;
using Quarrant.Hosting;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Storage;

/// <summary>
/// Item counts edited by hand in the save file: one below 0 counts 0, one beyond the largest count counts the
/// largest, each said once in the log, and the game plays on with them.
/// </summary>
public sealed class HandEditedCountTests : SaveDirTest
{
    [Theory]
    [InlineData("-5", 0, "the count of 'coins' is -5, below 0; it counts 0")]
    [InlineData("-99999999999", 0, "the count of 'coins' is -99999999999, below 0; it counts 0")]
    [InlineData("99999999999", int.MaxValue, "the count of 'coins' is 99999999999, beyond the largest count; it counts 2147483647")]
    [InlineData("1e30", int.MaxValue, "the count of 'coins' is 1E+30, beyond the largest count; it counts 2147483647")]
    [InlineData("2147483647", int.MaxValue, null)]
    [InlineData("12", 12, null)]
    public void A_count_out_of_range_reads_as_the_nearest_count_there_is_with_one_line(string stored, int counts, string? said)
    {
        Session((_, items) => { items.SetCount("coins", 1); items.SetCount("zk.bombs", 2); });
        RawSql(SavePath, $"UPDATE items SET count = {stored} WHERE id = 'coins'");

        using var h = new Headless(new HostOptions { DataDir = Dir, FirstScene = SceneNames.Inventory });
        h.Frames(3);
        Assert.Equal(counts, h.Items.GetCount("coins"));
        Assert.Equal(2, h.Items.GetCount("zk.bombs"));
        Assert.Equal(said == null ? [] : ["save: table 'items': " + said], h.Log.Lines);
        Assert.Equal(0, h.World.ErrorCount);
    }
}
