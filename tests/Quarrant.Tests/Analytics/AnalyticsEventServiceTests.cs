/*
 * Checks the event log that AnalyticsEventService writes: one JSON object per line, appended to a
 * file in a data directory. Each test has its own temporary directory, a clock it can set and a
 * log held in memory; Service builds a writer over them and Lines reads the file back. The tests
 * cover the exact text of events, order across writers, escaping, the size limit with its rotated
 * second file, and failed writes.
 */
using System.Text.Json;
using Quarrant.Engine.Services;
using Quarrant.Game.Platform;

namespace Quarrant.Tests.Analytics;

public sealed class AnalyticsEventServiceTests : IDisposable
{
    /// <summary>
    /// The same instant as the start value of _clock, and the one spelled out in the expected lines
    /// of Events; all of them must change together.
    /// </summary>
    private const string Stamp = "2026-05-06T07:08:09.123Z";
    private readonly string _dir = Directory.CreateTempSubdirectory("quarrant-analytics-").FullName;
    private readonly FixedClock _clock = new(new DateTime(2026, 5, 6, 7, 8, 9, 123, DateTimeKind.Utc));
    private readonly MemoryLog _log = new();

    public void Dispose()
    {
        // A directory that cannot be removed is left behind instead of failing a test that has
        // passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Only the parent directory is created here. The service has to make this one itself, and a
    /// test can block it by putting a file at this path.
    /// </summary>
    private string DataDir => Path.Combine(_dir, "data");
    private AnalyticsEventService Service(long max = AnalyticsEventService.DefaultMaxBytes) => new(DataDir, _clock, _log, max);
    private string[] Lines(string file = AnalyticsEventService.FileName) => File.ReadAllLines(Path.Combine(DataDir, file));

    /// <summary>
    /// The number type matters: level_start carries its level as text, "12", and level_up as a
    /// number, 13. The amount of -9000000000 needs 64 bits. The "time" parameter of the list case
    /// sits inside parameters, so it does not clash with the event's own time.
    /// </summary>
    public static TheoryData<string, string> Events => new()
    {
        { "level_start", """{"time":"2026-05-06T07:08:09.123Z","name":"level_start","parameters":{"level":"12"}}""" },
        { "level_up", """{"time":"2026-05-06T07:08:09.123Z","name":"level_up","parameters":{"level":13}}""" },
        { "post_score", """{"time":"2026-05-06T07:08:09.123Z","name":"post_score","parameters":{"score":4500}}""" },
        { "tutorial_begin", """{"time":"2026-05-06T07:08:09.123Z","name":"tutorial_begin","parameters":{}}""" },
        { "tutorial_complete", """{"time":"2026-05-06T07:08:09.123Z","name":"tutorial_complete","parameters":{}}""" },
        { "plain", """{"time":"2026-05-06T07:08:09.123Z","name":"shop_open","parameters":{}}""" },
        { "text", """{"time":"2026-05-06T07:08:09.123Z","name":"level","parameters":{"result":"level_completed"}}""" },
        { "number", """{"time":"2026-05-06T07:08:09.123Z","name":"coins","parameters":{"amount":-9000000000}}""" },
        { "list", """{"time":"2026-05-06T07:08:09.123Z","name":"bonus","parameters":{"stars":3,"time":41}}""" },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_event_becomes_one_json_line(string which, string expected)
    {
        IAnalyticsEvents events = Service();
        switch (which)
        {
            case "level_start": events.LogLevelStart("12"); break;
            case "level_up": events.LogLevelUp(13); break;
            case "post_score": events.LogPostScore(4500); break;
            case "tutorial_begin": events.LogTutorialBegin(); break;
            case "tutorial_complete": events.LogTutorialComplete(); break;
            case "plain": events.LogEvent("shop_open"); break;
            case "text": events.LogEvent("level", "result", "level_completed"); break;
            case "number": events.LogEvent("coins", "amount", -9_000_000_000L); break;
            case "list": events.LogEvent("bonus", new[] { KeyValuePair.Create("stars", 3L), KeyValuePair.Create("time", 41L) }); break;
        }

        Assert.Equal(new[] { expected }, Lines());
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Events_append_in_order_across_service_instances()
    {
        Service().LogLevelStart("1");
        // FixedClock returns this value unchanged from UtcNow as well, so the service is handed a
        // time of kind Local and must still record the right instant.
        _clock.Now = new DateTime(2026, 5, 6, 9, 0, 0, DateTimeKind.Local);
        var second = Service();
        second.LogLevelUp(2);
        second.LogTutorialBegin();

        var lines = Lines().Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(new[] { "level_start", "level_up", "tutorial_begin" }, lines.Select(e => e.GetProperty("name").GetString()));
        Assert.Equal(Stamp, lines[0].GetProperty("time").GetString());
        // Both sides are converted to UTC, so the check holds in whatever time zone the machine
        // runs.
        Assert.Equal(new DateTime(2026, 5, 6, 9, 0, 0, DateTimeKind.Local).ToUniversalTime(),
            lines[1].GetProperty("time").GetDateTime().ToUniversalTime());
    }

    [Theory]
    [InlineData("quote \" and backslash \\")]
    [InlineData("line\nbreak\r\nand\ttab")]
    [InlineData("é ✓ 漢字 🎲")]
    [InlineData("</script>&'")]
    public void Awkward_texts_stay_on_one_line_and_read_back_unchanged(string text)
    {
        var events = Service();
        // The text serves as event name, parameter name and value at once, so escaping is tested
        // in each position. An unescaped line break would make more than two lines below.
        events.LogEvent(text, text, text);
        events.LogLevelStart(text);

        var lines = Lines();
        Assert.Equal(2, lines.Length);
        var first = JsonDocument.Parse(lines[0]).RootElement;
        Assert.Equal(text, first.GetProperty("name").GetString());
        Assert.Equal(text, first.GetProperty("parameters").GetProperty(text).GetString());
        Assert.Equal(text, JsonDocument.Parse(lines[1]).RootElement.GetProperty("parameters").GetProperty("level").GetString());
    }

    [Fact]
    public void The_log_stays_bounded_and_keeps_the_newest_events()
    {
        const long limit = 2000;
        var events = Service(limit);
        // At about 80 bytes a line, 500 events come to some 40,000 bytes, many times the limit, so
        // the files must rotate repeatedly.
        for (var i = 0; i < 500; i++) events.LogLevelUp(i);

        var current = new FileInfo(Path.Combine(DataDir, AnalyticsEventService.FileName));
        var older = new FileInfo(Path.Combine(DataDir, AnalyticsEventService.RotatedFileName));
        Assert.InRange(current.Length, 1, limit);
        Assert.InRange(older.Length, 1, limit);
        // Exactly two files may remain, so each rotation has to replace the previous older file.
        Assert.Equal(new[] { AnalyticsEventService.FileName, AnalyticsEventService.RotatedFileName },
            Directory.GetFiles(DataDir).Select(Path.GetFileName).Order());

        static IEnumerable<long> Levels(string[] lines) =>
            lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("parameters").GetProperty("level").GetInt64());
        // The rotated file holds the earlier events, so it is read first.
        var kept = Levels(Lines(AnalyticsEventService.RotatedFileName)).Concat(Levels(Lines())).ToList();
        Assert.Equal(499, kept[^1]);
        // The expected run counts up from the first level kept: if that were 470 with 30 events,
        // it would be 470 to 499.
        Assert.Equal(Enumerable.Range((int)kept[0], kept.Count).Select(i => (long)i), kept); // no gaps, no repeats
        // 2000 / 80 is 25, about what one file holds, so passing needs events from both files.
        Assert.True(kept.Count > limit / 80, $"only {kept.Count} events kept");
    }

    [Fact]
    public void Write_failures_are_logged_once_and_never_thrown()
    {
        Directory.CreateDirectory(_dir);
        // A file at the directory's path makes it impossible to create the directory, so each of
        // the three events below fails to be written.
        File.WriteAllText(DataDir, "a file where the data directory should be");
        var events = Service();

        events.LogLevelStart("1");
        events.LogPostScore(10);
        events.LogTutorialComplete();

        Assert.Single(_log.Lines);
        Assert.Contains(AnalyticsEventService.FileName, _log.Lines[0]);
    }
}
