using System.Numerics;
using Quarrant.Engine.Audio;
using Quarrant.Engine.Input;
using Quarrant.Engine.Physics;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Scenes;
using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;
using Quarrant.Engine.Timing;
using Quarrant.Engine.Tweening;
using Quarrant.Engine.UI;

namespace Quarrant.Engine;

/// <summary>
/// One run of the game: the loop that drives the live objects of the current scene (and those kept across
/// scenes), the parts the loop steps (time, input, routines, tweens, physics, screen controls, scenes) and
/// the services the host handed it.
/// </summary>
public sealed partial class World
{
    private readonly WorldServices _services;
    private readonly FaultLog _faults;
    private readonly ObjectCloner _cloner;
    private readonly FrameReachability _network;

    public World(SceneRegistry scenes, WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        ScreenSize = options.ScreenSize;
        Time = new GameTime();
        _services = WorldServices.From(options, Time);
        _faults = new FaultLog(_services.Log);
        _network = new FrameReachability(_services.Network, () => _inFrame);
        Input = new TouchInput();
        Input.Heard = Hear;
        Input.Pad.Heard = Hear;
        Scheduler = new Scheduler(Time, _faults.Report);
        Tweens = new Tweener(Time, _faults.Report);
        Physics = new Physics2D();
        Registry = new ObjectRegistry(new BehaviourLifecycle(_faults), Physics, Scheduler, Tweens);
        _cloner = new ObjectCloner(this, Registry);
        Ui = new UiSystem(this);
        Scenes = new SceneManager(this, scenes);
    }

    /// <summary>
    /// The logical screen in pixels (origin bottom-left). Its height is the scene's; its width follows the
    /// window's shape. A host changes it with <see cref="ResizeScreen"/>, between frames.
    /// </summary>
    public Vector2 ScreenSize { get; private set; }
    /// <summary>
    /// How much of the world the window shows, in logical pixels about the screen's middle: the screen, and the
    /// bands beside or above it where the window is shaped beyond it (never less than <see cref="ScreenSize"/>).
    /// Only for what backdrops reach across: it is not part of a run's input, so nothing played may depend on it.
    /// </summary>
    public Vector2 ShownSize => Vector2.Max(_shown, ScreenSize);
    private Vector2 _shown;

    /// <summary>The window shows this much of the world (see <see cref="ShownSize"/>); sizes that are not finite are ignored.</summary>
    public void ShowIn(Vector2 shown)
    {
        if (float.IsFinite(shown.X) && float.IsFinite(shown.Y)) _shown = shown;
    }
    public GameTime Time { get; }
    public TouchInput Input { get; }
    public Scheduler Scheduler { get; }
    public Tweener Tweens { get; }
    /// <summary>Screen controls: drawing order, touches on controls, the back button and the keyboard focus.</summary>
    public UiSystem Ui { get; }
    /// <summary>Point queries and the rigid-body simulation.</summary>
    public Physics2D Physics { get; }
    public SceneManager Scenes { get; }
    /// <summary>The gains the player has set (master, music, effects); handed to <see cref="Audio"/> every frame.</summary>
    public AudioMix Mix { get; } = new();

    // The host's services, as every scene reads them.
    public IPrefsStore Prefs => _services.Prefs;
    public IRandomSource Random => _services.Random;
    public IClock Clock => _services.Clock;
    /// <summary>How the machine reaches the internet; a frame sees one answer from its start to its end.</summary>
    public INetworkReachability Network => _network;
    /// <summary>Where <see cref="Network"/> reads from: the host's (or a replay's) source.</summary>
    public INetworkReachability NetworkSource => _network.Source;
    public IApplication Application => _services.Application;
    /// <summary>Full screen and the frame-time readout of the window the run is shown in.</summary>
    public IWindowControl Window => _services.Window;
    public IWebClient Web => _services.Web;
    public ILog Log => _services.Log;
    public IAudioDevice Audio => _services.Audio;
    /// <summary>Further services of the run (the game's platform packages), found by type.</summary>
    public ServiceRegistry Services => _services.Packages;

    /// <summary>
    /// Faults caught by the loop: thrown by a component's hook, a timed routine, a delayed or repeating call,
    /// a tween's completion call, a frame service, a scene-loaded listener or a control's listener. Each
    /// is logged in one line naming its owner, and the frame goes on.
    /// </summary>
    public int ErrorCount => _faults.Count;

    /// <summary>Whether the window has the player's attention, as last delivered to the behaviours.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>The live objects, their lifecycle and their indexes.</summary>
    internal ObjectRegistry Registry { get; }

