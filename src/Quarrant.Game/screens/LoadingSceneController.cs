using Quarrant.Engine;

namespace Quarrant.Game.Screens;

/// <summary>The loading scene's side of the switcher: building it starts loading the requested scene.</summary>
public sealed class LoadingSceneController : SceneController
{
    public LoadingSceneController(World world) : base(world) => LoadScene();

    private void LoadScene() => world.Scenes.LoadSceneAsync(scene);
}
