namespace Quarrant.Engine.Input;

/// <summary>
/// Turns a held direction into presses: one at once, then after <see cref="Delay"/> one every
/// <see cref="Interval"/>, as a keyboard repeats a held key. Runs on the time it is given, so a scripted
/// run repeats exactly as often as a played one.
/// </summary>
public sealed class HoldRepeat
{
    public const float Delay = 0.4f;
    public const float Interval = 0.12f;

    private bool _held;
    private float _untilNext;

    /// <summary>Advances by <paramref name="dt"/> seconds with the direction held or not; true when it gives a press now.</summary>
    public bool Step(bool held, float dt)
    {
        if (!held)
        {
            _held = false;
            return false;
        }
        if (!_held)
        {
            _held = true;
            _untilNext = Delay;
            return true;
        }
        _untilNext -= dt;
        if (_untilNext > 0f) return false;
        // A long frame gives one press, not a burst: the player sees the cursor move once per frame at most.
        _untilNext = Math.Max(_untilNext + Interval, Interval * 0.5f);
        return true;
    }

    internal RepeatState State => new(_held, _untilNext);

    internal void Restore(RepeatState state)
    {
        _held = state.Held;
        _untilNext = state.UntilNext;
    }
}
