using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Engine.UI;
using Quarrant.Game.Platform;
using Quarrant.Game.Screens;
using Quarrant.Game.Services;
using Quarrant.Game.Storage;

namespace Quarrant.Game.Progress;

/// <summary>
/// The results screen. When its scene starts it judges the level just played (won, lost, or an endless run
/// stopped), fills the five rows, starts the music, stores the progress the level map and the records
/// need, and reports the outcome to the analytics tracker, the event service, the leaderboard and the
/// achievements. Afterwards it only waits for one of its two buttons.
/// </summary>
public sealed partial class LevelCompleted : Behaviour
{
    public const string GameName = "QuarrantDuel";
    public static readonly IReadOnlyList<string> RowNames = new[] { "Row1Text", "Row2Text", "Row3Text", "Row4Text", "Row5Text" };

    /// <summary>The button to the top ten of endless runs, shown after every result.</summary>
    public GameObject? endlessScoreButton;
    /// <summary>Music of a completed level or a stopped endless run (looping).</summary>
    public AudioClip? audioCompleted;
    /// <summary>Music of a missed target (looping).</summary>
    public AudioClip? audioNotCompleted;
    /// <summary>The jingle played once over a completed level's music.</summary>
    public AudioClip? audioLevelCompleted;
    /// <summary>The page sent with tracker events: the studio's domain name, from the release's settings.</summary>
    public string gaStudio = "";
    /// <summary>The event category sent with tracker events.</summary>
    public string gaGameName = GameName;

    private int _starsCount = 1;
    private float _score, _points, _bonus, _scoreTotal, _savedBonus;
    private int _target, _moveCount;
    private int _level;
    private long _replayId;

    public ResultOutcome Outcome { get; private set; }
    /// <summary>Stars earned by a won level (1 to 3).</summary>
    public int StarsCount => _starsCount;
    /// <summary>Score plus bonus of this result.</summary>
    public float ScoreTotal => _scoreTotal;
    /// <summary>The replay kept of the run shown (0: none), which "Watch replay" plays.</summary>
    public long ReplayId => _replayId;
    /// <summary>The result was kept before (the screen came back from its replay): it is only shown again.</summary>
    public bool IsReview { get; private set; }

    /// <summary>Plays the fanfare over the music (ducking it); the music's own source when not set.</summary>
    public AudioSource? fanfareSource;

    private AudioSource? Music => GetComponent<AudioSource>();
    private IAnalyticsEvents? Analytics => World.Services.Get<IAnalyticsEvents>();

    protected override void Start() => Evaluate();

    /// <summary>The whole judgement, once, in its fixed order.</summary>
    private void Evaluate()
    {
        var soundOn = Prefs.GetString(PrefKeys.Audio) != PrefKeys.Off;
        if (Music is { } music) music.Enabled = soundOn;
        if (fanfareSource != null) fanfareSource.Enabled = soundOn;

        _score = Figure(PrefKeys.Score);
        _target = Prefs.GetInt(PrefKeys.Target);
        _points = Figure(PrefKeys.Points);
        _bonus = _savedBonus = Figure(PrefKeys.Bonus);
        _moveCount = Prefs.GetInt(PrefKeys.MoveCount);
        _level = Prefs.GetInt(PrefKeys.CurrentLevel);
        // Back from watching the result's replay: the result was kept then, and is only shown now.
        if (ReplayTheatre.Of(World).TakeReview() is { } reviewed)
        {
            IsReview = true;
            _replayId = reviewed;
        }

        if (Prefs.GetInt(PrefKeys.EndlessMode) == 1)
        {
            EndlessStop();
            return;
        }
        if (IsDaily)
        {
            DailyStop();
            return;
        }

        endlessScoreButton?.SetActive(true);
        var won = _points >= _target;
        if (won) ShowWon();
        else ShowLost();
        if (IsReview)
        {
            _scoreTotal = _score + _bonus;
            if (won) _starsCount = Stars(_score);
            return;
        }
        Record(won);
    }

