namespace Quarrant.Game.Platform;

/// <summary>What the level map tells when the player's marker has arrived at a level the player touched.</summary>
public sealed class LevelReachedEventArgs(int levelNumber) : EventArgs
{
    /// <summary>The level reached, 1 and up.</summary>
    public int LevelNumber { get; } = levelNumber;
}

/// <summary>
/// The level map as the game sees it: numbered levels from 1 with their best stars and locks, kept by the
/// map itself, and a marker the player walks to a level. Calls come from the main loop.
/// </summary>
public interface ILevelMap
{
    /// <summary>Whether the map shows stars for each level.</summary>
    bool StarsEnabled { get; }

    /// <summary>How many levels the map holds.</summary>
    int LevelCount { get; }

    /// <summary>
    /// Records a win of an unlocked level with 1 to 3 stars: the level keeps the better of its stars and
    /// these, and the next level (when there is one) is unlocked. A locked level or a star count outside 1
    /// to 3 is refused with a log line and changes nothing.
    /// </summary>
    void CompleteLevel(int levelNumber, int starsCount);

    /// <summary>Records a win of a level on a map without stars: the same as a win with one star.</summary>
    void CompleteLevel(int levelNumber);

    /// <summary>Best stars of a level, 0 when it was never won (or there is no such level).</summary>
    int GetStars(int levelNumber);

    /// <summary>Whether a level can't be played yet; levels outside the map count as locked.</summary>
    bool IsLocked(int levelNumber);

    /// <summary>Puts the marker at a level without walking; a level that can't be played puts it at the newest open one.</summary>
    void PlaceMarker(int levelNumber);

    /// <summary>
    /// Raised in the frame the marker arrives at a level the player touched, after the map has asked for
    /// that level's scene.
    /// </summary>
    event EventHandler<LevelReachedEventArgs>? LevelReached;
}
