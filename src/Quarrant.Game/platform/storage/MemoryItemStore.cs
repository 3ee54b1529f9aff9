/*
 * Holds item counts in one dictionary, where each change passes through SetCount so that no entry
 * stays at 0.
 */
using System.Globalization;
using Quarrant.Engine.Storage;

namespace Quarrant.Game.Storage;

/// <summary>An item store that lives only as long as the process.</summary>
public sealed class MemoryItemStore : IItemStore
{
    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);

    public int GetCount(string id) => _counts.TryGetValue(id, out var n) ? n : 0;

    public string GetCountText(string id) => GetCount(id).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Setting 0 removes the entry, which keeps Snapshot free of zeros; a negative count is stored,
    /// though Has answers false for it.
    /// </summary>
    public void SetCount(string id, int n)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (n == 0) _counts.Remove(id);
        else _counts[id] = n;
    }

    /// <summary>
    /// Adding -5 to a count of 5 gives 0 and so removes the item.
    /// </summary>
    public void Increase(string id, int by) => SetCount(id, SavedCounters.Add(GetCount(id), by));

    public bool Has(string id) => GetCount(id) > 0;

    public IReadOnlyList<KeyValuePair<string, int>> Snapshot() =>
        _counts.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();
}
