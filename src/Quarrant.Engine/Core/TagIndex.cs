namespace Quarrant.Engine;

/// <summary>
/// The live objects of each tag, in creation order, kept as objects are made, retagged and destroyed, so
/// finding by tag (and the main camera) looks at the objects of that tag only. Untagged objects are not
/// indexed: that tag is asked for by a walk of all objects.
/// </summary>
internal sealed class TagIndex
{
    private readonly Dictionary<string, ObjectSet> _byTag = new(StringComparer.Ordinal);

    public static bool Indexes(string? tag) => tag != null && tag != GameObject.Untagged;

    public void Add(GameObject go)
    {
        if (!Indexes(go.Tag)) return;
        if (!_byTag.TryGetValue(go.Tag, out var set)) _byTag[go.Tag] = set = new ObjectSet();
        set.Add(go);
    }

    public void Retag(GameObject go, string? old)
    {
        if (Indexes(old) && _byTag.TryGetValue(old!, out var set)) set.Remove(go);
        Add(go);
    }

    /// <summary>The objects of an indexed tag, or null when none was ever given it.</summary>
    public ObjectSet? Of(string tag) => _byTag.GetValueOrDefault(tag);

    public void Compact()
    {
        foreach (var set in _byTag.Values) set.Compact();
    }
}
