using Quarrant.Engine.UI;

namespace Quarrant.Game.Rewards;

/// <summary>One sector of the fortune wheel: its caption, what it pays, and the event raised when it wins.</summary>
public sealed class WheelSector
{
    public string Caption = "";
    /// <summary>The item the sector pays and how many: kept with a spin as it starts, so a spin the program
    /// never finished still pays it. Empty: the spin is given back instead.</summary>
    public string Entry = "";
    public int Amount;
    /// <summary>Bound in the scene to one of the screen's update operations with a fixed amount.</summary>
    public UiEvent onWin = new();
}
