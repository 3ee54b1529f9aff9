/*
 * Copies in two passes, because a component may refer to an object that is cloned after it.
 * CloneTree first builds the whole hierarchy and records each original with its copy in a map;
 * Copy then redirects the components' references through that map. The OnCloned calls, the
 * placement and the waking follow in that order, so the objects are handed to Wake already linked
 * and placed.
 */
using System.Numerics;

namespace Quarrant.Engine;

/// <summary>
/// Copies an object (a template or a live object) with its children and components. References inside
/// the copied hierarchy are pointed at their copies, and the copy wakes once it is whole.
/// </summary>
internal sealed class ObjectCloner(World world, ObjectRegistry registry)
{
    public GameObject Copy(GameObject original, Vector3? position, float? rotation, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new InvalidOperationException($"Cannot copy the destroyed object {original.Name}.");
        // Keyed by reference, so a type with its own Equals can't make two originals share an
        // entry.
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
        // Without a given position, a live child copied to no parent takes the original's
        // Position, as its copied local position was relative to a parent the copy lacks.
        if (position.HasValue) root.Transform.Position = position.Value;
        else if (!original.IsTemplate && original.Transform.Parent != null && parent == null)
            root.Transform.Position = original.Transform.Position;
        if (rotation.HasValue) root.Transform.Rotation = rotation.Value;

        registry.Wake(created);
        return root;
    }

    private GameObject CloneTree(GameObject src, Dictionary<object, object> map, List<GameObject> created)
    {
        var go = new GameObject(world, src.Name, false) { Tag = src.Tag };
        registry.Adopt(go, asleep: true);
        // Added before the recursion below, so a parent precedes its children in the list Wake
        // receives.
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
            registry.Track(copy);
        }
        foreach (var child in src.Transform.Children)
        {
            var cc = CloneTree(child.GameObject, map, created);
            cc.Transform.SetParentSilently(go.Transform);
        }
        return go;
    }
}
