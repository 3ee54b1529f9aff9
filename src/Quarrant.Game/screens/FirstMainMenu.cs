using Quarrant.Engine;
using Quarrant.Game.Progress;

namespace Quarrant.Game.Screens;

/// <summary>The first main screen: a button for each screen of the game, each through the scene switcher.</summary>
public sealed class FirstMainMenu : Behaviour
{
    public void Open(string sceneName) => SceneController.LoadLevel(World, sceneName, 0f);

    protected override void Start() => Prefs.SetString(PrefKeys.LastScene, SceneNames.MainScene);
}
