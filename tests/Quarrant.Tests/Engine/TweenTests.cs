using System.Numerics;
using Quarrant.Engine.Tweening;

namespace Quarrant.Tests.Engine;

public class TweenTests
{
    [Theory]
    [InlineData(0.37f, 1f / 60f)]
    [InlineData(0.2f, 1f / 144f)]
    [InlineData(1.0f, 0.033f)]
    public void A_move_spanning_many_frames_lands_exactly_on_its_target(float duration, float dt)
    {
        var t = new TestWorld();
        var go = t.World.CreateObject("Block");
        go.Transform.Position = new Vector3(0.1f, 0.7f, 0);
        var target = new Vector3(3.3f, -1.9f, 0);
        t.World.Tweens.MoveTo(go.Transform, target, duration);
        var frames = 0;
        var previous = go.Transform.Position;
        var steps = new List<float>();
        while (t.World.Tweens.IsAnyRunning && frames < 10_000)
        {
            t.World.Frame(dt);
            frames++;
            steps.Add(Vector3.Distance(previous, go.Transform.Position));
            previous = go.Transform.Position;
        }
        Assert.True(frames > 5);
        Assert.Equal(target, go.Transform.Position);
        // Ease-out: the first step is the largest.
        Assert.Equal(steps.Max(), steps[0]);
    }

    [Fact]
    public void Any_tween_running_turns_false_only_when_the_last_one_ends()
    {
        var t = new TestWorld();
        var a = t.World.CreateObject("A");
        var b = t.World.CreateObject("B");
        t.World.Tweens.MoveTo(a.Transform, new Vector3(1, 0, 0), 0.1f);
        t.World.Tweens.MoveToLocal(b.Transform, new Vector3(0, 1, 0), 0.3f);
        t.RunUntilRealtime(0.2);
        Assert.Equal(new Vector3(1, 0, 0), a.Transform.Position);
        Assert.True(t.World.Tweens.IsAnyRunning);
        t.RunUntilRealtime(0.32);
        Assert.False(t.World.Tweens.IsAnyRunning);
        Assert.Equal(new Vector3(0, 1, 0), b.Transform.LocalPosition);
    }

    [Fact]
    public void Ease_out_quartic_is_the_curve_and_a_destroyed_target_ends_its_tween()
    {
        Assert.Equal(0f, Ease.OutQuart(0f));
        Assert.Equal(1f, Ease.OutQuart(1f));
        Assert.Equal(1f - 0.0625f, Ease.OutQuart(0.5f), 6);

        var t = new TestWorld();
        var go = t.World.CreateObject("Gone");
        t.World.Tweens.MoveTo(go.Transform, new Vector3(5, 5, 0), 1f);
        t.World.Destroy(go);
        t.Frames(2);
        Assert.False(t.World.Tweens.IsAnyRunning);
    }
}
