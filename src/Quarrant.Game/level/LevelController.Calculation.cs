/*
 * Carries out the calculation around a chosen plus or minus block and books its result. Calculate
 * reads the symbol's cell from blockMathSymbolSelectedX and blockMathSymbolSelectedY, so these
 * must be set before the call. It lets Resolve turn the two neighbours into numbers, Combine join
 * them, and Remove swap each used block for a placeholder in _arrayOfShapes. CloseChoice then ends
 * the selection and hands the array to DoEmptyDown, after which points, score, moves and labels
 * are updated.
 */
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Game.Platform;

namespace Quarrant.Game.Level;

public abstract partial class LevelController
{
    /// <summary>
    /// Static, so all level controllers return this same list; it is emptied before each return,
    /// and a caller should not keep it.
    /// </summary>
    private static readonly List<GameObject> NoObjects = new();

    /// <summary>
    /// Adds or subtracts the two blocks on either side of the chosen symbol, along the column ("V") or the
    /// row ("H"), removes the three blocks, refills, and scores. Returns an empty list.
    /// </summary>
    public List<GameObject> Calculate(GameObject?[,] cells, string calcHorizontalVertical)
    {
        block_up = block_down = block_left = block_right = null;
        float valueA = 0, valueB = 0;
        float vertical = 0, horizontal = 0;
        int sx = blockMathSymbolSelectedX, sy = blockMathSymbolSelectedY;
        var w = cells.GetLength(0);
        var h = cells.GetLength(1);
        var symbolInBoard = InBoard(cells, sx, sy);

        if (calcHorizontalVertical == "V" && symbolInBoard)
        {
            // A symbol on the edge row has no neighbour on that side; the null then skips the
            // calculation and removal below.
            block_up = sy < h - 1 ? cells[sx, sy + 1] : null;
            block_down = sy > 0 ? cells[sx, sy - 1] : null;
            Resolve(block_up, block_down, ref valueA, ref valueB);
            if (block_up != null && block_down != null)
            {
                // The upper block is the first operand: 3 above a minus and 5 below give -2. The
                // symbol's tag is read before Remove puts a placeholder in its cell.
                vertical = Combine(cells[sx, sy], valueA, valueB);
                PlayOnce(MatchSound);
                Remove(cells[sx, sy + 1]);
                Remove(cells[sx, sy]);
                Remove(cells[sx, sy - 1]);
            }
            CloseChoice();
        }
        else if (calcHorizontalVertical == "H" && symbolInBoard)
        {
            block_left = sx > 0 ? cells[sx - 1, sy] : null;
            block_right = sx < w - 1 ? cells[sx + 1, sy] : null;
            Resolve(block_left, block_right, ref valueA, ref valueB);
            if (block_left != null && block_right != null)
            {
                horizontal = Combine(cells[sx, sy], valueA, valueB);
                // Recounts after Resolve has changed tags, so a revealed mystery or star already
                // leaves its counter here. It also puts a new array in _arrayOfShapes, so the
                // placeholders go there and cells keeps its blocks.
                ReloadArray(_arrayOfShapes);
                PlayOnce(MatchSound);
                Remove(cells[sx + 1, sy]);
                Remove(cells[sx, sy]);
                Remove(cells[sx - 1, sy]);
            }
            CloseChoice();
        }

        // At most one of the two is not 0, since the branches exclude each other. With no
        // calculation the total is 0, yet the move below still counts.
        var total = vertical + horizontal;
        showInfo(1);
        _scoreTotal += _scoreIncrement;
        if (floatingTextPrefab != null)
        {
            if (total < 0)
                ShowFloatingTextInPanel("Points: " + TextFormat.F(total) + "   Score: +" + TextFormat.I(_scoreIncrement), Color.red, Color.black);
            else
                ShowFloatingTextInPanel("Points: +" + TextFormat.F(total) + "   Score: +" + TextFormat.I(_scoreIncrement), Color.green, Color.white);
        }
        // Points never fall below 0: 1 point and a total of -2 leave 0, not -1.
        _points = MathF.Max(0f, _points + total);
        WritePointsLabel();
        _moveCount++;
        SetLabel(MoveText, "Moves: " + TextFormat.I(_moveCount));
        // The flag lets "DONE!" appear once; later calculations show their own total again, even
        // above the target.
        if (_points >= _target && !showCompletedText)
        {
            PlayOnce(DoneSound);
            ShowFloatingScoreMessageText("DONE!", messagePositionInstance?.Transform);
            showCompletedText = true;
        }
        else
        {
            var symbolCell = symbolInBoard ? cells[sx, sy] : null;
            string text;
            if (symbolCell != null && symbolCell.Tag == BlockTags.Clock) text = "+TIME";
            else if (total >= 0) text = "+" + TextFormat.F(total);
            else text = TextFormat.F(total);
            showFloatingMessageText(text, messagePositionInstance?.Transform);
        }
        NoObjects.Clear();
        return NoObjects;
    }

