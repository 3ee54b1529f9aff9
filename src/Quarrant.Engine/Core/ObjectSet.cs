namespace Quarrant.Engine;

/// <summary>
/// Objects of an index (those of one tag, the roots), kept in creation order as they join and leave it.
/// Objects destroyed during a frame stay until the world compacts at the end of the frame.
/// </summary>
internal sealed class ObjectSet
{
    private static readonly Predicate<GameObject> IsGone = static o => o.IsDestroyed;

    private readonly List<GameObject> _items = new();

    public int Count => _items.Count;
    public GameObject this[int index] => _items[index];

    public void Add(GameObject go)
    {
        // New objects come last: most additions are an append.
        if (_items.Count == 0 || _items[^1].Id < go.Id)
        {
            _items.Add(go);
            return;
        }
        var at = IndexOf(go.Id);
        if (at < 0) _items.Insert(~at, go);
    }

    public void Remove(GameObject go)
    {
        var at = IndexOf(go.Id);
        if (at >= 0) _items.RemoveAt(at);
    }

    public void Compact() => _items.RemoveAll(IsGone);

    /// <summary>The place of the object with this id, or the complement of where it would go.</summary>
    private int IndexOf(long id)
    {
        int lo = 0, hi = _items.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            var at = _items[mid].Id;
            if (at == id) return mid;
            if (at < id) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }
}
