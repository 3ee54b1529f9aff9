/*
 * Exercises SaveSchema and RecordTable through a small notes table that exists in two layouts.
 * Layout1 and Layout2 build the schemas, Open hands one to SaveDatabase, and Notes fetches the
 * table back from the opened database. The migration tests write a file in the old layout or plant
 * one with raw SQL, open it with Layout2, and check the records, the version on disk and how often
 * the step ran. The others cover batches shared with the saved keys, how the version number is
 * derived, and schemas that must be refused.
 */
using Microsoft.Data.Sqlite;
using Quarrant.Engine.Storage;
using Quarrant.Game.Storage;

namespace Quarrant.Tests.Storage;

/// <summary>
/// A table a game adds to its save (here: notes, which a later layout gives a "pinned" column), and the steps
/// that bring older files up to date.
/// </summary>
public class SaveSchemaTests : SaveDirTest
{
    /// <summary>
    /// Becomes the file's application_id, as the first test reads back. It must not be 0, which
    /// SaveSchema refuses because an unmarked file has that value.
    /// </summary>
    private const int Mark = 0x54455354;

    /// <summary>Notes by id; layout 2 gives them a pinned flag.</summary>
    private sealed class NotesTable(bool pinned) : RecordTable<string, (string Body, bool Pinned)>("notes", 1,
        pinned ? [new("id", "TEXT", true), new("body", "TEXT"), new("pinned", "INTEGER")] : [new("id", "TEXT", true), new("body", "TEXT")],
        StringComparer.Ordinal, StringComparer.Ordinal)
    {
        /// <summary>
        /// Fills the dictionary and returns how many rows it could not use. The query names the
        /// pinned column only in layout 2, because SQLite would reject it on a table that lacks it.
        /// </summary>
        protected override int ReadRows(SaveTransaction tx, Dictionary<string, (string, bool)> records)
        {
            int skipped = 0;
            foreach (var row in tx.Query(pinned ? "SELECT id, body, pinned FROM notes" : "SELECT id, body FROM notes"))
            {
                // A row whose id or body is NULL or not text is counted as skipped instead of
                // failing the load. The row[2] test runs only when pinned is set, since the layout
                // 1 query returns two columns; a NULL or 0 there reads as not pinned.
                if (row[0] is string id && row[1] is string body) records[id] = (body, pinned && row[2] is long p && p != 0);
                else skipped++;
            }
            return skipped;
        }

        /// <summary>
        /// INSERT OR REPLACE lets one statement serve both a new id and a changed note. The flag
        /// goes in as 1 or 0, which ReadRows gets back as a long.
        /// </summary>
        protected override void WriteRow(SaveTransaction tx, string id, (string Body, bool Pinned) note)
        {
            if (pinned)
                tx.Execute("INSERT OR REPLACE INTO notes(id, body, pinned) VALUES ($id, $body, $pinned)", ("$id", id), ("$body", note.Body), ("$pinned", note.Pinned ? 1 : 0));
            else
                tx.Execute("INSERT OR REPLACE INTO notes(id, body) VALUES ($id, $body)", ("$id", id), ("$body", note.Body));
        }

        protected override void DeleteRow(SaveTransaction tx, string id) => tx.Execute("DELETE FROM notes WHERE id = $id", ("$id", id));
    }

    /// <summary>
    /// Counts the runs of the layout 2 step across all openings in one test; xUnit makes a new
    /// instance of the class for each test, so it starts at 0.
    /// </summary>
    private int _steps;

    /// <summary>
    /// Builds a new schema at each call, which reopening needs: a schema that has been opened once
    /// is refused the second time.
    /// </summary>
    private SaveSchema Layout1() => new SaveSchema(Mark).Add(new NotesTable(pinned: false));

    /// <summary>Layout 2: the step adds the column where it is missing and pins the notes that say "!".</summary>
    private SaveSchema Layout2(Action? during = null) => new SaveSchema(Mark).Add(new NotesTable(pinned: true))
        .Migrate(2, "notes get a pinned flag", tx =>
        {
            _steps++;
            // SQLite fails an ALTER TABLE that adds an existing column, so the check lets the step
            // pass over a file that already has it.
            if (!tx.Columns("notes").Any(c => c.Name == "pinned"))
                tx.Execute("ALTER TABLE notes ADD COLUMN pinned INTEGER");
            // Sets the flag on every row, whatever it held: "urgent!" ends in an exclamation mark
            // and gets 1, "plain" gets 0.
            tx.Execute("UPDATE notes SET pinned = (body LIKE '%!')");
            // Runs last, so an exception thrown here arrives when the table has already been
            // altered and updated.
            during?.Invoke();
        });

