using Quarrant.Engine;
using Quarrant.Game.Progress;

namespace Quarrant.Game.Screens;

/// <summary>The classic board's screen: its back button.</summary>
public sealed class ClassicBoardScreen : Behaviour
{
    /// <summary>Where the back button leads: the screen the classic board is opened from, the bonus games.</summary>
    public const string BackScene = SceneNames.BonusGame;

    public void BackButton() => SceneController.LoadLevel(World, BackScene, 0f);
}
