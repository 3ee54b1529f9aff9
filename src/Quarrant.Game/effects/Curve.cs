namespace Quarrant.Game.Effects;

/// <summary>
/// A value over time given by keys, straight between them and flat beyond the first and the last; with
/// <see cref="Loop"/> it repeats over the keys' span instead. Made in the scene, read by the effects.
/// </summary>
public sealed class Curve
{
    private readonly (float time, float value)[] _keys;

    public Curve(params (float time, float value)[] keys)
    {
        _keys = keys.Length == 0 ? new[] { (0f, 0f) } : keys.OrderBy(k => k.time).ToArray();
    }

    /// <summary>Repeats over the span of its keys (a flicker that goes on for ever).</summary>
    public bool Loop { get; init; }

    public static Curve Constant(float value) => new((0f, value));
    /// <summary>From <paramref name="from"/> at 0 to <paramref name="to"/> at 1.</summary>
    public static Curve Line(float from, float to) => new((0f, from), (1f, to));

    /// <summary>Samples <paramref name="ease"/> (0 to 1) at <paramref name="steps"/> points, to keep as keys.</summary>
    public static Curve Of(Func<float, float> ease, int steps = 24)
    {
        var keys = new (float, float)[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)steps;
            keys[i] = (t, ease(t));
        }
        return new Curve(keys);
    }

    public float Evaluate(float t)
    {
        if (!float.IsFinite(t)) t = 0f;
        var first = _keys[0];
        var last = _keys[^1];
        if (Loop && last.time > first.time)
        {
            var span = last.time - first.time;
            t = first.time + ((t - first.time) % span + span) % span;
        }
        if (t <= first.time) return first.value;
        if (t >= last.time) return last.value;
        for (var i = 1; i < _keys.Length; i++)
        {
            var (t1, v1) = _keys[i];
            if (t > t1) continue;
            var (t0, v0) = _keys[i - 1];
            return t1 > t0 ? v0 + (v1 - v0) * (t - t0) / (t1 - t0) : v1;
        }
        return last.value;
    }
}
