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
/// One run of the game: the live objects of the current scene (and those kept across scenes), the loop
/// that drives them, and the services every scene gets.
/// </summary>
public sealed partial class World
{
    private readonly List<GameObject> _objects = new();
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<(GameObject obj, double due)> _destroyQueue = new();
    private readonly List<GameObject> _building = new();
    private int _buildDepth;
    private long _nextId;
    private readonly FrameReachability _network;
    private double _fixedAccumulator;
    private bool _structureDirty;

    public World(SceneRegistry scenes, WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        ScreenSize = options.ScreenSize;
        Time = new GameTime();
        Input = new TouchInput();
        Scheduler = new Scheduler(Time, (owner, what, e) => ReportFault(owner, what, e));
        Tweens = new Tweener(Time, ReportFault);
        Ui = new UiSystem(this);
        Physics = new Physics2D();
        Prefs = options.Prefs ?? new MemoryPrefsStore();
        Random = options.Random ?? new SeededRandom(0);
        Clock = options.Clock ?? new SimulatedClock(options.ClockStart ?? SimulatedClock.DefaultStart, () => Time.RealtimeAsDouble);
        _network = new FrameReachability(options.Network ?? new FixedReachability(NetworkReachability.NotReachable), () => _inFrame);
        Input.Heard = Hear;
        Input.Pad.Heard = Hear;
        Application = options.Application ?? new BasicApplication("0.0.0");
        Window = options.Window ?? new MemoryWindowControl();
        Web = options.Web ?? new RecordingWebClient();
        Log = options.Log ?? new ConsoleLog();
        Audio = options.Audio ?? new SilentAudioDevice();
        Services = new ServiceRegistry();
        Scenes = new SceneManager(this, scenes);
    }

    /// <summary>
    /// The logical screen in pixels (origin bottom-left). Its height is the scene's; its width follows the
    /// window's shape. A host changes it with <see cref="ResizeScreen"/>, between frames.
    /// </summary>
    public Vector2 ScreenSize { get; private set; }
    public GameTime Time { get; }
    public TouchInput Input { get; }
    public Scheduler Scheduler { get; }
    public Tweener Tweens { get; }
    /// <summary>Screen controls: drawing order, touches on controls, the back button and the keyboard focus.</summary>
    public UiSystem Ui { get; }
    /// <summary>Point queries and the rigid-body simulation.</summary>
    public Physics2D Physics { get; }
    public SceneManager Scenes { get; }
    public IPrefsStore Prefs { get; }
    public IRandomSource Random { get; }
    public IClock Clock { get; }
    /// <summary>How the machine reaches the internet; a frame sees one answer from its start to its end.</summary>
    public INetworkReachability Network => _network;
    /// <summary>Where <see cref="Network"/> reads from: the host's (or a replay's) source.</summary>
    public INetworkReachability NetworkSource => _network.Source;
    public IApplication Application { get; }
    /// <summary>Full screen and the frame-time readout of the window the run is shown in.</summary>
    public IWindowControl Window { get; }
    public IWebClient Web { get; }
    public ILog Log { get; }
    public IAudioDevice Audio { get; }
    /// <summary>The gains the player has set (master, music, effects); handed to <see cref="Audio"/> every frame.</summary>
    public AudioMix Mix { get; } = new();
    /// <summary>Further services of the run (the game's platform packages), found by type.</summary>
    public ServiceRegistry Services { get; }

    /// <summary>
    /// Faults caught by the loop: thrown by a component's hook, a timed routine, a delayed or repeating call,
    /// a tween's completion call, a frame service, a scene-loaded listener or a control's listener. Each
    /// is logged in one line naming its owner, and the frame goes on.
    /// </summary>
    public int ErrorCount { get; private set; }

    /// <summary>Whether the window has the player's attention, as last delivered to the behaviours.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Live objects, in creation order.</summary>
    public ListView<GameObject> Objects => new(_objects);

    /// <summary>Behaviours of live objects, in the order they were added.</summary>
    internal ListView<Behaviour> Behaviours => new(_behaviours);

    internal long NextObjectId() => ++_nextId;

    // ---------------------------------------------------------------- objects

    /// <summary>Makes a new live object.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name, false);
        Register(go);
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

