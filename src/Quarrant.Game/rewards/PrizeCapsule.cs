using Quarrant.Engine;
using Quarrant.Engine.Rendering;

namespace Quarrant.Game.Rewards;

/// <summary>A capsule in the claw crane's pit, holding one of the crane's prizes.</summary>
public sealed class PrizeCapsule : Component
{
    /// <summary>The crane option it holds.</summary>
    public int option;
}
