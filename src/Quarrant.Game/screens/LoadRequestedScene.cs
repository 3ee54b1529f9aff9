using Quarrant.Engine;

namespace Quarrant.Game.Screens;

/// <summary>On the loading scene: after the switcher's wait, loads the scene that was asked for.</summary>
public sealed class LoadRequestedScene : Behaviour
{
    public LoadingSceneController? loadingSC;

    protected override void Start() =>
        Invoke(nameof(LoadRequestedScenee), SceneController.State(World).LOADING_SCENE_WAIT_TIME);

    public void LoadRequestedScenee() => loadingSC = new LoadingSceneController(World);
}
