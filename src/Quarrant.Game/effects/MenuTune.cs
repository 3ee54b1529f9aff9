namespace Quarrant.Game.Effects;

/// <summary>
/// The menus' tune: F major at 100 beats a minute, 32 bars in four sections (A, B, A again with a livelier
/// melody, and a calm close without the broken chords). A flute over soft strings, a round bass walking in
/// half notes, marimba-like broken chords in eighths.
/// </summary>
internal static class MenuTune
{
    public static readonly Arrangement Score = new()
    {
        Bpm = 100,
        Sections =
        [
            new("F Am Bb F Gm C F C",
                "A5/3 G5/1 F5/2 C5/2 | E5/3 F5/1 G5/2 A5/2 | Bb5/3 A5/1 G5/2 F5/2 | A5/6 r/2 | " +
                "G5/3 A5/1 Bb5/2 D6/2 | C6/3 Bb5/1 A5/2 G5/2 | A5/2 F5/2 G5/2 A5/2 | G5/6 r/2"),
            new("Dm Bb F C Dm Bb Gm C",
                "D5/1 F5/1 A5/2 G5/1 F5/1 E5/2 | D5/1 F5/1 Bb5/2 A5/1 G5/1 F5/2 | C5/1 F5/1 A5/2 G5/1 A5/1 C6/2 | Bb5/2 A5/2 G5/4 | " +
                "D5/1 F5/1 A5/2 G5/1 F5/1 E5/2 | F5/1 G5/1 Bb5/2 A5/1 Bb5/1 D6/2 | C6/2 Bb5/2 A5/2 G5/2 | E5/4 G5/2 r/2"),
            new("F Am Bb F Gm C F F",
                "A5/3 G5/1 F5/1 G5/1 A5/1 C6/1 | E6/3 D6/1 C6/2 A5/2 | D6/3 C6/1 Bb5/2 A5/2 | A5/4 C6/2 A5/2 | " +
                "G5/3 A5/1 Bb5/2 D6/2 | C6/2 E5/2 G5/2 Bb5/2 | A5/3 G5/1 F5/2 E5/2 | F5/6 r/2"),
            new("Bb C Am Dm Gm Bb C C",
                "D5/4 F5/4 | E5/4 G5/4 | A5/6 G5/2 | F5/8 | Bb5/4 A5/2 G5/2 | F5/4 D5/4 | E5/4 G5/2 Bb5/2 | C6/4 r/4",
                Arpeggio: false, Drums: false),
        ],
        Lead = new Instrument { Body = Timbre.Flute, Attack = 0.04, Decay = 0.6, Sustain = 0.8, Release = 0.12, Vibrato = 12, VibratoRate = 5.2 },
        LeadLevel = 0.42,
        Pad = new Instrument { Body = Timbre.Strings, Attack = 0.35, Decay = 1, Sustain = 1, Release = 0.6, Detune = 7 },
        PadLevel = 0.13,
        Bass = new Instrument { Body = Timbre.Bass, Attack = 0.02, Decay = 0.5, Sustain = 0.75, Release = 0.08 },
        BassLevel = 0.26,
        BassBar = [(0, 2, 0), (2, 2, 7)],
        QuietBassBar = [(0, 4, 0)],
        Arp = new Instrument { Body = Timbre.Sine, Strike = Timbre.Glass, StrikeSeconds = 0.03, Attack = 0.004, Decay = 0.18, Sustain = 0.15, Release = 0.15 },
        ArpLevel = 0.13,
        ArpCentre = 70,
        ArpPattern = [0, 1, 2, 3, 4, 3, 2, 1],
        ArpStep = 0.5,
        DrumBar = [(1, Drum.Shaker, 0.5), (3, Drum.Shaker, 0.5)],
        FillDrums = [(3, Drum.Shaker, 0.7), (3.5, Drum.Swell, 0.35)],
        FillRunsUp = true,
        DrumLevel = 0.12,
    };
}