    /// <summary>Live objects, in creation order.</summary>
    public ListView<GameObject> Objects => Registry.Objects;

    // ---------------------------------------------------------------- objects

    /// <summary>Makes a new live object.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name, false);
        Registry.Adopt(go, asleep: false);
        if (parent != null) go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>Makes a template: an object that takes no part in the loop and is only copied.</summary>
    public GameObject CreateTemplate(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name, true);
        if (parent != null)
        {
            if (!parent.GameObject.IsTemplate) throw new InvalidOperationException("A template's parent must be a template.");
            go.Transform.SetParent(parent, false);
        }
        return go;
    }

    /// <summary>Copies an object (a template or a live object) with its children and components.</summary>
    public GameObject Instantiate(GameObject original) => _cloner.Copy(original, null, null, null);

    public GameObject Instantiate(GameObject original, Vector3 position, float rotation = 0f, Transform? parent = null) =>
        _cloner.Copy(original, position, rotation, parent);

    /// <summary>Destroys an object (and its children) at the end of this frame, or after a delay in game seconds.</summary>
    public void Destroy(GameObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed || obj.IsTemplate) return;
        var due = Time.TimeAsDouble + (float.IsFinite(delay) && delay > 0 ? delay : 0);
        if (delay <= 0) obj.IsDestroyRequested = true;
        Registry.RetireLater(obj, due);
    }

    /// <summary>Removes one component from its object at once.</summary>
    public void DestroyComponent(Component? c)
    {
        if (c == null || c.IsRemoved) return;
        Registry.Retire(c);
    }

    /// <summary>Keeps an object (with its children) alive when the scene changes.</summary>
    public void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Transform;
        while (root.Parent != null) root = root.Parent;
        root.GameObject.Persistent = true;
    }

    // ---------------------------------------------------------------- finding

    /// <summary>The first active object of that name.</summary>
    public GameObject? Find(string name) => Registry.Find(name, includeInactive: false);

    /// <summary>The first object of that name, active or not.</summary>
    public GameObject? FindIncludingInactive(string name) => Registry.Find(name, includeInactive: true);

    /// <summary>The first active object with that tag.</summary>
    public GameObject? FindWithTag(string tag) => Registry.FindWithTag(tag);

    /// <summary>Every active object with that tag, in creation order.</summary>
    public GameObject[] FindGameObjectsWithTag(string tag) => Registry.FindAllWithTag(tag);

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Registry.FindObjectOfType<T>(includeInactive);

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => Registry.FindObjectsOfType<T>(includeInactive);

    /// <summary>Every behaviour of a type in the world, kept up to date as they come and go (see <see cref="ComponentIndex{T}"/>).</summary>
    public ComponentIndex<T> Components<T>() where T : Behaviour => Registry.Components<T>();

    /// <summary>The camera of the object tagged "MainCamera".</summary>
    public Camera? MainCamera => Registry.MainCamera();

    /// <summary>The enabled collider under a world point; the one drawn on top when several overlap.</summary>
    public Collider2D? OverlapPoint(Vector2 point) => Physics.OverlapPoint(point);

    // ---------------------------------------------------------------- scenes

    internal void UnloadScene() => Registry.RetireScene();

    /// <summary>True once <see cref="End"/> has ended the run's objects.</summary>
    public bool HasEnded { get; private set; }

    /// <summary>
    /// Ends the run's objects as a scene change ends a scene's: every object, those kept across scenes too, is
    /// destroyed, each enabled behaviour's OnDisable and then every awoken one's OnDestroy running, so what a
    /// component settles when it goes is settled. A host calls it once as the run ends (before the save
    /// closes); no frame runs after it. Later calls do nothing.
    /// </summary>
    public void End()
    {
        if (HasEnded) return;
        HasEnded = true;
        Registry.RetireAll();
    }

    internal void BuildScene(ISceneBuilder builder) => Registry.Build(() =>
    {
        try
        {
            builder.Build(this);
        }
        catch (Exception e)
        {
            ReportFault($"Building the scene '{builder.SceneName}'", e);
        }
    });

    // ---------------------------------------------------------------- faults

    /// <summary>Logs a caught fault of a behaviour in one line, naming it and its object, and counts it.</summary>
    internal void ReportFault(Behaviour owner, string what, Exception e) => _faults.Report(owner, what, e);

    /// <summary>
    /// Logs a caught fault in one line ("{where} failed: {the exception}") and counts it in <see cref="ErrorCount"/>.
    /// For services of the game that catch a fault of a listener or a callback and go on.
    /// </summary>
    public void ReportFault(string where, Exception e) => _faults.Report(where, e);
}
