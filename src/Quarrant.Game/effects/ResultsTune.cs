namespace Quarrant.Game.Effects;

/// <summary>
/// The results' tune after a completed level: C major at 116 beats a minute, 16 bars (A with harp-like
/// sixteenths rising through the chord, then B where the chords ring without them). A bright glassy lead, a
/// mellow organ, a bouncing octave bass, a snare figure at the end of each phrase.
/// </summary>
internal static class ResultsTune
{
    public static readonly Arrangement Score = new()
    {
        Bpm = 116,
        Sections =
        [
            new("C G Am F C G F G",
                "E5/1 G5/1 C6/2 B5/1 C6/1 D6/2 | D6/2 B5/2 G5/2 D5/2 | C6/1 B5/1 A5/2 E5/2 A5/2 | A5/3 G5/1 F5/2 E5/2 | " +
                "E5/1 G5/1 C6/2 E6/2 D6/1 C6/1 | B5/2 D6/2 G5/4 | A5/2 C6/2 F6/2 E6/1 D6/1 | D6/6 r/2"),
            new("F G Em Am Dm G C C",
                "C6/3 A5/1 F5/4 | D6/3 B5/1 G5/4 | E6/2 D6/2 B5/2 G5/2 | C6/6 r/2 | " +
                "F5/1 A5/1 D6/2 C6/1 A5/1 F5/2 | G5/1 B5/1 D6/2 F6/2 D6/2 | E6/2 C6/2 G5/2 E5/2 | C6/4 r/4",
                Arpeggio: false),
        ],
        Lead = new Instrument { Body = Timbre.Flute, Strike = Timbre.Glass, StrikeSeconds = 0.06, Attack = 0.008, Decay = 0.35, Sustain = 0.6, Release = 0.12, Vibrato = 6 },
        LeadLevel = 0.42,
        Pad = new Instrument { Body = Timbre.Organ, Attack = 0.2, Decay = 1, Sustain = 1, Release = 0.45, Detune = 8 },
        PadLevel = 0.11,
        PadCentre = 64,
        Bass = new Instrument { Body = Timbre.Bass, Attack = 0.01, Decay = 0.2, Sustain = 0.7, Release = 0.05 },
        BassLevel = 0.25,
        BassBar = [(0, 1, 0), (1, 1, 12), (2, 1, 7), (3, 1, 12)],
        QuietBassBar = [(0, 1.5, 0), (1.5, 0.5, 7), (2, 2, 12)],
        Arp = new Instrument { Body = Timbre.Sine, Strike = Timbre.Bright, StrikeSeconds = 0.02, Attack = 0.003, Decay = 0.2, Sustain = 0.1, Release = 0.2 },
        ArpLevel = 0.1,
        ArpCentre = 74,
        ArpPattern = [0, 1, 2, 3, 4, 5, 4, 3],
        ArpStep = 0.25,
        DrumBar = [(1, Drum.Rim, 0.5), (3, Drum.Rim, 0.5), (0.5, Drum.Shaker, 0.4), (2.5, Drum.Shaker, 0.4)],
        FillDrums = [(2, Drum.Snare, 0.5), (2.5, Drum.Snare, 0.6), (3, Drum.Snare, 0.7), (3.25, Drum.Snare, 0.7), (3.5, Drum.Snare, 0.8), (3.75, Drum.Snare, 0.9), (3.5, Drum.Swell, 0.3)],
        FillRunsUp = true,
        DrumLevel = 0.12,
    };
}
