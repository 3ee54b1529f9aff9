using Quarrant.Engine.Audio;

namespace Quarrant.Game.Effects;

/// <summary>
/// Every sound of the game, made by code: mono, at <see cref="AudioClip.DefaultSampleRate"/>, peaking at
/// <see cref="Peak"/>. Each sound fades in and out over a few milliseconds so it never clicks, and the
/// same call always gives the same samples. Each clip's samples are made the first time they are needed.
/// </summary>
public static class SoundBank
{
    public const float Peak = 0.5f;
    private const int Rate = AudioClip.DefaultSampleRate;

    private const double LevelBpm = 126, MenuBpm = 84;
    private const int LevelBars = 8, MenuBars = 4;
    // The results' tunes: four bars each.
    private const double ResultsBpm = 112, FailedBpm = 72;
    private const int ResultsBars = 4, FailedBars = 4;

    // Each clip knows its length at once and is made when first played: a run without sound makes none.
    private static readonly AudioClip MatchClip = Deferred("Match", 0.25, BuildMatch);
    private static readonly AudioClip BombClip = Deferred("Bomb", 0.6, BuildBomb);
    private static readonly AudioClip HammerClip = Deferred("Hammer", 0.2, BuildHammer);
    private static readonly AudioClip ProfessorClip = Deferred("Professor", 0.5, BuildProfessor);
    private static readonly AudioClip DoneClip = Deferred("Done", 0.7, BuildDone);
    private static readonly AudioClip TargetChimeClip = Deferred("TargetChime", 0.5, BuildTargetChime);
    private static readonly AudioClip ClickClip = Deferred("Click", 0.05, BuildClick);
    private static readonly AudioClip StepClip = Deferred("Step", 0.07, BuildStep);
    private static readonly AudioClip UnlockClip = Deferred("Unlock", 0.55, BuildUnlock);
    private static readonly AudioClip LevelMusicClip = Deferred("LevelMusic", SongSeconds(LevelBpm, LevelBars), BuildLevelMusic);
    private static readonly AudioClip MenuMusicClip = Deferred("MenuMusic", SongSeconds(MenuBpm, MenuBars), BuildMenuMusic);
    private static readonly AudioClip ResultsMusicClip = Deferred("ResultsMusic", SongSeconds(ResultsBpm, ResultsBars), BuildResultsMusic);
    private static readonly AudioClip FailedMusicClip = Deferred("FailedMusic", SongSeconds(FailedBpm, FailedBars), BuildFailedMusic);
    private static readonly AudioClip FanfareClip = Deferred("Fanfare", 1.5, BuildFanfare);
    private static readonly AudioClip HighScoresChimeClip = Deferred("HighScoresChime", 0.9, BuildHighScoresChime);
    private static readonly AudioClip PurchaseClip = Deferred("Purchase", 0.45, BuildPurchase);
    private static readonly AudioClip TickClip = Deferred("Tick", 0.03, BuildTick);
    private static readonly AudioClip BallHitClip = Deferred("BallHit", 0.07, BuildBallHit);
    private static readonly AudioClip PrizeClip = Deferred("Prize", 0.9, BuildPrize);

