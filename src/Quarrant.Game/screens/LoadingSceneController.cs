using Quarrant.Engine;
using Quarrant.Game.Progress;

namespace Quarrant.Game.Screens;

/// <summary>
/// The loading scene's side of the switcher: building it starts loading the requested scene. With
/// nothing requested (the run started on the loading scene) it goes on to the main menu, and so does a
/// request for a scene that does not exist, rather than waiting for ever.
/// </summary>
public sealed class LoadingSceneController : SceneController
{
    public LoadingSceneController(World world) : base(world) => LoadScene();

    private void LoadScene()
    {
        var target = scene;
        if (string.IsNullOrWhiteSpace(target) || target == Constants.LOADING_SCENE_NAME)
        {
            target = SceneNames.MainScene;
        }
        else if (!world.Scenes.Registry.Contains(target))
        {
            world.Log.Error($"Scene '{target}' couldn't be loaded: there is no scene of that name; going to the main menu.");
            target = SceneNames.MainScene;
        }
        world.Scenes.LoadSceneAsync(target);
    }
}
