using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;
using Quarrant.Game.Storage;

namespace Quarrant.Tests.Probes;

/// <summary>
/// A first start on a disk with no room for the save leaves nothing half made: no save.db at all (the next start
/// makes a whole one), never an empty or partial file. The disk is made full for the game alone by a limit on
/// the size of the files it writes (RLIMIT_FSIZE, set with the shell's ulimit; SIGXFSZ ignored, so a write
/// past it fails as on a full disk), which needs no special rights. The runtime's W^X double mapping writes a
/// file of its own, so it is turned off for that run.
/// </summary>
public sealed class FullDiskTests : ProbeTest
{
    private string Data => Path.Combine(Dir, "data");
    private string Settings => Path.Combine(Dir, "settings.json");

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(12)]
    [InlineData(24)]
    public void A_first_start_without_room_for_the_save_leaves_no_file_and_the_next_start_makes_a_whole_one(int roomKb)
    {
        File.WriteAllText(Settings, "{}");
        Directory.CreateDirectory(Data);
        using (var full = new ChildProcess(ChildProcess.Game,
            ["--headless", "--frames", "5", "--data-dir", Data, "--settings", Settings, "--item", "coins=5"],
            new Dictionary<string, string?> { ["DOTNET_EnableWriteXorExecute"] = "0" },
            launcher: ["bash", "-c", "trap '' XFSZ; ulimit -f \"$0\" && exec \"$@\"", roomKb.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            // The item it was given could not be kept: said, and the exit code says so.
            Assert.Equal(1, full.WaitForExit());
            Assert.Contains("progress will not be kept", full.Errors);
            Assert.Contains("could not be written", full.Errors);
        }
        // Not even a draft of one.
        Assert.Empty(Directory.GetFiles(Data, SaveDatabase.FileName + "*").Select(f => $"{Path.GetFileName(f)} ({new FileInfo(f).Length} bytes)"));

        using (var next = new ChildProcess(ChildProcess.Game, ["--headless", "--frames", "5", "--data-dir", Data, "--settings", Settings, "--item", "coins=5"]))
        {
            Assert.Equal(0, next.WaitForExit());
            Assert.Equal("", next.Errors);
        }
        var log = new MemoryLog();
        using var db = GameSave.Open(Data, log);
        Assert.True(db.IsDurable);
        Assert.Empty(log.Lines);
        Assert.Equal(5, new SqliteItemStore(db).GetCount("coins"));
    }
}
