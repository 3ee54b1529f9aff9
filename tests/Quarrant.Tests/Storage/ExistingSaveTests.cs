using Quarrant.Engine.Storage;
using Quarrant.Game.Storage;

namespace Quarrant.Tests.Storage;

/// <summary>
/// A save written by an earlier build of the game (layout 3, <c>Fixtures/save-layout3.db</c>, made with that
/// build's own stores in two sessions: keys of every type and awkward float, items set, raised and removed in a
/// batch, the timed rewards' countdown, three scores on one board and one on another, achievements unlocked,
/// in progress and hidden) opens with every value as it was written, gains the tables of the later layouts and
/// keeps everything else. A count the earlier build let go below 0 reads as 0.
/// </summary>
public class ExistingSaveTests : SaveDirTest
{
    private static readonly DateTime T0 = new(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc);

    public ExistingSaveTests() =>
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Storage", "Fixtures", "save-layout3.db"), SavePath);

    private static PrefValue Bits(int bits) => PrefValue.OfFloat(BitConverter.Int32BitsToSingle(bits));

    private static readonly (string Key, PrefValue Value)[] Keys =
    {
        ("blank", PrefValue.OfText("")),
        ("changedType", PrefValue.OfText("now text")),
        ("currentLevel", PrefValue.OfInt(7)),
        ("high", PrefValue.OfInt(int.MaxValue)),
        ("infinity", PrefValue.OfFloat(float.PositiveInfinity)),
        ("low", PrefValue.OfInt(int.MinValue)),
        ("minusZero", Bits(unchecked((int)0x80000000))),
        ("name", PrefValue.OfText("Zoë 🧮")),
        ("nan", Bits(unchecked((int)0xFFC00000))),
        ("nanPayload", Bits(0x7FC00123)),
        ("nul", PrefValue.OfText("a\0b")),
        ("tiny", Bits(1)),
        ("volume", PrefValue.OfFloat(0.35f)),
    };

    /// <summary>Every row of every table and the file's layout, as a second program reads them.</summary>
    private List<string> FileContents()
    {
        var lines = new List<string>();
        using var c = SaveFileReader.Open(SavePath);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT name, sql FROM sqlite_master ORDER BY name";
        var tables = new List<string>();
        using (var r = cmd.ExecuteReader())
            while (r.Read())
            {
                lines.Add($"{r.GetString(0)}: {(r.IsDBNull(1) ? "" : r.GetString(1))}");
                if (!r.IsDBNull(1) && r.GetString(1).StartsWith("CREATE TABLE", StringComparison.Ordinal)) tables.Add(r.GetString(0));
            }
        var rows = new List<string>();
        foreach (var table in tables)
        {
            cmd.CommandText = $"SELECT * FROM {table}";
            using var r = cmd.ExecuteReader();
            while (r.Read())
                rows.Add(table + ": " + string.Join(" | ", Enumerable.Range(0, r.FieldCount).Select(i => r.IsDBNull(i) ? "NULL" : $"{r.GetValue(i)}")));
        }
        rows.Sort(StringComparer.Ordinal);
        return [.. lines, .. rows];
    }

    [Fact]
    public void Every_value_of_the_save_reads_as_it_was_written()
    {
        using var db = Open();
        Assert.True(db.IsDurable);

        var prefs = new SqlitePrefsStore(db).Snapshot();
        Assert.Equal(Keys.Select(k => k.Key), prefs.Select(p => p.Key));
        foreach (var (key, expected) in Keys)
        {
            var value = prefs.Single(p => p.Key == key).Value;
            Assert.Equal(expected.Type, value.Type);
            Assert.Equal((expected.IntValue, expected.TextValue), (value.IntValue, value.TextValue));
            Assert.Equal(BitConverter.SingleToInt32Bits(expected.FloatValue), BitConverter.SingleToInt32Bits(value.FloatValue));
        }

        Assert.Equal(new[] { KeyValuePair.Create("coins", 1234), KeyValuePair.Create("zk.bombs", 3) },
            new SqliteItemStore(db).Snapshot());
        Assert.Empty(new SqlitePendingPlayStore(db).Snapshot());

        Assert.Equal(new SavedTimer(639_079_488_145_166_673, 639_079_488_125_166_673, 4), new SqliteTimerStore(db).Get("timedRewards"));

        var service = new SqliteGameServiceStore(db);
        Assert.Equal(new[] { "leaderboard_high_score", "other" }, service.Boards());
        Assert.Equal(new[] { new ScoreRecord(12000, T0.AddSeconds(1)), new ScoreRecord(300, T0), new ScoreRecord(300, T0.AddSeconds(2)) },
            service.Scores("leaderboard_high_score"));
        Assert.Equal(new[] { new ScoreRecord(-20, T0.AddSeconds(3)) }, service.Scores("other"));
        Assert.Equal(new[]
        {
            new AchievementRecord("achievement_novice", 1, true, T0.AddMinutes(5), true),
            new AchievementRecord("achievement_novice_gamer", 0, false, null, false),
            new AchievementRecord("achievement_rookie", 3, true, T0.AddMinutes(6), true),
        }, service.Achievements());

        Assert.Equal([DebtLine], Log.Lines);
    }

    private static readonly string DebtLine = "save: table 'items': the count of 'debt' is -2, below 0; it counts 0";

    [Fact]
    public void Opening_and_changing_it_keeps_its_mark_and_every_other_row_and_adds_the_newer_tables_empty()
    {
        var before = FileContents();

        using (var db = Open())
        {
            new SqlitePrefsStore(db).Write(p =>
            {
                p.SetInt("currentLevel", 8);
                new SqliteItemStore(db).Increase("coins", 1);
            });
        }

        Assert.Equal(GameSave.ApplicationId, Pragma(SavePath, "application_id"));
        // Brought up to the layout of this build: the tables it lacked were made, empty.
        Assert.Equal(GameSave.CreateSchema().Version, Pragma(SavePath, "user_version"));
        var after = FileContents();
        // Everything as it was but the two changes, and the tables that came later, empty: the plays under way
        // (layout 4), the finished runs, the replays and the daily bests (layout 5).
        SaveTable[] added = [new PendingPlaysTable(), new RunsTable(), new ReplaysTable(), new DailyTable()];
        Assert.Equal(
            before.Select(l => l.Replace("prefs: currentLevel | 0 | 7 |", "prefs: currentLevel | 0 | 8 |").Replace("items: coins | 1234", "items: coins | 1235"))
                .Concat(added.Select(t => $"{t.Name}: {t.CreateStatement.Replace(" IF NOT EXISTS", "")}"))
                // A primary key of whole numbers is the row's own id in SQLite; any other has an index of its own.
                .Concat(added.Where(t => t.Columns.Any(c => c.Key && c.Type != "INTEGER")).Select(t => $"sqlite_autoindex_{t.Name}_1: "))
                .Order(StringComparer.Ordinal),
            after.Order(StringComparer.Ordinal));
        Assert.Contains("prefs: currentLevel | 0 | 8 | NULL | NULL", after);
        Assert.Equal([DebtLine], Log.Lines);
        Assert.Empty(Directory.GetFiles(Dir, "save.db.*-*"));
    }
}
