/*
 * Pins the exact order of the dump's top-level keys, because Assert.Equal on two sequences
 * compares position as well as content. A section added through the session lands after the
 * built-in ones and before the objects.
 */
using System.Text.Json;
using Quarrant.Engine.Services;

namespace Quarrant.Tests.Hosting;

/// <summary>The dump's top-level keys: the run's own, then the sections the game adds, then the host's, then the objects.</summary>
public class DumpSectionTests
{
    [Fact]
    public void The_game_sections_follow_the_saved_keys_and_the_hosts_come_after_them()
    {
        using var h = new Headless(new Quarrant.Hosting.HostOptions { Items = [KeyValuePair.Create("coins", 12)] });
        // The callback writes only the value; the name given here becomes the key.
        h.Session.AddDumpSection("extra", (w, _) => w.WriteNumberValue(7));
        h.Frames(2);

        var root = JsonDocument.Parse(h.Session.DumpJson()).RootElement;
        Assert.Equal(
            ["scene", "frame", "time", "realtime", "seed", "errors", "focus", "screen", "prefs", "items", "levelMap", "gameService", "stats", "replay", "windowControl", "extra", "objects"],
            root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(12, root.GetProperty("items").GetProperty("coins").GetInt32());
        Assert.Equal(7, root.GetProperty("extra").GetInt32());
        // Section names are unique: adding "items" again throws instead of writing the key twice.
        Assert.Throws<ArgumentException>(() => h.World.Services.Require<DumpSections>().Add("items", (w, _) => w.WriteNullValue()));
    }
}