    private SaveDatabase Open(SaveSchema schema) => SaveDatabase.Open(Dir, schema, Log, () => FixedNow);

    private static NotesTable Notes(SaveDatabase db) => db.Schema.Table<NotesTable>();

    [Fact]
    public void A_table_of_the_games_own_keeps_its_records_and_shares_the_batch_of_the_saved_keys()
    {
        using (var db = Open(Layout1()))
        {
            var prefs = new SqlitePrefsStore(db);
            prefs.Write(p =>
            {
                // The notes written inside the callback join the batch of the keys, so all five
                // calls count as one write. "gone" is put and removed within it and leaves no
                // record.
                p.SetInt("notes", 2);
                Notes(db).Put("a", ("first", false));
                Notes(db).Put("b", ("second", false));
                Notes(db).Put("gone", ("third", false));
                Notes(db).Remove("gone");
            });
            Assert.Equal(1, db.WriteCount);
            // The exception must undo both stores, in memory as well as on disk: "c" is not added,
            // "a" is not removed, the write count stays at 1, and the key still reads 2 after
            // reopening.
            Assert.Throws<InvalidOperationException>(() => prefs.Write(p =>
            {
                p.SetInt("notes", 3);
                Notes(db).Put("c", ("lost", false));
                Notes(db).Remove("a");
                throw new InvalidOperationException("halfway");
            }));
            Assert.Equal(new[] { "a", "b" }, Notes(db).Snapshot().Select(n => n.Key));
            Assert.Equal(1, db.WriteCount);
        }

        using (var db = Open(Layout1()))
        {
            Assert.Equal(2, new SqlitePrefsStore(db).GetInt("notes"));
            Assert.Equal(new[] { KeyValuePair.Create("a", ("first", false)), KeyValuePair.Create("b", ("second", false)) }, Notes(db).Snapshot());
        }
        Assert.Equal(Mark, Pragma(SavePath, "application_id"));
        Assert.Equal(1, Pragma(SavePath, "user_version"));
        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void A_step_runs_once_when_an_older_file_opens_and_its_records_read_in_the_new_layout()
    {
        using (var db = Open(Layout1()))
        {
            new SqlitePrefsStore(db).SetString("name", "Ada");
            Notes(db).Put("a", ("plain", false));
            Notes(db).Put("b", ("urgent!", false));
        }

        using (var db = Open(Layout2()))
        {
            Assert.True(db.IsDurable);
            Assert.Equal(1, _steps);
            Assert.Equal("Ada", new SqlitePrefsStore(db).GetString("name"));
            Assert.Equal(new[] { KeyValuePair.Create("a", ("plain", false)), KeyValuePair.Create("b", ("urgent!", true)) }, Notes(db).Snapshot());
            // Pinned although its body has no "!", so a second run of the step would unpin it; the
            // next opening checks this record as well as the step count.
            Notes(db).Put("c", ("new", true));
        }
        Assert.Equal(2, Pragma(SavePath, "user_version"));

        using (var db = Open(Layout2()))
            Assert.True(Notes(db).TryGet("c", out var c) && c.Pinned);
        Assert.Equal(1, _steps);
        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void A_step_that_meets_a_file_which_already_has_its_change_does_no_harm()
    {
        // Unmarked, so of no layout yet, but with the pinned column already there.
        RawSql(SavePath, "CREATE TABLE notes(id TEXT PRIMARY KEY, body TEXT, pinned INTEGER); INSERT INTO notes VALUES ('a', 'hi!', 0)");

        using (var db = Open(Layout2()))
        {
            Assert.True(db.IsDurable);
            // The planted flag was 0, so reading true shows that the step's UPDATE ran even though
            // its ALTER was not needed.
            Assert.Equal(("hi!", true), Notes(db).GetOrDefault("a", default));
        }
        Assert.Equal(1, _steps);
        Assert.Equal(2, Pragma(SavePath, "user_version"));
        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void A_step_that_fails_leaves_the_file_exactly_as_it_was_and_the_run_keeps_nothing()
    {
        using (var db = Open(Layout1())) Notes(db).Put("a", ("plain", false));
        // Taken after the layout 1 database is closed, so that the file is at rest when its bytes
        // are read.
        var original = File.ReadAllBytes(SavePath);

        // The step breaks after its ALTER and UPDATE, so equal bytes afterwards mean that both
        // were rolled back, not merely that nothing had begun.
        using (var db = Open(Layout2(during: () => throw new InvalidOperationException("the step broke"))))
        {
            Assert.False(db.IsDurable);
            // Note "a" is still in the file, but a run that could not bring the file up to date
            // starts with empty tables.
            Assert.Empty(Notes(db).Snapshot());
        }

        Assert.Contains("the step broke", Assert.Single(Log.Lines));
        Assert.Equal(original, File.ReadAllBytes(SavePath));
        Assert.Equal(1, Pragma(SavePath, "user_version"));
        Assert.Empty(Directory.GetFiles(Dir, "save.db.*-*"));
    }

    [Fact]
    public void The_layout_is_the_newest_table_or_step_of_the_schema()
    {
        // An empty schema counts as layout 1. The notes table names layout 1 in both schemas, so
        // it is the step to 2 that lifts Layout2 to version 2.
        Assert.Equal(1, new SaveSchema(Mark).Version);
        Assert.Equal(1, Layout1().Version);
        Assert.Equal(2, Layout2().Version);
        // The game's layouts: the game service's tables came with 2, the timers with 3, the plays under way with 4,
        // the finished runs, the replays and the daily bests with 5.
        Assert.Equal(5, GameSave.CreateSchema().Version);
        Assert.Equal(["prefs", "items", "timers", "scores", "achievements", "pending_plays", "runs", "replays", "daily"], GameSave.CreateSchema().Tables.Select(t => t.Name));
    }

    public static TheoryData<string> Mistakes => new()
    {
        "two tables of one name", "a name that is not plain", "a column name that is not plain", "no columns", "a step to layout 1",
        "two steps to one layout", "the mark of an unmarked file", "a schema opened twice", "a table added after opening", "a table read before opening",
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void Mistakes_in_a_schema_are_refused_where_they_are_made(string mistake)
    {
        // The switch only picks a delegate; the mistake itself is made inside Record.Exception,
        // which catches what a constructor or a call throws.
        Action act = mistake switch
        {
            "two tables of one name" => () => Layout1().Add(new NotesTable(pinned: true)),
            "a name that is not plain" => () => new BadTable("notes; DROP TABLE prefs", [new("id", "TEXT", true)]),
            "a column name that is not plain" => () => new BadTable("notes", [new("id)", "TEXT", true)]),
            "no columns" => () => new BadTable("notes", []),
            "a step to layout 1" => () => Layout1().Migrate(1, "", _ => { }),
            "two steps to one layout" => () => Layout2().Migrate(2, "", _ => { }),
            "the mark of an unmarked file" => () => new SaveSchema(0),
            "a schema opened twice" => () =>
            {
                var schema = Layout1();
                using var first = Open(schema);
                // Uses another directory, so the refusal can only come from the reused schema and
                // not from two databases sharing one file.
                using var second = SaveDatabase.Open(Path.Combine(Dir, "other"), schema, Log);
            },
            "a table added after opening" => () =>
            {
                var schema = new SaveSchema(Mark);
                using var db = Open(schema);
                schema.Add(new NotesTable(pinned: false));
            },
            _ => () => new NotesTable(pinned: false).Snapshot(),
        };
        var e = Record.Exception(act);
        // Either kind of exception will do, as some mistakes lie in an argument and others in the
        // order of calls. The message names the case, and says so when nothing was thrown.
        Assert.True(e is ArgumentException or InvalidOperationException, $"{mistake}: {e?.GetType().Name ?? "nothing thrown"}");
    }

    /// <summary>
    /// Carries a bad name or column list into the RecordTable constructor. That constructor is
    /// expected to throw, so the row methods have nothing to do.
    /// </summary>
    private sealed class BadTable(string name, SaveColumn[] columns) : RecordTable<string, int>(name, 1, columns, StringComparer.Ordinal)
    {
        protected override int ReadRows(SaveTransaction tx, Dictionary<string, int> records) => 0;
        protected override void WriteRow(SaveTransaction tx, string key, int record) { }
    }
}
