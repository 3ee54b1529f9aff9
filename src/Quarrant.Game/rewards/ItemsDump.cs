using System.Text.Json;
using Quarrant.Engine;
using Quarrant.Game.Storage;

namespace Quarrant.Game.Rewards;

/// <summary>The dump's "items" section: every owned item with its count, ordered by id.</summary>
public static class ItemsDump
{
    public const string SectionName = "items";

    public static void Write(Utf8JsonWriter w, World world)
    {
        w.WriteStartObject();
        foreach (var (id, count) in world.Services.Require<IItemStore>().Snapshot()) w.WriteNumber(id, count);
        w.WriteEndObject();
    }
}
