using Quarrant.Engine.Audio;

namespace Quarrant.Game.Effects;

/// <summary>
/// Every sound of the game, made by code: mono, at <see cref="AudioClip.DefaultSampleRate"/>. Each clip is
/// made at the loudness it is heard at in the game (its source playing at full volume, the player's volumes
/// at full): the tunes at <see cref="MusicLoudness"/>, every other sound at its own distance over or under
/// them, measured the way the ear weighs loudness (<see cref="Loudness"/>), with no sample above
/// <see cref="Ceiling"/>. The mix is therefore set here, in one table, and nowhere else. Short sounds fade
/// in and out over a few milliseconds so they never click; the tunes loop without a seam. The same call
/// always gives the same samples, and each clip's samples are made the first time they are needed.
/// </summary>
public static class SoundBank
{
    /// <summary>The tunes' loudness (LUFS, over the whole loop).</summary>
    public const double MusicLoudness = -21;
    /// <summary>The most any sample of a clip may reach (-1 dBFS).</summary>
    public const float Ceiling = 0.891f;

    /// <summary>What the game does with a sound, which decides how loud it is against the music.</summary>
    public enum Role
    {
        /// <summary>A tune, measured over its whole loop.</summary>
        Music,
        /// <summary>What answers the player's moves in a level: clearly over the music (its loudest 400 ms).</summary>
        Gameplay,
        /// <summary>Sounds of the screens and the shop: about as loud as the music.</summary>
        Screen,
        /// <summary>Clicks, taps and ticks, heard often: under the music.</summary>
        Small,
    }

    /// <summary>One sound: its clip, its role, and how far over the music it is made (dB; the music's own is 0).</summary>
    public sealed record Entry(AudioClip Clip, Role Role, double OverMusic);

    private const int Rate = AudioClip.DefaultSampleRate;

    private static readonly Entry MatchEntry = Effect("Match", 0.25, Role.Gameplay, 5, SoundEffects.Match);
    private static readonly Entry BombEntry = Effect("Bomb", 0.6, Role.Gameplay, 5, SoundEffects.Bomb);
    private static readonly Entry HammerEntry = Effect("Hammer", 0.3, Role.Gameplay, 5, SoundEffects.Hammer);
    private static readonly Entry ProfessorEntry = Effect("Professor", 0.5, Role.Gameplay, 5, SoundEffects.Professor);
    private static readonly Entry DoneEntry = Effect("Done", 0.7, Role.Gameplay, 5.5, SoundEffects.Done);
    private static readonly Entry TargetChimeEntry = Effect("TargetChime", 0.5, Role.Gameplay, 4.5, SoundEffects.TargetChime);
    private static readonly Entry ClickEntry = Effect("Click", 0.05, Role.Small, -5, SoundEffects.Click);
    private static readonly Entry StepEntry = Effect("Step", 0.07, Role.Small, -6, SoundEffects.Step);
    private static readonly Entry UnlockEntry = Effect("Unlock", 0.55, Role.Screen, 0, SoundEffects.Unlock);
    private static readonly Entry LevelMusicEntry = Music("LevelMusic", LevelTune.Score);
    private static readonly Entry MenuMusicEntry = Music("MenuMusic", MenuTune.Score);
    private static readonly Entry ResultsMusicEntry = Music("ResultsMusic", ResultsTune.Score);
    private static readonly Entry FailedMusicEntry = Music("FailedMusic", FailedTune.Score);
    // The fanfare is heard over the results music, which it ducks (see the results screen).
    private static readonly Entry FanfareEntry = Effect("Fanfare", 1.5, Role.Screen, 2, SoundEffects.Fanfare);
    private static readonly Entry HighScoresChimeEntry = Effect("HighScoresChime", 0.9, Role.Screen, 0, SoundEffects.HighScoresChime);
    private static readonly Entry PurchaseEntry = Effect("Purchase", 0.45, Role.Screen, 0, SoundEffects.Purchase);
    // One tick of the wheel; a spin plays up to 18 of them a second, whose sum is about as loud as the music.
    private static readonly Entry TickEntry = Effect("Tick", 0.03, Role.Small, -9, SoundEffects.Tick);
    private static readonly Entry BallHitEntry = Effect("BallHit", 0.07, Role.Small, -5, SoundEffects.BallHit);
    private static readonly Entry PrizeEntry = Effect("Prize", 0.9, Role.Screen, 1, SoundEffects.Prize);

    /// <summary>Every sound, the tunes first (in the order the game first needs them), then the effects.</summary>
    public static readonly IReadOnlyList<Entry> All =
    [
        MenuMusicEntry, LevelMusicEntry, ResultsMusicEntry, FailedMusicEntry,
        MatchEntry, BombEntry, HammerEntry, ProfessorEntry, DoneEntry, TargetChimeEntry, ClickEntry, StepEntry, UnlockEntry,
        FanfareEntry, HighScoresChimeEntry, PurchaseEntry, TickEntry, BallHitEntry, PrizeEntry,
    ];

