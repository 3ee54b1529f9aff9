namespace Quarrant.Game.Storage;

/// <summary>
/// The plays under way (<see cref="PendingPlay"/>), by the game they are played in. A change made inside
/// <see cref="Quarrant.Engine.Storage.IPrefsStore.Write"/> belongs to that batch: it is kept together with the
/// item counts and saved keys written there, or not at all.
/// </summary>
public interface IPendingPlayStore
{
    /// <summary>The play under way in <paramref name="game"/>; none when there is none.</summary>
    PendingPlay? Get(string game);
    void Put(string game, PendingPlay play);
    void Remove(string game);
    /// <summary>Every play under way with its game, ordered by game.</summary>
    IReadOnlyList<KeyValuePair<string, PendingPlay>> Snapshot();
}