    private void Register(GameObject go)
    {
        _objects.Add(go);
        _structureDirty = true;
        if (_buildDepth > 0)
        {
            go.LifecycleSuspended = true;
            _building.Add(go);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (c.GameObject.IsTemplate) return;
        Track(c);
        if (c is Behaviour b && !c.GameObject.LifecycleSuspended) RefreshBehaviour(b);
    }

    private void Track(Component c)
    {
        if (c is Behaviour b)
        {
            var flags = BehaviourHooks.Of(b.GetType());
            b.HasUpdate = flags.update;
            b.HasFixedUpdate = flags.fixedUpdate;
            b.HasLateUpdate = flags.late;
            b.HasGui = flags.gui;
            _behaviours.Add(b);
        }
        if (c is Collider2D col) Physics.Add(col);
        if (c is Rigidbody2D rb) Physics.Add(rb);
        _structureDirty = true;
    }

    /// <summary>Brings a behaviour's Awake / OnEnable / OnDisable in line with its object's state.</summary>
    internal void RefreshBehaviour(Behaviour b)
    {
        var go = b.GameObject;
        if (b.Destroyed || go.IsTemplate || go.LifecycleSuspended || go.IsDestroyed) return;
        var active = go.ActiveInHierarchy;
        if (active && !b.Awoken)
        {
            b.Awoken = true;
            Safe(b, "Awake", b.CallAwake);
            if (b.Destroyed || go.IsDestroyed) return;
        }
        var want = active && b.Enabled && b.Awoken && !b.IsRemoved;
        if (want && !b.Running)
        {
            b.Running = true;
            Safe(b, "OnEnable", b.CallOnEnable);
        }
        else if (!want && b.Running)
        {
            b.Running = false;
            Safe(b, "OnDisable", b.CallOnDisable);
        }
    }

    internal void RefreshSubtree(GameObject go)
    {
        if (go.IsTemplate || go.LifecycleSuspended) return;
        foreach (var c in go.Components.ToArray())
            if (c is Behaviour b) RefreshBehaviour(b);
        foreach (var child in go.Transform.Children.ToArray())
            RefreshSubtree(child.GameObject);
    }

    /// <summary>Copies an object (a template or a live object) with its children and components.</summary>
    public GameObject Instantiate(GameObject original) => InstantiateCore(original, null, null, null);

    public GameObject Instantiate(GameObject original, Vector3 position, float rotation = 0f, Transform? parent = null) =>
        InstantiateCore(original, position, rotation, parent);

    private GameObject InstantiateCore(GameObject original, Vector3? position, float? rotation, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new InvalidOperationException($"Cannot copy the destroyed object {original.Name}.");
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var created = new List<GameObject>();
        var root = CloneTree(original, map, created);
        root.Name = original.Name + "(Clone)";
        foreach (var go in created)
            foreach (var c in go.Components)
                ReferenceRemapper.Remap(c, map);
        foreach (var (from, to) in map)
            if (from is Component src && to is Component dst) dst.CallOnCloned(src);

        if (parent != null) root.Transform.SetParent(parent, false);
        if (position.HasValue) root.Transform.Position = position.Value;
        else if (!original.IsTemplate && original.Transform.Parent != null && parent == null)
            root.Transform.Position = original.Transform.Position;
        if (rotation.HasValue) root.Transform.Rotation = rotation.Value;

        if (_buildDepth == 0)
        {
            foreach (var go in created) go.LifecycleSuspended = false;
            foreach (var go in created)
                foreach (var c in go.Components.ToArray())
                    if (c is Behaviour b) RefreshBehaviour(b);
        }
        return root;
    }

    private GameObject CloneTree(GameObject src, Dictionary<object, object> map, List<GameObject> created)
    {
        var go = new GameObject(this, src.Name, false) { Tag = src.Tag };
        go.LifecycleSuspended = true;
        _objects.Add(go);
        _structureDirty = true;
        if (_buildDepth > 0) _building.Add(go);
        created.Add(go);
        if (!src.ActiveSelf) go.SetActiveSilently(false);
        map[src] = go;
        map[src.Transform] = go.Transform;
        go.Transform.LocalPosition = src.Transform.LocalPosition;
        go.Transform.LocalRotation = src.Transform.LocalRotation;
        go.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.Components)
        {
            if (c.IsRemoved) continue;
            var copy = c.CloneFor(go);
            map[c] = copy;
            go.AddClonedComponent(copy);
            Track(copy);
        }
        foreach (var child in src.Transform.Children)
        {
            var cc = CloneTree(child.GameObject, map, created);
            cc.Transform.SetParentSilently(go.Transform);
        }
        return go;
    }

