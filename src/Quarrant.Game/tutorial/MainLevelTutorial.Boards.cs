using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Physics;
using Quarrant.Engine.Rendering;
using Quarrant.Game.Level;

namespace Quarrant.Game.Tutorials;

// The prepared boards and the touch gating.
public sealed partial class MainLevelTutorial
{
    /// <summary>Tag of the scene's markers, which every new board clears away.</summary>
    public const string SelectorTag = "Selector";

    /// <summary>Clears the board and lays out the prepared board of a step.</summary>
    public void preparaGrigliaTutorial(string _faseTutorial)
    {
        clearSelectors();
        foreach (var block in _arrayOfShapes) Destroy(block); // a revealed block carries its digit as tag
        clearBlocks();

        _levelNumber = 1;
        _gridWidth = 3;
        _gridHeight = 3;
        _selectionActive = false;
        star_max = 3;
        qm_max = 3;
        equal_max = 3;
        plus_max = 1;
        minus_max = 1;
        plus_min = 1;
        minus_min = 1;
        // A new board starts with no touch in hand and no swipe noted from the board before.
        _ObjectSelected = _FirstObject = _SecondObject = null;
        tutorialHasMoved = false;

        _arrayOfShapes = new GameObject?[3, 3];
        for (var x = 0; x < 3; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                var n = 3 * x + y;
                var block = BoardBlock(n, _faseTutorial, x, y);
                if (block == null) continue;
                var touchable = TutorialSteps.IsSymbolStep(_faseTutorial) && n == TutorialSteps.Centre;
                if (block.GetComponent<Collider2D>() is { } collider) collider.Enabled = touchable;
                SetCell(block, x, y);
                if (block.GetComponent<SpriteRenderer>() is { } r) r.SortingOrder = 1;
                _arrayOfShapes[x, y] = block;
            }
        }

        var (mx, my) = TutorialSteps.Cell(TutorialSteps.MarkedBlock(_faseTutorial));
        if (_selectedBlock != null && _arrayOfShapes[mx, my] is { } marked)
        {
            var p = marked.Transform.Position;
            _currentSelectedBlock = Marker(_selectedBlock, new Vector3(p.X, p.Y, -1));
        }
        EnableArray(_arrayOfShapes);
        // The limits hold from the first refill on: the new board's symbols are counted now.
        ReloadArray(_arrayOfShapes);
    }

    private GameObject? BoardBlock(int numeroBlocco, string step, int i, int j) => step switch
    {
        "01" or "02" => preparaGrigliaTutorial_fase_1_2(numeroBlocco, step, i, j),
        "03" => preparaGrigliaTutorial_fase_3(numeroBlocco, step, i, j),
        "04" => preparaGrigliaTutorial_fase_4(numeroBlocco, step, i, j),
        "05" => preparaGrigliaTutorial_fase_5(numeroBlocco, step, i, j),
        "06" => preparaGrigliaTutorial_fase_6(numeroBlocco, step, i, j),
        "07" => preparaGrigliaTutorial_fase_7(numeroBlocco, step, i, j),
        _ => null,
    };

    /// <summary>The block of the sum or the subtraction board (the symbol follows the key), or nothing on another step.</summary>
    public GameObject? preparaGrigliaTutorial_fase_1_2(int numeroBlocco, string _faseTutorial, int i, int j) =>
        faseTutorial is "01" or "02" ? MakeBlock(_faseTutorial is "02" ? "02" : "01", numeroBlocco, i, j) : null;

    public GameObject? preparaGrigliaTutorial_fase_3(int numeroBlocco, string _faseTutorial, int i, int j) => StepBlock("03", numeroBlocco, i, j);
    public GameObject? preparaGrigliaTutorial_fase_4(int numeroBlocco, string _faseTutorial, int i, int j) => StepBlock("04", numeroBlocco, i, j);
    public GameObject? preparaGrigliaTutorial_fase_5(int numeroBlocco, string _faseTutorial, int i, int j) => StepBlock("05", numeroBlocco, i, j);
    public GameObject? preparaGrigliaTutorial_fase_6(int numeroBlocco, string _faseTutorial, int i, int j) => StepBlock("06", numeroBlocco, i, j);
    public GameObject? preparaGrigliaTutorial_fase_7(int numeroBlocco, string _faseTutorial, int i, int j) => StepBlock("07", numeroBlocco, i, j);

    private GameObject? StepBlock(string step, int numeroBlocco, int i, int j) =>
        faseTutorial == step ? MakeBlock(step, numeroBlocco, i, j) : null;

    private GameObject? MakeBlock(string step, int numeroBlocco, int i, int j)
    {
        var board = TutorialSteps.Boards[step];
        if (numeroBlocco < 0 || numeroBlocco >= board.Length) return null;
        var index = board[numeroBlocco];
        if (index >= _listOfGems.Length) return null;
        return Instantiate(_listOfGems[index], new Vector3(i, j, 0), Transform.Rotation);
    }

    /// <summary>Sets which of the nine cells accept touches, in block-number order (0,0), (0,1), (0,2), (1,0) ... (2,2).</summary>
    public void attiva_blocchi(bool b0, bool b1, bool b2, bool b3, bool b4, bool b5, bool b6, bool b7, bool b8)
    {
        Gate(0, b0); Gate(1, b1); Gate(2, b2);
        Gate(3, b3); Gate(4, b4); Gate(5, b5);
        Gate(6, b6); Gate(7, b7); Gate(8, b8);
    }

    /// <summary>Only the block numbered <paramref name="touchable"/> accepts touches; -1 for none.</summary>
    private void GateAllBut(int touchable) =>
        attiva_blocchi(touchable == 0, touchable == 1, touchable == 2, touchable == 3, touchable == 4,
            touchable == 5, touchable == 6, touchable == 7, touchable == 8);

    private void Gate(int blockNumber, bool touchable)
    {
        var (x, y) = TutorialSteps.Cell(blockNumber);
        if (BlockAt(x, y)?.GetComponent<Collider2D>() is { } collider) collider.Enabled = touchable;
    }

    /// <summary>Removes every marker of the scene.</summary>
    public void clearSelectors()
    {
        foreach (var go in World.FindGameObjectsWithTag(SelectorTag)) Destroy(go);
    }
}
