using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Game.Effects;

namespace Quarrant.Game.Scenes;

/// <summary>
/// The sky behind a reward scene: birds flying across now and then, drawn behind everything. The sky is
/// measured in screen pixels (its object is scaled to the camera), so the fliers' 15 units a second are a
/// slow, calm glide.
/// </summary>
public static class SkyBuilder
{
    public const string SkyName = "Sky";
    public const string ScriptsName = "Scripts";

    /// <param name="pixelsPerUnit">The main camera's pixels per world unit.</param>
    /// <param name="low">Lowest height of a flier, in pixels above the screen's centre.</param>
    /// <param name="high">Highest height of a flier.</param>
    public static SpawnerBird Add(World world, float pixelsPerUnit, float low, float high)
    {
        var sky = world.CreateObject(SkyName);
        sky.Transform.LocalScale = new Vector3(1f / pixelsPerUnit, 1f / pixelsPerUnit, 1f);
        var half = world.ScreenSize.X / 2f + 40f;
        Transform Margin(string name, float x, float y)
        {
            var m = world.CreateObject(name, sky.Transform);
            m.Transform.LocalPosition = new Vector3(x, y, 0);
            return m.Transform;
        }
        var left = Margin("LeftMargin", -half, 0);
        var right = Margin("RightMargin", half, 0);
        // The side margins follow the screen's edges as the window changes shape.
        sky.AddComponent<ScreenEdges>(e => { e.left = left; e.right = right; e.margin = 40f; });
        var top = Margin("TopMargin", 0, high);
        var bottom = Margin("BottomMargin", 0, low);

        var bird = world.CreateObject("Bird", sky.Transform);
        bird.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = BonusGameArt.Bird(Theme.TextDim.WithAlpha(0.45f));
            r.SortingOrder = -20;
        });
        bird.SetActive(false);

        var scripts = world.CreateObject(ScriptsName);
        scripts.Tag = SpawnerBird.ScriptsTag;
        return scripts.AddComponent<SpawnerBird>(s =>
        {
            s.birdTemplate = bird;
            s.leftMargin = left;
            s.rightMargin = right;
            s.topMargin = top;
            s.bottomMargin = bottom;
        });
    }
}
