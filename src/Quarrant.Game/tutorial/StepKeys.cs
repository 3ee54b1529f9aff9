namespace Quarrant.Game.Tutorials;

/// <summary>
/// The keys one tutorial step goes through, made once: the step script compares the current key with them
/// on every fixed step. <see cref="Chosen"/> is the symbol chosen (or, on a move step, the block moved),
/// <see cref="Passing"/> the calculation run, <see cref="Done"/> the step completed.
/// </summary>
public sealed record StepKeys(string Waiting, bool IsSymbolStep)
{
    public string Chosen { get; } = Waiting + TutorialSteps.Chosen;
    public string Passing { get; } = Waiting + TutorialSteps.Passing;
    public string Done { get; } = Waiting + TutorialSteps.Completed;
}
