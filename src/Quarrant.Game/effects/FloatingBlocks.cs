using System.Numerics;
using Quarrant.Engine;

namespace Quarrant.Game.Effects;

/// <summary>
/// Blocks drifting slowly up behind a menu, each at its own pace and sway, coming back in at the bottom
/// once they leave at the top. Motion follows the game clock only, so a run looks the same every time.
/// The blocks reach across the screen: when it is wider than they reach (a landscape window), more are
/// made for the sides, as many to a stretch as in the middle. With reduced motion they hold still where
/// they started.
/// </summary>
public sealed class FloatingBlocks : Behaviour
{
    public Transform[] blocks = Array.Empty<Transform>();
    /// <summary>World units a second, one per block.</summary>
    public float[] speeds = Array.Empty<float>();
    /// <summary>The visible height the blocks wrap around (world units, centred on 0).</summary>
    public float height = 12f;
    public float sway = 0.25f;
    /// <summary>How far left and right of the middle the blocks reach (world units).</summary>
    public float reach = 2.5f;
    /// <summary>Makes the blocks for the sides from one reach out to another, with their speeds; none without it.</summary>
    public Func<float, float, IReadOnlyList<(Transform block, float speed)>>? widen;

    private Vector3[] _start = Array.Empty<Vector3>();
    private bool _still;

    protected override void Start()
    {
        _start = blocks.Select(b => b.Position).ToArray();
        Widen();
    }

    protected override void OnScreenResized() => Widen();

    /// <summary>More blocks for the sides while the screen shows more than the blocks reach.</summary>
    private void Widen()
    {
        if (widen == null || World.MainCamera is not { } camera) return;
        var needed = World.ScreenSize.X / 2f / camera.PixelsPerUnit + 0.4f;
        if (needed <= reach) return;
        var added = widen(reach, needed);
        reach = needed;
        if (added.Count == 0) return;
        blocks = blocks.Concat(added.Select(a => a.block)).ToArray();
        speeds = speeds.Concat(added.Select(a => a.speed)).ToArray();
        _start = _start.Concat(added.Select(a => a.block.Position)).ToArray();
        // Held still, the new ones are put in their places too.
        _still = false;
    }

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
