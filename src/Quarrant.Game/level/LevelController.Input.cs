using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Input;
using Quarrant.Engine.Rendering;
using Quarrant.Game.Platform;

namespace Quarrant.Game.Level;

public abstract partial class LevelController
{
    /// <summary>The per-frame pass.</summary>
    protected override void Update()
    {
        if (!_started || _paused || gameOver)
        {
            NoteTouchesBegunUnread();
            return;
        }
        CountPlayedTime(Time.deltaTime);
        if (!TimerStep()) return;
        if (Quiz is { IsOpen: true })
        {
            NoteTouchesBegunUnread();
            return;
        }
        if (!Tweens.IsAnyMoving) ReadTouches();
        else NoteTouchesBegunUnread();
        // A destroyed block counts as none.
        if (_ObjectSelected != null && _ObjectSelected.IsDestroyed) _ObjectSelected = null;
        if (_ObjectSelected != null && !SelectionPass()) return;
        if (!Tweens.IsAnyMoving) TripleStep();
        WriteScoreLabel();
    }

    private float _scoreShown = float.NaN;

    private void WriteScoreLabel()
    {
        // Reformat only when the value changed.
        if (ScoreText == null || _scoreTotal.Equals(_scoreShown)) return;
        _scoreShown = _scoreTotal;
        ScoreText.text = "Score: " + TextFormat.F(_scoreTotal);
    }

    /// <summary>The block under a screen point, or none.</summary>
    private GameObject? BlockUnder(Vector2 screen)
    {
        var cam = World.MainCamera;
        if (cam == null) return null;
        var p = cam.ScreenToWorldPoint(new Vector3(screen, 0));
        return World.OverlapPoint(new Vector2(p.X, p.Y))?.GameObject;
    }

    /// <summary>
    /// True from a touch that began while the board read no touches (blocks moving, the question open, the
    /// level paused) until the next touch begins: its end is not read either. Read alone, that end would be
    /// taken for the end of the touch before it, and swap the block that touch had touched.
    /// </summary>
    private bool _touchBegunUnread;

    private void NoteTouchesBegunUnread()
    {
        var touches = Input.Touches;
        for (var t = 0; t < touches.Count; t++)
            if (touches[t].Phase == TouchPhase.Began) _touchBegunUnread = true;
    }

