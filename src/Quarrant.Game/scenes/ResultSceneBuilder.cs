/*
 * Lays out the level-over scene round one ResultSummary component, which is created before the
 * buttons because it handles both their clicks, and which receives the summary label through its
 * field.
 */
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Scenes;
using Quarrant.Game.Progress;
using Quarrant.Game.Screens;

namespace Quarrant.Game.Scenes;

/// <summary>A short summary of the last level's saved result, with a way back to the level chooser.</summary>
public sealed class ResultSceneBuilder : ISceneBuilder
{
    public string SceneName => SceneNames.LevelCompletedScene;

    public void Build(World world)
    {
        Ui.MainCamera(world);
        var canvas = Ui.Canvas(world);
        var screen = world.CreateObject("Screen").AddComponent<ResultSummary>();
        Ui.Label(world, "SceneTitle", canvas, "Level over", Ui.Top, new Vector2(0, -150), new Vector2(480, 70), Theme.HeadingSize, bold: true, color: Theme.Accent);
        // Starts empty; the component holds the reference through which the text can be set.
        screen.summary = Ui.Label(world, "Summary", canvas, "", Ui.Center, new Vector2(0, 60), new Vector2(460, 320), Theme.BodySize + 4);
        Ui.Button(world, "BackButton", canvas, "Back", Ui.TopLeft, new Vector2(80, -50), new Vector2(130, 56), screen.BackButton, Theme.ButtonAlt, isBack: true);
        // Shares its handler with Back, so both lead the same way out; Back is the one marked
        // isBack.
        Ui.Button(world, "ContinueButton", canvas, "Continue", Ui.Bottom, new Vector2(0, 140), new Vector2(300, 70), screen.BackButton, Theme.Good, Theme.HeadingSize);
    }
}
