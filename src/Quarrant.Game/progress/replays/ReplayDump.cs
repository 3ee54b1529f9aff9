/*
 * Writes the replay section as JSON, from the records service for what is kept and from the
 * world's ReplayViewer for what is playing. Write produces the whole section and calls
 * WriteOutcome twice, so the recorded and the replayed end have the same shape and can be compared
 * field by field. It only reads from the game.
 */
using System.Text.Json;
using Quarrant.Engine;
using Quarrant.Game.Storage;

namespace Quarrant.Game.Progress;

/// <summary>
/// The dump's "replay" section: the replays kept in the save (id, kind, level, day, total, seconds, bytes),
/// and while the replay screen is open what it plays: how far, at what speed, whether it is over and
/// whether it ended as the recorded run did, with both ends side by side.
/// </summary>
public static class ReplayDump
{
    public const string SectionName = "replay";

    /// <summary>
    /// Writes the value alone, so the writer must be where a JSON value may start, such as after
    /// the property name.
    /// </summary>
    public static void Write(Utf8JsonWriter w, World world)
    {
        w.WriteStartObject();
        w.WriteStartArray("kept");
        // Without a records service the list is simply empty; "kept" is still written as an array.
        foreach (var r in world.Services.Get<IPlayRecords>()?.Replays() ?? [])
        {
            w.WriteStartObject();
            w.WriteNumber("id", r.Id);
            w.WriteString("kind", r.Kind.ToString());
            w.WriteNumber("level", r.Level);
            w.WriteString("day", r.Day);
            w.WriteNumber("total", r.Total);
            w.WriteNumber("seconds", Math.Round(r.Seconds, 3));
            // Only the size of the encoded replay goes in, not its bytes.
            w.WriteNumber("bytes", r.Body.Length);
            w.WriteString("version", r.GameVersion);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        var viewer = world.FindObjectOfType<ReplayViewer>();
        // Covers both no viewer and a viewer without a replay. "playing" is then null, and the
        // section's object has to be closed here before leaving.
        if (viewer?.Replay is not { } replay)
        {
            w.WriteNull("playing");
            w.WriteEndObject();
            return;
        }
        w.WriteStartObject("playing");
        w.WriteNumber("framesPlayed", replay.FramesPlayed);
        w.WriteNumber("frames", replay.FrameCount);
        w.WriteNumber("secondsPlayed", Math.Round(replay.SecondsPlayed, 4));
        w.WriteNumber("seconds", Math.Round(replay.Seconds, 4));
        w.WriteNumber("speed", viewer.speed);
        w.WriteBoolean("paused", viewer.paused);
        w.WriteBoolean("ended", replay.HasEnded);
        // Three answers: true, false, or null while there is no verdict.
        if (replay.Matches is { } matches) w.WriteBoolean("matches", matches); else w.WriteNull("matches");
        w.WriteString("gameVersion", replay.Replay.GameVersion);
        w.WritePropertyName("recorded");
        WriteOutcome(w, replay.Replay.Outcome);
        w.WritePropertyName("replayed");
        // The property name is already written, so a value must follow even when there is no
        // outcome yet.
        if (replay.Outcome is { } o) WriteOutcome(w, o); else w.WriteNullValue();
        w.WriteEndObject();
        w.WriteEndObject();
    }

    public static void WriteOutcome(Utf8JsonWriter w, ReplayOutcome o)
    {
        // Figures.Calculations is not written and the seconds are rounded, while SameEndAs
        // compares both in full; two ends can look alike here and still differ.
        w.WriteStartObject();
        w.WriteBoolean("finished", o.Finished);
        w.WriteString("kind", o.Kind.ToString());
        w.WriteNumber("level", o.Level);
        w.WriteString("day", o.Day);
        w.WriteNumber("score", o.Score);
        w.WriteNumber("points", o.Points);
        w.WriteNumber("target", o.Target);
        w.WriteNumber("moveCount", o.MoveCount);
        w.WriteNumber("bonus", o.Bonus);
        w.WriteBoolean("abandoned", o.Abandoned);
        w.WriteString("board", o.Board);
        w.WriteNumber("triples", o.Figures.Triples);
        w.WriteNumber("bombs", o.Figures.Bombs);
        w.WriteNumber("items", o.Figures.Items);
        w.WriteNumber("secondsPlayed", Math.Round(o.Figures.Seconds, 4));
        w.WriteEndObject();
    }
}
