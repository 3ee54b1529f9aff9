using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Engine.Input;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Storage;
using Quarrant.Engine.UI;
using Quarrant.Game.Platform;
using Quarrant.Game.Scenes;

namespace Quarrant.Game.Progress;

/// <summary>
/// The replay screen: the replay plays in a world of its own, shown above a bar with its progress, the
/// time, pause and the speeds 1 x, 2 x and 4 x. It plays on real time (at the chosen speed), frame by
/// recorded frame, so whatever the speed it plays exactly what was played. Close (or Esc) ends it; when it is
/// over the bar says so and offers it again, and a replay the command line asked for ends the game a moment
/// later. Keys: P pauses and resumes, 1, 2 and 4 set the speed. The replayed level's own buttons are not
/// drawn (<see cref="ReplayWorld.LevelButtons"/>): the bar is what the watcher uses.
/// </summary>
public sealed class ReplayViewer : Behaviour
{
    public static readonly IReadOnlyList<int> Speeds = [1, 2, 4];
    /// <summary>Real seconds the end stays on screen before a command-line replay ends the game.</summary>
    public const float EndHoldSeconds = 1.5f;
    /// <summary>Most recorded frames played in one frame of the screen at 1 x (more at higher speeds); a slow machine watches slower rather than stalls.</summary>
    public const int MostFramesPerFrame = 8;
    /// <summary>Most recorded frames played in one frame when no one watches.</summary>
    public const int UnwatchedFramesPerFrame = 100_000;

    public RectTransform? progressFill;
    public RectTransform? progressTrack;
    public Label? timeText, titleText, noteText, pauseCaption;
    public Image[] speedPlates = [];
    /// <summary>The plate of the note over the replay, shown while there is a note.</summary>
    public GameObject? notePlate;
    /// <summary>The bar; the replay is shown in the screen above it.</summary>
    public RectTransform? bar;
    /// <summary>The frame drawn round the replay.</summary>
    public RectTransform? frame;

    private ReplayWorld? _replay;
    private double _due;
    private double _endedAt = -1;
    private bool _closed;
    private (int, int) _shownSeconds = (-1, -1);
    private float _shownProgress = -1;

    /// <summary>How fast it plays: 1, 2 or 4.</summary>
    public int speed = 1;
    public bool paused;
    /// <summary>The replay has played to its end.</summary>
    public bool ended;
    /// <summary>Recorded frames played, and in all (for the dump).</summary>
    public int framesPlayed, frames;

    public ReplayWorld? Replay => _replay;

    protected override void Start()
    {
        var theatre = ReplayTheatre.Of(World);
        if (theatre.Showing is not { } replay)
        {
            Note(theatre.Refusal ?? "There is no replay to show.");
            return;
        }
        _replay = ReplayWorld.Create(replay, World.Audio, Log, WatcherSound());
        frames = _replay.FrameCount;
        if (titleText != null) titleText.text = Title(replay.Outcome);
        ShowSpeed();
        Place();
    }

    /// <summary>The watcher's own sound settings, heard over the run's.</summary>
    private KeyValuePair<string, PrefValue>[] WatcherSound()
    {
        var keys = new[] { PrefKeys.Audio, PrefKeys.MusicVolume, PrefKeys.EffectsVolume };
        return Prefs.Snapshot().Where(p => keys.Contains(p.Key)).ToArray();
    }

    /// <summary>What the replay shows: "Level 4", "Endless run", "Daily 2026-03-01".</summary>
    public static string Title(ReplayOutcome o) => o.Kind switch
    {
        RunKind.Endless => "Endless run",
        RunKind.Daily => "Daily " + o.Day,
        _ => "Level " + TextFormat.I(o.Level),
    };

    protected override void Update()
    {
        if (_replay == null || _closed) return;
        Keys();
        var theatre = ReplayTheatre.Of(World);
        if (!paused && !_replay.HasEnded)
        {
            if (theatre.Unwatched) Play(UnwatchedFramesPerFrame);
            else
            {
                _due += Time.unscaledDeltaTime * speed;
                var played = 0;
                var most = MostFramesPerFrame * speed;
                while (!_replay.HasEnded && _due >= _replay.NextStep && played < most)
                {
                    _due -= _replay.NextStep;
                    _replay.Step();
                    played++;
                }
                if (played == most) _due = 0;
            }
        }
        framesPlayed = _replay.FramesPlayed;
        Place();
        ShowProgress();
        if (_replay.HasEnded && !ended) End();
        if (ended && theatre.QuitWhenDone && Time.RealtimeAsDouble - _endedAt >= EndHoldSeconds) Close();
    }

    private void Play(int most)
    {
        for (var i = 0; i < most && !_replay!.HasEnded; i++) _replay.Step();
    }

