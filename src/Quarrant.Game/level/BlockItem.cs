using Quarrant.Engine;

namespace Quarrant.Game.Level;

/// <summary>What a block carries. The level reads only <see cref="Value"/>.</summary>
public sealed class BlockItem : Component
{
    public string Description = "";
    public int Value;
    public int Score;
    public int TimeRespawn;
}
