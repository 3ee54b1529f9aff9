/*
 * Builds a minimal scene under whatever name the constructor receives: that name doubles as the
 * heading over a fixed note, and one PlaceholderScreen component handles the back button.
 */
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Scenes;
using Quarrant.Game.Progress;
using Quarrant.Game.Screens;

namespace Quarrant.Game.Scenes;

/// <summary>A screen still to come: its name and a back button to the menu.</summary>
public sealed class PlaceholderSceneBuilder(string sceneName) : ISceneBuilder
{
    public string SceneName { get; } = sceneName;

    public void Build(World world)
    {
        Ui.MainCamera(world);
        var canvas = Ui.Canvas(world);
        Ui.Label(world, "SceneTitle", canvas, SceneName, Ui.Center, new Vector2(0, 80), new Vector2(500, 70), Theme.HeadingSize, bold: true);
        Ui.Label(world, "Note", canvas, "This screen is on its way.", Ui.Center, new Vector2(0, 20), new Vector2(500, 40), Theme.BodySize, color: Theme.TextDim);
        // Created before the button, because the button's click handler is a method of this very
        // component instance.
        var screen = world.CreateObject("Screen").AddComponent<PlaceholderScreen>();
        Ui.Button(world, "BackButton", canvas, "Back", Ui.TopLeft, new Vector2(80, -50), new Vector2(130, 56), screen.BackButton, Theme.ButtonAlt, isBack: true);
    }
}
