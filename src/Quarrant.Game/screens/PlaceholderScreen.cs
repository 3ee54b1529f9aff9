using Quarrant.Engine;
using Quarrant.Game.Progress;

namespace Quarrant.Game.Screens;

/// <summary>A screen that is not built yet: it shows its name and goes back to the menu.</summary>
public sealed class PlaceholderScreen : Behaviour
{
    public void BackButton() => SceneController.LoadLevel(World, SceneNames.MainScene, 0f);
}
