using Quarrant.Engine;

namespace Quarrant.Game.Rewards;

/// <summary>One prize of the ball machine: the visual object that drops when it is drawn.</summary>
public sealed class SlotOption
{
    public Transform? Visuals;
}
