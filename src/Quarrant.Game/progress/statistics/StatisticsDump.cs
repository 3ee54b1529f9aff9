/*
 * Works the player's figures out afresh on each call and writes them, from that one snapshot, as a
 * single JSON object.
 */
using System.Text.Json;
using Quarrant.Engine;

namespace Quarrant.Game.Progress;

/// <summary>
/// The dump's "stats" section: the player's figures from the finished runs (<see cref="PlayerStatistics"/>):
/// runs, wins, losses, secondsPlayed, calculations, triples, bombs, items, the bests and the plotted totals.
/// </summary>
public static class StatisticsDump
{
    public const string SectionName = "stats";

    /// <summary>
    /// The object opens without a name, so the writer must stand where a value may go, such as just
    /// after a property name.
    /// </summary>
    public static void Write(Utf8JsonWriter w, World world)
    {
        var s = PlayerStatistics.Of(world);
        w.WriteStartObject();
        w.WriteNumber("runs", s.Runs);
        w.WriteNumber("wins", s.Wins);
        w.WriteNumber("losses", s.Losses);
        // Rounded to milliseconds: 12.34567 is written as 12.346.
        w.WriteNumber("secondsPlayed", Math.Round(s.SecondsPlayed, 3));
        w.WriteNumber("calculations", s.Calculations);
        w.WriteNumber("triples", s.Triples);
        w.WriteNumber("bombs", s.Bombs);
        w.WriteNumber("items", s.Items);
        w.WriteStartObject("bestPerLevel");
        // JSON names are text, so level 4 becomes "4"; levels without a finished run are left out.
        foreach (var (level, best) in s.BestPerLevel) w.WriteNumber(level.ToString(System.Globalization.CultureInfo.InvariantCulture), best);
        w.WriteEndObject();
        // Null means no such run is finished, which a best of 0 does not.
        if (s.BestEndless is { } endless) w.WriteNumber("bestEndless", endless); else w.WriteNull("bestEndless");
        if (s.BestDaily is { } daily) w.WriteNumber("bestDaily", daily); else w.WriteNull("bestDaily");
        w.WriteStartArray("lastTotals");
        foreach (var t in s.LastTotals) w.WriteNumberValue(t);
        w.WriteEndArray();
        w.WriteStartArray("starsPerLevel");
        // Levels go by position: the first entry is level 1.
        foreach (var n in s.StarsPerLevel) w.WriteNumberValue(n);
        w.WriteEndArray();
        w.WriteEndObject();
    }
}
