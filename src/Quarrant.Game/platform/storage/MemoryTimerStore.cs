namespace Quarrant.Game.Storage;

/// <summary>Countdowns that live only as long as the process.</summary>
public sealed class MemoryTimerStore : ITimerStore
{
    private readonly Dictionary<string, SavedTimer> _timers = new(StringComparer.Ordinal);

    public SavedTimer? Get(string name) => _timers.TryGetValue(name, out var t) ? t : null;

    public void Put(string name, SavedTimer timer)
    {
        ArgumentNullException.ThrowIfNull(name);
        _timers[name] = timer;
    }
}
