/*
 * Turns game events into JSON lines in a local file. The public logging methods all end in Write,
 * which builds one complete line in a shared memory buffer and hands it to Append, which picks the
 * file and writes the bytes. One lock covers both steps, so the buffer, the size check and the
 * failure flag belong to one event at a time. The file is opened and closed within each call, on
 * the caller's thread.
 */
using System.Globalization;
using System.Text.Json;
using Quarrant.Engine.Services;

namespace Quarrant.Game.Platform;

/// <summary>
/// The analytics event service kept on this machine: every event becomes one JSON line
/// {"time": ..., "name": ..., "parameters": {...}} appended to "analytics.jsonl" in the data directory.
/// When the file would grow past its limit it moves to "analytics.jsonl.1" (replacing the one before),
/// so the two files together never hold much more than twice the limit. Writing never throws; the first
/// failure is logged and later ones stay quiet.
/// </summary>
public sealed class AnalyticsEventService : IAnalyticsEvents
{
    public const string FileName = "analytics.jsonl";
    public const string RotatedFileName = FileName + ".1";
    public const long DefaultMaxBytes = 1024 * 1024;

    public const string LevelStartEvent = "level_start";
    public const string LevelUpEvent = "level_up";
    public const string PostScoreEvent = "post_score";
    public const string TutorialBeginEvent = "tutorial_begin";
    public const string TutorialCompleteEvent = "tutorial_complete";
    public const string LevelParameter = "level";
    public const string ScoreParameter = "score";

    private readonly IClock _clock;
    private readonly ILog? _log;
    private readonly long _maxBytes;
    private readonly object _gate = new();
    /// <summary>
    /// Reused for every event and only touched while _gate is held.
    /// </summary>
    private readonly MemoryStream _line = new(256);
    private bool _failureLogged;

    /// <summary>
    /// Bad arguments throw here, but the disk is first touched when an event is written.
    /// </summary>
    public AnalyticsEventService(string dataDirectory, IClock clock, ILog? log = null, long maxBytes = DefaultMaxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        FilePath = Path.Combine(dataDirectory, FileName);
        RotatedFilePath = Path.Combine(dataDirectory, RotatedFileName);
        _clock = clock;
        _log = log;
        _maxBytes = maxBytes;
    }

    public string FilePath { get; }
    public string RotatedFilePath { get; }

    public void LogEvent(string name) => Write(name, static (_, _) => { }, 0);

    /// <summary>
    /// The values travel as a state tuple so the static lambda captures nothing; a null parameter
    /// name or value is written as "".
    /// </summary>
    public void LogEvent(string name, string parameter, string value) =>
        Write(name, static (w, s) => w.WriteString(s.parameter, s.value ?? ""), (parameter: parameter ?? "", value));

    public void LogEvent(string name, string parameter, long value) =>
        Write(name, static (w, s) => w.WriteNumber(s.parameter, s.value), (parameter: parameter ?? "", value));

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, long>> parameters) =>
        Write(name, static (w, list) =>
        {
            // A null list still logs the event, with an empty parameters object.
            if (list == null) return;
            foreach (var (key, value) in list) w.WriteNumber(key ?? "", value);
        }, parameters);

    public void LogLevelStart(string level) => LogEvent(LevelStartEvent, LevelParameter, level);
    public void LogLevelUp(long level) => LogEvent(LevelUpEvent, LevelParameter, level);

    public void LogPostScore(long score) => LogEvent(PostScoreEvent, ScoreParameter, score);

    public void LogTutorialBegin() => LogEvent(TutorialBeginEvent);
    public void LogTutorialComplete() => LogEvent(TutorialCompleteEvent);

    /// <summary>
    /// The callback runs inside the open "parameters" object, so it may only write name and value
    /// pairs.
    /// </summary>
    private void Write<TState>(string name, Action<Utf8JsonWriter, TState> parameters, TState state)
    {
        lock (_gate)
        {
            try
            {
                // Also discards a half-built line left by an event that failed.
                _line.SetLength(0);
                // The writer must be disposed before the newline is added, since disposing flushes
                // its JSON into _line.
                using (var w = new Utf8JsonWriter(_line))
                {
                    w.WriteStartObject();
                    w.WriteString("time", Timestamp());
                    w.WriteString("name", name ?? "");
                    w.WriteStartObject("parameters");
                    parameters(w, state);
                    w.WriteEndObject();
                    w.WriteEndObject();
                }
                _line.WriteByte((byte)'\n');
                // GetBuffer returns the whole backing array, stale bytes included, hence the cut
                // to Length.
                Append(_line.GetBuffer().AsSpan(0, (int)_line.Length));
            }
            catch (Exception e)
            {
                // The failed event is dropped, and the flag stays set even if later writes
                // succeed.
                if (_failureLogged) return;
                _failureLogged = true;
                _log?.Error($"Analytics events could not be written to '{FilePath}': {e.Message}");
            }
        }
    }

    private void Append(ReadOnlySpan<byte> line)
    {
        var dir = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var current = new FileInfo(FilePath);
        // With a limit of 100, an 80-byte file takes a 20-byte line but is moved before a 30-byte
        // one. An empty file is never moved, so a line longer than the limit is still written
        // whole.
        if (current.Exists && current.Length > 0 && current.Length + line.Length > _maxBytes)
            File.Move(FilePath, RotatedFilePath, overwrite: true);
        using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
        file.Write(line);
    }

    private string Timestamp()
    {
        var now = _clock.UtcNow;
        // The 'Z' below is literal text and converts nothing, so local times are shifted here; an
        // unspecified kind is taken as UTC already.
        if (now.Kind == DateTimeKind.Local) now = now.ToUniversalTime();
        return now.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
    }
}
