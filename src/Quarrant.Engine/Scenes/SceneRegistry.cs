/*
 * Maps case-sensitive scene names to their builders, wrapping a plain delegate in a builder so
 * that both kinds are stored alike.
 */
namespace Quarrant.Engine.Scenes;

/// <summary>The scenes a game has, by name.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, ISceneBuilder> _builders = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();

    public SceneRegistry Add(ISceneBuilder builder)
    {
        // Only a new name joins the order; adding a name again replaces its builder but keeps its
        // place in Names.
        if (!_builders.ContainsKey(builder.SceneName)) _order.Add(builder.SceneName);
        _builders[builder.SceneName] = builder;
        return this;
    }

    public SceneRegistry Add(string name, Action<World> build) => Add(new DelegateSceneBuilder(name, build));

    public bool Contains(string name) => _builders.ContainsKey(name);
    /// <summary>
    /// Gives null for an unknown name; SceneManager.LoadNow then logs an error and keeps the
    /// current scene.
    /// </summary>
    public ISceneBuilder? Get(string name) => _builders.GetValueOrDefault(name);
    public IReadOnlyList<string> Names => _order;

    private sealed class DelegateSceneBuilder(string name, Action<World> build) : ISceneBuilder
    {
        public string SceneName { get; } = name;
        public void Build(World world) => build(world);
    }
}
