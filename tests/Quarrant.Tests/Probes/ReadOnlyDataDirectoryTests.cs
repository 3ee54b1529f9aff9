using System.Text.Json;
using Quarrant.Game.Services;

namespace Quarrant.Tests.Probes;

/// <summary>
/// A data directory the game may read but not write (its permissions, or a read-only medium): the save is read
/// as it stands and shown, changes stay in memory, the player is told progress is not kept, the file is never
/// touched, and a run that changed something ends with exit 1 and one line saying so. The game runs as a user
/// the directory is not writable for: the tests' own when they don't run as root, else "nobody" (setpriv).
/// </summary>
public sealed class ReadOnlyDataDirectoryTests : ProbeTest
{
    private const UnixFileMode ReadOnlyDir = UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
    private const UnixFileMode ReadOnlyFile = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    private const UnixFileMode Open = ReadOnlyDir | UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;

    private string Data => Path.Combine(Dir, "data");
    private string Out => Path.Combine(Dir, "out");
    private string Settings => Path.Combine(Dir, "settings.json");

    public ReadOnlyDataDirectoryTests()
    {
        File.WriteAllText(Settings, "{}");
        Directory.CreateDirectory(Out);
        // The user the game runs as reads the settings and writes its dump here.
        File.SetUnixFileMode(Dir, ReadOnlyDir);
        File.SetUnixFileMode(Out, Open);
        File.SetUnixFileMode(Settings, ReadOnlyFile | UnixFileMode.UserWrite);
    }

    /// <summary>A run of the game that may not write <see cref="Data"/>.</summary>
    private (int Exit, string Log, JsonElement Dump) RunWithout(params string[] args) => RunWithout(filesToo: true, args);

    /// <param name="filesToo">The files in it can't be written either; else only the directory (no file can be made there).</param>
    private (int Exit, string Log, JsonElement Dump) RunWithout(bool filesToo, params string[] args)
    {
        var dump = Path.Combine(Out, "dump-" + Guid.NewGuid().ToString("N") + ".json");
        foreach (var path in Directory.EnumerateFileSystemEntries(Data)) File.SetUnixFileMode(path, filesToo ? ReadOnlyFile : Open & ~(UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute));
        File.SetUnixFileMode(Data, ReadOnlyDir);
        try
        {
            string[] launcher = Environment.IsPrivilegedProcess ? ["setpriv", "--reuid=65534", "--regid=65534", "--clear-groups", "--"] : [];
            using var game = new ChildProcess(ChildProcess.Game,
                ["--headless", "--data-dir", Data, "--settings", Settings, "--dump", dump, "--seed", "2", .. args],
                new Dictionary<string, string?> { ["HOME"] = Out, ["XDG_CONFIG_HOME"] = Out },
                launcher: launcher);
            var exit = game.WaitForExit();
            Assert.True(File.Exists(dump), "no dump: " + game.Errors);
            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            return (exit, game.Errors, doc.RootElement.Clone());
        }
        finally
        {
            File.SetUnixFileMode(Data, Open);
            foreach (var path in Directory.EnumerateFileSystemEntries(Data)) File.SetUnixFileMode(path, Open);
        }
    }

    private void FirstRun(params string[] args)
    {
        using var game = new ChildProcess(ChildProcess.Game, ["--headless", "--frames", "2", "--data-dir", Data, "--settings", Settings, .. args]);
        Assert.Equal(0, game.WaitForExit());
    }

    private static string Items(JsonElement dump) =>
        string.Join(" ", dump.GetProperty("items").EnumerateObject().Select(p => $"{p.Name}={p.Value.GetInt32()}"));

    private static bool Shows(JsonElement dump, string text) =>
        dump.GetProperty("objects").EnumerateArray().Any(o => o.TryGetProperty("text", out var t) && t.ValueKind == JsonValueKind.String && t.GetString() == text);

    private byte[] SaveBytes() => File.ReadAllBytes(Path.Combine(Data, "save.db"));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_save_that_can_only_be_read_is_shown_as_it_stands_and_a_run_that_changes_nothing_exits_0(bool filesToo)
    {
        FirstRun("--item", "coins=5");
        var before = SaveBytes();

        var (exit, log, dump) = RunWithout(filesToo, "--frames", "5");

        Assert.Equal("coins=5", Items(dump));
        Assert.True(Shows(dump, PlayerNotices.ProgressNotKept), "the player is not told that progress is not kept");
        Assert.Contains("can be read but not written", log);
        Assert.DoesNotContain("could not be written", log);
        Assert.Equal(0, exit);
        Assert.Equal(before, SaveBytes());
    }

    [Fact]
    public void Changes_are_kept_while_the_run_lasts_and_the_run_ends_with_1_and_one_line_for_what_was_not_kept()
    {
        FirstRun("--item", "coins=500");
        var before = SaveBytes();
        var script = Path.Combine(Out, "play.txt");
        File.WriteAllText(script, "0.5 press PlayButton\n");

        var (exit, log, dump) = RunWithout("--scene", "Bonus Game", "--input", script, "--frames", "400");

        // The play took its coins and paid its prize, in memory.
        var coins = dump.GetProperty("items").GetProperty("coins").GetInt32();
        Assert.InRange(coins, 400, 550);
        Assert.True(dump.GetProperty("items").EnumerateObject().Count() == 2 || coins > 400, "the play paid no prize: " + Items(dump));
        Assert.Equal(1, exit);
        var lost = log.Split('\n').Where(l => l.Contains("could not be written")).ToList();
        Assert.Single(lost);
        Assert.Contains("can be read but not written", lost[0]);
        Assert.Equal(before, SaveBytes());
    }

    [Fact]
    public void A_save_of_the_earlier_layout_that_can_only_be_read_is_read_as_it_stands_and_left_at_its_layout()
    {
        Directory.CreateDirectory(Data);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Storage", "Fixtures", "save-layout3.db"), Path.Combine(Data, "save.db"));
        var before = SaveBytes();

        var (_, log, dump) = RunWithout("--frames", "3");

        Assert.Equal("coins=1234 zk.bombs=3", Items(dump));
        Assert.Equal(7, dump.GetProperty("prefs").GetProperty("currentLevel").GetProperty("value").GetInt32());
        Assert.Contains("can be read but not written", log);
        Assert.Equal(before, SaveBytes());
    }
}
