using Quarrant.Engine.Storage;
using Quarrant.Game.Storage;

namespace Quarrant.Game.Progress;

// The run behind the result: kept in the finished runs, with its replay, in the result's own change of the save.
public sealed partial class LevelCompleted
{
    private LevelRunRecorder? Recorder => World.Services.Get<LevelRunRecorder>();

    /// <summary>
    /// Keeps the run that led here, if the level recorded one with these very figures: its replay among the
    /// kept replays and its row among the finished runs. Returns the row; none when the screen was opened
    /// without a run (straight from the command line) or the save keeps no records.
    /// </summary>
    private FinishedRunRecord? KeepRun(IPrefsStore prefs, ResultOutcome outcome, int stars)
    {
        var replay = Recorder?.TakeFinished();
        var records = World.Services.Get<IPlayRecords>();
        if (replay == null || records == null || !IsThisResult(replay.Outcome)) return null;
        var o = replay.Outcome;
        var kept = records.AddReplay(new ReplayRecord
        {
            RecordedUtc = World.Clock.UtcNow,
            Kind = o.Kind,
            Level = o.Level,
            Day = o.Day,
            Total = _scoreTotal,
            Seconds = replay.Tape.Seconds,
            GameVersion = replay.GameVersion,
            Body = ReplayCodec.Encode(replay),
        });
        _replayId = kept.Id;
        return records.AddRun(new FinishedRunRecord
        {
            PlayedUtc = World.Clock.UtcNow,
            Kind = o.Kind,
            Level = o.Level,
            Day = o.Day,
            Outcome = outcome,
            Abandoned = prefs.GetInt(PrefKeys.MatchAbandoned) == 1,
            Score = _score,
            Points = _points,
            Target = _target,
            Bonus = _bonus,
            Total = _scoreTotal,
            Stars = stars,
            Figures = o.Figures,
            ReplayId = kept.Id,
        });
    }

    /// <summary>The recorded run is the one whose figures the level saved for this screen.</summary>
    private bool IsThisResult(ReplayOutcome o) =>
        o.Finished && o.Score.Equals(_score) && o.Points.Equals(_points) && o.Target == _target && o.MoveCount == _moveCount &&
        o.Bonus.Equals(_savedBonus) && (o.Kind == RunKind.Endless) == (Prefs.GetInt(PrefKeys.EndlessMode) == 1) &&
        (o.Kind == RunKind.Daily) == IsDaily;

    /// <summary>Lets go of the replays no longer kept, in the result's change.</summary>
    private void Prune(IPrefsStore prefs)
    {
        if (World.Services.Get<IPlayRecords>() is { } records) ReplayKeeping.Prune(records, prefs, DailyChallenge.Today(World.Clock));
    }
}
