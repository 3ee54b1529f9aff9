using System.Runtime.CompilerServices;

namespace Quarrant.Game.Effects;

/// <summary>
/// A loop of music being written: a whole number of bars of four beats at a tempo, into which notes and
/// drum hits are added. The loop is circular: what sounds past its end (a release, an echo) carries on at
/// its start, exactly as it is heard when the loop repeats, so the seam is as smooth as any other moment.
/// </summary>
internal sealed class Tune
{
    public const int BeatsPerBar = 4;

    private readonly float[] _mix;
    private readonly float[] _echo;
    private bool _echoUsed;

    public Tune(double bpm, int bars)
    {
        Bpm = bpm;
        Bars = bars;
        _mix = new float[LengthOf(bpm, bars)];
        _echo = new float[_mix.Length];
    }

    public double Bpm { get; }
    public int Bars { get; }
    public double BeatSeconds => 60.0 / Bpm;
    public double TotalBeats => Bars * BeatsPerBar;

    /// <summary>Seconds of a loop of <paramref name="bars"/> at <paramref name="bpm"/>.</summary>
    public static double SecondsOf(double bpm, int bars) => bars * BeatsPerBar * 60.0 / bpm;

    public static int LengthOf(double bpm, int bars) => Synth.Samples(SecondsOf(bpm, bars));

    private int SampleAt(double beat) => Synth.Samples(beat * BeatSeconds);

    /// <summary>
    /// Adds a note of <paramref name="midi"/> from <paramref name="beat"/> for <paramref name="beats"/>, then
    /// its release. With <paramref name="echo"/> part of it also goes to the loop's echo.
    /// </summary>
    public void Play(Instrument ins, double beat, double beats, int midi, double level, double echo = 0)
    {
        AddNote(ins, beat, beats, Synth.Note(midi), level, echo);
    }

    // Made once a run, each over a million samples: compiled at full speed from the first call.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddNote(Instrument ins, double beat, double beats, double freq, double level, double echo)
    {
        var body = Wavetable.For(ins.Body, freq);
        var strike = ins.Strike == null ? null : Wavetable.For(ins.Strike, freq);
        var start = SampleAt(beat);
        var hold = Math.Max(1, SampleAt(beat + beats) - start);
        var release = Math.Max(1, Synth.Samples(ins.Release));
        var attack = Math.Max(1, Synth.Samples(ins.Attack));
        var total = hold + release;
        if (ins.Detune != 0) level *= 0.5;

        var inc = freq / Synth.Rate * Wavetable.Size;
        var phase = 0.0;
        // The second voice of a detuned instrument: a little higher, starting a third of a cycle on.
        var detuned = ins.Detune != 0;
        var inc2 = inc * Math.Pow(2, ins.Detune / 1200);
        var phase2 = 0.37 * Wavetable.Size;
        var settle = Math.Exp(-1.0 / (Math.Max(1e-3, ins.Decay) * Synth.Rate));
        var strikeFade = (float)Math.Exp(-1.0 / (Math.Max(1e-3, ins.StrikeSeconds) * Synth.Rate));
        var sustain = ins.Sustain;
        double above = 1 - sustain;
        var bright = strike == null ? 0f : 1f;
        var bodyCycle = body.Cycle;
        var strikeCycle = strike?.Cycle ?? bodyCycle;
        // Vibrato: a slow sine kept by turning a pointer round (no sine to work out per sample).
        var vibratoDepth = Math.Pow(2, ins.Vibrato / 1200) - 1;
        var vibratoStart = Synth.Samples(ins.VibratoDelay);
        var (turnSin, turnCos) = Math.SinCos(2 * Math.PI * ins.VibratoRate / Synth.Rate);
        double vibSin = 0, vibCos = 1;
        var onset = 1.0 / (0.3 * Synth.Rate);
        var releaseStart = 1.0;
        var mix = _mix;
        var echoes = _echo;
        var sendEcho = echo > 0;
        if (sendEcho) _echoUsed = true;
        var length = mix.Length;
        var j = ((start % length) + length) % length;

        for (var i = 0; i < total; i++)
        {
            double env;
            if (i < hold)
            {
                env = sustain + above;
                above *= settle;
                if (i < attack) env *= Synth.Rise(i / (double)attack);
                releaseStart = env;
            }
            else env = releaseStart * Synth.Rise(1 - (i - hold) / (double)release);

            var at = (int)phase;
            var frac = (float)(phase - at);
            var v = bodyCycle[at] + (bodyCycle[at + 1] - bodyCycle[at]) * frac;
            if (detuned)
            {
                var at2 = (int)phase2;
                v += bodyCycle[at2] + (bodyCycle[at2 + 1] - bodyCycle[at2]) * (float)(phase2 - at2);
                phase2 += inc2;
                if (phase2 >= Wavetable.Size) phase2 -= Wavetable.Size;
            }
            if (bright > 1e-4f)
            {
                var w = strikeCycle[at] + (strikeCycle[at + 1] - strikeCycle[at]) * frac;
                v += (w - v) * bright;
                bright *= strikeFade;
            }
            var x = (float)(level * env) * v;
            mix[j] += x;
            if (sendEcho) echoes[j] += (float)(x * echo);

            var step = inc;
            if (vibratoDepth > 0 && i > vibratoStart)
            {
                var depth = Math.Min(1, (i - vibratoStart) * onset);
                step *= 1 + vibratoDepth * depth * vibSin;
                var s = vibSin * turnCos + vibCos * turnSin;
                vibCos = vibCos * turnCos - vibSin * turnSin;
                vibSin = s;
            }
            phase += step;
            if (phase >= Wavetable.Size) phase -= Wavetable.Size;
            if (++j == length) j = 0;
        }
    }

