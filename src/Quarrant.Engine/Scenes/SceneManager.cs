namespace Quarrant.Engine.Scenes;

/// <summary>
/// Loads scenes by name; each load replaces the current scene. A load "at once" takes effect at the end
/// of the current frame; a background load at the end of the next frame, so the current scene keeps
/// running meanwhile. The latest request wins.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Frames a background load takes after the frame it was asked for.</summary>
    public const int BackgroundLoadFrames = 1;

    private readonly World _world;
    private (string name, int framesLeft, AsyncOperation? op)? _pending;

    internal SceneManager(World world, SceneRegistry registry)
    {
        _world = world;
        Registry = registry;
    }

    public SceneRegistry Registry { get; }
    public string ActiveSceneName { get; private set; } = "";
    public int LoadCount { get; private set; }
    public event Action<string>? SceneLoaded;
    /// <summary>
    /// Raised as a scene is about to be built, once the scene before it is gone: the world stands as the new
    /// scene will find it (a run's recording starts here).
    /// </summary>
    public event Action<string>? SceneLoading;
    public bool IsLoadPending => _pending != null;
    public string? PendingSceneName => _pending?.name;
    /// <summary>
    /// While set, a load asked for stays pending and the current scene goes on as it stands (a world kept to
    /// one scene, such as a replay's, whose picture should not go blank when its scene asks for the next).
    /// <see cref="LoadNow"/> still replaces the scene.
    /// </summary>
    public bool HoldLoads { get; set; }

    public void LoadScene(string name) => Request(name, 0, null);

    public AsyncOperation LoadSceneAsync(string name)
    {
        var op = new AsyncOperation(name);
        Request(name, BackgroundLoadFrames, op);
        return op;
    }

    private void Request(string name, int frames, AsyncOperation? op)
    {
        if (_pending is { op: { } old }) old.Superseded = true;
        _pending = (name ?? "", frames, op);
    }

    /// <summary>Called by the world at the end of each frame.</summary>
    internal void EndOfFrame()
    {
        if (_pending is not { } p || HoldLoads) return;
        if (p.framesLeft > 0)
        {
            _pending = (p.name, p.framesLeft - 1, p.op);
            return;
        }
        _pending = null;
        LoadNow(p.name);
        if (p.op != null) p.op.isDone = true;
    }

    /// <summary>Replaces the current scene right now (used for the first scene of a run).</summary>
    public bool LoadNow(string name)
    {
        var builder = Registry.Get(name ?? "");
        if (builder == null)
        {
            _world.Log.Error($"Scene '{name}' couldn't be loaded: there is no scene of that name.");
            return false;
        }
        _world.UnloadScene();
        Tell(SceneLoading, builder.SceneName, "scene-loading");
        ActiveSceneName = builder.SceneName;
        LoadCount++;
        _world.BuildScene(builder);
        Tell(SceneLoaded, ActiveSceneName, "scene-loaded");
        return true;
    }

    private void Tell(Action<string>? listeners, string scene, string what)
    {
        if (listeners == null) return;
        // Each listener is on its own: one that throws is logged and counted, and the others still hear.
        foreach (var listener in listeners.GetInvocationList())
        {
            try { ((Action<string>)listener)(scene); }
            catch (Exception e) { _world.ReportFault($"A {what} listener ({listener.Method.DeclaringType?.Name}.{listener.Method.Name}) of '{scene}'", e); }
        }
    }
}
