using System.Collections;

namespace Quarrant.Engine;

/// <summary>
/// Every behaviour of one type in the world, in the order they joined it, kept as they come and go: a
/// renderer or the screen controls walk it instead of every object. Ask for it with
/// <see cref="World.Components{T}"/>. A behaviour removed or destroyed during a frame stays until the end of
/// that frame, no longer active and enabled: walk it with <see cref="Behaviour.IsActiveAndEnabled"/>. A
/// foreach over it allocates nothing.
/// </summary>
public sealed class ComponentIndex<T> : IReadOnlyList<T>, IComponentIndex where T : Behaviour
{
    private static readonly Predicate<T> IsGone = static b => b.HasLeftWorld;

    private readonly List<T> _items = new();

    internal ComponentIndex() { }

    public int Count => _items.Count;
    public T this[int index] => _items[index];
    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();

    void IComponentIndex.Offer(Component c)
    {
        if (c is T t) _items.Add(t);
    }

    void IComponentIndex.Compact() => _items.RemoveAll(IsGone);
}
