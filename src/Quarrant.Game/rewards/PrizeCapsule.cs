using Quarrant.Engine;

namespace Quarrant.Game.Rewards;

/// <summary>
/// A capsule in the claw crane's pit. Every capsule looks alike and none holds a prize of its own: the prize
/// is drawn with equal odds when the claw closes on one, so where the player grabs makes no difference to
/// what comes out.
/// </summary>
public sealed class PrizeCapsule : Component
{
}
