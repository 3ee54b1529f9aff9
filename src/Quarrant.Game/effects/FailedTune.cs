namespace Quarrant.Game.Effects;

/// <summary>
/// The results' tune after a missed target: A minor at 76 beats a minute, 16 bars, gentle (A over slow broken
/// chords in triplets, B where only the strings, the bass and the melody carry on). A soft reed, strings, a
/// cello-like bass in long notes, a falling chime at the end of each phrase; no drums but a soft shaker.
/// </summary>
internal static class FailedTune
{
    public static readonly Arrangement Score = new()
    {
        Bpm = 76,
        Sections =
        [
            new("Am Dm G C F Dm E E",
                "E5/3 D5/1 C5/2 B4/2 | A4/4 F5/2 E5/2 | D5/3 C5/1 B4/2 G4/2 | C5/6 r/2 | " +
                "A4/2 C5/2 F5/3 E5/1 | D5/4 F5/2 A5/2 | G#5/3 F5/1 E5/2 D5/2 | B4/6 r/2"),
            new("F G Em Am Dm E Am Am",
                "A5/4 G5/2 F5/2 | G5/4 F5/2 D5/2 | E5/3 G5/1 B5/4 | A5/6 r/2 | " +
                "F5/3 E5/1 D5/2 F5/2 | E5/4 G#5/4 | A5/3 B5/1 C6/2 B5/2 | A5/6 r/2",
                Arpeggio: false),
        ],
        Lead = new Instrument { Body = Timbre.Reed, Attack = 0.06, Decay = 0.8, Sustain = 0.75, Release = 0.25, Vibrato = 10, VibratoRate = 4.5, VibratoDelay = 0.4 },
        LeadLevel = 0.38,
        LeadEcho = 0.4,
        Pad = new Instrument { Body = Timbre.Strings, Attack = 0.5, Decay = 1, Sustain = 1, Release = 0.8, Detune = 6 },
        PadLevel = 0.14,
        PadCentre = 60,
        Bass = new Instrument { Body = Timbre.Strings, Attack = 0.08, Decay = 1, Sustain = 0.85, Release = 0.2 },
        BassLevel = 0.24,
        BassBar = [(0, 3, 0), (3, 1, 7)],
        QuietBassBar = [(0, 4, 0)],
        Arp = new Instrument { Body = Timbre.Sine, Strike = Timbre.Glass, StrikeSeconds = 0.05, Attack = 0.005, Decay = 0.4, Sustain = 0.2, Release = 0.3 },
        ArpLevel = 0.11,
        ArpCentre = 64,
        ArpPattern = [0, 1, 2, 3, 2, 1],
        ArpStep = 1 / 3.0,
        DrumBar = [(1.5, Drum.Shaker, 0.35), (3.5, Drum.Shaker, 0.35)],
        FillDrums = [(3.5, Drum.Swell, 0.2)],
        FillRunsUp = false,
        DrumLevel = 0.1,
    };
}
