using Quarrant.Engine.UI;

namespace Quarrant.Game.Rewards;

/// <summary>A minigame that hands out one of its prizes a play: the ball machine or the claw crane.</summary>
public interface IPrizeMachine
{
    /// <summary>Starts a play unless one is running; returns whether it started.</summary>
    bool Engage();
    bool IsBusy { get; }
    /// <summary>The prize the running (or last) play gives; -1 until the play has decided.</summary>
    int DrawnIndex { get; }
    /// <summary>Raised the moment the play has decided its prize (<see cref="DrawnIndex"/> is set).</summary>
    UiEvent onPrizeDrawn { get; }
    /// <summary>Raised when the play's prize has arrived where the player can take it.</summary>
    UiEvent onRewardDroppedOff { get; }
}
