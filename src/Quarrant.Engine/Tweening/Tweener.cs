using System.Numerics;
using Quarrant.Engine.Timing;

namespace Quarrant.Engine.Tweening;

/// <summary>
/// Moves transforms to a target over a duration in game time. A tween always ends exactly on its
/// target; a new move of the same transform replaces the one it had.
/// </summary>
public sealed class Tweener
{
    private sealed class Tween
    {
        public required Transform Target;
        public bool Local;
        public Vector3 From;
        public Vector3 To;
        public float Duration;
        public float Elapsed;
        public Func<float, float> Curve = Ease.OutQuart;
        public Action? OnComplete;
        public bool Done;
    }

    private readonly GameTime _time;
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _snapshot = new();

    internal Tweener(GameTime time) => _time = time;

    /// <summary>True while any tween is still moving.</summary>
    public bool IsAnyRunning => _tweens.Count > 0;
    public int RunningCount => _tweens.Count;

    public bool IsMoving(Transform t) => _tweens.Exists(x => x.Target == t);

    /// <summary>Moves the world position to <paramref name="target"/> in <paramref name="duration"/> game seconds.</summary>
    public void MoveTo(Transform transform, Vector3 target, float duration, Func<float, float>? curve = null, Action? onComplete = null) =>
        Add(transform, target, duration, false, curve, onComplete);

    /// <summary>Moves the local position to <paramref name="target"/> in <paramref name="duration"/> game seconds.</summary>
    public void MoveToLocal(Transform transform, Vector3 target, float duration, Func<float, float>? curve = null, Action? onComplete = null) =>
        Add(transform, target, duration, true, curve, onComplete);

    public void Stop(Transform transform) => Drop(x => x.Target == transform);

    private void Drop(Predicate<Tween> match)
    {
        foreach (var x in _tweens)
            if (match(x)) x.Done = true;
        _tweens.RemoveAll(match);
    }

    private void Add(Transform transform, Vector3 target, float duration, bool local, Func<float, float>? curve, Action? onComplete)
    {
        Drop(x => x.Target == transform);
        if (!(duration > 0) || transform.GameObject.IsDestroyed)
        {
            if (local) transform.LocalPosition = target; else transform.Position = target;
            onComplete?.Invoke();
            return;
        }
        _tweens.Add(new Tween
        {
            Target = transform,
            Local = local,
            From = local ? transform.LocalPosition : transform.Position,
            To = target,
            Duration = duration,
            Curve = curve ?? Ease.OutQuart,
            OnComplete = onComplete,
        });
    }

    internal void Step()
    {
        if (_tweens.Count == 0) return;
        var dt = _time.deltaTime;
        _snapshot.Clear();
        _snapshot.AddRange(_tweens);
        foreach (var tw in _snapshot)
        {
            if (tw.Done) continue;
            if (tw.Target.GameObject.IsDestroyed) { tw.Done = true; continue; }
            tw.Elapsed += dt;
            Vector3 value;
            if (tw.Elapsed >= tw.Duration)
            {
                value = tw.To;
                tw.Done = true;
            }
            else
            {
                var k = tw.Curve(tw.Elapsed / tw.Duration);
                value = tw.From + (tw.To - tw.From) * k;
            }
            if (tw.Local) tw.Target.LocalPosition = value; else tw.Target.Position = value;
        }
        _tweens.RemoveAll(t => t.Done);
        foreach (var tw in _snapshot)
            if (tw.Done && tw.OnComplete != null && !tw.Target.GameObject.IsDestroyed)
            {
                var call = tw.OnComplete;
                tw.OnComplete = null;
                call();
            }
    }

    internal void DropAllOf(GameObject obj) => Drop(t => t.Target.GameObject == obj);
}
