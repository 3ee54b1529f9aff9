using System.Text.Json;
using Quarrant.Engine;

namespace Quarrant.Game.Progress;

/// <summary>
/// The dump's "levelMap" section: while the level map is open, each level with its stars and lock, where
/// the marker stands and where it walks to, the level the keyboard points at and the scroll; null elsewhere.
/// </summary>
public static class LevelMapDump
{
    public const string SectionName = "levelMap";

    public static void Write(Utf8JsonWriter w, World world)
    {
        var map = world.FindObjectOfType<LevelMap>();
        if (map == null)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        w.WriteBoolean("starsEnabled", map.StarsEnabled);
        w.WriteNumber("markerLevel", map.markerLevel);
        w.WriteNumber("walkingTo", map.walkingTo);
        w.WriteNumber("cursorLevel", map.cursorLevel);
        w.WriteNumber("newestUnlocked", map.NewestUnlocked);
        w.WriteNumber("totalStars", map.TotalStars);
        w.WriteNumber("scroll", Math.Round(map.scroll, 3));
        w.WriteStartArray("levels");
        for (var level = 1; level <= map.LevelCount; level++)
        {
            w.WriteStartObject();
            w.WriteNumber("level", level);
            w.WriteNumber("stars", map.GetStars(level));
            w.WriteBoolean("locked", map.IsLocked(level));
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }
}
