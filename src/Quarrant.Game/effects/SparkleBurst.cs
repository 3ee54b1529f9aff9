using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;

namespace Quarrant.Game.Effects;

/// <summary>
/// A ring of little stars that bursts out and fades while the object's animator plays <see cref="state"/>;
/// otherwise the stars stay hidden.
/// </summary>
public sealed class SparkleBurst : Behaviour
{
    public string state = "fx10";
    public float duration = 0.9f;
    /// <summary>How far the stars fly, in screen pixels.</summary>
    public float reach = 150f;
    public Image[] sparks = Array.Empty<Image>();

    private Animator? _animator;

    protected override void Awake() => _animator = GetComponent<Animator>();

    protected override void LateUpdate()
    {
        var playing = _animator != null && _animator.State == state && _animator.StateTime < duration;
        var k = playing ? Math.Clamp(_animator!.StateTime / duration, 0f, 1f) : 1f;
        var out_ = 1f - (1f - k) * (1f - k) * (1f - k);
        for (var i = 0; i < sparks.Length; i++)
        {
            var spark = sparks[i];
            spark.GameObject.SetActive(playing);
            if (!playing) continue;
            var angle = 2f * MathF.PI * i / sparks.Length;
            spark.Rect.AnchoredPosition = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach * out_;
            spark.color = spark.color.WithAlpha(1f - k);
            var s = 1f - 0.5f * k;
            spark.Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }
}
