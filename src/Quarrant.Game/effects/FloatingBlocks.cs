using System.Numerics;
using Quarrant.Engine;

namespace Quarrant.Game.Effects;

/// <summary>
/// Blocks drifting slowly up behind a menu, each at its own pace and sway, coming back in at the bottom
/// once they leave at the top. Motion follows the game clock only, so a run looks the same every time.
/// With reduced motion they hold still where they started.
/// </summary>
public sealed class FloatingBlocks : Behaviour
{
    public Transform[] blocks = Array.Empty<Transform>();
    /// <summary>World units a second, one per block.</summary>
    public float[] speeds = Array.Empty<float>();
    /// <summary>The visible height the blocks wrap around (world units, centred on 0).</summary>
    public float height = 12f;
    public float sway = 0.25f;

    private Vector3[] _start = Array.Empty<Vector3>();
    private bool _still;

    protected override void Start() => _start = blocks.Select(b => b.Position).ToArray();

    protected override void Update()
    {
        if (ReducedMotion.IsOn(World))
        {
            if (_still) return;
            _still = true;
            for (var i = 0; i < blocks.Length && i < _start.Length; i++)
            {
                blocks[i].Position = _start[i];
                blocks[i].Rotation = 0f;
            }
            return;
        }
        _still = false;
        var t = (float)Time.TimeAsDouble;
        for (var i = 0; i < blocks.Length && i < _start.Length; i++)
        {
            var speed = i < speeds.Length ? speeds[i] : 0.3f;
            var y = _start[i].Y + speed * t + height / 2;
            y = y - height * MathF.Floor(y / height) - height / 2;
            var x = _start[i].X + sway * MathF.Sin(t * 0.7f + i * 1.7f);
            blocks[i].Position = new Vector3(x, y, _start[i].Z);
            blocks[i].Rotation = 12f * MathF.Sin(t * 0.5f + i);
        }
    }
}
