using System.Globalization;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Game.Platform;
using Quarrant.Game.Storage;

namespace Quarrant.Game.Level;

public abstract partial class LevelController
{
    public const string BombsItem = "zk.bombs";

    private readonly List<GameObject> _matches = new();
    private readonly HashSet<GameObject> _matchSet = new();

    /// <summary>
    /// Every block standing in a run of three or more alike blocks (made from the same template): column
    /// runs first, then row runs, each block once. The list is reused by the next search.
    /// </summary>
    public List<GameObject> FindMatch(GameObject?[,] cells)
    {
        BlockGrid.FindRuns(cells, _matches, _matchSet);
        return _matches;
    }

    /// <summary>Clears and scores the runs of alike blocks when the board is at rest.</summary>
    private void TripleStep()
    {
        var list = FindMatch(_arrayOfShapes);
        if (list.Count == 0) return;
        var last = list[^1];
        var t = last.Tag;
        var v = BlockValue(last);
        var n = list.Count;
        float x;
        var rule = BlockKinds.Of(t)?.Triple ?? TripleRule.ValueTimesFifteen;
        switch (rule)
        {
            case TripleRule.Star:
                x = 250f * n;
                break;
            case TripleRule.MysteryDraw:
            {
                var r = Random.Range(0, 10) + Random.Range(0, 10) + Random.Range(0, 10);
                var m = Random.Range(8, 15);
                x = (float)r * n * m;
                break;
            }
            case TripleRule.ExtraSeconds:
            {
                x = 0;
                var d = Random.Range(10, 20);
                timeLeft += d;
                ShowFloatingTextInPanel("+" + TextFormat.I(d) + " seconds", Color.green, Color.white);
                break;
            }
            default:
                x = (float)v * n * 15 + Random.Range(1, 3);
                break;
        }
        _scoreTotal += x;
        CountTriple();
        if (rule != TripleRule.ExtraSeconds)
        {
            if (x >= 0) ShowFloatingTextInPanel("Points: +" + TextFormat.F(x), Color.green, Color.white);
            else ShowFloatingTextInPanel("Points: " + TextFormat.F(x), Color.red, Color.black);
        }
        // The list is reused by the next search, so walk a copy.
        var blocks = list.ToArray();
        foreach (var b in blocks)
        {
            PlayOnce(MatchSound);
            if (x != 0) ShowFloatingScoreMessageText("+" + TextFormat.F(x), messagePositionInstance?.Transform);
            var p = b.Transform.Position;
            if (_particleEffectWhenMatch?.GetComponent<SpriteRenderer>() is { } fxRenderer) fxRenderer.SortingOrder = 2;
            SpawnMatchEffect(p);
            PutPlaceholder(p);
            Destroy(b, 0.1f);
        }
        _FirstObject = _SecondObject = null;
        DoEmptyDown(ref _arrayOfShapes);
    }

    private IItemStore? Items => World.Services.Get<IItemStore>();

