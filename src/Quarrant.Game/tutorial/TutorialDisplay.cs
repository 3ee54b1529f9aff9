namespace Quarrant.Game.Tutorials;

/// <summary>
/// What the instruction panel shows in one state of a step: its title, first line and instruction, the hint
/// pointer, and the one cell (by block number 3x + y, -1 for none) that accepts touches meanwhile.
/// </summary>
public sealed record TutorialDisplay(string Title, string Line1, string Line2, TutorialHint Hint, int TouchableBlock, bool Completed = false);
