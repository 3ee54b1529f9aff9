using Quarrant.Engine;

namespace Quarrant.Game.Screens;

/// <summary>
/// Switches screens through the loading scene and remembers the scene left last, so a screen can go back.
/// </summary>
public class SceneController
{
    protected readonly World world;
    private readonly SceneSwitchState _state;

    public SceneController(World world)
    {
        this.world = world;
        _state = State(world);
    }

    /// <summary>The run's switch state, made on first use.</summary>
    public static SceneSwitchState State(World world)
    {
        var s = world.Services.Get<SceneSwitchState>();
        if (s == null)
        {
            s = new SceneSwitchState();
            world.Services.Register(s);
        }
        return s;
    }

    /// <summary>The scene requested by the last switch.</summary>
    public string scene { get => _state.scene; protected set => _state.scene = value; }

    /// <summary>The scene that was active when the last switch was requested.</summary>
    public string previousScene { get => _state.previousScene; protected set => _state.previousScene = value; }

    public float LOADING_SCENE_WAIT_TIME { get => _state.LOADING_SCENE_WAIT_TIME; protected set => _state.LOADING_SCENE_WAIT_TIME = value; }

    /// <summary>Shows the loading scene, which then loads <paramref name="sceneName"/>. Returns at once.</summary>
    public void LoadLevel(string sceneName, float loadingSceneWaitTime)
    {
        LOADING_SCENE_WAIT_TIME = loadingSceneWaitTime;
        previousScene = world.Scenes.ActiveSceneName;
        scene = sceneName;
        world.Scenes.LoadSceneAsync(Constants.LOADING_SCENE_NAME);
    }

    /// <summary>Goes back to the scene left last, through the loading scene.</summary>
    public void LoadPreviousScene(float loadSceneDelayTime)
    {
        var previous = previousScene;
        if (previous != null && previous.TrimEnd().Length > 0)
            LoadLevel(previous, loadSceneDelayTime);
        else
            world.Log.Error("There is currently no any previous scene yet");
    }

    public static void LoadLevel(World world, string sceneName, float loadingSceneWaitTime) =>
        new SceneController(world).LoadLevel(sceneName, loadingSceneWaitTime);

    public static void LoadPreviousScene(World world, float loadSceneDelayTime) =>
        new SceneController(world).LoadPreviousScene(loadSceneDelayTime);
}
