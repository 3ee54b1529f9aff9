using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarrant.Engine.Physics;
using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;
using Quarrant.Game.Progress;
using Quarrant.Game.Rewards;
using Quarrant.Hosting;

namespace Quarrant.Benchmarks;

/// <summary>
/// One frame of the bonus game's ball machine, headless: every ball in flight (pushed again at the start of
/// each run of frames, so none comes to rest), and the machine at rest for comparison.
/// </summary>
[MemoryDiagnoser]
public class BonusGameFrameBenchmarks
{
    private const float Step = 1f / 60f;
    private const int MovingFrames = 30;

    private string _dir = "";
    private GameSession _session = null!;
    private SlotMachine _machine = null!;
    private int _kick;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("quarrant-bench-").FullName;
        _session = HeadlessHost.StartSession(new HostOptions
        {
            DataDir = _dir,
            Seed = 5,
            FirstScene = SceneNames.BonusGame,
            Prefs = new[] { new KeyValuePair<string, PrefValue>(PrefKeys.Audio, PrefValue.OfText("off")) },
        }, new MemoryLog());
        for (var i = 0; i < 120; i++) _session.Step(Step);
        _machine = _session.World.FindObjectOfType<SlotMachine>()!;
        if (_machine.balls.Count == 0) throw new InvalidOperationException("The ball machine has no balls.");
        var before = _machine.balls.Select(b => b.Transform.Position).ToArray();
        FrameWithEveryBallMoving();
        var still = _machine.balls.Where((b, i) => Vector3.Distance(b.Transform.Position, before[i]) < 0.1f).Count();
        if (still > 0) throw new InvalidOperationException($"{still} balls did not move.");
        if (_session.World.ErrorCount != 0) throw new InvalidOperationException("The bonus game reported errors.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _session.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Benchmark(OperationsPerInvoke = MovingFrames, Description = "bonus game frame, all 18 balls moving")]
    public void FrameWithEveryBallMoving()
    {
        // Float the balls and push each one, as a shake does: through the frames that follow they fly round the glass.
        for (var i = 0; i < _machine.balls.Count; i++)
        {
            var ball = _machine.balls[i];
            ball.gravityScale = 0f;
            // Upwards, within 60 degrees of straight up, so the pile comes apart rather than pressing together.
            var a = MathF.PI / 6f + (i * 2.399f + _kick++ * 0.7f) % (MathF.PI * 2f / 3f);
            ball.velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 5f;
        }
        for (var i = 0; i < MovingFrames; i++) _session.Step(Step);
    }

    [Benchmark(Description = "bonus game frame at rest")]
    public void FrameAtRest()
    {
        foreach (var ball in _machine.balls)
        {
            ball.gravityScale = 1f;
            if (ball.bodyType != RigidbodyType2D.Dynamic) ball.bodyType = RigidbodyType2D.Dynamic;
        }
        _session.Step(Step);
    }
}
