using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Scenes;
using Quarrant.Game.Progress;
using Quarrant.Game.Screens;

namespace Quarrant.Game.Scenes;

/// <summary>The main screen: the title and a button for each of the game's screens.</summary>
public sealed class MainSceneBuilder : ISceneBuilder
{
    public string SceneName => SceneNames.MainScene;

    /// <summary>Screens the menu opens, with the button's caption and object name.</summary>
    public static readonly IReadOnlyList<(string scene, string caption, string objectName)> Entries = new[]
    {
        (SceneNames.LevelSelection, "Level Map", "LevelSelectionButton"),
        (SceneNames.LevelScene, "Play Level", "LevelSceneButton"),
        (SceneNames.LevelCompletedScene, "Results", "LevelCompletedButton"),
        (SceneNames.HighScoresScene, "High Scores", "HighScoresButton"),
        (SceneNames.HelpScene, "Help", "HelpButton"),
        (SceneNames.Tutorial, "Tutorial", "TutorialButton"),
        (SceneNames.Inventory, "Inventory", "InventoryButton"),
        (SceneNames.FortuneWheel, "Fortune Wheel", "FortuneWheelButton"),
        (SceneNames.ShopScene, "Shop", "ShopButton"),
    };

    public void Build(World world)
    {
        Ui.MainCamera(world);
        var controller = world.CreateObject("MainMenu");
        var menu = controller.AddComponent<FirstMainMenu>();

        var canvas = Ui.Canvas(world);
        Ui.Label(world, "Title", canvas, "Quarrant", Ui.Top, new Vector2(0, -110), new Vector2(480, 90), Theme.TitleSize, bold: true, color: Theme.Accent);
        Ui.Label(world, "Subtitle", canvas, "Swap, add, subtract, clear!", Ui.Top, new Vector2(0, -175), new Vector2(480, 40), Theme.SmallSize, color: Theme.TextDim);

        const float top = -235f, step = 66f;
        for (var i = 0; i < Entries.Count; i++)
        {
            var (scene, caption, objectName) = Entries[i];
            Ui.Button(world, objectName, canvas, caption, Ui.Top, new Vector2(0, top - i * step), new Vector2(320, 58), () => menu.Open(scene));
        }
        Ui.Label(world, "Version", canvas, "v" + world.Application.Version, Ui.BottomRight, new Vector2(-60, 24), new Vector2(110, 30), 18f, color: Theme.TextDim);
        AddPlayGamesPanel(world, canvas);
    }

    /// <summary>The game-service panel: sign-in label, leaderboard and achievements.</summary>
    private static void AddPlayGamesPanel(World world, GameObject canvas) =>
        PlayGamesPanelBuilder.Build(world, Ui.Group(world, PlayGamesPanelBuilder.PanelName, canvas, Ui.Bottom, new Vector2(0, 100), PlayGamesPanelBuilder.Size));
}
