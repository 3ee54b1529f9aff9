/*
 * Keeps the tree of objects and turns local values into world values and back. Only local values
 * are stored; world position, rotation and scale are worked out by recursion up the parents at
 * each read, so moving a parent needs no update below it. A parent link has two ends, _parent here
 * and _children on the other side, and the methods that re-parent change both. SetParent then
 * tells the world's registry, except for templates.
 */
using System.Numerics;

namespace Quarrant.Engine;

/// <summary>
/// Position, rotation (degrees around the view axis) and scale of an object, relative to its parent.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent => _parent;
    public ListView<Transform> Children => new(_children);
    public int ChildCount => _children.Count;
    public Transform GetChild(int i) => _children[i];

    public Vector3 LocalPosition { get; set; }
    /// <summary>Rotation around the z axis, in degrees.</summary>
    public float LocalRotation { get; set; }
    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Vector3 Position
    {
        get => _parent == null ? LocalPosition : _parent.TransformPoint(LocalPosition);
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public float Rotation
    {
        // Angles add up without wrapping: 350 under a parent at 20 reads 370.
        get => _parent == null ? LocalRotation : _parent.Rotation + LocalRotation;
        set => LocalRotation = _parent == null ? value : value - _parent.Rotation;
    }

    public Vector3 LossyScale => _parent == null ? LocalScale : _parent.LossyScale * LocalScale;

    /// <summary>
    /// Scales, then rotates, then moves. Under a parent at (10, 0, 0) turned 90 degrees with scale
    /// 2, local (1, 0, 0) becomes (2, 0), then (0, 2), then world (10, 2, 0). Z is never rotated.
    /// </summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var s = local * LossyScale;
        var r = Rotate(new Vector2(s.X, s.Y), Rotation);
        var p = Position;
        return new Vector3(p.X + r.X, p.Y + r.Y, p.Z + s.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Position;
        var d = world - p;
        var r = Rotate(new Vector2(d.X, d.Y), -Rotation);
        var scale = LossyScale;
        // An axis scaled to zero cannot be undone; it gives 0 instead of infinity or NaN.
        static float Div(float a, float b) => b == 0 ? 0 : a / b;
        return new Vector3(Div(r.X, scale.X), Div(r.Y, scale.Y), Div(d.Z, scale.Z));
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0) return v;
        var rad = degrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(rad);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    /// <summary>True when this transform is <paramref name="ancestor"/> or lies anywhere under it.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t != null; t = t._parent)
            if (ReferenceEquals(t, ancestor)) return true;
        return false;
    }

    /// <summary>Re-parents; with worldPositionStays the object keeps its place on screen.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // Checked before anything changes, so a refused call leaves the tree intact.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("An object cannot become its own ancestor.");
        // Read while the old parent still applies; the setters below convert them for the new one.
        // LocalScale is not adjusted, so the world scale may change.
        var pos = Position;
        var rot = Rotation;
        var old = _parent;
        old?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
        }
        if (GameObject.IsTemplate) return;
        var registry = GameObject.World.Registry;
        registry.OnParentChanged(GameObject, old, parent);
        registry.Lifecycle.RefreshSubtree(GameObject);
    }

    /// <summary>Puts a fresh copy under its copied parent, waking nothing.</summary>
    internal void SetParentSilently(Transform parent)
    {
        // Nothing is removed from an old parent's list, so the transform must not have a parent
        // yet. Local values stay as they are.
        var old = _parent;
        _parent = parent;
        parent._children.Add(this);
        GameObject.World.Registry.OnParentChanged(GameObject, old, parent);
    }

    internal void DetachForDestroy()
    {
        // The registry is not told: Retire has already marked the object destroyed, so it must not
        // join the roots.
        _parent?._children.Remove(this);
        _parent = null;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        // The index counts places after removal: in [A, B, C], moving A to 2 gives [B, C, A].
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
}
