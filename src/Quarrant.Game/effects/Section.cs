namespace Quarrant.Game.Effects;

/// <summary>One part of a tune's form: eight bars of chords and melody, with or without the broken chords and the drums.</summary>
internal sealed record Section(string Chords, string Melody, bool Arpeggio = true, bool Drums = true);
