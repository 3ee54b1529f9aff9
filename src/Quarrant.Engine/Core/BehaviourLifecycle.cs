namespace Quarrant.Engine;

/// <summary>
/// Keeps each behaviour's Awake, OnEnable, OnDisable and OnDestroy in line with its object: awake the first
/// time the object is active, enabled while the object is active and the behaviour enabled, and torn down
/// once when it leaves the world.
/// </summary>
internal sealed class BehaviourLifecycle(FaultLog faults)
{
    /// <summary>Brings one behaviour's Awake / OnEnable / OnDisable in line with its object's state.</summary>
    public void Refresh(Behaviour b)
    {
        var go = b.GameObject;
        if (b.Destroyed || go.IsTemplate || go.LifecycleSuspended || go.IsDestroyed) return;
        var active = go.ActiveInHierarchy;
        if (active && !b.Awoken)
        {
            b.Awoken = true;
            faults.Guard(b, "Awake", b.CallAwake);
            if (b.Destroyed || go.IsDestroyed) return;
        }
        var want = active && b.Enabled && b.Awoken && !b.IsRemoved;
        if (want && !b.Running)
        {
            b.Running = true;
            faults.Guard(b, "OnEnable", b.CallOnEnable);
        }
        else if (!want && b.Running)
        {
            b.Running = false;
            faults.Guard(b, "OnDisable", b.CallOnDisable);
        }
    }

    /// <summary>Every behaviour of one object, in the order they were added.</summary>
    public void RefreshObject(GameObject go)
    {
        foreach (var c in go.Components.ToArray())
            if (c is Behaviour b) Refresh(b);
    }

    /// <summary>An object and everything under it (after its activity or its parent changed).</summary>
    public void RefreshSubtree(GameObject go)
    {
        if (go.IsTemplate || go.LifecycleSuspended) return;
        RefreshObject(go);
        foreach (var child in go.Transform.Children.ToArray())
            RefreshSubtree(child.GameObject);
    }

    /// <summary>A behaviour leaves the world: OnDisable if it was enabled, OnDestroy if it had woken. Once only.</summary>
    public void TearDown(Behaviour b)
    {
        if (b.Destroyed) return;
        if (b.Running) { b.Running = false; faults.Guard(b, "OnDisable", b.CallOnDisable); }
        if (b.Awoken) faults.Guard(b, "OnDestroy", b.CallOnDestroy);
        b.Destroyed = true;
    }
}
