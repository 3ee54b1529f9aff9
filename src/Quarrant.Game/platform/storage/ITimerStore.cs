namespace Quarrant.Game.Storage;

/// <summary>
/// Named countdowns that outlive the run (<see cref="SavedTimer"/>). A write made inside
/// <see cref="Quarrant.Engine.Storage.IPrefsStore.Write"/> belongs to that batch: it is kept together with the
/// saved keys and item counts written there, or not at all.
/// </summary>
public interface ITimerStore
{
    /// <summary>The timer of that name; none if it was never put.</summary>
    SavedTimer? Get(string name);
    void Put(string name, SavedTimer timer);
}
