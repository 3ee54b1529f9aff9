namespace Quarrant.Game.Screens;

/// <summary>
/// What the scene switcher remembers for the whole run (never saved): the scene asked for, the scene that
/// was left and the loading scene's wait. One per run, so parallel runs in one process don't share it.
/// </summary>
public sealed class SceneSwitchState
{
    public string scene = "";
    public string previousScene = "";
    public float LOADING_SCENE_WAIT_TIME = Constants.DEFAULT_LOADING_SCENE_WAIT_TIME;
}
