using System.Numerics;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Timing;
using Quarrant.Engine.UI;

namespace Quarrant.Engine.Tweening;

/// <summary>
/// Animates a property of a target to a value over a duration in game time: the position, rotation or
/// scale of a transform, or the opacity of a screen control, a canvas group or a sprite renderer's
/// material. A tween always ends exactly on its target value. A new tween of the same property of the
/// same target replaces the old one (whose completion call is then never made); tweens of different
/// properties of one target run side by side. The curve is ease-out quartic unless another is given.
/// A completion call that throws is logged and counted; the tweens around it go on.
/// </summary>
public sealed class Tweener
{
    private enum Property { Position, Rotation, Scale, Opacity }

    private sealed class Tween
    {
        public required object Target;
        public required GameObject Owner;
        public Property Property;
        public bool Local;
        public Vector3 From;
        public Vector3 To;
        public float Duration;
        public float Elapsed;
        public Func<float, float> Curve = Ease.OutQuart;
        public Action? OnComplete;
        public bool Done;
        public bool Completed;
    }

    private readonly GameTime _time;
    private readonly Action<string, Exception> _report;
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _snapshot = new();

    internal Tweener(GameTime time, Action<string, Exception> report)
    {
        _time = time;
        _report = report;
    }

    /// <summary>True while any tween of any property is still running.</summary>
    public bool IsAnyRunning => _tweens.Count > 0;
    public int RunningCount => _tweens.Count;

    /// <summary>True while any position tween is still running (blocks falling, swaps), whatever fades run.</summary>
    public bool IsAnyMoving => _tweens.Exists(x => x.Property == Property.Position);

    public bool IsMoving(Transform t) => Has(t, Property.Position);
    public bool IsRotating(Transform t) => Has(t, Property.Rotation);
    public bool IsScaling(Transform t) => Has(t, Property.Scale);
    /// <summary>True while the opacity of this control, canvas group or sprite renderer is being tweened.</summary>
    public bool IsFading(Component target) => Has(target, Property.Opacity);

    private bool Has(object target, Property p) => _tweens.Exists(x => x.Property == p && ReferenceEquals(x.Target, target));

    // ---------------------------------------------------------------- transforms

    /// <summary>Moves the world position to <paramref name="target"/> in <paramref name="duration"/> game seconds.</summary>
    public void MoveTo(Transform transform, Vector3 target, float duration, Func<float, float>? curve = null, Action? onComplete = null) =>
        Add(transform, transform.GameObject, Property.Position, false, target, duration, curve, onComplete);

    /// <summary>Moves the local position to <paramref name="target"/> in <paramref name="duration"/> game seconds.</summary>
    public void MoveToLocal(Transform transform, Vector3 target, float duration, Func<float, float>? curve = null, Action? onComplete = null) =>
        Add(transform, transform.GameObject, Property.Position, true, target, duration, curve, onComplete);

    /// <summary>
    /// Turns the world rotation to <paramref name="degrees"/>. The angle is taken as given, not the short way
    /// round: from 0 to 720 turns twice, as a wheel spins.
    /// </summary>
    public void RotateTo(Transform transform, float degrees, float duration, Func<float, float>? curve = null, Action? onComplete = null) =>
        Add(transform, transform.GameObject, Property.Rotation, false, new Vector3(degrees, 0, 0), duration, curve, onComplete);

    /// <summary>Turns the local rotation to <paramref name="degrees"/> (taken as given, like <see cref="RotateTo"/>).</summary>
    public void RotateToLocal(Transform transform, float degrees, float duration, Func<float, float>? curve = null, Action? onComplete = null) =>
        Add(transform, transform.GameObject, Property.Rotation, true, new Vector3(degrees, 0, 0), duration, curve, onComplete);

    /// <summary>Scales the local scale to <paramref name="target"/>.</summary>
    public void ScaleTo(Transform transform, Vector3 target, float duration, Func<float, float>? curve = null, Action? onComplete = null) =>
        Add(transform, transform.GameObject, Property.Scale, true, target, duration, curve, onComplete);

    // ---------------------------------------------------------------- opacity

    /// <summary>Fades a screen control's own colour to the opacity <paramref name="alpha"/> (0..1).</summary>
    public void FadeTo(Graphic graphic, float alpha, float duration, Func<float, float>? curve = null, Action? onComplete = null) =>
        Add(graphic, graphic.GameObject, Property.Opacity, false, new Vector3(Alpha(alpha), 0, 0), duration, curve, onComplete);

    /// <summary>Fades a whole group of controls to the opacity <paramref name="alpha"/> (0..1).</summary>
    public void FadeTo(CanvasGroup group, float alpha, float duration, Func<float, float>? curve = null, Action? onComplete = null) =>
        Add(group, group.GameObject, Property.Opacity, false, new Vector3(Alpha(alpha), 0, 0), duration, curve, onComplete);

