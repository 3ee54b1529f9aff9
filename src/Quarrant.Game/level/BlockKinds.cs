namespace Quarrant.Game.Level;

/// <summary>
/// The table of block kinds: what is counted on the board or against a level budget and under which
/// limit, what each kind gives as an operand and scores in a run. A tag outside the table (a revealed
/// mystery or star block carries its digit as tag, a sleeping professor its own) belongs to no counter,
/// passes the operand test by a stored value other than 0, gives no value to a calculation, and scores a
/// run by its value.
/// </summary>
public static class BlockKinds
{
    public static readonly BlockKind Number = new(BlockTags.Number, KindCounting.None, null, null, OperandRule.StoredValue, TripleRule.ValueTimesFifteen);
    public static readonly BlockKind Plus = new(BlockTags.Plus, KindCounting.OnBoard, l => ref l.plus_count, l => ref l.plus_max, OperandRule.None, TripleRule.ValueTimesFifteen, SymbolRule.Add);
    public static readonly BlockKind Minus = new(BlockTags.Minus, KindCounting.OnBoard, l => ref l.minus_count, l => ref l.minus_max, OperandRule.None, TripleRule.ValueTimesFifteen, SymbolRule.Subtract);
    public static readonly BlockKind Clone = new(BlockTags.Clone, KindCounting.OnBoard, l => ref l.equal_count, l => ref l.equal_max, OperandRule.CopyOther, TripleRule.ValueTimesFifteen);
    public static readonly BlockKind Mystery = new(BlockTags.Mystery, KindCounting.OnBoard, l => ref l.qm_count, l => ref l.qm_max, OperandRule.DrawDigit, TripleRule.MysteryDraw);
    public static readonly BlockKind Star = new(BlockTags.Star, KindCounting.OnBoard, l => ref l.star_count, l => ref l.star_max, OperandRule.RevealStoredValue, TripleRule.Star);
    public static readonly BlockKind Clock = new(BlockTags.Clock, KindCounting.LevelBudget, l => ref l.clock_count, l => ref l.clock_max, OperandRule.None, TripleRule.ExtraSeconds);
    public static readonly BlockKind Professor = new(BlockTags.Professor, KindCounting.LevelBudget, l => ref l.professor_count, l => ref l.professor_max, OperandRule.None, TripleRule.ValueTimesFifteen);

    /// <summary>Every kind, in the order of the template list.</summary>
    public static readonly IReadOnlyList<BlockKind> All = new[] { Number, Plus, Minus, Clone, Star, Mystery, Clock, Professor };

    /// <summary>The kinds counted on the board, which every re-index recounts.</summary>
    public static readonly IReadOnlyList<BlockKind> CountedOnBoard = All.Where(k => k.Counting == KindCounting.OnBoard).ToArray();

    /// <summary>The tags that clearing the scene of blocks removes, in the order it removes them.</summary>
    public static readonly IReadOnlyList<string> ClearOrder = new[]
    {
        BlockTags.Number, BlockTags.Plus, BlockTags.Minus, BlockTags.Mystery, BlockTags.Star, BlockTags.Professor, BlockTags.Clock, BlockTags.Clone,
    };

    private static readonly Dictionary<string, BlockKind> ByTag = All.ToDictionary(k => k.Tag, StringComparer.Ordinal);

    /// <summary>The kind a tag names, or null for a tag outside the table.</summary>
    public static BlockKind? Of(string? tag) => tag != null && ByTag.TryGetValue(tag, out var k) ? k : null;

    /// <summary>
    /// The operand test of the selection: a mystery or clone block always passes; a number, a star or a
    /// block of a revealed tag passes when it stores a value other than 0; symbols, clocks and professors never.
    /// </summary>
    public static bool PassesOperandTest(string? tag, int storedValue) => Of(tag)?.Operand switch
    {
        OperandRule.DrawDigit or OperandRule.CopyOther => true,
        OperandRule.None => false,
        _ => storedValue != 0,
    };

    /// <summary>True for the calculation centres (plus and minus).</summary>
    public static bool IsSymbol(string? tag) => Of(tag)?.IsSymbol ?? false;
}
