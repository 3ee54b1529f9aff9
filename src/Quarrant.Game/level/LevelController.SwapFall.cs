using System.Numerics;
using Quarrant.Engine;

namespace Quarrant.Game.Level;

public abstract partial class LevelController
{
    public const float SwapSeconds = BlockGrid.SwapSeconds;
    public const float FallSeconds = BlockGrid.FallSeconds;

    /// <summary>Animates the exchange of two blocks' places.</summary>
    public void DoSwapMotion(Transform a, Transform b) => BlockGrid.SwapMotion(Tweens, a, b);

    /// <summary>Exchanges two blocks in the board array and in their cell coordinates.</summary>
    public void DoSwapTile(GameObject a, GameObject b, ref GameObject?[,] cells)
    {
        if (!BlockGrid.SwapCells(cells, a, b, out var ca, out var cb)) return;
        SetCell(a, cb.x, cb.y);
        SetCell(b, ca.x, ca.y);
    }

    private static bool InBoard(GameObject?[,] cells, int x, int y) => BlockGrid.InBoard(cells, x, y);

    /// <summary>Compacts every column downward, refills the top, animates the blocks to their cells and re-indexes.</summary>
    public void DoEmptyDown(ref GameObject?[,] cells)
    {
        var w = cells.GetLength(0);
        var h = cells.GetLength(1);

        // Compaction: blocks keep their order, placeholders rise to the top.
        BoardRules.CompactColumns(cells, BlockGrid.IsBlock);

        // Refill.
        for (var i = 0; i < w; i++)
        {
            for (var k = 0; k < h; k++)
            {
                if (!BlockGrid.IsPlaceholder(cells[i, k])) continue;
                Destroy(cells[i, k]);
                cells[i, k] = DrawRefill(i, h);
            }
        }

        BlockGrid.SettleAll(Tweens, cells);
        ReloadArray(cells);
        cells = _arrayOfShapes;
    }

    private GameObject? DrawRefill(int column, int height) =>
        _listOfGems.Length == 0 ? null : DrawWithinLimits(refill: true, new Vector3(column, height + 1, 0));

    /// <summary>Scatters three decoration effects over the board.</summary>
    public void DoShapeEffect() => BlockGrid.RenewEffects(World, _particleEffect, _currentParticleEffets, _gridWidth, _gridHeight);
}