    /// <summary>Blocks matched: a bright rising two-note chime.</summary>
    public static AudioClip Match() => MatchClip;
    /// <summary>A bomb going off: a noise burst over a falling low thump.</summary>
    public static AudioClip Bomb() => BombClip;
    /// <summary>The hammer hitting a block: a short wooden knock.</summary>
    public static AudioClip Hammer() => HammerClip;
    /// <summary>The professor turns up: ding-dong.</summary>
    public static AudioClip Professor() => ProfessorClip;
    /// <summary>Level finished: a rising arpeggio.</summary>
    public static AudioClip Done() => DoneClip;
    /// <summary>A story level's target reached while its clock runs on: a short, bright two-bell chime.</summary>
    public static AudioClip TargetChime() => TargetChimeClip;
    /// <summary>A button press.</summary>
    public static AudioClip Click() => ClickClip;
    /// <summary>A footstep of the marker on the level map: a soft, low tap.</summary>
    public static AudioClip Step() => StepClip;
    /// <summary>A level on the map opens: a padlock click and a bright rising sparkle.</summary>
    public static AudioClip Unlock() => UnlockClip;
    /// <summary>The calm tune under a level; loops without a seam.</summary>
    public static AudioClip LevelMusic() => LevelMusicClip;
    /// <summary>The tune of the menus; loops without a seam.</summary>
    public static AudioClip MenuMusic() => MenuMusicClip;
    /// <summary>The cheerful tune of the results after a completed level or an endless run; loops without a seam.</summary>
    public static AudioClip ResultsMusic() => ResultsMusicClip;
    /// <summary>The gentle, minor tune of the results after a missed target; loops without a seam.</summary>
    public static AudioClip FailedMusic() => FailedMusicClip;
    /// <summary>A short fanfare over the results of a completed level.</summary>
    public static AudioClip Fanfare() => FanfareClip;
    /// <summary>The top-ten table opens: two bright bells.</summary>
    public static AudioClip HighScoresChime() => HighScoresChimeClip;
    /// <summary>A purchase went through: two bright coin-like pings.</summary>
    public static AudioClip Purchase() => PurchaseClip;
    /// <summary>The fortune wheel's pointer passing a peg: a short dry tick.</summary>
    public static AudioClip Tick() => TickClip;
    /// <summary>Two balls of the ball machine knocking together: a hard plastic clack.</summary>
    public static AudioClip BallHit() => BallHitClip;
    /// <summary>A prize won: a short rising fanfare with a sparkle on top.</summary>
    public static AudioClip Prize() => PrizeClip;

    /// <summary>
    /// Starts making every sound on a worker thread and returns at once, so the tunes (tens of
    /// milliseconds each) are ready before a screen asks for them. A sound asked for sooner is made on
    /// its own and starts when ready; nothing waits. Calling it again does nothing more. The game calls
    /// it only where sound is heard.
    /// </summary>
    public static void WarmUp()
    {
        if (Interlocked.Exchange(ref _warming, 1) == 1) return;
        Task.Run(() =>
        {
            foreach (var clip in new[] { MenuMusicClip, LevelMusicClip, MatchClip, ClickClip, BombClip, HammerClip, ProfessorClip, DoneClip, TargetChimeClip,
                         StepClip, UnlockClip, ResultsMusicClip, FailedMusicClip, FanfareClip, HighScoresChimeClip,
                         PurchaseClip, TickClip, BallHitClip, PrizeClip })
                _ = clip.Samples;
        });
    }

    private static int _warming;

    // ---- effects ----

    private static void BuildMatch(float[] s)
    {
        Tone(s, 0.0, 0.25, Note(88), 0.8, Wave.Chime, attack: 0.003, release: 0.04, decay: 12); // E6
        Tone(s, 0.07, 0.18, Note(95), 0.7, Wave.Chime, attack: 0.003, release: 0.04, decay: 10); // B6
    }

    private static void BuildBomb(float[] s)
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

