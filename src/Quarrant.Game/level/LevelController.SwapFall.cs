using System.Numerics;
using Quarrant.Engine;

namespace Quarrant.Game.Level;

public abstract partial class LevelController
{
    public const float SwapSeconds = 0.25f;
    public const float FallSeconds = 0.4f;

    /// <summary>Animates the exchange of two blocks' places.</summary>
    public void DoSwapMotion(Transform a, Transform b)
    {
        var pa = a.LocalPosition;
        var pb = b.LocalPosition;
        Tweens.MoveToLocal(a, pb, SwapSeconds);
        Tweens.MoveToLocal(b, pa, SwapSeconds);
    }

    /// <summary>Exchanges two blocks in the board array and in their cell coordinates.</summary>
    public void DoSwapTile(GameObject a, GameObject b, ref GameObject?[,] cells)
    {
        var pa = a.Transform.Position;
        var pb = b.Transform.Position;
        int ax = Cell(pa.X), ay = Cell(pa.Y), bx = Cell(pb.X), by = Cell(pb.Y);
        if (!InBoard(cells, ax, ay) || !InBoard(cells, bx, by)) return;
        (cells[ax, ay], cells[bx, by]) = (cells[bx, by], cells[ax, ay]);
        SetCell(a, bx, by);
        SetCell(b, ax, ay);
    }

    private static bool InBoard(GameObject?[,] cells, int x, int y) =>
        x >= 0 && y >= 0 && x < cells.GetLength(0) && y < cells.GetLength(1);

    private static bool IsPlaceholder(GameObject? go) => go != null && go.Name == BlockTags.EmptyName;

    /// <summary>A cell that holds a block (not empty, not a placeholder).</summary>
    private static readonly Func<GameObject?, bool> IsBlock = go => go != null && !IsPlaceholder(go);

    /// <summary>Compacts every column downward, refills the top, animates the blocks to their cells and re-indexes.</summary>
    public void DoEmptyDown(ref GameObject?[,] cells)
    {
        var w = cells.GetLength(0);
        var h = cells.GetLength(1);

        // Compaction: blocks keep their order, placeholders rise to the top.
        BoardRules.CompactColumns(cells, IsBlock);

        // Refill.
        for (var i = 0; i < w; i++)
        {
            for (var k = 0; k < h; k++)
            {
                if (!IsPlaceholder(cells[i, k])) continue;
                Destroy(cells[i, k]);
                cells[i, k] = DrawRefill(i, h);
            }
        }

        // Motion: every block flies or settles to its cell at z -1.
        for (var j = 0; j < w; j++)
            for (var k = 0; k < h; k++)
                if (cells[j, k] is { } block)
                    Tweens.MoveTo(block.Transform, new Vector3(j, k, -1), FallSeconds);

        ReloadArray(cells);
        cells = _arrayOfShapes;
    }

    private GameObject? DrawRefill(int column, int height)
    {
        if (_listOfGems.Length == 0) return null;
        while (true)
        {
            var template = ChooseRefillTemplate();
            var block = Instantiate(template, new Vector3(column, height + 1, 0), Transform.Rotation);
            if (ExceedsLimit(block))
            {
                Destroy(block);
                continue;
            }
            return block;
        }
    }

    /// <summary>Scatters three decoration effects over the board.</summary>
    public void DoShapeEffect()
    {
        foreach (var fx in _currentParticleEffets) Destroy(fx);
        _currentParticleEffets.Clear();
        if (_particleEffect == null) return;
        for (var n = 0; n < 3; n++)
        {
            var a = Random.Range(0, _gridWidth);
            var b = Random.Range(0, _gridHeight);
            var v = Random.Range(0f, 1000f);
            // The rotation (0, 0, v, 100) as a quaternion turns about the view axis.
            var angle = 2f * MathF.Atan2(v, 100f) * 180f / MathF.PI;
            _currentParticleEffets.Add(Instantiate(_particleEffect, new Vector3(a, b, -1), angle));
        }
    }
}