    /// <summary>Blocks matched: a bright rising two-note chime.</summary>
    public static AudioClip Match() => MatchEntry.Clip;
    /// <summary>A bomb going off: a noise burst over a falling low thump.</summary>
    public static AudioClip Bomb() => BombEntry.Clip;
    /// <summary>The hammer hitting a block: a short wooden knock.</summary>
    public static AudioClip Hammer() => HammerEntry.Clip;
    /// <summary>The professor turns up: ding-dong.</summary>
    public static AudioClip Professor() => ProfessorEntry.Clip;
    /// <summary>Level finished: a rising arpeggio.</summary>
    public static AudioClip Done() => DoneEntry.Clip;
    /// <summary>A story level's target reached while its clock runs on: a short, bright two-bell chime.</summary>
    public static AudioClip TargetChime() => TargetChimeEntry.Clip;
    /// <summary>A button press.</summary>
    public static AudioClip Click() => ClickEntry.Clip;
    /// <summary>A footstep of the marker on the level map: a soft, low tap.</summary>
    public static AudioClip Step() => StepEntry.Clip;
    /// <summary>A level on the map opens: a padlock click and a bright rising sparkle.</summary>
    public static AudioClip Unlock() => UnlockEntry.Clip;
    /// <summary>The tune under a level; loops without a seam.</summary>
    public static AudioClip LevelMusic() => LevelMusicEntry.Clip;
    /// <summary>The tune of the menus; loops without a seam.</summary>
    public static AudioClip MenuMusic() => MenuMusicEntry.Clip;
    /// <summary>The cheerful tune of the results after a completed level or an endless run; loops without a seam.</summary>
    public static AudioClip ResultsMusic() => ResultsMusicEntry.Clip;
    /// <summary>The gentle, minor tune of the results after a missed target; loops without a seam.</summary>
    public static AudioClip FailedMusic() => FailedMusicEntry.Clip;
    /// <summary>A short fanfare over the results of a completed level.</summary>
    public static AudioClip Fanfare() => FanfareEntry.Clip;
    /// <summary>The top-ten table opens: two bright bells.</summary>
    public static AudioClip HighScoresChime() => HighScoresChimeEntry.Clip;
    /// <summary>A purchase went through: two warm coin-like pings.</summary>
    public static AudioClip Purchase() => PurchaseEntry.Clip;
    /// <summary>The fortune wheel's pointer passing a peg: a short, soft woody tick.</summary>
    public static AudioClip Tick() => TickEntry.Clip;
    /// <summary>Two balls of the ball machine knocking together: a hard plastic clack.</summary>
    public static AudioClip BallHit() => BallHitEntry.Clip;
    /// <summary>A prize won: a short rising fanfare with a sparkle on top.</summary>
    public static AudioClip Prize() => PrizeEntry.Clip;

    /// <summary>The loudness a sound of <paramref name="entry"/> is made at (LUFS): over its loop for a tune, its loudest 400 ms otherwise.</summary>
    public static double TargetLoudness(Entry entry) => MusicLoudness + entry.OverMusic;

    /// <summary>How a sound's loudness is measured: over the whole loop for a tune, its loudest 400 ms otherwise.</summary>
    public static double LoudnessOf(Entry entry, ReadOnlySpan<float> samples) =>
        entry.Role == Role.Music
            ? Loudness.Integrated(samples, Rate, loop: true)
            : Loudness.MomentaryMax(samples, Rate);

    /// <summary>
    /// Starts making every sound on a worker thread and returns at once: the menu's tune first, so it is
    /// ready as soon as it can be, then the level's sounds. A sound asked for sooner is made on its own and
    /// starts when ready; nothing waits. Calling it again does nothing more. The game calls it only where
    /// sound is heard.
    /// </summary>
    public static void WarmUp()
    {
        if (Interlocked.Exchange(ref _warming, 1) == 1) return;
        Task.Run(() =>
        {
            _ = MenuMusicEntry.Clip.Samples;
            // The short sounds are quick; the other tunes after them.
            foreach (var e in All)
                if (e.Role != Role.Music) _ = e.Clip.Samples;
            foreach (var e in All)
                if (e.Role == Role.Music) _ = e.Clip.Samples;
        });
    }

    private static int _warming;

    private static Entry Effect(string name, double seconds, Role role, double overMusic, Action<float[]> fill) =>
        Made(name, Synth.Samples(seconds), role, overMusic, count =>
        {
            var s = new float[count];
            fill(s);
            return s;
        });

    private static Entry Music(string name, Arrangement score) =>
        Made(name, Tune.LengthOf(score.Bpm, score.Bars), Role.Music, 0, _ => score.Render());

    /// <summary>An entry whose <paramref name="count"/> samples are made, and brought to its loudness, the first time they are needed.</summary>
    private static Entry Made(string name, int count, Role role, double overMusic, Func<int, float[]> render)
    {
        Entry? entry = null;
        entry = new Entry(new AudioClip(name, count, Rate, () =>
        {
            var s = render(count);
            Normalise(entry!, s);
            return s;
        }), role, overMusic);
        return entry;
    }

    /// <summary>Scales the samples to the entry's loudness, or less where that would put a sample over <see cref="Ceiling"/>.</summary>
    private static void Normalise(Entry entry, float[] s)
    {
        var loudness = LoudnessOf(entry, s);
        if (double.IsNegativeInfinity(loudness)) return;
        var gain = Math.Pow(10, (TargetLoudness(entry) - loudness) / 20);
        var peak = 0f;
        foreach (var v in s) peak = Math.Max(peak, Math.Abs(v));
        if (peak * gain > Ceiling) gain = Ceiling / peak;
        for (var i = 0; i < s.Length; i++) s[i] = (float)(s[i] * gain);
    }
}
