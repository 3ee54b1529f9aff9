namespace Quarrant.Game.Progress;

/// <summary>
/// What a level run counted besides its score: calculations made, lines of alike blocks cleared (several
/// cleared at once count once), bombs used, other items used (extra time, the hammer) and the seconds it ran
/// (pauses not counted).
/// </summary>
public readonly record struct RunFigures(int Calculations, int Triples, int Bombs, int Items, double Seconds);