    /// <summary>
    /// Works out the two operand values by their kinds' operand rules: the first operand, then the second;
    /// then a clone copies the stored value of the other side (two clones give 0). Only kinds of the table
    /// give a value here: a block whose tag was already revealed, a clock or a professor keeps 0.
    /// </summary>
    private void Resolve(GameObject? a, GameObject? b, ref float valueA, ref float valueB)
    {
        var kindA = BlockKinds.Of(a?.Tag);
        var kindB = BlockKinds.Of(b?.Tag);
        ResolveOwn(a, kindA, ref valueA);
        ResolveOwn(b, kindB, ref valueB);
        // The clone takes the neighbour's stored value, not a drawn digit: beside a mystery that
        // stores 0 and draws 7, the clone counts 0 and the mystery 7.
        if (kindA?.Operand == OperandRule.CopyOther && kindB?.Operand != OperandRule.CopyOther && b != null) valueA = BlockValue(b);
        if (kindB?.Operand == OperandRule.CopyOther && kindA?.Operand != OperandRule.CopyOther && a != null) valueB = BlockValue(a);
    }

    /// <summary>
    /// Leaves value untouched for a missing block, a tag outside the table, or a kind without a
    /// number of its own; Calculate starts both at 0.
    /// </summary>
    private void ResolveOwn(GameObject? block, BlockKind? kind, ref float value)
    {
        if (block == null || kind == null) return;
        switch (kind.Operand)
        {
            case OperandRule.DrawDigit:
            {
                // The upper bound is exclusive, so the digit is 1 to 9.
                var d = Random.Range(1, 10);
                value = d;
                // The digit as tag takes the block out of the kind table, so DecrementCounter
                // passes over it in Remove, and BlockLook can draw the digit.
                block.Tag = TextFormat.I(d);
                break;
            }
            case OperandRule.RevealStoredValue:
                value = BlockValue(block);
                block.Tag = TextFormat.I(BlockValue(block));
                break;
            case OperandRule.StoredValue:
                value = BlockValue(block);
                break;
        }
    }

    private static float Combine(GameObject? symbol, float a, float b) => BlockKinds.Of(symbol?.Tag)?.Symbol switch
    {
        SymbolRule.Add => a + b,
        SymbolRule.Subtract => a - b,
        _ => 0f,
    };

    /// <summary>Takes a block off the board: effect, counter, placeholder, and the block goes 0.1 s later.</summary>
    private void Remove(GameObject? x)
    {
        if (x == null) return;
        // The placeholder's cell comes from the block's position, not its array index, so a block
        // must stand on its own cell when it is removed.
        var p = x.Transform.Position;
        SpawnMatchEffect(p);
        DecrementCounter(x);
        PutPlaceholder(p);
        Destroy(x, 0.1f);
    }

    private void SpawnMatchEffect(Vector3 at)
    {
        if (_particleEffectWhenMatch == null) return;
        var fx = Instantiate(_particleEffectWhenMatch, new Vector3(at.X, at.Y, -2), Transform.Rotation);
        Destroy(fx, 1f);
    }

    private void PutPlaceholder(Vector3 at) => PutPlaceholderAt(Cell(at.X), Cell(at.Y));

    private void PutPlaceholderAt(int x, int y)
    {
        if (_emptyGameobject == null || !InBoard(_arrayOfShapes, x, y)) return;
        _arrayOfShapes[x, y] = Instantiate(_emptyGameobject, new Vector3(x, y, -1), Transform.Rotation);
    }

    private void CloseChoice()
    {
        EndChoice();
        DoEmptyDown(ref _arrayOfShapes);
    }
}
