using Quarrant.Engine;

namespace Quarrant.Game.Level;

/// <summary>The block's cell on the board, rewritten whenever the board is re-indexed.</summary>
public sealed class BlocksAdditionalProperties : Component
{
    public int BlockPositionX;
    public int BlockPositionY;
}
