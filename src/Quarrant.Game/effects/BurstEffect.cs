using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;

namespace Quarrant.Game.Effects;

/// <summary>
/// The pop shown where blocks were matched: over <see cref="Duration"/> game seconds the object grows from
/// 0.6 to 1.4 times the scale it started with while its sprite fades out. It then stays invisible; whoever
/// made it destroys it, or, when the object carries a <see cref="DestroyOnAnimationEnd"/>, the end of the
/// burst does. With reduced motion it keeps its size and only fades.
/// </summary>
public sealed class BurstEffect : Behaviour
{
    public const float StartFactor = 0.6f;
    public const float EndFactor = 1.4f;

    private SpriteRenderer? _renderer;
    private Vector3 _baseScale;
    private float _elapsed;
    private bool _finished;

    /// <summary>Game seconds from full size and colour to gone.</summary>
    public float Duration { get; set; } = 0.6f;

    /// <summary>0 when the burst starts, 1 once it has faded out.</summary>
    public float Progress => Duration > 0f ? Math.Clamp(_elapsed / Duration, 0f, 1f) : 1f;

    protected override void Start()
    {
        _renderer = GetComponent<SpriteRenderer>();
        _baseScale = Transform.LocalScale;
        _elapsed = 0f;
        _finished = false;
        Apply(Progress);
    }

    /// <summary>Starts the burst over from full colour at the size it started with (an effect that is reused).</summary>
    public void Restart()
    {
        _elapsed = 0f;
        _finished = false;
        // Before Start there is nothing to put back: Start begins the burst.
        if (_renderer != null) Apply(Progress);
    }

    protected override void Update()
    {
        if (_finished) return;
        _elapsed += Time.deltaTime;
        var t = Progress;
        Apply(t);
        _finished = t >= 1f;
        if (_finished) GetComponent<DestroyOnAnimationEnd>()?.DestroyParent();
    }

    private void Apply(float t)
    {
        // Only the drawing plane grows; depth stays as it was.
        var factor = ReducedMotion.IsOn(World) ? 1f : StartFactor * (1f - t) + EndFactor * t;
        Transform.LocalScale = new Vector3(_baseScale.X * factor, _baseScale.Y * factor, _baseScale.Z);
        if (_renderer != null)
        {
            var material = _renderer.material;
            material.color = material.color.WithAlpha(1f - t);
        }
    }
}
