namespace Quarrant.Game.Tutorials;

/// <summary>Which of the tutorial's three hint pointers a step shows; each stands on the cell it names.</summary>
public enum TutorialHint
{
    None,
    /// <summary>The centre cell (1, 1).</summary>
    Centre,
    /// <summary>The top-centre cell (1, 2).</summary>
    TopCentre,
    /// <summary>The middle-left cell (0, 1).</summary>
    MiddleLeft,
}
