using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Game.Platform;

namespace Quarrant.Game.Level;

public abstract partial class LevelController
{
    /// <summary>Sets the level's board and limits, clears the scene of blocks and fills a new board.</summary>
    public void generateBlocks()
    {
        var layout = LevelTable.Layout(_levelNumber);
        _gridWidth = layout.Width;
        _gridHeight = layout.Height;
        plus_max = layout.PlusMax;
        minus_max = layout.MinusMax;
        plus_min = layout.PlusMin;
        minus_min = layout.MinusMin;
        if (layout.ClockMax is { } c) clock_max = c;
        if (layout.ProfessorMax is { } p) professor_max = p;

        clearBlocks();
        _arrayOfShapes = new GameObject?[_gridWidth, _gridHeight];
        if (_listOfGems.Length == 0) return;

        // A new board counts only its own blocks.
        foreach (var kind in BlockKinds.CountedOnBoard) kind.Counter!(this) = 0;
        var budgets = SaveBudgets();
        for (var draw = 1; ; draw++)
        {
            FillBoard();
            if (HasSymbolMinima() || draw >= firstFillDraws) break;
            // Drawn again: the board goes, and its clocks and professors no longer count against the level's budget.
            DiscardBoard();
            RestoreBudgets(budgets);
        }
        PlaceMissingSymbols();

        _scoreShown = float.NaN;
        SetLabel(ScoreText, "Score: " + TextFormat.I(_score));
        WritePointsLabel();
        if (TargetText != null)
            TargetText.text = IsEndless ? "Target: Infinity" : _daily ? "Daily " + _dailyDay : "Target: " + TextFormat.I(_target);
    }

    /// <summary>
    /// How many whole boards the first fill may draw in search of one that holds the level's least numbers
    /// of plus and minus blocks; after that it puts the missing ones in place of number blocks.
    /// </summary>
    public int firstFillDraws = 200;

    /// <summary>Fills every cell, column by column and bottom to top, each kind under its limit.</summary>
    private void FillBoard()
    {
        for (var i = 0; i < _gridWidth; i++)
        {
            for (var j = 0; j < _gridHeight; j++)
                PlaceFirstFillBlock(DrawWithinLimits(refill: false, new Vector3(i, j, 0)), i, j);
        }
    }

    /// <summary>
    /// Makes a block at <paramref name="at"/>, drawing templates again until one keeps its kind within the
    /// level's limit: any template on the first fill, the controller's own choice on a refill.
    /// </summary>
    private GameObject DrawWithinLimits(bool refill, Vector3 at)
    {
        while (true)
        {
            var template = refill ? ChooseRefillTemplate() : _listOfGems[Random.Range(0, _listOfGems.Length)];
            var block = Instantiate(template, at, Transform.Rotation);
            if (!ExceedsLimit(block)) return block;
            Destroy(block);
        }
    }

    private void PlaceFirstFillBlock(GameObject block, int x, int y)
    {
        SetCell(block, x, y);
        if (block.GetComponent<SpriteRenderer>() is { } r) r.SortingOrder = 1;
        _arrayOfShapes[x, y] = block;
    }

    private void DiscardBoard()
    {
        for (var i = 0; i < _gridWidth; i++)
            for (var j = 0; j < _gridHeight; j++)
            {
                Destroy(_arrayOfShapes[i, j]);
                _arrayOfShapes[i, j] = null;
            }
        foreach (var kind in BlockKinds.CountedOnBoard) kind.Counter!(this) = 0;
    }

    private static readonly BlockKind[] BudgetKinds = BlockKinds.All.Where(k => k.Counting == KindCounting.LevelBudget).ToArray();

    private int[] SaveBudgets() => BudgetKinds.Select(k => k.Counter!(this)).ToArray();

    private void RestoreBudgets(int[] saved)
    {
        for (var k = 0; k < BudgetKinds.Length; k++) BudgetKinds[k].Counter!(this) = saved[k];
    }

    /// <summary>The least number of plus (or minus) blocks a first board must hold: the level's, within its limit, when the templates have one.</summary>
    private int SymbolMinimum(BlockKind symbol, int least, int most) =>
        Array.Exists(_listOfGems, t => t.Tag == symbol.Tag) ? Math.Clamp(least, 0, Math.Max(0, most)) : 0;

    private bool HasSymbolMinima() =>
        plus_count >= SymbolMinimum(BlockKinds.Plus, plus_min, plus_max) &&
        minus_count >= SymbolMinimum(BlockKinds.Minus, minus_min, minus_max);

