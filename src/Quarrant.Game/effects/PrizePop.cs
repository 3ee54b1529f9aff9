using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;

namespace Quarrant.Game.Effects;

/// <summary>
/// A prize's reward animation: while its animator plays "Get reward" the prize swells a little and
/// settles back, once, over <see cref="duration"/> seconds. In any other state it leaves the prize alone, and
/// with reduced motion it does not swell.
/// </summary>
public sealed class PrizePop : Behaviour
{
    public const string RewardState = "Get reward";

    public float duration = 0.3f;
    /// <summary>How much bigger the prize gets at the top of the pop.</summary>
    public float swell = 0.18f;

    private Animator? _animator;
    private Vector3 _base;
    private bool _popping;

    protected override void Awake() => _animator = GetComponent<Animator>();

    protected override void LateUpdate()
    {
        if (_animator == null) return;
        var rewarding = _animator.State == RewardState;
        if (rewarding && !_popping)
        {
            _popping = true;
            _base = Transform.LocalScale;
        }
        if (!rewarding)
        {
            _popping = false;
            return;
        }
        var t = duration > 0 && !ReducedMotion.IsOn(World) ? Math.Clamp(_animator.StateTime / duration, 0f, 1f) : 1f;
        Transform.LocalScale = t >= 1f ? _base : _base * (1f + swell * MathF.Sin(t * MathF.PI));
    }
}
