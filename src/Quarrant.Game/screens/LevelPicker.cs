using Quarrant.Engine;
using Quarrant.Game.Progress;

namespace Quarrant.Game.Screens;

/// <summary>
/// A plain chooser of the fifteen story levels and endless mode, standing in for the level map: it stores
/// the choice in the saved keys the level reads and opens the level.
/// </summary>
public sealed class LevelPicker : Behaviour
{
    public void PlayLevel(int level)
    {
        Prefs.SetInt(PrefKeys.EndlessMode, 0);
        Prefs.SetInt(PrefKeys.TutorialMode, 0);
        Prefs.SetInt(PrefKeys.CurrentLevel, level);
        SceneController.LoadLevel(World, SceneNames.LevelScene, 0f);
    }

    public void PlayEndless()
    {
        Prefs.SetInt(PrefKeys.EndlessMode, 1);
        Prefs.SetInt(PrefKeys.TutorialMode, 0);
        SceneController.LoadLevel(World, SceneNames.LevelScene, 0f);
    }

    public void BackButton() => SceneController.LoadLevel(World, SceneNames.MainScene, 0f);
}