    /// <summary>An item's count: its stored text as a whole number, 0 when it does not parse.</summary>
    private int ItemCount(string id)
    {
        var text = Items?.GetCountText(id) ?? "0";
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    /// <summary>Uses one of an item: add -1, and hold the count at 0 if it went below.</summary>
    private void UseItem(string id)
    {
        var items = Items;
        if (items == null) return;
        items.Increase(id, -1);
        if (ItemCount(id) < 0) items.SetCount(id, 0);
    }

    private bool NoBlockTouched()
    {
        if (_ObjectSelected != null && !_ObjectSelected.IsDestroyed) return false;
        ShowFloatingTextInPanel("Please, select a block!", Color.yellow, Color.red);
        ShowFloatingScoreMessageText("?", messagePositionInstance?.Transform);
        return true;
    }

    private bool TouchedIsSymbol => BlockKinds.IsSymbol(_ObjectSelected!.Tag);

    private void DestroyTapMarker()
    {
        if (_currentSelectedBlock == null) return;
        Destroy(_currentSelectedBlock);
        _currentSelectedBlock = null;
    }

    /// <summary>The bomb button: clears the touched block's row.</summary>
    public void DestroyBlocksRow()
    {
        if (NoBlockTouched() || TouchedIsSymbol) return;
        if (IsEndless)
        {
            endlessBomb = "off";
            CountBomb();
            PlayOnce(BombSound);
            fDestroyBlocksRow(ref _arrayOfShapes);
            DestroyTapMarker();
            return;
        }
        if (ItemCount(BombsItem) > 0)
        {
            UseItem(BombsItem);
            CountBomb();
            ShowFloatingTextInPanel("You still have " + (Items?.GetCountText(BombsItem) ?? "0") + " bombs", Color.yellow, Color.red);
            ShowFloatingScoreMessageText("BOOM!", messagePositionInstance?.Transform);
            PlayOnce(BombSound);
            fDestroyBlocksRow(ref _arrayOfShapes);
            DestroyTapMarker();
        }
        else
        {
            ShowFloatingTextInPanel("Sorry! You have no bombs", Color.yellow, Color.red);
            ShowFloatingScoreMessageText("NO BOMBS!", messagePositionInstance?.Transform);
        }
    }

    /// <summary>Clears the touched block's row, column by column, each column falling before the next.</summary>
    public void fDestroyBlocksRow(ref GameObject?[,] cells)
    {
        ReloadArray(cells);
        cells = _arrayOfShapes;
        if (_ObjectSelected?.GetComponent<BlocksAdditionalProperties>() is not { } props) return;
        int x = props.BlockPositionX, y = props.BlockPositionY;
        Log.Line("_ObjectSelected: " + _ObjectSelected.Name + " - currentRowPosX: " + TextFormat.I(x) + " - currentRowPosY: " + TextFormat.I(y));
        for (var i = 0; i < _gridWidth; i++)
        {
            var b = BlockAt(i, y);
            if (b == null) continue;
            // The placeholder goes into the block's cell: a block still falling stands between cells.
            PutPlaceholderAt(i, y);
            SpawnMatchEffect(b.Transform.Position);
            Destroy(b, 0.1f);
            DoEmptyDown(ref _arrayOfShapes);
        }
        cells = _arrayOfShapes;
    }

    /// <summary>A right answer to the professor: clears the professor's row.</summary>
    public void DestroyBlocksRowProfessor()
    {
        if (NoBlockTouched() || TouchedIsSymbol) return;
        PlayOnce(BombProfessorSound);
        fDestroyBlocksRow(ref _arrayOfShapes);
        DestroyTapMarker();
    }

    /// <summary>The hammer: clears the touched block and charges its value in points.</summary>
    public void DestroySingleBlock()
    {
        if (NoBlockTouched() || TouchedIsSymbol) return;
        PlayOnce(HammerSound);
        CountItem();
        fDestroySingleBlock(ref _arrayOfShapes);
        DestroyTapMarker();
    }

    public void fDestroySingleBlock(ref GameObject?[,] cells)
    {
        ReloadArray(cells);
        cells = _arrayOfShapes;
        if (_ObjectSelected?.GetComponent<BlocksAdditionalProperties>() is not { } props) return;
        int x = props.BlockPositionX, y = props.BlockPositionY;
        Log.Line("_ObjectSelected: " + _ObjectSelected.Name + " - currentRowPosX: " + TextFormat.I(x) + " - currentRowPosY: " + TextFormat.I(y));
        var b = BlockAt(x, y);
        if (b != null)
        {
            PutPlaceholderAt(x, y);
            SpawnMatchEffect(b.Transform.Position);
            Destroy(b, 0.1f);
        }
        var v = BlockValue(_ObjectSelected);
        if (floatingTextPrefab != null) ShowFloatingTextInPanel("Penalty: " + TextFormat.I(v) + " points", Color.red, Color.black);
        _points = MathF.Max(0f, _points - v);
        WritePointsLabel();
        DoEmptyDown(ref _arrayOfShapes);
        cells = _arrayOfShapes;
    }
}