    /// <summary>Puts the plus and minus blocks a board still lacks in place of number blocks chosen at random.</summary>
    private void PlaceMissingSymbols()
    {
        PlaceMissing(BlockKinds.Plus, ref plus_count, SymbolMinimum(BlockKinds.Plus, plus_min, plus_max));
        PlaceMissing(BlockKinds.Minus, ref minus_count, SymbolMinimum(BlockKinds.Minus, minus_min, minus_max));
    }

    private void PlaceMissing(BlockKind symbol, ref int count, int least)
    {
        if (count >= least) return;
        var template = Array.Find(_listOfGems, t => t.Tag == symbol.Tag);
        if (template == null) return;
        var numbers = new List<(int x, int y)>();
        for (var i = 0; i < _gridWidth; i++)
            for (var j = 0; j < _gridHeight; j++)
                if (_arrayOfShapes[i, j]?.Tag == BlockTags.Number) numbers.Add((i, j));
        while (count < least && numbers.Count > 0)
        {
            var pick = Random.Range(0, numbers.Count);
            var (x, y) = numbers[pick];
            numbers.RemoveAt(pick);
            Destroy(_arrayOfShapes[x, y]);
            PlaceFirstFillBlock(Instantiate(template, new Vector3(x, y, 0), Transform.Rotation), x, y);
            count++;
        }
    }

    /// <summary>
    /// Counts a newly placed block, by the first fill or a refill; when that takes its kind over the limit
    /// the count is taken back and true is returned (the block must be drawn again).
    /// </summary>
    protected bool ExceedsLimit(GameObject block)
    {
        var kind = BlockKinds.Of(block.Tag);
        if (kind is not { Counter: { } counter, Limit: { } limit }) return false;
        return Over(ref counter(this), limit(this));
    }

    private static bool Over(ref int counter, int limit)
    {
        counter++;
        if (counter <= limit) return false;
        counter--;
        return true;
    }

    protected static void SetCell(GameObject block, int x, int y)
    {
        if (block.GetComponent<BlocksAdditionalProperties>() is { } props)
        {
            props.BlockPositionX = x;
            props.BlockPositionY = y;
        }
    }

    /// <summary>Destroys every block of the scene, kind by kind.</summary>
    public void clearBlocks()
    {
        foreach (var tag in BlockKinds.ClearOrder)
            foreach (var go in World.FindGameObjectsWithTag(tag))
                Destroy(go);
    }

    /// <summary>Re-indexes the board from <paramref name="cells"/> into a new array and recounts the board-counted kinds.</summary>
    public void ReloadArray(GameObject?[,] cells)
    {
        foreach (var kind in BlockKinds.CountedOnBoard) kind.Counter!(this) = 0;
        var fresh = new GameObject?[_gridWidth, _gridHeight];
        var w = Math.Min(_gridWidth, cells.GetLength(0));
        var h = Math.Min(_gridHeight, cells.GetLength(1));
        for (var i = 0; i < w; i++)
        {
            for (var j = 0; j < h; j++)
            {
                var block = cells[i, j];
                if (block == null) continue;
                SetCell(block, i, j);
                fresh[i, j] = block;
                if (BlockKinds.Of(block.Tag) is { Counting: KindCounting.OnBoard } kind) kind.Counter!(this)++;
            }
        }
        _arrayOfShapes = fresh;
    }

    /// <summary>Lowers the counter of a board-counted kind when a calculation removes a block of it.</summary>
    public void DecrementCounter(GameObject? _go)
    {
        if (BlockKinds.Of(_go?.Tag) is { Counting: KindCounting.OnBoard } kind) kind.Counter!(this)--;
    }

    private bool _endless;
    protected bool IsEndless => _endless;

    /// <summary>A run with no target to reach: endless, or the daily challenge, which is judged by its total.</summary>
    protected bool HasNoTarget => _endless || _daily;

    protected void WritePointsLabel()
    {
        if (PointsText == null) return;
        PointsText.text = PointsLabelShowsTarget
            ? "Points: " + TextFormat.F(_points) + "/" + TextFormat.I(_target)
            : "Points: " + TextFormat.F(_points);
    }

    protected static void SetLabel(Engine.UI.Label? label, string text)
    {
        if (label != null) label.text = text;
    }

    private static int Cell(float v) => BlockGrid.Cell(v);

    private static int BlockValue(GameObject? block) => block?.GetComponent<BlockItem>()?.Value ?? 0;
}
