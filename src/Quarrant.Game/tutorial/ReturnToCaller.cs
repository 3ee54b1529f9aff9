using Quarrant.Engine;
using Quarrant.Engine.Storage;
using Quarrant.Game.Progress;
using Quarrant.Game.Screens;

namespace Quarrant.Game.Tutorials;

/// <summary>
/// Where the help screen and the slides go back to: the level scene when it was the last screen that
/// recorded itself there, otherwise the main menu. A level is entered afresh, never resumed.
/// </summary>
public static class ReturnToCaller
{
    public static string SceneFor(IPrefsStore prefs) =>
        prefs.HasKey(PrefKeys.LastScene) && prefs.GetString(PrefKeys.LastScene) == SceneNames.LevelScene
            ? SceneNames.LevelScene
            : SceneNames.MainScene;

    public static void Go(World world) => SceneController.LoadLevel(world, SceneFor(world.Prefs), 0f);
}