    /// <summary>The result is a daily challenge's (the daily screen started it; endless runs are not).</summary>
    private bool IsDaily => Prefs.GetInt(PrefKeys.DailyMode) == 1 && Prefs.GetInt(PrefKeys.EndlessMode) != 1;

    private void EndlessStop()
    {
        Outcome = ResultOutcome.EndlessStop;
        PlayMusic(audioCompleted);
        endlessScoreButton?.SetActive(true);
        _scoreTotal = _score + _bonus;
        FillRows(EndlessRows(_points, _moveCount, _score, _bonus, _scoreTotal));
        if (IsReview) return;
        Analytics?.LogEvent(LevelEvent, LevelCompletedParameter, EndlessValue);
        // The top ten and the run's records are one change of the save.
        Prefs.Write(p =>
        {
            var run = KeepRun(p, ResultOutcome.EndlessStop, 0);
            HighScores(_scoreTotal, run?.ReplayId ?? 0);
            Prune(p);
        });
    }

    /// <summary>
    /// A daily challenge: shown like an endless run's stop, judged by its total, which may become the day's
    /// best in the daily table. Nothing else is kept: no stars, no record, no top ten, no leaderboard.
    /// </summary>
    private void DailyStop()
    {
        Outcome = ResultOutcome.DailyStop;
        PlayMusic(audioCompleted);
        endlessScoreButton?.SetActive(true);
        // No target, so no bonus: the total is the score.
        _bonus = 0;
        _scoreTotal = _score;
        var day = DailyChallenge.DayOrToday(Prefs.GetString(PrefKeys.DailyDate), World.Clock);
        var records = World.Services.Get<IPlayRecords>();
        var before = records?.Daily(day);
        FillRows(DailyRows(day, _points, _moveCount, _score, IsReview ? ReviewedDayNote(before) : DayNote(_score, before?.Best)));
        if (IsReview) return;
        Analytics?.LogEvent(LevelEvent, LevelCompletedParameter, DailyValue);
        Prefs.Write(p =>
        {
            var run = KeepRun(p, ResultOutcome.DailyStop, 0);
            if (records != null)
            {
                var best = before is { } had && had.Best >= _scoreTotal ? had : new DailyBest(day, _scoreTotal, 0, run?.ReplayId ?? 0);
                records.PutDaily(best with { Plays = (before?.Plays ?? 0) + 1 });
            }
            Prune(p);
        });
    }

    /// <summary>
    /// Back from the run's replay the day's best already counts the run, so what the note said is read back
    /// from it: a best the run set was its day's first run or a new best; any other is the best it did not beat.
    /// </summary>
    private string ReviewedDayNote(DailyBest? day) =>
        day is { } d && d.ReplayId == _replayId ? (d.Plays <= 1 ? FirstDailyRun : NewDailyBest) : DayNote(_score, day?.Best);

    private void ShowWon()
    {
        Outcome = ResultOutcome.Won;
        PlayMusic(audioCompleted);
        if (audioLevelCompleted != null) (fanfareSource ?? Music)?.PlayOneShot(audioLevelCompleted);
        Log.Line("Audio OK");
        _scoreTotal = _score + _bonus;
        FillRows(WonRows(_level, _points, _target, _moveCount, _score, _bonus, _scoreTotal));
    }

    private void ShowLost()
    {
        Outcome = ResultOutcome.Lost;
        PlayMusic(audioNotCompleted);
        FillRows(LostRows(_points, _target, _moveCount, _score));
        // A missed target earns no bonus.
        _bonus = 0;
    }

