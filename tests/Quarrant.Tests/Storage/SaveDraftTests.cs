using System.Diagnostics;
using Quarrant.Engine.Storage;

namespace Quarrant.Tests.Storage;

/// <summary>
/// A new save is made as a draft beside save.db and moved into place whole. A draft left by a copy of the game
/// that ended while it made one is removed as the game starts; one that a running copy is making is left alone.
/// </summary>
public sealed class SaveDraftTests : SaveDirTest
{
    /// <summary>The id of a process that has ended.</summary>
    private static int EndedProcess()
    {
        using var p = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        p.WaitForExit();
        return p.Id;
    }

    private string Draft(int pid, string suffix = "") => $"{SavePath}.new.{pid}.0123456789abcdef{suffix}";

    [Fact]
    public void A_draft_of_an_ended_copy_goes_with_its_logs_and_a_running_copys_draft_stays()
    {
        var ended = EndedProcess();
        foreach (var suffix in new[] { "", "-wal", "-shm" }) File.WriteAllText(Draft(ended, suffix), "half made");
        File.WriteAllText(Draft(Environment.ProcessId), "being made");

        using (var db = Open())
        {
            Assert.True(db.IsDurable);
            Assert.Empty(Log.Lines);
        }
        Assert.Equal([Path.GetFileName(Draft(Environment.ProcessId))],
            Directory.GetFiles(Dir, SaveDatabase.FileName + ".new.*").Select(Path.GetFileName));
    }

    [Fact]
    public void A_save_db_left_empty_by_an_older_version_is_replaced_by_a_whole_save()
    {
        File.WriteAllBytes(SavePath, []);
        using (var db = Open())
        {
            Assert.True(db.IsDurable);
            new Quarrant.Game.Storage.SqliteItemStore(db).SetCount("coins", 3);
        }
        Assert.Equal(Quarrant.Game.Storage.GameSave.ApplicationId, Pragma(SavePath, "application_id"));
        Assert.Empty(Directory.GetFiles(Dir).Select(Path.GetFileName).Where(n => n!.StartsWith(SaveDatabase.FileName + ".", StringComparison.Ordinal)));
        Assert.Empty(Log.Lines);
    }
}
