using System.Collections;

namespace Quarrant.Engine;

/// <summary>
/// A read-only view of one of the engine's own lists: an object's components, a transform's children, the
/// world's objects. A foreach over it walks the list with the list's own enumerator, so it allocates
/// nothing, where a foreach over an <see cref="IReadOnlyList{T}"/> allocates a boxed enumerator each time
/// (and the game walks these lists every frame). Like the list's enumerator, it throws when the list
/// changes during the walk.
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> _list;

    internal ListView(List<T> list) => _list = list;

    public int Count => _list.Count;
    public T this[int index] => _list[index];

    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
