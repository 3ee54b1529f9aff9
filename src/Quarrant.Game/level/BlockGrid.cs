using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Tweening;
using Quarrant.Game.Effects;

namespace Quarrant.Game.Level;

/// <summary>
/// The mechanics every board of block objects shares, whatever its rules: a [column, row] array with row 0
/// at the bottom, a block's cell found back from its world position, the swap motion, the exchange of two
/// blocks in the array, the motion that brings every block to its cell after a fall, the run search, and
/// the three ambient effects scattered over the board. The level board and the classic board differ only
/// in what they do around these.
/// </summary>
public static class BlockGrid
{
    /// <summary>Seconds two swapped blocks take to change places.</summary>
    public const float SwapSeconds = 0.25f;

    /// <summary>Seconds the blocks take to fall or fly into their cells.</summary>
    public const float FallSeconds = 0.4f;

    /// <summary>Ambient effects of one batch.</summary>
    public const int EffectsPerBatch = 3;

    /// <summary>The placeholder of a cleared cell (made from the empty template).</summary>
    public static bool IsPlaceholder(GameObject? go) => go != null && go.Name == BlockTags.EmptyName;

    /// <summary>A cell that holds a block (not empty, not a placeholder).</summary>
    public static readonly Func<GameObject?, bool> IsBlock = go => go != null && !IsPlaceholder(go);

    /// <summary>Blocks are alike when they were made from the same template (they share its identity name).</summary>
    public static readonly Func<GameObject, GameObject, bool> SameTemplate = (a, b) => a.Name == b.Name;

    /// <summary>The cell coordinate of a world coordinate: truncated toward zero.</summary>
    public static int Cell(float v) => (int)v;

    public static bool InBoard(GameObject?[,] cells, int x, int y) =>
        x >= 0 && y >= 0 && x < cells.GetLength(0) && y < cells.GetLength(1);

    /// <summary>Starts the exchange of two blocks' places: each moves to the other's local position.</summary>
    public static void SwapMotion(Tweener tweens, Transform a, Transform b)
    {
        var pa = a.LocalPosition;
        var pb = b.LocalPosition;
        tweens.MoveToLocal(a, pb, SwapSeconds);
        tweens.MoveToLocal(b, pa, SwapSeconds);
    }

    /// <summary>
    /// Exchanges the array entries of the cells the two blocks stand in (taken from their world positions,
    /// so call it before their motion has moved them). False, and nothing changed, when either stands
    /// outside the board.
    /// </summary>
    public static bool SwapCells(GameObject?[,] cells, GameObject a, GameObject b, out (int x, int y) cellOfA, out (int x, int y) cellOfB)
    {
        var pa = a.Transform.Position;
        var pb = b.Transform.Position;
        cellOfA = (Cell(pa.X), Cell(pa.Y));
        cellOfB = (Cell(pb.X), Cell(pb.Y));
        if (!InBoard(cells, cellOfA.x, cellOfA.y) || !InBoard(cells, cellOfB.x, cellOfB.y)) return false;
        (cells[cellOfA.x, cellOfA.y], cells[cellOfB.x, cellOfB.y]) = (cells[cellOfB.x, cellOfB.y], cells[cellOfA.x, cellOfA.y]);
        return true;
    }

    /// <summary>Every block flies or settles to its cell at depth -1 (blocks that did not move get a motion too).</summary>
    public static void SettleAll(Tweener tweens, GameObject?[,] cells)
    {
        var w = cells.GetLength(0);
        var h = cells.GetLength(1);
        for (var j = 0; j < w; j++)
            for (var k = 0; k < h; k++)
                if (cells[j, k] is { } block)
                    tweens.MoveTo(block.Transform, new Vector3(j, k, -1), FallSeconds);
    }

    /// <summary>
    /// Every block standing in a run of three or more alike blocks: column runs first, then row runs, each
    /// block once. <paramref name="found"/> and <paramref name="seen"/> are cleared and reused.
    /// </summary>
    public static void FindRuns(GameObject?[,] cells, List<GameObject> found, HashSet<GameObject> seen) =>
        BoardRules.FindRuns(cells, IsBlock, SameTemplate, found, seen);

    /// <summary>
    /// Moves the ambient effects to a new batch of three, each on a random cell at depth -1, turned by the
    /// quaternion (0, 0, v, 100) for a random v from 0 to 1000 (0 to about 169 degrees about the view axis),
    /// and starts their fade again. The batch's objects are made once and then reused, so renewing it every
    /// fraction of a second makes no garbage; the list holds the batch.
    /// </summary>
    public static void RenewEffects(World world, GameObject? template, List<GameObject> current, int width, int height)
    {
        if (template == null)
        {
            foreach (var fx in current) world.Destroy(fx);
            current.Clear();
            return;
        }
        // An effect destroyed from outside (it never is on the boards) is made again.
        for (var n = current.Count - 1; n >= 0; n--)
            if (current[n].IsDestroyed || current[n].IsDestroyRequested) current.RemoveAt(n);
        for (var n = 0; n < EffectsPerBatch; n++)
        {
            var a = world.Random.Range(0, width);
            var b = world.Random.Range(0, height);
            var v = world.Random.Range(0f, 1000f);
            var angle = 2f * MathF.Atan2(v, 100f) * 180f / MathF.PI;
            var at = new Vector3(a, b, -1);
            if (n >= current.Count)
            {
                current.Add(world.Instantiate(template, at, angle));
                continue;
            }
            var t = current[n].Transform;
            t.Position = at;
            t.Rotation = angle;
            current[n].GetComponent<BurstEffect>()?.Restart();
        }
        while (current.Count > EffectsPerBatch)
        {
            world.Destroy(current[^1]);
            current.RemoveAt(current.Count - 1);
        }
    }
}
