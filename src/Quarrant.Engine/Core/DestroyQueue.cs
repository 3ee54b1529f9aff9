namespace Quarrant.Engine;

/// <summary>Objects asked to be destroyed, each with the game time it is due; the world destroys them at the end of a frame.</summary>
internal sealed class DestroyQueue
{
    private static readonly Predicate<(GameObject obj, double due)> IsGone = static d => d.obj.IsDestroyed;

    private readonly List<(GameObject obj, double due)> _queue = new();

    public void Add(GameObject obj, double due) => _queue.Add((obj, due));

    /// <summary>Destroys, with <paramref name="destroy"/>, every object due by <paramref name="now"/>.</summary>
    public void RunDue(double now, Action<GameObject> destroy)
    {
        if (_queue.Count == 0) return;
        var any = false;
        for (var i = 0; i < _queue.Count; i++)
        {
            var (obj, due) = _queue[i];
            if (obj.IsDestroyed) { any = true; continue; }
            if (due <= now)
            {
                destroy(obj);
                any = true;
            }
        }
        if (any) DropDestroyed();
    }

    /// <summary>Forgets the objects that were destroyed meanwhile (a scene change destroys them sooner).</summary>
    public void DropDestroyed() => _queue.RemoveAll(IsGone);
}