    /// <summary>Fades a sprite renderer's material colour to the opacity <paramref name="alpha"/> (0..1).</summary>
    public void FadeTo(SpriteRenderer renderer, float alpha, float duration, Func<float, float>? curve = null, Action? onComplete = null) =>
        Add(renderer, renderer.GameObject, Property.Opacity, false, new Vector3(Alpha(alpha), 0, 0), duration, curve, onComplete);

    private static float Alpha(float a) => float.IsFinite(a) ? Math.Clamp(a, 0f, 1f) : 1f;

    // ---------------------------------------------------------------- stopping

    /// <summary>Stops every tween of the transform (position, rotation and scale) where it stands.</summary>
    public void Stop(Transform transform) => Drop(x => ReferenceEquals(x.Target, transform));

    /// <summary>Stops the fade of a control, canvas group or sprite renderer where it stands.</summary>
    public void Stop(Component target) => Drop(x => ReferenceEquals(x.Target, target));

    private void Drop(Predicate<Tween> match)
    {
        foreach (var x in _tweens)
            if (match(x)) x.Done = true;
        _tweens.RemoveAll(match);
        // A tween that reached its end this frame but whose completion call is still to come (it waits for
        // the calls before it) is stopped or replaced all the same: that call is never made.
        foreach (var x in _snapshot)
            if (x.Completed && match(x)) x.Completed = false;
    }

    internal void DropAllOf(GameObject obj) => Drop(t => t.Owner == obj);

    private void Add(object target, GameObject owner, Property property, bool local, Vector3 to, float duration,
        Func<float, float>? curve, Action? onComplete)
    {
        Drop(x => x.Property == property && ReferenceEquals(x.Target, target));
        var tween = new Tween
        {
            Target = target,
            Owner = owner,
            Property = property,
            Local = local,
            To = to,
            Duration = duration,
            Curve = curve ?? Ease.OutQuart,
            OnComplete = onComplete,
        };
        if (!(duration > 0) || owner.IsDestroyed)
        {
            Apply(tween, to);
            Complete(tween);
            return;
        }
        tween.From = Read(tween);
        _tweens.Add(tween);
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
            if (tw.Owner.IsDestroyed) { tw.Done = true; continue; }
            tw.Elapsed += dt;
            Vector3 value;
            if (tw.Elapsed >= tw.Duration)
            {
                value = tw.To;
                tw.Done = tw.Completed = true;
            }
            else
            {
                float k;
                try { k = tw.Curve(tw.Elapsed / tw.Duration); }
                catch (Exception e)
                {
                    // A broken curve still lands the tween on its target.
                    _report(Where(tw, "curve"), e);
                    k = 1f;
                    tw.Done = tw.Completed = true;
                }
                value = tw.Done ? tw.To : tw.From + (tw.To - tw.From) * k;
            }
            Apply(tw, value);
        }
        _tweens.RemoveAll(t => t.Done);
        foreach (var tw in _snapshot)
            if (tw.Completed && !tw.Owner.IsDestroyed) Complete(tw);
    }

    private void Complete(Tween tw)
    {
        tw.Completed = false;
        var call = tw.OnComplete;
        tw.OnComplete = null;
        if (call == null) return;
        try { call(); }
        catch (Exception e) { _report(Where(tw, "completion call"), e); }
    }

    private static string Where(Tween tw, string what) => $"The {tw.Property.ToString().ToLowerInvariant()} tween's {what} on '{tw.Owner.Name}'";

    private static Vector3 Read(Tween tw)
    {
        switch (tw.Property)
        {
            case Property.Position:
            {
                var t = (Transform)tw.Target;
                return tw.Local ? t.LocalPosition : t.Position;
            }
            case Property.Rotation:
            {
                var t = (Transform)tw.Target;
                return new Vector3(tw.Local ? t.LocalRotation : t.Rotation, 0, 0);
            }
            case Property.Scale:
                return ((Transform)tw.Target).LocalScale;
            default:
                return new Vector3(tw.Target switch
                {
                    Graphic g => g.color.a,
                    CanvasGroup cg => cg.alpha,
                    SpriteRenderer r => r.material.color.a,
                    _ => 1f,
                }, 0, 0);
        }
    }

    private static void Apply(Tween tw, Vector3 v)
    {
        switch (tw.Property)
        {
            case Property.Position:
            {
                var t = (Transform)tw.Target;
                if (tw.Local) t.LocalPosition = v; else t.Position = v;
                break;
            }
            case Property.Rotation:
            {
                var t = (Transform)tw.Target;
                if (tw.Local) t.LocalRotation = v.X; else t.Rotation = v.X;
                break;
            }
            case Property.Scale:
                ((Transform)tw.Target).LocalScale = v;
                break;
            default:
                switch (tw.Target)
                {
                    case Graphic g: g.color = g.color.WithAlpha(v.X); break;
                    case CanvasGroup cg: cg.alpha = v.X; break;
                    case SpriteRenderer r: r.material.color = r.material.color.WithAlpha(v.X); break;
                }
                break;
        }
    }
}
