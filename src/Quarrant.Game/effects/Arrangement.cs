namespace Quarrant.Game.Effects;

/// <summary>
/// How a tune is played: its sections (eight bars each) and the voices that play them. A soft pad holds
/// each chord, tied over where a note stays; the bass moves legato, each note running into the next; the
/// lead plays the melody with a little echo; the broken chords run through the sections that ask for them;
/// the drums keep time; and the last two beats of every eighth bar are a fill (a run and a drum figure)
/// that leads into the next phrase. Every voice is written round the loop, so its seam is seamless.
/// </summary>
internal sealed class Arrangement
{
    public const int BarsPerSection = 8;

    public required double Bpm { get; init; }
    public required Section[] Sections { get; init; }
    public required Instrument Lead { get; init; }
    public required Instrument Pad { get; init; }
    public required Instrument Bass { get; init; }
    public required Instrument Arp { get; init; }
    public double LeadLevel { get; init; } = 0.5;
    public double LeadEcho { get; init; } = 0.3;
    public double PadLevel { get; init; } = 0.14;
    public int PadCentre { get; init; } = 62;
    public double BassLevel { get; init; } = 0.3;
    /// <summary>The bass of one bar: its notes' beats, lengths and steps above the chord's root.</summary>
    public required (double Beat, double Beats, int Step)[] BassBar { get; init; }
    /// <summary>The bass of a bar in a section without broken chords; the usual one when null.</summary>
    public (double Beat, double Beats, int Step)[]? QuietBassBar { get; init; }
    public double ArpLevel { get; init; } = 0.12;
    public int ArpCentre { get; init; } = 70;
    /// <summary>The chord's notes (0 lowest, counting up through the octave above) the broken chord plays, one a step.</summary>
    public required int[] ArpPattern { get; init; }
    public double ArpStep { get; init; } = 0.5;
    public (double Beat, Drum Drum, double Level)[] DrumBar { get; init; } = [];
    /// <summary>The drums of a fill, at beats 2 to 4 of its bar.</summary>
    public required (double Beat, Drum Drum, double Level)[] FillDrums { get; init; }
    /// <summary>Whether the fill's run goes up through the chord or down.</summary>
    public bool FillRunsUp { get; init; } = true;
    public double DrumLevel { get; init; } = 0.1;

    public int Bars => Sections.Length * BarsPerSection;

    public double Seconds => Tune.SecondsOf(Bpm, Bars);

    public float[] Render()
    {
        var tune = new Tune(Bpm, Bars);
        var chords = Sections.SelectMany(s => ScoreText.Chords(s.Chords)).ToArray();
        if (chords.Length != Bars) throw new InvalidOperationException($"The tune has {chords.Length} chords for {Bars} bars.");
        const int beats = Tune.BeatsPerBar;

        // The pad: each chord note held, tied over bars that keep it.
        var pad = new List<ScoreText.Note>();
        for (var b = 0; b < Bars; b++)
            foreach (var n in chords[b].Voiced(PadCentre)) pad.Add(new ScoreText.Note(b * beats, beats, n));
        foreach (var n in Tied(pad, tune.TotalBeats)) tune.Play(Pad, n.Beat, n.Beats, n.Midi, PadLevel);

        // The bass, legato.
        var bass = new List<ScoreText.Note>();
        for (var b = 0; b < Bars; b++)
        {
            var pattern = SectionOf(b).Arpeggio || QuietBassBar == null ? BassBar : QuietBassBar;
            foreach (var (beat, length, step) in pattern) bass.Add(new ScoreText.Note(b * beats + beat, length, chords[b].Bass + step));
        }
        foreach (var n in Tied(bass, tune.TotalBeats)) tune.Play(Bass, n.Beat, n.Beats, n.Midi, BassLevel);

        // The melody.
        for (var s = 0; s < Sections.Length; s++)
            foreach (var n in ScoreText.Melody(Sections[s].Melody, s * BarsPerSection * beats))
                tune.Play(Lead, n.Beat, n.Beats, n.Midi, LeadLevel, LeadEcho);

        var steps = (int)Math.Round(beats / ArpStep);
        for (var b = 0; b < Bars; b++)
        {
            var fill = b % BarsPerSection == BarsPerSection - 1;
            var tones = Tones(chords[b].Voiced(ArpCentre));
            if (SectionOf(b).Arpeggio)
                for (var k = 0; k < steps; k++)
                {
                    var beat = k * ArpStep;
                    if (fill && beat >= 2) break;
                    tune.Play(Arp, b * beats + beat, ArpStep, tones[ArpPattern[k % ArpPattern.Length] % tones.Length], ArpLevel * (k % 2 == 0 ? 1 : 0.8));
                }
            if (SectionOf(b).Drums)
                foreach (var (beat, drum, level) in DrumBar)
                    if (!fill || beat < 2) tune.Hit(drum, b * beats + beat, DrumLevel * level);
            if (!fill) continue;
            // The fill: a run through the chord in sixteenths where the melody breathes, growing as it
            // leads into the next phrase, and its drum figure.
            var runLevel = Math.Max(ArpLevel * 1.6, LeadLevel * 0.45);
            for (var k = 0; k < 8; k++)
            {
                var tone = FillRunsUp ? tones[k % tones.Length] + 12 * (k / tones.Length) : tones[^(1 + k % tones.Length)] - 12 * (k / tones.Length);
                tune.Play(Arp, b * beats + 2 + k * 0.25, 0.25, tone, runLevel * (0.75 + 0.05 * k));
            }
            foreach (var (beat, drum, level) in FillDrums) tune.Hit(drum, b * beats + beat, DrumLevel * level);
        }
        return tune.Finish();
    }

    private Section SectionOf(int bar) => Sections[bar / BarsPerSection];

    /// <summary>A chord's notes and the same an octave up, for broken chords.</summary>
    private static int[] Tones(int[] voiced) => voiced.Concat(voiced.Select(n => n + 12)).ToArray();

    /// <summary>
    /// Notes of one pitch that follow on without a gap become one held note, round the loop too: a note that
    /// reaches the end and one of the same pitch at the very start are one note across the seam.
    /// </summary>
    public static List<ScoreText.Note> Tied(List<ScoreText.Note> notes, double totalBeats)
    {
        var tied = new List<ScoreText.Note>();
        foreach (var group in notes.GroupBy(n => n.Midi))
        {
            var run = group.OrderBy(n => n.Beat).ToList();
            var merged = new List<ScoreText.Note>();
            foreach (var n in run)
            {
                if (merged.Count > 0 && Math.Abs(merged[^1].Beat + merged[^1].Beats - n.Beat) < 1e-9)
                    merged[^1] = merged[^1] with { Beats = merged[^1].Beats + n.Beats };
                else merged.Add(n);
            }
            if (merged.Count > 1 && merged[0].Beat == 0 && Math.Abs(merged[^1].Beat + merged[^1].Beats - totalBeats) < 1e-9)
            {
                merged[^1] = merged[^1] with { Beats = merged[^1].Beats + merged[0].Beats };
                merged.RemoveAt(0);
            }
            tied.AddRange(merged);
        }
        return tied;
    }
}
