using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Tweening;
using Quarrant.Engine.UI;

namespace Quarrant.Game.Effects;

/// <summary>
/// The animation of a pop-up text: over <see cref="Duration"/> game seconds it rises <see cref="RisePixels"/>
/// from where it started, easing out, and fades away in the second half. It then stays invisible; the
/// template's <see cref="FloatingText"/> removes it. With reduced motion it fades where it is.
/// </summary>
/// <remarks>It moves the control itself rather than through a tween, so boards that wait for moving pieces don't wait for it.</remarks>
public sealed class TextRise : Behaviour
{
    public float RisePixels = 56f;
    public float Duration = 0.8f;

    private RectTransform? _rect;
    private Graphic? _graphic;
    private Vector2 _start;
    private float _alpha = 1f;
    private float _elapsed;

    protected override void Start()
    {
        _rect = GetComponent<RectTransform>();
        _graphic = GetComponent<Graphic>();
        _start = _rect?.AnchoredPosition ?? Vector2.Zero;
        _alpha = _graphic?.color.a ?? 1f;
        _elapsed = 0f;
    }

    protected override void Update()
    {
        if (_elapsed >= Duration) return;
        _elapsed += Time.deltaTime;
        var t = Duration > 0f ? Math.Clamp(_elapsed / Duration, 0f, 1f) : 1f;
        if (_rect != null && !ReducedMotion.IsOn(World)) _rect.AnchoredPosition = _start + new Vector2(0, RisePixels * Ease.OutQuart(t));
        if (_graphic != null) _graphic.color = _graphic.color.WithAlpha(_alpha * Math.Clamp(2f - 2f * t, 0f, 1f));
    }
}
