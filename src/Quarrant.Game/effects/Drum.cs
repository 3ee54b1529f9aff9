namespace Quarrant.Game.Effects;

/// <summary>The tunes' percussion.</summary>
internal enum Drum { Shaker, Rim, Snare, HighTom, MidTom, LowTom, Swell }
