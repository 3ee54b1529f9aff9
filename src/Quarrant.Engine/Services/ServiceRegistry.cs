namespace Quarrant.Engine.Services;

/// <summary>Services handed to every scene of a run, found by type. Nothing here is a static singleton.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    public void Register<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} was registered for this run.");
    public bool Has<T>() where T : class => _services.ContainsKey(typeof(T));

    /// <summary>The run's <typeparamref name="T"/>, made and registered on first use (for small per-run state).</summary>
    public T GetOrAdd<T>() where T : class, new()
    {
        if (Get<T>() is { } s) return s;
        var made = new T();
        Register(made);
        return made;
    }
}
