using Quarrant.Engine.Physics;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Timing;
using Quarrant.Engine.Tweening;

namespace Quarrant.Engine;

/// <summary>
/// The live objects of a world and their behaviours: every object joins through <see cref="Adopt"/> and
/// leaves through <see cref="Retire(GameObject)"/>, and the indexes (tags, roots, behaviours by type) are
/// kept as they do, so no frame has to walk every object to find a camera, a tag or its sprites. Objects
/// made while a scene is built, or while a copy is put together, sleep until they are all there.
/// </summary>
internal sealed class ObjectRegistry
{
    private static readonly Predicate<GameObject> IsGone = static o => o.IsDestroyed;
    private static readonly Predicate<Behaviour> IsGoneBehaviour = static b => b.HasLeftWorld;

    private readonly BehaviourLifecycle _lifecycle;
    private readonly Physics2D _physics;
    private readonly Scheduler _scheduler;
    private readonly Tweener _tweens;
    private readonly List<GameObject> _objects = new();
    private readonly List<Behaviour> _behaviours = new();
    private readonly TagIndex _tags = new();
    private readonly ObjectSet _roots = new();
    private readonly Dictionary<Type, IComponentIndex> _indexes = new();
    private readonly List<IComponentIndex> _indexList = new();
    private readonly DestroyQueue _destroyQueue = new();
    private readonly Action<GameObject> _retire;
    private readonly List<GameObject> _asleep = new();
    private int _buildDepth;
    private long _nextId;
    private bool _changed;

    public ObjectRegistry(BehaviourLifecycle lifecycle, Physics2D physics, Scheduler scheduler, Tweener tweens)
    {
        _lifecycle = lifecycle;
        _physics = physics;
        _scheduler = scheduler;
        _tweens = tweens;
        _retire = Retire;
    }

    public BehaviourLifecycle Lifecycle => _lifecycle;

    /// <summary>Live objects, in creation order.</summary>
    public ListView<GameObject> Objects => new(_objects);

    /// <summary>Behaviours of live objects, in the order they were added.</summary>
    public ListView<Behaviour> Behaviours => new(_behaviours);

    /// <summary>Live objects without a parent, in creation order (destroyed ones until the frame ends).</summary>
    public ObjectSet Roots => _roots;

    public long NextObjectId() => ++_nextId;

    // ---------------------------------------------------------------- joining

    /// <summary>
    /// A new live object joins the world. It sleeps (no Awake, no OnEnable) while a scene is built, and
    /// when <paramref name="asleep"/> (a copy being put together) until <see cref="Wake"/>.
    /// </summary>
    public void Adopt(GameObject go, bool asleep)
    {
        _objects.Add(go);
        go.IsAdopted = true;
        _tags.Add(go);
        if (go.Transform.Parent == null) _roots.Add(go);
        _changed = true;
        if (_buildDepth > 0) _asleep.Add(go);
        if (asleep || _buildDepth > 0) go.LifecycleSuspended = true;
    }

    /// <summary>A component joins the world with its object: the loop, the physics and the indexes learn of it.</summary>
    public void Track(Component c)
    {
        if (c is Behaviour b)
        {
            var flags = BehaviourHooks.Of(b.GetType());
            b.HasUpdate = flags.update;
            b.HasFixedUpdate = flags.fixedUpdate;
            b.HasLateUpdate = flags.late;
            b.HasGui = flags.gui;
            _behaviours.Add(b);
            for (var i = 0; i < _indexList.Count; i++) _indexList[i].Offer(b);
        }
        if (c is Collider2D col) _physics.Add(col);
        if (c is Rigidbody2D rb) _physics.Add(rb);
        _changed = true;
    }

    /// <summary>A component added to a live object: tracked, and woken at once unless its object sleeps.</summary>
    public void OnComponentAdded(Component c)
    {
        if (c.GameObject.IsTemplate) return;
        Track(c);
        if (c is Behaviour b && !c.GameObject.LifecycleSuspended) _lifecycle.Refresh(b);
    }

    /// <summary>
    /// Sleeping objects wake: each behaviour's Awake and OnEnable, object by object in creation order. While a
    /// scene is still being built they wait for it to finish.
    /// </summary>
    public void Wake(List<GameObject> objects)
    {
        if (_buildDepth > 0) return;
        foreach (var go in objects) go.LifecycleSuspended = false;
        foreach (var go in objects)
            if (!go.IsDestroyed) _lifecycle.RefreshObject(go);
    }

    /// <summary>Runs a scene's building; the objects it makes wake together once it is done (or has failed).</summary>
    public void Build(Action build)
    {
        _buildDepth++;
        try
        {
            build();
        }
        finally
        {
            _buildDepth--;
        }
        if (_buildDepth > 0) return;
        var built = new List<GameObject>(_asleep);
        _asleep.Clear();
        Wake(built);
    }

    public void OnRetagged(GameObject go, string? old)
    {
        if (go.IsAdopted && !go.IsDestroyed) _tags.Retag(go, old);
    }

