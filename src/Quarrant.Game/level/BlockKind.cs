namespace Quarrant.Game.Level;

/// <summary>How a kind's blocks are held under their limit.</summary>
public enum KindCounting
{
    /// <summary>No limit (number blocks).</summary>
    None,
    /// <summary>Counted on the board: recounted by every re-index, lowered when a calculation removes one.</summary>
    OnBoard,
    /// <summary>A level budget: raised by every placement, never recounted or lowered.</summary>
    LevelBudget,
}

/// <summary>What a block gives as an operand of a calculation.</summary>
public enum OperandRule
{
    /// <summary>No operand: a symbol, a clock or a professor gives 0.</summary>
    None,
    /// <summary>Its stored value (a number block).</summary>
    StoredValue,
    /// <summary>Its stored value, and its tag becomes that value's text (a star).</summary>
    RevealStoredValue,
    /// <summary>A digit from 1 to 9 drawn when it is used, which becomes its tag (the mystery block).</summary>
    DrawDigit,
    /// <summary>The stored value of the operand on the other side of the symbol (the clone).</summary>
    CopyOther,
}

/// <summary>What a run of three or more alike blocks of a kind scores.</summary>
public enum TripleRule
{
    /// <summary>Value x blocks x 15, plus 1 or 2.</summary>
    ValueTimesFifteen,
    /// <summary>250 per block.</summary>
    Star,
    /// <summary>Three digits summed, times the blocks, times 8 to 14.</summary>
    MysteryDraw,
    /// <summary>No score: 10 to 19 seconds more on the clock.</summary>
    ExtraSeconds,
}

/// <summary>What a calculation centre does with its two operands.</summary>
public enum SymbolRule { None, Add, Subtract }

/// <summary>A counter or limit field of a level controller.</summary>
public delegate ref int LevelField(LevelController level);

/// <summary>One kind of block: its tag, how it is held under its limit, and its rules as an operand, in a run and as a symbol.</summary>
public sealed record BlockKind(
    string Tag,
    KindCounting Counting,
    LevelField? Counter,
    LevelField? Limit,
    OperandRule Operand,
    TripleRule Triple,
    SymbolRule Symbol = SymbolRule.None)
{
    public bool IsSymbol => Symbol != SymbolRule.None;
}
