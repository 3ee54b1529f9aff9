namespace Quarrant.Game.Storage;

/// <summary>
/// Counted things the player owns: funds, consumables, bought products. An id that was
/// never set counts 0, and a count of 0 is the same as not having the id at all, so
/// <see cref="Snapshot"/> lists only ids with a non-zero count.
/// </summary>
public interface IItemStore
{
    int GetCount(string id);
    /// <summary>The count as plain decimal digits (invariant culture), e.g. "1250" or "-3".</summary>
    string GetCountText(string id);
    void SetCount(string id, int n);
    /// <summary>Adds <paramref name="by"/> (which may be negative); the count stops at the int range instead of wrapping.</summary>
    void Increase(string id, int by);
    /// <summary>True when the count is above zero, e.g. a product that has been bought.</summary>
    bool Has(string id);
    /// <summary>Every id with a non-zero count, ordered by id.</summary>
    IReadOnlyList<KeyValuePair<string, int>> Snapshot();
}
