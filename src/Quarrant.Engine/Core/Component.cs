using System.Numerics;
using Quarrant.Engine.Input;
using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;
using Quarrant.Engine.Timing;
using Quarrant.Engine.Tweening;

namespace Quarrant.Engine;

/// <summary>Something attached to a scene object. Components without behaviour (colliders, markers) derive from this.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    internal bool IsRemoved { get; set; }
    internal bool IsAttached => _gameObject != null;

    internal void Attach(GameObject owner)
    {
        if (_gameObject != null && _gameObject != owner)
            throw new InvalidOperationException("A component belongs to one object only.");
        _gameObject = owner;
    }

    // Short ways to the services every scene gets.
    protected GameTime Time => World.Time;
    protected TouchInput Input => World.Input;
    protected IPrefsStore Prefs => World.Prefs;
    protected IRandomSource Random => World.Random;
    protected ILog Log => World.Log;
    protected Tweener Tweens => World.Tweens;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    protected GameObject Instantiate(GameObject template) => World.Instantiate(template);
    protected GameObject Instantiate(GameObject template, Vector3 position, float rotation = 0f, Transform? parent = null) =>
        World.Instantiate(template, position, rotation, parent);
    protected void Destroy(GameObject? obj, float delay = 0f) => World.Destroy(obj, delay);

    /// <summary>
    /// Makes a copy of this component for a cloned object. Fields are copied as they are; references to
    /// objects and components inside the cloned hierarchy are redirected to their copies by the world.
    /// Override <see cref="OnCloned"/> to deep-copy mutable state of your own.
    /// </summary>
    internal Component CloneFor(GameObject target)
    {
        var copy = (Component)MemberwiseClone();
        copy._gameObject = target;
        copy.IsRemoved = false;
        copy.ResetRuntimeState();
        return copy;
    }

    internal virtual void ResetRuntimeState() { }

    /// <summary>Called on the copy right after cloning, with the original.</summary>
    protected virtual void OnCloned(Component original) { }
    internal void CallOnCloned(Component original) => OnCloned(original);
}
