using Quarrant.Engine.Scenes;
using Quarrant.Game.Progress;
using Quarrant.Game.Scenes;

namespace Quarrant.Game;

/// <summary>The game's scenes, by name.</summary>
public static class QuarrantGame
{
    public const string Title = "Quarrant";

    public static SceneRegistry CreateScenes()
    {
        var scenes = new SceneRegistry()
            .Add(new MainSceneBuilder())
            .Add(new LoadingSceneBuilder())
            .Add(new LevelSceneBuilder())
            .Add(new LevelPickerSceneBuilder())
            .Add(new LevelCompletedSceneBuilder())
            .Add(new HighScoresSceneBuilder());
        foreach (var name in SceneNames.All)
            if (!scenes.Contains(name))
                scenes.Add(new PlaceholderSceneBuilder(name));
        return scenes;
    }
}
