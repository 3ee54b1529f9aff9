using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarrant.Engine.Physics;
using Quarrant.Game.Progress;
using Quarrant.Game.Rewards;

namespace Quarrant.Benchmarks;

/// <summary>
/// One frame of the bonus game's ball machine, headless: every ball in flight (pushed again at the start of
/// each run of frames, so none comes to rest), and the machine at rest for comparison.
/// </summary>
[MemoryDiagnoser]
public class BonusGameFrameBenchmarks : HeadlessSceneBenchmark
{
    private const int MovingFrames = 30;

    private SlotMachine _machine = null!;
    private int _kick;

    [GlobalSetup]
    public void Setup()
    {
        Start(SceneNames.BonusGame);
        StepFrames(120);
        _machine = Session.World.FindObjectOfType<SlotMachine>()!;
        if (_machine.balls.Count == 0) throw new InvalidOperationException("The ball machine has no balls.");
        var before = _machine.balls.Select(b => b.Transform.Position).ToArray();
        FrameWithEveryBallMoving();
        var still = _machine.balls.Where((b, i) => Vector3.Distance(b.Transform.Position, before[i]) < 0.1f).Count();
        if (still > 0) throw new InvalidOperationException($"{still} balls did not move.");
        if (Session.World.ErrorCount != 0) throw new InvalidOperationException("The bonus game reported errors.");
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
        StepFrames(MovingFrames);
    }

    [Benchmark(Description = "bonus game frame at rest")]
    public void FrameAtRest()
    {
        foreach (var ball in _machine.balls)
        {
            ball.gravityScale = 1f;
            if (ball.bodyType != RigidbodyType2D.Dynamic) ball.bodyType = RigidbodyType2D.Dynamic;
        }
        Session.Step(Step);
    }
}