    public void OnParentChanged(GameObject go, Transform? old, Transform? now)
    {
        if (!go.IsAdopted || go.IsDestroyed) return;
        if (old == null && now != null) _roots.Remove(go);
        else if (old != null && now == null) _roots.Add(go);
    }

    // ---------------------------------------------------------------- leaving

    /// <summary>Destroys an object at the end of the frame that reaches <paramref name="due"/> (game time).</summary>
    public void RetireLater(GameObject obj, double due) => _destroyQueue.Add(obj, due);

    /// <summary>
    /// An object leaves the world now, its children first: its behaviours are torn down, its routines, calls
    /// and tweens stop, and it is taken off its parent.
    /// </summary>
    public void Retire(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        foreach (var child in obj.Transform.Children.ToArray()) Retire(child.GameObject);
        foreach (var c in obj.Components.ToArray())
            if (c is Behaviour b) _lifecycle.TearDown(b);
        obj.IsDestroyed = true;
        obj.IsDestroyRequested = true;
        _scheduler.StopAllOf(obj);
        _scheduler.CancelAllOf(obj);
        _tweens.DropAllOf(obj);
        if (obj.Transform.Parent is { } p && !p.GameObject.IsDestroyed) obj.Transform.DetachForDestroy();
        _changed = true;
    }

    /// <summary>One component leaves its object now.</summary>
    public void Retire(Component c)
    {
        if (c is Behaviour b && !b.Destroyed)
        {
            _lifecycle.TearDown(b);
            _scheduler.StopAll(b);
        }
        c.IsRemoved = true;
        c.GameObject.RemoveComponent(c);
        _changed = true;
    }

    /// <summary>The scene ends: every object that is not kept across scenes leaves, in creation order.</summary>
    public void RetireScene()
    {
        foreach (var o in _objects.ToArray())
        {
            if (o.IsDestroyed) continue;
            var root = o.Transform;
            while (root.Parent != null) root = root.Parent;
            if (!root.GameObject.Persistent) Retire(o);
        }
        _destroyQueue.DropDestroyed();
        Compact();
    }

    /// <summary>The run ends: every object leaves, those kept across scenes too, in creation order; no destroy waits.</summary>
    public void RetireAll()
    {
        foreach (var o in _objects.ToArray())
            if (!o.IsDestroyed) Retire(o);
        _destroyQueue.DropDestroyed();
        Compact();
    }

    /// <summary>The end of a frame: the destroys that are due, then the lists and indexes let go of what left.</summary>
    public void EndOfFrame(double now)
    {
        _destroyQueue.RunDue(now, _retire);
        if (!_changed) return;
        Compact();
    }

    private void Compact()
    {
        _changed = false;
        _objects.RemoveAll(IsGone);
        _behaviours.RemoveAll(IsGoneBehaviour);
        _tags.Compact();
        _roots.Compact();
        foreach (var index in _indexList) index.Compact();
        _physics.Compact();
    }

    // ---------------------------------------------------------------- finding

    /// <summary>The index of one behaviour type, made (from the objects there are) the first time it is asked for.</summary>
    public ComponentIndex<T> Components<T>() where T : Behaviour
    {
        if (_indexes.TryGetValue(typeof(T), out var known)) return (ComponentIndex<T>)known;
        var index = new ComponentIndex<T>();
        IComponentIndex fill = index;
        foreach (var b in _behaviours)
            if (!IsGoneBehaviour(b)) fill.Offer(b);
        _indexes[typeof(T)] = index;
        _indexList.Add(index);
        return index;
    }

    public GameObject? Find(string name, bool includeInactive)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.Name == name && (includeInactive || o.ActiveInHierarchy)) return o;
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        if (!TagIndex.Indexes(tag)) return FirstActive(_objects, tag);
        var set = _tags.Of(tag);
        if (set == null) return null;
        for (var i = 0; i < set.Count; i++)
            if (set[i] is { IsDestroyed: false, ActiveInHierarchy: true } o) return o;
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var found = new List<GameObject>();
        if (!TagIndex.Indexes(tag))
        {
            foreach (var o in _objects)
                if (!o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy) found.Add(o);
        }
        else if (_tags.Of(tag) is { } set)
        {
            for (var i = 0; i < set.Count; i++)
                if (set[i] is { IsDestroyed: false, ActiveInHierarchy: true } o) found.Add(o);
        }
        return found.ToArray();
    }

    /// <summary>The camera of the first active object tagged "MainCamera" that has one.</summary>
    public Camera? MainCamera()
    {
        var set = _tags.Of(Camera.MainCameraTag);
        if (set == null) return null;
        for (var i = 0; i < set.Count; i++)
            if (set[i] is { IsDestroyed: false, ActiveInHierarchy: true } o && o.GetComponent<Camera>() is { } cam) return cam;
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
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

    private static GameObject? FirstActive(List<GameObject> objects, string? tag)
    {
        foreach (var o in objects)
            if (!o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }
}
