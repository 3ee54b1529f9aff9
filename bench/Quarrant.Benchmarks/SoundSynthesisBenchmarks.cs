using BenchmarkDotNet.Attributes;
using Quarrant.Game.Effects;

namespace Quarrant.Benchmarks;

/// <summary>
/// Making the sounds, as a run does once on a worker while its window opens: the menus' tune (wanted first,
/// so it decides how soon the menu's music starts), the level's, and all of the short sounds together.
/// </summary>
[MemoryDiagnoser]
public class SoundSynthesisBenchmarks
{
    [Benchmark(Description = "menus' tune (32 bars, 77 s)")]
    public float[] MenuTune() => MenuTuneScore.Render();

    [Benchmark(Description = "level's tune (32 bars, 64 s)")]
    public float[] LevelTune() => LevelTuneScore.Render();

    [Benchmark(Description = "every short sound")]
    public int Effects()
    {
        var s = new float[Synth.Samples(1.5)];
        var n = 0;
        foreach (var make in new Action<float[]>[] { SoundEffects.Match, SoundEffects.Bomb, SoundEffects.Hammer, SoundEffects.Professor,
                     SoundEffects.Done, SoundEffects.TargetChime, SoundEffects.Click, SoundEffects.Step, SoundEffects.Unlock, SoundEffects.Fanfare,
                     SoundEffects.HighScoresChime, SoundEffects.Purchase, SoundEffects.Tick, SoundEffects.BallHit, SoundEffects.Prize })
        {
            Array.Clear(s);
            make(s);
            n++;
        }
        return n;
    }

    private static Arrangement MenuTuneScore => Quarrant.Game.Effects.MenuTune.Score;
    private static Arrangement LevelTuneScore => Quarrant.Game.Effects.LevelTune.Score;
}
