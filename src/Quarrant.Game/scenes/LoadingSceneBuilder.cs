/*
 * Builds a small scene around one loader object, which holds both the component that loads the
 * requested scene and the LoadingIndicator. The indicator is handed the caption and the eight dots
 * once they exist, since Build creates them but does not animate them.
 */
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Scenes;
using Quarrant.Engine.UI;
using Quarrant.Game.Screens;

namespace Quarrant.Game.Scenes;

/// <summary>The scene shown between two screens: a turning ring of dots and "Loading...".</summary>
public sealed class LoadingSceneBuilder : ISceneBuilder
{
    public string SceneName => Constants.LOADING_SCENE_NAME;

    public void Build(World world)
    {
        Ui.MainCamera(world);
        var loader = world.CreateObject("LoadRequestedScene");
        loader.AddComponent<LoadRequestedScene>();

        var canvas = Ui.Canvas(world);
        var ring = Ui.Group(world, "Spinner", canvas, Ui.Center, new Vector2(0, 40), new Vector2(120, 120));
        const int count = 8;
        var dots = new Image[count];
        for (var i = 0; i < count; i++)
        {
            // Dot 0 stands at the top and the rest follow clockwise, 45 degrees apart: i = 0 gives
            // (0, 46), i = 2 gives (46, 0).
            var angle = MathF.PI / 2 - i * (2 * MathF.PI / count);
            var dot = Ui.Panel(world, "Dot" + i, ring, Ui.Center, new Vector2(MathF.Cos(angle) * 46, MathF.Sin(angle) * 46), new Vector2(18, 18), Theme.Accent, Shape.Circle);
            dots[i] = dot.GetComponent<Image>()!;
        }
        var caption = Ui.Label(world, "LoadingText", canvas, "Loading", Ui.Center, new Vector2(0, -60), new Vector2(300, 50), Theme.HeadingSize, TextAnchor.MiddleCenter);
        var indicator = loader.AddComponent<LoadingIndicator>();
        indicator.caption = caption;
        indicator.dots = dots;
    }
}
