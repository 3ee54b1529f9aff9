using Quarrant.Engine;
using Quarrant.Game.Platform;

namespace Quarrant.Game.Progress;

/// <summary>
/// Feeds the result of the level just played into the level map when the map opens, and remembers the
/// level the player walks to next in "currentLevel", which the level scene reads.
/// </summary>
public sealed class LevelPanel : Behaviour
{
    /// <summary>The map of the scene.</summary>
    public ILevelMap? levelMap;

    private int _levelNumber;

    /// <summary>The value of "currentLevel" when the scene started.</summary>
    public int LevelNumber => _levelNumber;

    protected override void OnEnable()
    {
        Log.Line("Subscribe to events.");
        if (levelMap != null) levelMap.LevelReached += OnLevelReached;
    }

    protected override void OnDisable()
    {
        Log.Line("Unsubscribe from events.");
        if (levelMap != null) levelMap.LevelReached -= OnLevelReached;
    }

    protected override void Start()
    {
        _levelNumber = Prefs.GetInt(PrefKeys.CurrentLevel);
        // The marker waits where the player was last.
        levelMap?.PlaceMarker(_levelNumber);
        // The result stays until another level is chosen, so every later visit applies it again; the map
        // keeps the best stars, so that changes nothing.
        if (Prefs.GetInt(PrefKeys.CurrentLevelComplete) != 1) return;
        if (levelMap == null) return;
        var stars = Prefs.GetInt(PrefKeys.CurrentLevelCompleteStars);
        if (levelMap.StarsEnabled) levelMap.CompleteLevel(_levelNumber, stars);
        else levelMap.CompleteLevel(_levelNumber);
    }

    /// <summary>
    /// Remembers the level the player walks into, as a story level: a level picked on the map is never an
    /// endless run, whatever mode the last game left saved (the menu's tutorial button keeps it, and the
    /// tutorial leads here). The last result has been applied to the map by now and is put aside with it:
    /// it belongs to the level played before, and a level that never reaches its results (the game closed
    /// while it runs, the tutorial taken instead) must not be counted as won with it.
    /// </summary>
    public void OnLevelReached(object? sender, LevelReachedEventArgs e)
    {
        Log.Line($"ZZ Level {e.LevelNumber} reached.");
        Prefs.Write(p =>
        {
            p.SetInt(PrefKeys.CurrentLevel, e.LevelNumber);
            p.SetInt(PrefKeys.CurrentLevelComplete, 0);
            p.SetInt(PrefKeys.EndlessMode, 0);
        });
    }
}
