using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.UI;

namespace Quarrant.Game.Effects;

/// <summary>
/// The title's letter blocks bob gently one after the other, like a wave running along the name; with
/// reduced motion they stand in line.
/// </summary>
public sealed class TitleWave : Behaviour
{
    public RectTransform[] tiles = Array.Empty<RectTransform>();
    /// <summary>How far a block rises and sinks, in screen pixels.</summary>
    public float amplitude = 5f;
    /// <summary>Waves a second.</summary>
    public float speed = 0.45f;

    private Vector2[] _home = Array.Empty<Vector2>();

    protected override void Start() => _home = tiles.Select(t => t.AnchoredPosition).ToArray();

    protected override void Update()
    {
        var still = ReducedMotion.IsOn(World);
        var t = (float)Time.TimeAsDouble;
        for (var i = 0; i < tiles.Length && i < _home.Length; i++)
        {
            if (still)
            {
                tiles[i].AnchoredPosition = _home[i];
                continue;
            }
            var phase = 2f * MathF.PI * (speed * t - i * 0.11f);
            tiles[i].AnchoredPosition = _home[i] + new Vector2(0, amplitude * MathF.Sin(phase));
        }
    }
}
