using Quarrant.Engine;
using Quarrant.Game.Progress;

namespace Quarrant.Game.Screens;

/// <summary>The shop scene's own code: its way back to the menu.</summary>
public sealed class Shop : Behaviour
{
    public void BackButton() => SceneController.LoadLevel(World, SceneNames.MainScene, 0f);
}
