/*
 * Sorts its colour keys once, at construction, so that Evaluate can walk them in order and blend
 * the two around the ratio.
 */
using Quarrant.Engine.Rendering;

namespace Quarrant.Game.Effects;

/// <summary>A colour over a ratio from 0 to 1, blended straight between its keys.</summary>
public sealed class ColorGradient
{
    private readonly (float at, Color color)[] _keys;

    public ColorGradient(params (float at, Color color)[] keys)
    {
        // The sort is stable, so two keys at one ratio keep their given order and make a hard step
        // there.
        _keys = keys.Length == 0 ? new[] { (0f, Color.white) } : keys.OrderBy(k => k.at).ToArray();
    }

    public Color Evaluate(float t)
    {
        // Even positive infinity gives the first colour, not the last.
        if (!float.IsFinite(t) || t <= _keys[0].at) return _keys[0].color;
        for (var i = 1; i < _keys.Length; i++)
        {
            var (a1, c1) = _keys[i];
            if (t > a1) continue;
            var (a0, c0) = _keys[i - 1];
            return a1 > a0 ? Color.Lerp(c0, c1, (t - a0) / (a1 - a0)) : c1;
        }
        return _keys[^1].color;
    }
}
