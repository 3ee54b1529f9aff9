namespace Quarrant.Game.Effects;

/// <summary>
/// The tune under a level: A minor at 120 beats a minute, 32 bars (A, B, A again with its melody raised, and a
/// quieter stretch without the broken chords). A soft square lead, warm organ chords, a bass that pulses in
/// legato eighths, electric-piano sixteenths, a shaker and a rim, and a tom fill at the end of each phrase.
/// </summary>
internal static class LevelTune
{
    public static readonly Arrangement Score = new()
    {
        Bpm = 120,
        Sections =
        [
            new("Am F C G Am F Dm E",
                "E5/2 A5/2 B5/1 C6/1 B5/2 | A5/3 G5/1 F5/2 E5/2 | G5/2 C6/2 B5/1 A5/1 G5/2 | D5/3 E5/1 G5/4 | " +
                "E5/2 A5/2 B5/1 C6/1 D6/2 | C6/3 B5/1 A5/2 F5/2 | F5/2 A5/2 D6/2 C6/2 | B5/6 r/2"),
            new("F G Em Am F G Am Am",
                "A4/1 C5/1 F5/1 A5/2 G5/1 F5/2 | B4/1 D5/1 G5/1 B5/2 A5/1 G5/2 | G5/2 E5/1 G5/1 B5/2 A5/2 | A5/6 r/2 | " +
                "C6/1 A5/1 F5/1 A5/2 C6/1 D6/2 | B5/1 G5/1 D5/1 G5/2 B5/1 D6/2 | C6/2 B5/2 A5/2 E5/2 | A5/4 r/4"),
            new("Am F C G Am F Dm E",
                "E5/2 A5/2 C6/2 E6/2 | D6/3 C6/1 A5/2 F5/2 | G5/2 C6/2 E6/2 D6/2 | B5/3 A5/1 G5/4 | " +
                "A5/1 B5/1 C6/2 B5/1 A5/1 E5/2 | F5/2 A5/2 C6/2 A5/2 | D6/3 C6/1 B5/2 A5/2 | G#5/6 r/2"),
            new("Dm Em F G Dm Em F E",
                "F5/4 A5/4 | G5/4 B5/4 | A5/6 G5/2 | D5/8 | F5/4 E5/2 D5/2 | E5/4 G5/4 | A5/4 C6/4 | B5/4 r/4",
                Arpeggio: false),
        ],
        Lead = new Instrument { Body = Timbre.Reed, Attack = 0.02, Decay = 0.5, Sustain = 0.7, Release = 0.1, Vibrato = 8, VibratoRate = 5.5, VibratoDelay = 0.35 },
        LeadLevel = 0.4,
        Pad = new Instrument { Body = Timbre.Organ, Attack = 0.3, Decay = 1, Sustain = 1, Release = 0.5, Detune = 5 },
        PadLevel = 0.1,
        PadCentre = 60,
        Bass = new Instrument { Body = Timbre.Bass, Strike = Timbre.Bright, StrikeSeconds = 0.04, Attack = 0.012, Decay = 0.25, Sustain = 0.6, Release = 0.06 },
        BassLevel = 0.26,
        BassBar = [(0, 0.5, 0), (0.5, 0.5, 0), (1, 0.5, 12), (1.5, 0.5, 0), (2, 0.5, 7), (2.5, 0.5, 0), (3, 0.5, 12), (3.5, 0.5, 7)],
        QuietBassBar = [(0, 2, 0), (2, 2, 7)],
        Arp = new Instrument { Body = Timbre.Sine, Strike = Timbre.Bright, StrikeSeconds = 0.05, Attack = 0.003, Decay = 0.12, Sustain = 0.2, Release = 0.1 },
        ArpLevel = 0.1,
        ArpCentre = 72,
        ArpPattern = [0, 2, 1, 3, 2, 4, 3, 1, 0, 2, 1, 3, 2, 5, 4, 2],
        ArpStep = 0.25,
        DrumBar = [(0, Drum.Shaker, 0.4), (0.5, Drum.Shaker, 0.7), (1, Drum.Rim, 0.6), (1.5, Drum.Shaker, 0.7),
                   (2, Drum.Shaker, 0.4), (2.5, Drum.Shaker, 0.7), (3, Drum.Rim, 0.6), (3.5, Drum.Shaker, 0.7)],
        FillDrums = [(2, Drum.HighTom, 0.8), (2.5, Drum.HighTom, 0.7), (3, Drum.MidTom, 0.8), (3.25, Drum.MidTom, 0.6), (3.5, Drum.LowTom, 0.9), (3.75, Drum.Snare, 0.6)],
        FillRunsUp = false,
        DrumLevel = 0.13,
    };
}