    /// <summary>A drum or a shaker at <paramref name="beat"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Hit(Drum drum, double beat, double level)
    {
        var start = SampleAt(beat);
        var noise = new Synth.Noise((uint)(start * 2654435761u) ^ (uint)drum * 40503u + 1u);
        var (seconds, toneHz, toneDrop, noiseLevel, toneLevel, decay, brightness) = drum switch
        {
            // A shaker: a short hiss of high noise.
            Drum.Shaker => (0.06, 0.0, 0.0, 1.0, 0.0, 55.0, 0.85),
            // A rim knock: a short woody tone with a click.
            Drum.Rim => (0.07, 820.0, 0.0, 0.35, 0.8, 60.0, 0.6),
            // A soft snare: noise over a short tone.
            Drum.Snare => (0.16, 210.0, 20.0, 0.85, 0.45, 24.0, 0.55),
            Drum.HighTom => (0.22, 260.0, 60.0, 0.12, 1.0, 14.0, 0.3),
            Drum.MidTom => (0.25, 200.0, 50.0, 0.12, 1.0, 12.0, 0.3),
            Drum.LowTom => (0.28, 150.0, 40.0, 0.12, 1.0, 11.0, 0.3),
            // A swell of bright noise that rises into the next bar.
            _ => (0.5, 0.0, 0.0, 1.0, 0.0, 0.0, 0.9),
        };
        var count = Synth.Samples(seconds);
        var length = _mix.Length;
        var j = ((start % length) + length) % length;
        double low = 0, phase = 0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)Synth.Rate;
            var n = noise.Next();
            low += (n - low) * (1 - brightness);
            var hiss = n - low; // what is left above the low-pass: the bright part
            var env = drum == Drum.Swell ? Math.Pow(t / seconds, 2) : Math.Exp(-decay * t);
            phase += 2 * Math.PI * (toneHz + toneDrop * Math.Exp(-t * 30)) / Synth.Rate;
            var x = (noiseLevel * hiss + toneLevel * Math.Sin(phase)) * env * Synth.Edges(i, count, 0.001, 0.02);
            _mix[j] += (float)(level * x);
            if (++j == length) j = 0;
        }
    }

    /// <summary>
    /// The finished loop: the echo (what was sent to it, repeated every <paramref name="delayBeats"/>, each
    /// repeat <paramref name="feedback"/> as loud and a little duller) added at <paramref name="level"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] Finish(double delayBeats = 0.75, double feedback = 0.35, double level = 0.5)
    {
        if (!_echoUsed) return _mix;
        var length = _mix.Length;
        var delay = Math.Clamp(SampleAt(delayBeats), 1, length - 1);
        var wet = new float[length];
        // Round the loop a few times so the repeats that carry over the seam are in place too.
        double dull = 0;
        for (var lap = 0; lap < 2; lap++)
            for (var i = 0; i < length; i++)
            {
                var back = i >= delay ? i - delay : i - delay + length;
                dull += (wet[back] - dull) * 0.45;
                wet[i] = (float)(_echo[back] + feedback * dull);
            }
        for (var i = 0; i < length; i++) _mix[i] += (float)(level * wet[i]);
        return _mix;
    }
}
