using Quarrant.Engine;

namespace Quarrant.Game.Level;

/// <summary>
/// Asks before a running level is left by accident. The level's ways out (the back button, Esc, the
/// top-ten button) go through <see cref="Ask"/>: while the level runs, a small dialog opens and pauses it;
/// "Leave" then does exactly what the pressed button does, and "Stay" (or Esc) closes the dialog and lets
/// the level go on. A level not yet started or already over, and the tutorial, are left at once, without asking.
/// </summary>
public sealed class LeaveDialog : Behaviour
{
    /// <summary>The object that carries the level controllers.</summary>
    public GameObject? levelObject;
    /// <summary>The dialog, shown while it asks.</summary>
    public GameObject? panel;

    private Action? _leave;
    private bool _pausedByDialog;

    public bool IsOpen => _leave != null;

    private LevelController? Level => LevelController.ActiveOn(levelObject);

    /// <summary>Leaves by <paramref name="leave"/> at once, or asks first while the level runs.</summary>
    public void Ask(Action leave)
    {
        if (IsOpen) return;
        var level = Level;
        if (level == null || !level.IsStarted || level.gameOver || !level.AsksBeforeLeaving)
        {
            leave();
            return;
        }
        _leave = leave;
        _pausedByDialog = !level.IsPaused;
        if (_pausedByDialog) level.PauseGame();
        panel?.SetActive(true);
    }

    /// <summary>
    /// The dialog's "Leave": the button's own action. A level that this ends takes its pause cover away, so
    /// its last message shows; one left for another screen stays covered until that screen comes.
    /// </summary>
    public void Leave()
    {
        var leave = _leave;
        if (leave == null) return;
        Close();
        leave();
        if (Level is { gameOver: true, IsPaused: true } level) level.PauseGame();
    }

    /// <summary>The dialog's "Stay" (Esc too): the level goes on as it was before the question.</summary>
    public void Stay()
    {
        if (_leave == null) return;
        Close();
        if (_pausedByDialog && Level is { IsPaused: true } level) level.PauseGame();
    }

    private void Close()
    {
        _leave = null;
        panel?.SetActive(false);
    }
}