    /// <summary>
    /// What a judged story level leaves: its progress and the record, then the reports in their order. All of
    /// it is one change of the save, so the result and what the game service keeps of it go to disk together.
    /// </summary>
    private void Record(bool won)
    {
        _scoreTotal = _score + _bonus;
        var best = Figure(PrefKeys.HiScore);
        var record = _scoreTotal > best;
        // The stars go by the score alone; the bonus never adds one.
        if (won) _starsCount = Stars(_score);
        Prefs.Write(p =>
        {
            p.SetInt(PrefKeys.CurrentLevelComplete, won ? 1 : 0);
            p.SetFloat(PrefKeys.ScoreTotal, _scoreTotal);
            p.SetFloat(PrefKeys.HiScoreOld, best);
            if (record) p.SetFloat(PrefKeys.HiScore, _scoreTotal);
            p.SetString(PrefKeys.HiScoreText, record ? PrefKeys.NewRecord : "");
            if (won) p.SetInt(PrefKeys.CurrentLevelCompleteStars, _starsCount);

            if (won)
            {
                Analytics?.LogLevelUp(_level);
                Analytics?.LogEvent(LevelEvent, LevelCompletedParameter, (long)_level);
                logEvent(LevelCategory(_level), "win", _starsCount);
            }
            else
            {
                logEvent(LevelCategory(_level), "lose", 0);
                Analytics?.LogEvent(LevelEvent, LevelNotCompletedParameter, (long)_level);
            }

            PostScoreToLeaderboard(TextFormat.TruncateToLong(_scoreTotal));
            ReportAchievements(_scoreTotal, p.GetInt(PrefKeys.MatchAbandoned));
            KeepRun(p, won ? ResultOutcome.Won : ResultOutcome.Lost, won ? _starsCount : 0);
            Prune(p);
        });
    }

    /// <summary>Stars of a won level's score: 3 from 10000, 2 from 5000, else 1.</summary>
    public static int Stars(float score) => score >= 10000 ? 3 : score >= 5000 ? 2 : 1;

    /// <summary>Puts a total into the top-ten table, with the kept replay of its run (0: none); inside a change of the save it joins that change.</summary>
    public void HighScores(float total, long replayId = 0) => HighScoreTable.Insert(Prefs, total, replayId);

    /// <summary>Back: to the menu after an endless run, to the daily screen after a daily challenge, otherwise to the level map.</summary>
    public void BackButton() =>
        SceneController.LoadLevel(World, Prefs.GetInt(PrefKeys.EndlessMode) == 1 ? SceneNames.MainScene : IsDaily ? SceneNames.DailyScene : SceneNames.LevelSelection, 0f);

    /// <summary>"Watch replay": plays the run's kept replay, and comes back here.</summary>
    public void WatchReplayButton()
    {
        if (_replayId > 0) ReplayTheatre.Of(World).WatchKept(World, _replayId, SceneNames.LevelCompletedScene);
    }

    public void HighScoresButton() => SceneController.LoadLevel(World, SceneNames.HighScoresScene, 0f);

    /// <summary>Sends a tracker event, only while on a local-area network.</summary>
    public void logEvent(string category, string action, int value) =>
        TrackerReports.Send(World, gaStudio, gaGameName, category, action, value);

    private void PlayMusic(AudioClip? clip)
    {
        var music = Music;
        if (music == null || clip == null) return;
        music.clip = clip;
        music.loop = true;
        music.Play();
    }

    private void FillRows(string[] rows)
    {
        for (var i = 0; i < RowNames.Count; i++)
            if (World.FindIncludingInactive(RowNames[i])?.GetComponent<Label>() is { } label) label.text = rows[i];
    }

    /// <summary>
    /// A saved figure. The level only ever stores numbers, so a value that is none (a damaged save) reads
    /// as 0 rather than spreading into the record and the tables.
    /// </summary>
    private float Figure(string key)
    {
        var v = Prefs.GetFloat(key);
        if (float.IsFinite(v)) return v;
        Log.Line($"The saved '{key}' is not a number; it counts as 0.");
        return 0f;
    }

    private static string LevelCategory(int level) => "level_" + TextFormat.I(level);
}
