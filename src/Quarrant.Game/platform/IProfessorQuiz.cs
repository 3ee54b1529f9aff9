namespace Quarrant.Game.Platform;

/// <summary>The professor quiz as the level sees it, on the level's controller object.</summary>
public interface IProfessorQuiz
{
    /// <summary>True while a question is open.</summary>
    bool IsOpen { get; }
    /// <summary>Opens a question.</summary>
    void Calculate();
    /// <summary>The frame on which the last question closed, so a key that answered it does nothing else.</summary>
    int ClosedAtFrame { get; }
}