    private static void BuildHammer(float[] s)
    {
        var noise = new Noise(0x0BAD_F00Du);
        double low = 0, phase = 0, phase2 = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (double)Rate;
            var freq = 150 + 45 * Math.Exp(-t * 40);
            phase += 2 * Math.PI * freq / Rate;
            phase2 += 2 * Math.PI * freq * 2.7 / Rate;
            var body = Math.Sin(phase) * Math.Exp(-t * 26) + 0.45 * Math.Sin(phase2) * Math.Exp(-t * 45);
            low += (noise.Next() - low) * 0.35;
            var tap = low * Math.Exp(-t * 140);
            s[i] = (float)((body + tap) * Edges(i, s.Length, 0.0015, 0.03));
        }
    }

    private static void BuildProfessor(float[] s)
    {
        Tone(s, 0.0, 0.5, Note(76), 0.8, Wave.Bell, attack: 0.004, release: 0.06, decay: 5); // E5
        Tone(s, 0.22, 0.28, Note(72), 0.85, Wave.Bell, attack: 0.004, release: 0.06, decay: 5); // C5
    }

    private static void BuildDone(float[] s)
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

    private static void BuildFanfare(float[] s)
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

    private static void BuildTargetChime(float[] s)
    {
        Tone(s, 0.0, 0.5, Note(91), 0.7, Wave.Bell, attack: 0.003, release: 0.08, decay: 7); // G6
        Tone(s, 0.08, 0.42, Note(96), 0.8, Wave.Bell, attack: 0.003, release: 0.08, decay: 6); // C7
    }

    private static void BuildHighScoresChime(float[] s)
    {
        Tone(s, 0.0, 0.9, Note(79), 0.7, Wave.Bell, attack: 0.004, release: 0.1, decay: 4); // G5
        Tone(s, 0.16, 0.74, Note(84), 0.8, Wave.Bell, attack: 0.004, release: 0.12, decay: 3.5); // C6
    }

    private static void BuildClick(float[] s)
    {
        Tone(s, 0, 0.05, 1800, 1, Wave.Chime, attack: 0.002, release: 0.012, decay: 80);
    }

    private static void BuildPurchase(float[] s)
    {
        Tone(s, 0.0, 0.3, Note(93), 0.7, Wave.Chime, attack: 0.002, release: 0.05, decay: 9); // A6
        Tone(s, 0.09, 0.36, Note(100), 0.8, Wave.Chime, attack: 0.002, release: 0.08, decay: 7); // E7
    }

    private static void BuildTick(float[] s)
    {
        var noise = new Noise(0x71C7_71C7u);
        double low = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (double)Rate;
            low += (noise.Next() - low) * 0.5;
            var knock = Math.Sin(2 * Math.PI * 2400 * t) * Math.Exp(-t * 260);
            s[i] = (float)((0.6 * knock + 0.5 * low * Math.Exp(-t * 400)) * Edges(i, s.Length, 0.0015, 0.008));
        }
    }

    private static void BuildBallHit(float[] s)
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

    private static void BuildPrize(float[] s)
    {
        var length = Seconds(s);
        int[] notes = [67, 72, 76, 79]; // G4 C5 E5 G5
        for (var n = 0; n < notes.Length; n++)
            Tone(s, n * 0.08, 0.25, Note(notes[n]), 0.5, Wave.SoftSquare, attack: 0.004, release: 0.05, decay: 5);
        Tone(s, 0.32, length - 0.32, Note(84), 0.75, Wave.Chime, attack: 0.004, release: 0.15, decay: 3); // C6
        Tone(s, 0.32, length - 0.32, Note(88), 0.45, Wave.Chime, attack: 0.004, release: 0.15, decay: 3.5); // E6
        Tone(s, 0.4, 0.3, Note(100), 0.3, Wave.Chime, attack: 0.002, release: 0.06, decay: 12); // E7 sparkle
    }

    private static void BuildStep(float[] s)
    {
        Tone(s, 0, 0.07, 210, 0.6, Wave.Sine, attack: 0.002, release: 0.03, decay: 45);
        Tone(s, 0, 0.03, 900, 0.2, Wave.Chime, attack: 0.001, release: 0.01, decay: 120);
    }

    private static void BuildUnlock(float[] s)
    {
        Tone(s, 0, 0.04, 2400, 0.5, Wave.Chime, attack: 0.001, release: 0.01, decay: 90); // the latch
        int[] notes = { 79, 84, 88, 91 }; // G5 C6 E6 G6
        for (var n = 0; n < notes.Length; n++)
            Tone(s, 0.06 + n * 0.07, 0.3, Note(notes[n]), 0.45, Wave.Chime, attack: 0.003, release: 0.05, decay: 9);
    }

    // ---- music ----
    // Each voice is a list of notes in eighths: (midi note, start, length); -1 is a rest. No note runs past
    // the end, so the loop seam is as quiet as any gap between two notes.

    private static void BuildLevelMusic(float[] s)
    {
        // C - Am - F - G - C - Am - Dm - G at 126 beats a minute, eight bars (about 15 s).
        const double bpm = LevelBpm;
        int[] roots = [36, 45, 41, 43, 36, 45, 38, 43];
        int[][] chords = [[60, 64, 67], [57, 60, 64], [57, 60, 65], [59, 62, 67], [60, 64, 67], [57, 60, 64], [57, 62, 65], [59, 62, 67]];
        (int note, int eighths)[] melody =
        [
            (76, 2), (79, 2), (76, 1), (74, 1), (72, 2),
            (69, 2), (72, 2), (76, 3), (-1, 1),
            (77, 2), (76, 1), (74, 1), (72, 2), (69, 2),
            (71, 2), (74, 2), (79, 3), (-1, 1),
            (79, 2), (76, 2), (72, 1), (74, 1), (76, 2),
            (76, 2), (72, 2), (69, 3), (-1, 1),
            (74, 2), (77, 2), (81, 2), (77, 2),
            (74, 2), (71, 2), (67, 3), (-1, 1),
        ];
        Song(s, bpm, roots, chords, melody, Wave.SoftSquare, melodyLevel: 0.32, arpLevel: 0.16, walkingBass: true);
    }

    private static void BuildMenuMusic(float[] s)
    {
        // Am - F - C - G at 84 beats a minute, four slow bars (about 11 s).
        const double bpm = MenuBpm;
        int[] roots = [45, 41, 36, 43];
        int[][] chords = [[57, 60, 64], [57, 60, 65], [55, 60, 64], [55, 59, 62]];
        (int note, int eighths)[] melody =
        [
            (76, 4), (72, 2), (71, 2),
            (69, 4), (72, 2), (77, 2),
            (76, 3), (74, 1), (72, 2), (67, 2),
            (71, 4), (74, 2), (-1, 2),
        ];
        Song(s, bpm, roots, chords, melody, Wave.Triangle, melodyLevel: 0.4, arpLevel: 0.2, walkingBass: false);
    }

    private static void BuildResultsMusic(float[] s)
    {
        // C - G - Am - F at 112 beats a minute, four bars (about 8.6 s), bright and bouncy.
        const double bpm = ResultsBpm;
        int[] roots = [36, 43, 45, 41];
        int[][] chords = [[60, 64, 67], [59, 62, 67], [60, 64, 69], [60, 65, 69]];
        (int note, int eighths)[] melody =
        [
            (72, 1), (76, 1), (79, 2), (76, 1), (79, 1), (84, 2),
            (83, 2), (79, 2), (74, 2), (71, 2),
            (72, 1), (76, 1), (81, 2), (79, 1), (76, 1), (72, 2),
            (77, 2), (76, 1), (74, 1), (72, 3), (-1, 1),
        ];
        Song(s, bpm, roots, chords, melody, Wave.SoftSquare, melodyLevel: 0.34, arpLevel: 0.16, walkingBass: true);
    }

    private static void BuildFailedMusic(float[] s)
    {
        // Am - Dm - E - Am at 72 beats a minute, four bars (about 13 s), slow and soft.
        const double bpm = FailedBpm;
        int[] roots = [45, 38, 40, 45];
        int[][] chords = [[57, 60, 64], [57, 62, 65], [56, 59, 64], [57, 60, 64]];
        (int note, int eighths)[] melody =
        [
            (76, 3), (74, 1), (72, 2), (71, 2),
            (69, 4), (65, 2), (-1, 2),
            (68, 3), (71, 1), (74, 2), (71, 2),
            (69, 6), (-1, 2),
        ];
        Song(s, bpm, roots, chords, melody, Wave.Triangle, melodyLevel: 0.36, arpLevel: 0.14, walkingBass: false);
    }

    private static void Song(float[] s, double bpm, int[] roots, int[][] chords, (int note, int eighths)[] melody,
        Wave lead, double melodyLevel, double arpLevel, bool walkingBass)
    {
        var eighth = 30.0 / bpm;
        var bars = roots.Length;
        if (Samples(bars * 8 * eighth) != s.Length)
            throw new InvalidOperationException($"A tune of {bars} bars does not fill its clip of {s.Length} samples.");

        for (var bar = 0; bar < bars; bar++)
        {
            var barStart = bar * 8 * eighth;
            // Bass: the root on the first half of the bar; the second half walks to the fifth or repeats.
            var second = walkingBass ? roots[bar] + 7 : roots[bar];
            Tone(s, barStart, 4 * eighth, Note(roots[bar]), 0.55, Wave.Triangle, attack: 0.01, release: 0.06, decay: 0.8);
            Tone(s, barStart + 4 * eighth, 4 * eighth, Note(second), 0.5, Wave.Triangle, attack: 0.01, release: 0.06, decay: 0.8);

            // Broken chord on the eighths, up and back down.
            int[] order = [0, 1, 2, 1, 0, 1, 2, 1];
            for (var k = 0; k < 8; k++)
                Tone(s, barStart + k * eighth, eighth, Note(chords[bar][order[k]]), arpLevel, Wave.Sine, attack: 0.006, release: 0.05, decay: 5);
        }

        var at = 0;
        foreach (var (note, eighths) in melody)
        {
            if (note >= 0)
                Tone(s, at * eighth, eighths * eighth, Note(note), melodyLevel, lead, attack: 0.012, release: 0.07, decay: 1.2);
            at += eighths;
        }
        if (at != bars * 8) throw new InvalidOperationException($"The melody is {at} eighths long, the bars {bars * 8}.");
    }

    // ---- building blocks ----

    private enum Wave { Sine, Triangle, SoftSquare, Chime, Bell }

    private static double Note(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    private static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    private static double Seconds(float[] s) => s.Length / (double)Rate;

    private static double SongSeconds(double bpm, int bars) => bars * 8 * (30.0 / bpm);

    /// <summary>A clip of <paramref name="seconds"/> whose samples <paramref name="fill"/> writes when first needed.</summary>
    private static AudioClip Deferred(string name, double seconds, Action<float[]> fill)
    {
        var count = Samples(seconds);
        return new AudioClip(name, count, Rate, () =>
        {
            var s = new float[count];
            fill(s);
            Normalise(s);
            return s;
        });
    }

    /// <summary>Adds a note that starts and ends at zero: a smooth attack, an exponential decay and a smooth release.</summary>
    private static void Tone(float[] s, double start, double length, double freq, double level, Wave wave,
        double attack, double release, double decay)
    {
        var first = Samples(start);
        var count = Math.Min(Samples(length), s.Length - first);
        var step = freq / Rate;
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)Rate;
            var p = i * step; // phase in turns
            s[first + i] += (float)(level * Shape(wave, p, t) * Math.Exp(-decay * t) * Edges(i, count, attack, release));
        }
    }

    private static double Shape(Wave wave, double turns, double t)
    {
        var x = 2 * Math.PI * turns;
        switch (wave)
        {
            case Wave.Sine:
                return Math.Sin(x);
            case Wave.Triangle:
                var f = turns - Math.Floor(turns);
                return f < 0.25 ? 4 * f : f < 0.75 ? 2 - 4 * f : 4 * f - 4;
            case Wave.SoftSquare:
                // The first odd harmonics of a square, each softer than the square's own.
                return (Math.Sin(x) + 0.23 * Math.Sin(3 * x) + 0.1 * Math.Sin(5 * x) + 0.05 * Math.Sin(7 * x)) / 1.25;
            case Wave.Chime:
                // Upper partials die away faster, so the note starts bright and settles to a pure tone.
                return (Math.Sin(x) + 0.35 * Math.Sin(2 * x) * Math.Exp(-t * 18) + 0.15 * Math.Sin(3 * x) * Math.Exp(-t * 30)) / 1.5;
            case Wave.Bell:
                return (Math.Sin(x) + 0.5 * Math.Sin(2 * x) * Math.Exp(-t * 6) + 0.25 * Math.Sin(3.01 * x) * Math.Exp(-t * 10)
                        + 0.12 * Math.Sin(4.2 * x) * Math.Exp(-t * 16)) / 1.9;
            default:
                return 0;
        }
    }

    /// <summary>Fade-in and fade-out gain (raised cosine) for sample <paramref name="i"/> of <paramref name="count"/>; 0 at both ends.</summary>
    private static double Edges(int i, int count, double attack, double release)
    {
        var a = Math.Max(1, attack * Rate);
        var r = Math.Max(1, release * Rate);
        var gain = 1.0;
        if (i < a) gain *= 0.5 - 0.5 * Math.Cos(Math.PI * i / a);
        var fromEnd = count - 1 - i;
        if (fromEnd < r) gain *= 0.5 - 0.5 * Math.Cos(Math.PI * Math.Max(0, fromEnd) / r);
        return gain;
    }

    /// <summary>Scales the samples so the loudest reaches <see cref="Peak"/>.</summary>
    private static void Normalise(float[] s)
    {
        var max = 0f;
        foreach (var v in s) max = Math.Max(max, Math.Abs(v));
        if (max > 0)
        {
            var gain = Peak / max;
            for (var i = 0; i < s.Length; i++) s[i] *= gain;
        }
    }

    /// <summary>A fixed-seed noise source (xorshift), so noisy sounds come out the same every time.</summary>
    private struct Noise(uint seed)
    {
        private uint _state = seed == 0 ? 1u : seed;

        /// <summary>A value from -1 to 1.</summary>
        public double Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (double)uint.MaxValue * 2 - 1;
        }
    }
}
