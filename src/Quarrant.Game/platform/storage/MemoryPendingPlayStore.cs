namespace Quarrant.Game.Storage;

/// <summary>Plays under way that live only as long as the process (a replay's world has no bonus games to leave half played).</summary>
public sealed class MemoryPendingPlayStore : IPendingPlayStore
{
    private readonly SortedDictionary<string, PendingPlay> _plays = new(StringComparer.Ordinal);

    public PendingPlay? Get(string game) => _plays.TryGetValue(game ?? "", out var p) ? p : null;

    public void Put(string game, PendingPlay play)
    {
        ArgumentNullException.ThrowIfNull(game);
        _plays[game] = play;
    }

    public void Remove(string game) => _plays.Remove(game ?? "");

    public IReadOnlyList<KeyValuePair<string, PendingPlay>> Snapshot() => _plays.ToList();
}
