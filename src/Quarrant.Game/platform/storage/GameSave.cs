using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;

namespace Quarrant.Game.Storage;

/// <summary>
/// The game's save file: its mark, and the tables it holds besides the saved keys. The layouts so far:
/// 1 the saved keys and the items, 2 added the game service's scores and achievements, 3 the timers,
/// 4 the plays under way (a stake paid, its prize not yet), 5 the finished
/// runs, the kept replays and the daily challenge's bests.
/// A new table of the game is a <see cref="RecordTable{TKey, TValue}"/> with the next layout as its
/// <c>Since</c>, added here; a change to a table that is already there adds a step with
/// <see cref="SaveSchema.Migrate"/> as well.
/// </summary>
public static class GameSave
{
    /// <summary>Marks the file as this game's save, in SQLite's <c>application_id</c> ("QRNT").</summary>
    public const int ApplicationId = 0x51524E54;

    /// <summary>A schema with fresh tables, for one save.</summary>
    public static SaveSchema CreateSchema() => new SaveSchema(ApplicationId)
        .Add(new ItemsTable())
        .Add(new TimersTable())
        .Add(new ScoresTable())
        .Add(new AchievementsTable())
        .Add(new PendingPlaysTable())
        .Add(new RunsTable())
        .Add(new ReplaysTable())
        .Add(new DailyTable());

    /// <summary>Opens (or creates) the game's save in <paramref name="dataDir"/>; see <see cref="SaveDatabase.Open(string, SaveSchema, ILog)"/>.</summary>
    public static SaveDatabase Open(string dataDir, ILog log) => SaveDatabase.Open(dataDir, CreateSchema(), log);
}
