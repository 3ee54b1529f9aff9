using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Input;
using Quarrant.Engine.UI;

namespace Quarrant.Game.Level;

/// <summary>
/// Plays the classic board from the keyboard: the first key shows a cursor in the middle of the board, the
/// arrow keys move it over the cells, and Space or Enter taps the gem under it (a first tap picks it, a second one swaps it with the pick). The taps are
/// handed to the board as a finger's, so it treats them like any other. The board keeps the arrows from the
/// screen's keyboard focus, and Space and Enter too unless the player has tabbed onto a button.
/// </summary>
public sealed class ClassicKeyboard : Behaviour, IKeyClaimer
{
    public Main? board;
    /// <summary>The cursor's drawing, shown from the first key press.</summary>
    public GameObject? cursor;
    public int cursorX, cursorY;

    private bool _used;

    public bool ClaimsKey(Key key) => key switch
    {
        Key.Left or Key.Right or Key.Up or Key.Down => board != null,
        Key.Space or Key.Enter => board != null && !World.Ui.Focus.IsVisible,
        _ => false,
    };

    protected override void Update()
    {
        if (board == null || board.GridWidth <= 0 || board.GridHeight <= 0) return;
        var step = Input.GetKeyDown(Key.Left) ? new Vector2(-1, 0)
            : Input.GetKeyDown(Key.Right) ? new Vector2(1, 0)
            : Input.GetKeyDown(Key.Up) ? new Vector2(0, 1)
            : Input.GetKeyDown(Key.Down) ? new Vector2(0, -1)
            : Vector2.Zero;
        var tap = !World.Ui.Focus.IsVisible && (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter));
        if (step == Vector2.Zero && !tap) return;

        if (!_used)
        {
            // The first key only shows the cursor, in the middle of the board, so the player sees where it is.
            _used = true;
            cursorX = board.GridWidth / 2;
            cursorY = board.GridHeight / 2;
            return;
        }
        cursorX = Math.Clamp(cursorX + (int)step.X, 0, board.GridWidth - 1);
        cursorY = Math.Clamp(cursorY + (int)step.Y, 0, board.GridHeight - 1);
        if (tap && World.MainCamera is { } cam)
        {
            var at = cam.WorldToScreenPoint(new Vector3(cursorX, cursorY, 0));
            Input.QueuePointer(new PointerEvent(PointerAction.Down, at));
            Input.QueuePointer(new PointerEvent(PointerAction.Up, at));
        }
    }

    protected override void LateUpdate()
    {
        if (cursor == null) return;
        if (cursor.ActiveSelf != _used) cursor.SetActive(_used);
        if (_used) cursor.Transform.Position = new Vector3(cursorX, cursorY, -3);
    }
}
