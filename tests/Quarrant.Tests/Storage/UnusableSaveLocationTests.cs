using Quarrant.Engine.Storage;
using Quarrant.Game.Storage;

namespace Quarrant.Tests.Storage;

public class UnusableSaveLocationTests : SaveDirTest
{
    [Fact]
    public void ADataDirectoryThatCannotExistFallsBackToMemory()
    {
        string blocker = Path.Combine(Dir, "a-file");
        File.WriteAllText(blocker, "in the way");

        using var db = OpenAt(Path.Combine(blocker, "quarrant"), Log);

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