    private void Keys()
    {
        if (Input.GetKeyDown(Key.P)) PauseButton();
        if (Input.GetKeyDown(Key.D1)) SetSpeed(1);
        if (Input.GetKeyDown(Key.D2)) SetSpeed(2);
        if (Input.GetKeyDown(Key.D4)) SetSpeed(4);
    }

    private void End()
    {
        ended = true;
        _endedAt = Time.RealtimeAsDouble;
        if (pauseCaption != null) pauseCaption.text = "Again";
        // The level stays on its last frame under the note; its music and sounds end with the replay.
        foreach (var source in _replay!.World.FindObjectsOfType<AudioSource>()) source.Pause();
        Note(_replay!.Matches == false ? "This replay ended otherwise than the run" : "End of the replay");
        if (_replay!.Matches == false) Log.Error("replay: the replay did not end as the recorded run did.");
    }

    private void Note(string text)
    {
        if (noteText != null) noteText.text = text;
        notePlate?.SetActive(text.Length > 0);
    }

    /// <summary>Pauses and resumes; once the replay is over, plays it again from the start.</summary>
    public void PauseButton()
    {
        if (_replay == null || _closed) return;
        if (ended)
        {
            Restart();
            return;
        }
        paused = !paused;
        foreach (var source in _replay.World.FindObjectsOfType<AudioSource>())
        {
            if (paused) source.Pause();
            else source.UnPause();
        }
        if (pauseCaption != null) pauseCaption.text = paused ? "Play" : "Pause";
    }

    private void Restart()
    {
        var replay = _replay!.Replay;
        _replay.Close();
        _replay = ReplayWorld.Create(replay, World.Audio, Log, WatcherSound());
        ended = paused = false;
        _endedAt = -1;
        _due = 0;
        if (pauseCaption != null) pauseCaption.text = "Pause";
        Note("");
        _shownSeconds = (-1, -1);
        Place();
    }

    public void Speed1Button() => SetSpeed(1);
    public void Speed2Button() => SetSpeed(2);
    public void Speed4Button() => SetSpeed(4);

    public void SetSpeed(int value)
    {
        if (!Speeds.Contains(value)) return;
        speed = value;
        ShowSpeed();
    }

    /// <summary>Close (and Esc): the replay ends, and the screen goes back where it was opened from.</summary>
    public void BackButton() => Close();

    private void Close()
    {
        if (_closed) return;
        _closed = true;
        CloseWorld();
        ReplayTheatre.Of(World).Done(World);
    }

    private void CloseWorld()
    {
        World.ShownBeneath = null;
        _replay?.Close();
    }

    protected override void OnDestroy() => CloseWorld();

    /// <summary>The replay is shown in the screen above the bar, as large as fits.</summary>
    private void Place()
    {
        if (_replay == null || _closed) return;
        var screen = World.ScreenSize;
        var barTop = bar != null ? bar.ScreenRect.Y + bar.ScreenRect.Height : 0f;
        var area = new ScreenRect(0, barTop, screen.X, Math.Max(1f, screen.Y - barTop));
        if (World.ShownBeneath is not { } view || !ReferenceEquals(view.World, _replay.World) || view.Area != area)
            World.ShownBeneath = view = new BeneathView(_replay.World, area) { Unseen = _replay.LevelButtons };
        if (frame == null) return;
        // The replay's own screen may change its shape as it plays (the run's window was resized).
        var fitted = view.Fitted;
        var at = new Vector2(fitted.X - 1, fitted.Y - 1);
        var size = new Vector2(fitted.Width + 2, fitted.Height + 2);
        if (frame.AnchoredPosition != at) frame.AnchoredPosition = at;
        if (frame.Size != size) frame.Size = size;
    }

    private void ShowProgress()
    {
        var r = _replay!;
        var p = r.Progress;
        if (progressFill != null && progressTrack != null && !p.Equals(_shownProgress))
        {
            _shownProgress = p;
            var track = progressTrack.Size;
            progressFill.Size = new Vector2(Math.Max(0f, track.X * p), progressFill.Size.Y);
        }
        // The time is written anew only when a whole second passes: a frame at rest makes no garbage.
        var seconds = ((int)Math.Floor(Math.Max(0, r.SecondsPlayed)), (int)Math.Floor(Math.Max(0, r.Seconds)));
        if (timeText != null && seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            timeText.text = Clock(seconds.Item1) + " / " + Clock(seconds.Item2);
        }
    }

    /// <summary>Seconds as "m:ss".</summary>
    public static string Clock(double seconds)
    {
        var s = (int)Math.Floor(Math.Max(0, seconds));
        return TextFormat.I(s / 60) + ":" + (s % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }

    private void ShowSpeed()
    {
        for (var i = 0; i < speedPlates.Length && i < Speeds.Count; i++)
            speedPlates[i].color = Speeds[i] == speed ? Theme.Accent : Theme.ButtonAlt;
    }
}