    /// <summary>Destroys an object (and its children) at the end of this frame, or after a delay in game seconds.</summary>
    public void Destroy(GameObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed || obj.IsTemplate) return;
        var due = Time.TimeAsDouble + (float.IsFinite(delay) && delay > 0 ? delay : 0);
        if (delay <= 0) obj.IsDestroyRequested = true;
        _destroyQueue.Add((obj, due));
    }

    /// <summary>Removes one component from its object at once.</summary>
    public void DestroyComponent(Component? c)
    {
        if (c == null || c.IsRemoved) return;
        if (c is Behaviour b && !b.Destroyed)
        {
            if (b.Running) { b.Running = false; Safe(b, "OnDisable", b.CallOnDisable); }
            if (b.Awoken) Safe(b, "OnDestroy", b.CallOnDestroy);
            b.Destroyed = true;
            Scheduler.StopAll(b);
        }
        c.IsRemoved = true;
        c.GameObject.RemoveComponent(c);
        _structureDirty = true;
    }

    /// <summary>Keeps an object (with its children) alive when the scene changes.</summary>
    public void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Transform;
        while (root.Parent != null) root = root.Parent;
        root.GameObject.Persistent = true;
    }

    private void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        foreach (var child in obj.Transform.Children.ToArray()) DestroyNow(child.GameObject);
        foreach (var c in obj.Components.ToArray())
        {
            if (c is Behaviour b && !b.Destroyed)
            {
                if (b.Running) { b.Running = false; Safe(b, "OnDisable", b.CallOnDisable); }
                if (b.Awoken) Safe(b, "OnDestroy", b.CallOnDestroy);
                b.Destroyed = true;
            }
        }
        obj.IsDestroyed = true;
        obj.IsDestroyRequested = true;
        Scheduler.StopAllOf(obj);
        Scheduler.CancelAllOf(obj);
        Tweens.DropAllOf(obj);
        if (obj.Transform.Parent is { } p && !p.GameObject.IsDestroyed) obj.Transform.DetachForDestroy();
        _structureDirty = true;
    }

    private void Compact()
    {
        _objects.RemoveAll(o => o.IsDestroyed);
        _behaviours.RemoveAll(b => b.Destroyed || b.IsRemoved || b.GameObject.IsDestroyed);
        Physics.Compact();
    }

    // ---------------------------------------------------------------- finding

    /// <summary>The first active object of that name.</summary>
    public GameObject? Find(string name)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>The first object of that name, active or not.</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.Name == name) return o;
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    public GameObject[] FindGameObjectsWithTag(string tag) =>
        _objects.Where(o => !o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy).ToArray();

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.Components)
                if (c is T t) list.Add(t);
        }
        return list;
    }

    /// <summary>The camera of the object tagged "MainCamera".</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var o in _objects)
                if (!o.IsDestroyed && o.Tag == Camera.MainCameraTag && o.ActiveInHierarchy && o.GetComponent<Camera>() is { } cam)
                    return cam;
            return null;
        }
    }

    /// <summary>The enabled collider under a world point; the one drawn on top when several overlap.</summary>
    public Collider2D? OverlapPoint(Vector2 point) => Physics.OverlapPoint(point);

    // ---------------------------------------------------------------- scenes

    internal void UnloadScene()
    {
        foreach (var o in _objects.ToArray())
        {
            if (o.IsDestroyed) continue;
            var root = o.Transform;
            while (root.Parent != null) root = root.Parent;
            if (!root.GameObject.Persistent) DestroyNow(o);
        }
        _destroyQueue.RemoveAll(d => d.obj.IsDestroyed);
        Compact();
    }

    internal void BuildScene(ISceneBuilder builder)
    {
        _buildDepth++;
        try
        {
            builder.Build(this);
        }
        catch (Exception e)
        {
            ReportFault($"Building the scene '{builder.SceneName}'", e);
        }
        finally
        {
            _buildDepth--;
        }
        if (_buildDepth > 0) return;
        var built = _building.ToArray();
        _building.Clear();
        foreach (var go in built) go.LifecycleSuspended = false;
        foreach (var go in built)
        {
            if (go.IsDestroyed) continue;
            foreach (var c in go.Components.ToArray())
                if (c is Behaviour b) RefreshBehaviour(b);
        }
    }

    // ---------------------------------------------------------------- faults

    private void Safe(Behaviour b, string hook, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            ReportFault(b, hook, e);
        }
    }

    /// <summary>Logs a caught fault in one line, naming its owner, and counts it.</summary>
    internal void ReportFault(Behaviour owner, string what, Exception e)
    {
        string where;
        try { where = $"{owner.GetType().Name}.{what} on '{owner.GameObject.Name}'"; }
        catch (InvalidOperationException) { where = $"{owner.GetType().Name}.{what}"; }
        ReportFault(where, e);
    }

    /// <summary>
    /// Logs a caught fault in one line ("{where} failed: {the exception}") and counts it in <see cref="ErrorCount"/>.
    /// For services of the game that catch a fault of a listener or a callback and go on.
    /// </summary>
    public void ReportFault(string where, Exception e)
    {
        ErrorCount++;
        Log.Error($"{where} failed: {Faults.Describe(e)}");
    }
}
