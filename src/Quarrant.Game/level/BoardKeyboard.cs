using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Input;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;
using Quarrant.Game.Platform;

namespace Quarrant.Game.Level;

/// <summary>
/// Plays the board from the keyboard: the arrow keys move a cursor, Space or Enter taps the block under it,
/// and Shift with an arrow swipes it. The keys become touches, so the level treats them as a finger.
/// While the board is in play it claims the arrows from the screen's keyboard focus, and Space and Enter too
/// unless the player has tabbed onto a button (then those press the button).
/// </summary>
public sealed class BoardKeyboard : Behaviour, IKeyClaimer
{
    /// <summary>The object that carries the level controllers (this object when not set).</summary>
    public GameObject? levelObject;
    /// <summary>The cursor's drawing, shown from the first key press.</summary>
    public GameObject? cursor;
    public int cursorX, cursorY;

    private bool _used;

    private LevelController? Level => LevelController.ActiveOn(levelObject ?? GameObject);

    /// <summary>True while the board takes keys: the level runs, unpaused, and no question is open.</summary>
    private bool InPlay(LevelController? level) =>
        level != null && level.IsStarted && !level.IsPaused && !level.gameOver && level.GridWidth > 0 &&
        GameObject.GetComponent<IProfessorQuiz>() is not { IsOpen: true };

    public bool ClaimsKey(Key key) => key switch
    {
        Key.Left or Key.Right or Key.Up or Key.Down => InPlay(Level),
        Key.Space or Key.Enter => InPlay(Level) && !World.Ui.Focus.IsVisible,
        _ => false,
    };

    protected override void Update()
    {
        var level = Level;
        if (level == null || !InPlay(level)) return;
        if (GameObject.GetComponent<IProfessorQuiz>() is { } quiz && quiz.ClosedAtFrame == Time.frameCount) return;
        var shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        var dir = Vector2.Zero;
        if (Input.GetKeyDown(Key.Left)) dir = new Vector2(-1, 0);
        else if (Input.GetKeyDown(Key.Right)) dir = new Vector2(1, 0);
        else if (Input.GetKeyDown(Key.Up)) dir = new Vector2(0, 1);
        else if (Input.GetKeyDown(Key.Down)) dir = new Vector2(0, -1);
        var tap = Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter);
        if (dir == Vector2.Zero && !tap) return;

        if (!_used)
        {
            _used = true;
            cursorX = level.GridWidth / 2;
            cursorY = level.GridHeight / 2;
        }
        cursorX = Math.Clamp(cursorX, 0, level.GridWidth - 1);
        cursorY = Math.Clamp(cursorY, 0, level.GridHeight - 1);

        var cam = World.MainCamera;
        if (cam == null) return;
        var at = cam.WorldToScreenPoint(new Vector3(cursorX, cursorY, 0));
        if (dir != Vector2.Zero && shift)
        {
            // A quick 100-pixel swipe from the cursor's block.
            Input.QueuePointer(new PointerEvent(PointerAction.Down, at));
            Input.QueuePointer(new PointerEvent(PointerAction.Up, at + dir * 100f));
        }
        else if (dir != Vector2.Zero)
        {
            cursorX = Math.Clamp(cursorX + (int)dir.X, 0, level.GridWidth - 1);
            cursorY = Math.Clamp(cursorY + (int)dir.Y, 0, level.GridHeight - 1);
        }
        if (tap)
        {
            Input.QueuePointer(new PointerEvent(PointerAction.Down, at));
            Input.QueuePointer(new PointerEvent(PointerAction.Up, at));
        }
    }

    protected override void LateUpdate()
    {
        if (cursor == null) return;
        var level = Level;
        var show = _used && level != null && level.IsStarted && !level.gameOver;
        if (cursor.ActiveSelf != show) cursor.SetActive(show);
        if (show) cursor.Transform.Position = new Vector3(cursorX, cursorY, -3);
    }
}
