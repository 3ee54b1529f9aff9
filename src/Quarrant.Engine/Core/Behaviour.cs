using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Reflection;
using Quarrant.Engine.Timing;

namespace Quarrant.Engine;

/// <summary>
/// A component with an enabled flag and the loop's hooks: Awake (first time the object is active),
/// OnEnable, Start (before the first Update), Update every frame, FixedUpdate every fixed step (50 Hz),
/// LateUpdate, OnGUI (the GUI pass), OnDisable and OnDestroy.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Running;      // OnEnable was called and OnDisable not since
    internal bool Started;
    internal bool Destroyed;

    /// <summary>Torn down, taken off its object, or its object destroyed: the world's lists let it go at the end of the frame.</summary>
    internal bool HasLeftWorld => Destroyed || IsRemoved || GameObject.IsDestroyed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAttached && !GameObject.IsTemplate) World.Registry.Lifecycle.Refresh(this);
        }
    }

    /// <summary>Enabled, on an active object, and awake.</summary>
    public bool IsActiveAndEnabled => Running;

    internal override void ResetRuntimeState()
    {
        Awoken = false;
        Running = false;
        Started = false;
        Destroyed = false;
    }

    protected virtual void Awake() { }
    internal void CallAwake() => Awake();
    protected virtual void OnEnable() { }
    internal void CallOnEnable() => OnEnable();
    protected virtual void Start() { }
    internal void CallStart() => Start();
    protected virtual void Update() { }
    internal void CallUpdate() => Update();
    protected virtual void FixedUpdate() { }
    internal void CallFixedUpdate() => FixedUpdate();
    protected virtual void LateUpdate() { }
    internal void CallLateUpdate() => LateUpdate();
    protected virtual void OnGUI() { }
    internal void CallOnGUI() => OnGUI();
    protected virtual void OnDisable() { }
    internal void CallOnDisable() => OnDisable();
    protected virtual void OnDestroy() { }
    internal void CallOnDestroy() => OnDestroy();
    /// <summary>The window gained or lost the player's attention.</summary>
    protected virtual void OnApplicationFocus(bool focused) { }
    internal void CallOnApplicationFocus(bool focused) => OnApplicationFocus(focused);
    /// <summary>The logical screen took another shape (<see cref="World.ScreenSize"/> holds the new one).</summary>
    protected virtual void OnScreenResized() { }
    internal void CallOnScreenResized() => OnScreenResized();

    internal bool HasUpdate, HasFixedUpdate, HasLateUpdate, HasGui;

    // ---- timed routines ----

    public Coroutine StartCoroutine(IEnumerator routine) => World.Scheduler.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) { if (routine != null) World.Scheduler.Stop(routine); }
    public void StopAllCoroutines() => World.Scheduler.StopAll(this);

    /// <summary>Calls an operation of this component by name after a delay in game seconds.</summary>
    public void Invoke(string methodName, float delay) => World.Scheduler.Invoke(this, methodName, ResolveMethod(methodName), delay, -1f);

    /// <summary>Calls an operation by name after a delay, then every <paramref name="rate"/> game seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate) =>
        World.Scheduler.Invoke(this, methodName, ResolveMethod(methodName), delay, Math.Max(rate, 0.0001f));

    public void Invoke(Action call, float delay) => World.Scheduler.Invoke(this, call.Method.Name, call, delay, -1f);

    public void CancelInvoke() => World.Scheduler.CancelInvoke(this, null);
    public void CancelInvoke(string methodName) => World.Scheduler.CancelInvoke(this, methodName);
    public bool IsInvoking(string methodName) => World.Scheduler.IsInvoking(this, methodName);

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Invoke targets are methods of the game's own behaviours, which the native build keeps whole (TrimmerRootAssembly in the desktop project).")]
    private Action ResolveMethod(string name)
    {
        var m = GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (m == null)
        {
            var log = World.Log;
            var typeName = GetType().Name;
            return () => log.Error($"Trying to Invoke method: {typeName}.{name} couldn't be called.");
        }
        return () => m.Invoke(this, null);
    }
}
