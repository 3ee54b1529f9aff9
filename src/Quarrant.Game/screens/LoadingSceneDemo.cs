/*
 * Lets buttons switch scenes through SceneController, passing a wait of 1.5 for a named scene when
 * requiredCustomDelay is set, and 0 otherwise or when going back.
 */
using Quarrant.Engine;

namespace Quarrant.Game.Screens;

/// <summary>Button wrappers around the switcher.</summary>
public sealed class LoadingSceneDemo : Behaviour
{
    public bool requiredCustomDelay = true;

    public void LoadScene(string sceneName)
    {
        var sc = new SceneController(World);
        sc.LoadLevel(sceneName, requiredCustomDelay ? 1.5f : 0f);
        Log.Line("Previous Scene name was : " + sc.previousScene);
    }

    public void LoadPreviousScene() => SceneController.LoadPreviousScene(World, 0f);
}
