using Quarrant.Engine.UI;

namespace Quarrant.Game.Rewards;

/// <summary>One sector of the fortune wheel: its caption and the event raised when it wins.</summary>
public sealed class WheelSector
{
    public string Caption = "";
    /// <summary>Bound in the scene to one of the screen's update operations with a fixed amount.</summary>
    public UiEvent onWin = new();
}
