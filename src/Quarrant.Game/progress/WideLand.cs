using Quarrant.Engine;
using Quarrant.Game.Scenes;

namespace Quarrant.Game.Progress;

/// <summary>
/// Widens the level map's land to what the window shows: the map is made as wide as a portrait screen
/// shows, and when the window shows more (a wider screen, or the bands beside it of a window wider than the
/// widest screen; at the start or once the window is made wider) the land of the sides is added, once, as
/// far as it is seen.
/// </summary>
public sealed class WideLand : Behaviour
{
    public LevelMap? map;
    /// <summary>How far left and right of the middle the land reaches (world units).</summary>
    public float reach = MapScenery.HalfWidth;

    /// <summary>Land reaches this much past the screen's edge, for tall trees standing just outside.</summary>
    private const float Spare = 0.6f;

    protected override void Start() => Widen();

    protected override void OnScreenResized() => Widen();

    // The bands round the screen change with the window alone, so they are looked at every frame.
    protected override void Update()
    {
        if (World.ShownSize.X > _widenedFor) Widen();
    }

    private float _widenedFor;

    private void Widen()
    {
        if (map?.mapCamera is not { } camera || map.sceneryBands.Length == 0) return;
        _widenedFor = World.ShownSize.X;
        var needed = World.ShownSize.X / 2f / camera.PixelsPerUnit + Spare;
        if (needed <= reach) return;
        var to = MapScenery.HalfWidth + MathF.Ceiling((needed - MapScenery.HalfWidth) / MapScenery.SceneryCell) * MapScenery.SceneryCell;
        MapScenery.Widen(World, map.sceneryBands, map.Path, reach, to);
        reach = to;
    }
}