    /// <summary>
    /// The block drawn in the cell nearest a screen point, whether or not it takes touches; none off the
    /// board or on a cleared cell.
    /// </summary>
    protected GameObject? BlockInCellUnder(Vector2 screen)
    {
        var cam = World.MainCamera;
        if (cam == null) return null;
        var p = cam.ScreenToWorldPoint(new Vector3(screen, 0));
        var block = BlockAt((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
        return BlockGrid.IsBlock(block) ? block : null;
    }

    private void ReadTouches()
    {
        var touches = Input.Touches;
        for (var t = 0; t < touches.Count; t++)
        {
            var touch = touches[t];
            if (touch.Phase != TouchPhase.Began)
            {
                _SecondObject = null;
            }
            else
            {
                _touchBegunUnread = false;
                _startTimePressed = Time.time;
                fingerDown = fingerUp = touch.Position;
                fingerDownTime = Time.RealtimeAsDouble;
                var hit = BlockUnder(touch.Position);
                if (hit != null)
                {
                    _ObjectSelected = hit;
                    if (hit.Tag != BlockTags.ProfessorSleeping) _LastTagSelected = "";
                    singleTouch = false;
                    _FirstObject = hit;
                    DestroyTapMarker();
                }
            }

            if (touch.Phase == TouchPhase.Ended && _touchBegunUnread)
            {
                _touchBegunUnread = false;
                continue;
            }
            if (touch.Phase == TouchPhase.Ended && !_selectionActive)
            {
                var hit = BlockUnder(touch.Position);
                if (hit != null) _SecondObject = hit;
                if (_FirstObject == _SecondObject)
                {
                    singleTouch = true;
                    if (_SecondObject != null && !BlockKinds.IsSymbol(_SecondObject.Tag) && _selectedBlock != null)
                    {
                        // One tap marker only: a press that began off the board kept the last block as its
                        // first, so its tap may come while that block's marker still stands.
                        DestroyTapMarker();
                        var pos = _SecondObject.Transform.Position;
                        _currentSelectedBlock = Marker(_selectedBlock, new Vector3(pos.X, pos.Y, -1));
                    }
                }
                fingerDown = touch.Position;
                fingerUpTime = Time.RealtimeAsDouble;
                swipeString = CheckSwipe();
                if (!singleTouch) moveCells(_ObjectSelected);
            }
        }
    }

    /// <summary>A marker over a block (the tap marker or an arrow): four tenths of a block, drawn over the blocks.</summary>
    protected GameObject Marker(GameObject template, Vector3 at)
    {
        var m = Instantiate(template, at, Transform.Rotation);
        m.Transform.LocalScale = new Vector3(0.4f, 0.4f, 0.4f);
        if (m.GetComponent<SpriteRenderer>() is { } r) r.SortingOrder = 10;
        return m;
    }

    /// <summary>Classifies the finished touch: "up", "down", "left", "right" or "" (no swipe).</summary>
    public string CheckSwipe()
    {
        swipeString = "";
        if (fingerUpTime - fingerDownTime > timeThreshold) return "";
        var dx = fingerDown.X - fingerUp.X;
        if (MathF.Abs(dx) > swipeThreshold)
        {
            if (dx > 0) { Raise(OnSwipeRight); swipeString = "right"; }
            else { Raise(OnSwipeLeft); swipeString = "left"; }
        }
        var dy = fingerDown.Y - fingerUp.Y;
        if (MathF.Abs(dy) > swipeThreshold)
        {
            if (dy > 0) { Raise(OnSwipeUp); swipeString = "up"; }
            else { Raise(OnSwipeDown); swipeString = "down"; }
        }
        fingerUp = fingerDown;
        return swipeString;
    }

    private static void Raise(List<Action> hooks)
    {
        for (var i = 0; i < hooks.Count; i++) hooks[i]();
    }

    /// <summary>The swap request for the touched block.</summary>
    public virtual void moveCells(GameObject? _FirstObject)
    {
        var obj = _FirstObject;
        if (obj == null) return;
        GameObject? partner;
        switch (swipeString)
        {
            case "up": partner = _SecondObject = block_up; break;
            case "down": partner = _SecondObject = block_down; break;
            case "left": partner = _SecondObject = block_left; break;
            case "right": partner = _SecondObject = block_right; break;
            default: partner = _SecondObject; break;
        }
        if (partner == null) return;
        var a = obj.Transform.Position;
        var b = partner.Transform.Position;
        var dx = a.X - b.X;
        var dy = a.Y - b.Y;
        if (MathF.Abs(dx) <= 1 && MathF.Abs(dy) <= 1)
        {
            if (dx != 0 && dy != 0 && !_canTransitDiagonally)
            {
                _SecondObject = null;
                return;
            }
            DoSwapMotion(obj.Transform, partner.Transform);
            DoSwapTile(obj, partner, ref _arrayOfShapes);
            _scoreTotal -= _scoreDecrementEmptyMove;
            ShowFloatingTextInPanel("Empty Move! Score: -" + TextFormat.F(_scoreDecrementEmptyMove), Color.red, Color.white);
            if (_scoreDecrementEmptyMove != 0)
                ShowFloatingScoreMessageText("-" + TextFormat.I(_scoreDecrementEmptyMove), messagePositionInstance?.Transform);
        }
        ReloadArray(_arrayOfShapes);
    }

    /// <summary>Copies the block's cell into blockSelectedX / blockSelectedY.</summary>
    public void FindBlockSelectedCoord(GameObject? _objSelected)
    {
        if (_objSelected?.GetComponent<BlocksAdditionalProperties>() is not { } props) return;
        blockSelectedX = props.BlockPositionX;
        blockSelectedY = props.BlockPositionY;
    }

    /// <summary>Finds the four neighbours of the touched block.</summary>
    public void FindAdjacentCells()
    {
        FindBlockSelectedCoord(_ObjectSelected);
        int x = blockSelectedX, y = blockSelectedY;
        block_up = y < _gridHeight - 1 ? BlockAt(x, y + 1) : null;
        block_down = y > 0 ? BlockAt(x, y - 1) : null;
        block_right = x < _gridWidth - 1 ? BlockAt(x + 1, y) : null;
        block_left = x > 0 ? BlockAt(x - 1, y) : null;
    }

    /// <summary>Whether a block may stand either side of the chosen symbol.</summary>
    private static bool IsOperand(GameObject? block) =>
        block != null && BlockKinds.PassesOperandTest(block.Tag, BlockValue(block));

    /// <summary>The selection pass; returns false when it stops the frame.</summary>
    private bool SelectionPass()
    {
        FindAdjacentCells();
        var selected = _ObjectSelected!;
        if (BlockKinds.IsSymbol(selected.Tag) && singleTouch)
        {
            showInfo(2);
            _ObjectMathSymbolSelected = selected;
            blockMathSymbolSelectedX = blockSelectedX;
            blockMathSymbolSelectedY = blockSelectedY;
            if (!_selectionActive)
            {
                _selectionActive = true;
                DisableArray(_arrayOfShapes);
            }
            return true;
        }

        longTouch = false;
        lastClickTime = Time.time;
        if (selected.Tag == BlockTags.Professor && _LastTagSelected != BlockTags.ProfessorSleeping && singleTouch && Quiz is { IsOpen: false } quiz)
        {
            quiz.Calculate();
            return false;
        }
        if (!_selectionActive) return true;

        if (selected == _currentSelectedObjectLeft)
        {
            if (IsOperand(selected) && IsOperand(_currentSelectedObjectRight)) return DoCalculation("H");
            return true;
        }
        if (selected == _currentSelectedObjectUp)
        {
            if (IsOperand(selected) && IsOperand(_currentSelectedObjectDown)) return DoCalculation("V");
            return true;
        }

        CancelChoice();
        return false;
    }

    /// <summary>Ends a symbol choice: full colour back, the arrows gone, no touched blocks kept.</summary>
    private void EndChoice()
    {
        EnableArray(_arrayOfShapes);
        _selectionActive = false;
        _FirstObject = _SecondObject = null;
        DestroyArrows();
    }

    /// <summary>Cancels a symbol choice, and the touched block goes with it.</summary>
    protected void CancelChoice()
    {
        EndChoice();
        _ObjectSelected = null;
    }

    private bool DoCalculation(string direction)
    {
        Calculate(_arrayOfShapes, direction);
        ReloadArray(_arrayOfShapes);
        _selectionActive = false;
        _ObjectSelected = null;
        return false;
    }

    private void DestroyArrows()
    {
        if (_currentSelectedLeft != null) { Destroy(_currentSelectedLeft); _currentSelectedLeft = null; }
        if (_currentSelectedUp != null) { Destroy(_currentSelectedUp); _currentSelectedUp = null; }
    }

    /// <summary>Dims the board around the chosen symbol and places the arrow markers on its left and upper neighbours.</summary>
    public void DisableArray(GameObject?[,] cells)
    {
        int sx = blockMathSymbolSelectedX, sy = blockMathSymbolSelectedY;
        _currentSelectedObjectLeft = _currentSelectedObjectRight = _currentSelectedObjectUp = _currentSelectedObjectDown = null;
        var w = cells.GetLength(0);
        var h = cells.GetLength(1);
        var dim = MathF.Min(1f, 0.1f + Time.deltaTime);
        for (var i = 0; i < w; i++)
        {
            for (var j = 0; j < h; j++)
            {
                var cell = cells[i, j];
                if ((i == sx && j == sy) || (i == sx + 1 && j == sy) || (i == sx && j == sy - 1)) continue;
                if (i == sx - 1 && j == sy)
                {
                    var right = sx + 1 < w ? cells[sx + 1, sy] : null;
                    if (cell != null)
                    {
                        var template = IsOperand(cell) && IsOperand(right) ? _selectedLeft : _selectedLeftKO;
                        var pos = cell.Transform.Position;
                        if (template != null) _currentSelectedLeft = Marker(template, new Vector3(pos.X, pos.Y, -1));
                    }
                    _currentSelectedObjectLeft = cell;
                    _currentSelectedObjectRight = right;
                    continue;
                }
                if (i == sx && j == sy + 1)
                {
                    var down = sy - 1 >= 0 ? cells[sx, sy - 1] : null;
                    if (cell != null)
                    {
                        var template = IsOperand(cell) && IsOperand(down) ? _selectedUp : _selectedUpKO;
                        var pos = cell.Transform.Position;
                        if (template != null) _currentSelectedUp = Marker(template, new Vector3(pos.X, pos.Y, -1));
                    }
                    _currentSelectedObjectUp = cell;
                    _currentSelectedObjectDown = down;
                    continue;
                }
                SetAlpha(cell, dim);
            }
        }
    }

    /// <summary>Restores full colour to every cell.</summary>
    public void EnableArray(GameObject?[,] cells)
    {
        foreach (var cell in cells) SetAlpha(cell, 1f);
    }

    /// <summary>Dims every cell.</summary>
    public void DisableAllArray(GameObject?[,] cells)
    {
        var dim = MathF.Min(1f, 0.1f + Time.deltaTime);
        foreach (var cell in cells) SetAlpha(cell, dim);
    }

    private static void SetAlpha(GameObject? cell, float alpha)
    {
        if (cell?.GetComponent<SpriteRenderer>() is not { } r) return;
        var c = r.material.color;
        r.material.color = new Color(c.r, c.g, c.b, alpha);
    }

    /// <summary>The long-touch test, for the scene to use.</summary>
    public void checkLongTouch()
    {
        if (_ObjectSelected == null) return;
        _timePressed = Time.time - _startTimePressed;
        _timeLastPress = Time.time;
        if (_timePressed > WaitingSeconds * 0.5f) longTouch = true;
    }
}
