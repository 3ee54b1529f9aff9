using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;

namespace Quarrant.Game.Level;

/// <summary>
/// Marks a story level whose points have reached its target while the clock still runs, so the player
/// knows the level is won and can play on for score: the points line turns gold for as long as the points
/// stand there, and a short chime, in the key of the "DONE!" arpeggio, sounds each time they reach it.
/// Points that fall back below the target (a hammer's penalty) take the gold away; reaching it again
/// chimes again. Endless runs and the tutorial have no target to reach.
/// </summary>
public sealed class TargetMark : Behaviour
{
    /// <summary>The object that carries the level controllers.</summary>
    public GameObject? levelObject;
    /// <summary>The points line.</summary>
    public Label? pointsText;
    public Color reachedColor = Color.FromHex(0xF5C542);
    public AudioClip? chime;

    private Color _normalColor;
    private bool _reached;
    private float _lastPoints = float.NaN;

    /// <summary>How many times the chime sounded, for the dump and tests.</summary>
    public int Chimes { get; private set; }

    protected override void Awake()
    {
        if (pointsText != null) _normalColor = pointsText.color;
    }

    protected override void LateUpdate()
    {
        var level = LevelController.ActiveOn(levelObject);
        if (level == null) return;
        var counts = level.IsStarted && !level.IsTutorial && !level.IsEndlessMode;
        var points = level.Points;
        var reached = counts && points >= level.Target;
        // A rise from below the target: a level whose target is 0 is not "reached" by starting it.
        var rose = reached && !_reached && _lastPoints < level.Target;
        _lastPoints = counts ? points : float.NaN;
        if (reached == _reached) return;
        _reached = reached;
        if (pointsText != null) pointsText.color = reached ? reachedColor : _normalColor;
        if (rose) Chime(level);
    }

    private void Chime(LevelController level)
    {
        Chimes++;
        if (chime != null) level.EffectsAudio?.PlayOneShot(chime);
    }
}
