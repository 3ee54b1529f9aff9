using static Quarrant.Game.Effects.Synth;

namespace Quarrant.Game.Effects;

/// <summary>
/// The game's short sounds, each written into a clip of its own length. Levels here only shape a sound;
/// how loud it is played is set when the sound bank normalises it.
/// </summary>
internal static class SoundEffects
{

    public static void Match(float[] s)
    {
        Tone(s, 0.0, 0.25, Note(88), 0.8, Wave.Chime, attack: 0.003, release: 0.04, decay: 12); // E6
        Tone(s, 0.07, 0.18, Note(95), 0.7, Wave.Chime, attack: 0.003, release: 0.04, decay: 10); // B6
    }

    public static void Bomb(float[] s)
    {
        var noise = new Noise(0x5EED_B0B5u);
        double low = 0, phase = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (double)Rate;
            // Noise through a low-pass whose corner falls from bright to dull.
            var corner = 300 + 2700 * Math.Exp(-t * 7);
            var k = 1 - Math.Exp(-2 * Math.PI * corner / Rate);
            low += (noise.Next() - low) * k;
            var burst = low * 1.6 * Math.Exp(-t * 6);
            // The thump glides down from 110 Hz towards 38 Hz.
            var freq = 38 + 72 * Math.Exp(-t * 9);
            phase += 2 * Math.PI * freq / Rate;
            var thump = Math.Sin(phase) * Math.Exp(-t * 4.5);
            s[i] = (float)((burst * 0.7 + thump) * Edges(i, s.Length, 0.003, 0.08));
        }
    }

    public static void Hammer(float[] s)
    {
        var noise = new Noise(0x0BAD_F00Du);
        double low = 0, phase = 0, phase2 = 0, phase3 = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (double)Rate;
            var freq = 170 + 45 * Math.Exp(-t * 40);
            phase += 2 * Math.PI * freq / Rate;
            phase2 += 2 * Math.PI * freq * 2.7 / Rate;
            phase3 += 2 * Math.PI * 1250 / Rate;
            // The block's hollow body, its ring, and the crack of the strike that carries it on small speakers.
            var body = 0.7 * Math.Sin(phase) * Math.Exp(-t * 16) + 0.6 * Math.Sin(phase2) * Math.Exp(-t * 24)
                       + 0.45 * Math.Sin(phase3) * Math.Exp(-t * 45);
            low += (noise.Next() - low) * 0.35;
            var tap = 0.8 * low * Math.Exp(-t * 110);
            // Driven a little, like a real knock: the strike's edge is rounded, so the knock is heard full without a spike.
            s[i] = (float)(Math.Tanh(2.5 * (body + tap)) * Edges(i, s.Length, 0.0015, 0.03));
        }
    }

    public static void Professor(float[] s)
    {
        Tone(s, 0.0, 0.5, Note(76), 0.8, Wave.Bell, attack: 0.004, release: 0.06, decay: 5); // E5
        Tone(s, 0.22, 0.28, Note(72), 0.85, Wave.Bell, attack: 0.004, release: 0.06, decay: 5); // C5
    }

    public static void Done(float[] s)
    {
        var length = Seconds(s);
        int[] notes = [72, 76, 79, 84]; // C5 E5 G5 C6
        for (var n = 0; n < notes.Length; n++)
        {
            var start = n * 0.1;
            var last = n == notes.Length - 1;
            Tone(s, start, length - start, Note(notes[n]), last ? 0.8 : 0.55, Wave.Chime,
                attack: 0.004, release: 0.1, decay: last ? 3.5 : 6);
        }
    }

    public static void Fanfare(float[] s)
    {
        // G4 C5 E5 in quick steps, then a held C major chord with the top note ringing longest.
        var length = Seconds(s);
        (int note, double at)[] steps = [(67, 0.0), (72, 0.12), (76, 0.24)];
        foreach (var (note, at) in steps)
            Tone(s, at, 0.16, Note(note), 0.6, Wave.SoftSquare, attack: 0.005, release: 0.04, decay: 4);
        foreach (var note in new[] { 72, 76, 79 })
            Tone(s, 0.38, length - 0.38, Note(note), 0.4, Wave.SoftSquare, attack: 0.01, release: 0.25, decay: 2.2);
        Tone(s, 0.38, length - 0.38, Note(84), 0.55, Wave.Chime, attack: 0.006, release: 0.3, decay: 1.6);
    }

    public static void TargetChime(float[] s)
    {
        // A fourth up, E6 to A6: bright over the tune without the top partials of a higher pair.
        Tone(s, 0.0, 0.5, Note(88), 0.7, Wave.Bell, attack: 0.003, release: 0.08, decay: 7); // E6
        Tone(s, 0.08, 0.42, Note(93), 0.8, Wave.Bell, attack: 0.003, release: 0.08, decay: 6); // A6
    }

    public static void HighScoresChime(float[] s)
    {
        Tone(s, 0.0, 0.9, Note(79), 0.7, Wave.Bell, attack: 0.004, release: 0.1, decay: 4); // G5
        Tone(s, 0.16, 0.74, Note(84), 0.8, Wave.Bell, attack: 0.004, release: 0.12, decay: 3.5); // C6
    }

    public static void Click(float[] s)
    {
        Tone(s, 0, 0.05, 1800, 1, Wave.Chime, attack: 0.002, release: 0.012, decay: 80);
    }

    public static void Purchase(float[] s)
    {
        // Two warm coin pings, B5 then E6: bright enough to sparkle, low enough not to pierce.
        Tone(s, 0.0, 0.3, Note(83), 0.7, Wave.Sine, attack: 0.003, release: 0.05, decay: 9); // B5
        Tone(s, 0.0, 0.12, Note(95), 0.12, Wave.Sine, attack: 0.002, release: 0.04, decay: 30);
        Tone(s, 0.09, 0.36, Note(88), 0.8, Wave.Chime, attack: 0.003, release: 0.08, decay: 7); // E6
    }

    public static void Tick(float[] s)
    {
        var noise = new Noise(0x71C7_71C7u);
        double low = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (double)Rate;
            low += (noise.Next() - low) * 0.35;
            // A small woody knock with a soft click on top: a peg against a pointer.
            var knock = Math.Sin(2 * Math.PI * 1500 * t) * Math.Exp(-t * 220) + 0.6 * Math.Sin(2 * Math.PI * 640 * t) * Math.Exp(-t * 160);
            s[i] = (float)((0.6 * knock + 0.35 * low * Math.Exp(-t * 500)) * Edges(i, s.Length, 0.0015, 0.008));
        }
    }

    public static void BallHit(float[] s)
    {
        var noise = new Noise(0xBA11_0001u);
        double band = 0, low = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (double)Rate;
            // Two inharmonic partials of a small hollow ball, and a click of filtered noise.
            var body = Math.Sin(2 * Math.PI * 1650 * t) * Math.Exp(-t * 90) + 0.5 * Math.Sin(2 * Math.PI * 3900 * t) * Math.Exp(-t * 150);
            low += (noise.Next() - low) * 0.6;
            band += (low - band) * 0.3;
            s[i] = (float)((body + (low - band) * 1.4 * Math.Exp(-t * 300)) * Edges(i, s.Length, 0.0015, 0.02));
        }
    }

    public static void Prize(float[] s)
    {
        var length = Seconds(s);
        int[] notes = [67, 72, 76, 79]; // G4 C5 E5 G5
        for (var n = 0; n < notes.Length; n++)
            Tone(s, n * 0.08, 0.25, Note(notes[n]), 0.5, Wave.SoftSquare, attack: 0.004, release: 0.05, decay: 5);
        Tone(s, 0.32, length - 0.32, Note(84), 0.75, Wave.Chime, attack: 0.004, release: 0.15, decay: 3); // C6
        Tone(s, 0.32, length - 0.32, Note(88), 0.45, Wave.Chime, attack: 0.004, release: 0.15, decay: 3.5); // E6
        Tone(s, 0.4, 0.3, Note(95), 0.2, Wave.Sine, attack: 0.003, release: 0.06, decay: 12); // B6 sparkle
    }

    public static void Step(float[] s)
    {
        Tone(s, 0, 0.07, 210, 0.6, Wave.Sine, attack: 0.002, release: 0.03, decay: 45);
        Tone(s, 0, 0.03, 900, 0.2, Wave.Chime, attack: 0.001, release: 0.01, decay: 120);
    }

    public static void Unlock(float[] s)
    {
        Tone(s, 0, 0.04, 2400, 0.5, Wave.Chime, attack: 0.001, release: 0.01, decay: 90); // the latch
        int[] notes = { 79, 84, 88, 91 }; // G5 C6 E6 G6
        for (var n = 0; n < notes.Length; n++)
            Tone(s, 0.06 + n * 0.07, 0.3, Note(notes[n]), 0.45, Wave.Chime, attack: 0.003, release: 0.05, decay: 9);
    }
}
