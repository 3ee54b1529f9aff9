/*
 * Checks that tweens of position, rotation, scale and opacity end exactly on their target, slow
 * down on the way, replace each other by property and call their completion correctly. Tests start
 * tweens through the world's Tweens, step frames until IsAnyRunning turns false or a set time has
 * passed, and then read the property back. StartTween lets one theory cover six kinds of property
 * by returning a reader together with the target.
 */
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Tweening;
using Quarrant.Engine.UI;

namespace Quarrant.Tests.Engine;

public class TweenTests
{
    /// <summary>
    /// The durations are not whole numbers of frames: 0.37 s at 60 a second is 22.2 frames. The
    /// last step therefore overshoots the end, and the value must be set to the target itself for
    /// the exact comparison to hold.
    /// </summary>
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
        // The cap turns a tween that never ends into a failed assertion instead of a test that
        // hangs.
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
        // By now the tween of 0.1 s is over and the one of 0.3 s is not, so the flag has to
        // reflect the one still running.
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
        // Half-way, the distance left is 0.5 to the fourth power, or 0.0625, so 0.9375 of the way
        // is done.
        Assert.Equal(1f - 0.0625f, Ease.OutQuart(0.5f), 6);

        var t = new TestWorld();
        var go = t.World.CreateObject("Gone");
        t.World.Tweens.MoveTo(go.Transform, new Vector3(5, 5, 0), 1f);
        t.World.Destroy(go);
        // Two frames are far less than the tween's full second, so only the loss of its target can
        // have ended it.
        t.Frames(2);
        Assert.False(t.World.Tweens.IsAnyRunning);
    }

    /// <summary>
    /// Each value picks a branch in StartTween. One added without a case of its own would fall into
    /// the default branch and run the sprite fade.
    /// </summary>
    public enum Prop { Rotation, LocalRotation, Scale, ControlOpacity, GroupOpacity, SpriteOpacity }

    /// <summary>Starts a tween of one property towards its target; returns a reader of the property and the target.</summary>
    private static (Func<float> read, float target) StartTween(TestWorld t, Prop prop, float duration, Action? done = null)
    {
        var parent = t.World.CreateObject("Parent");
        // A turned parent makes world and local rotation differ by 15, so a tween that mixed up
        // the two would miss its target.
        parent.Transform.Rotation = 15;
        var go = t.World.CreateObject("Thing", parent.Transform);
        var tw = t.World.Tweens;
        switch (prop)
        {
            case Prop.Rotation:
                go.Transform.Rotation = 10;
                // From 10 to 370 is one full turn. Angles must not be wrapped, or start and target
                // would be the same and nothing would move.
                tw.RotateTo(go.Transform, 370, duration, onComplete: done);
                return (() => go.Transform.Rotation, 370);
            case Prop.LocalRotation:
                tw.RotateToLocal(go.Transform, -90, duration, onComplete: done);
                return (() => go.Transform.LocalRotation, -90);
            case Prop.Scale:
                tw.ScaleTo(go.Transform, new Vector3(2.7f, 2.7f, 1), duration, onComplete: done);
                return (() => go.Transform.LocalScale.X, 2.7f);
            case Prop.ControlOpacity:
            {
                var image = go.AddComponent<Image>(i => i.color = new Color(0.2f, 0.4f, 0.6f, 0.9f));
                tw.FadeTo(image, 0.15f, duration, onComplete: done);
                return (() => image.color.a, 0.15f);
            }
            case Prop.GroupOpacity:
            {
                var group = go.AddComponent<CanvasGroup>();
                tw.FadeTo(group, 0f, duration, onComplete: done);
                return (() => group.alpha, 0f);
            }
            default:
            {
                var r = go.AddComponent<SpriteRenderer>(x => x.material = new Material("M", new Color(1, 0, 0, 0.1f)));
                tw.FadeTo(r, 1f, duration, onComplete: done);
                return (() => r.material.color.a, 1f);
            }
        }
    }

    [Theory]
    [InlineData(Prop.Rotation, 0.37f, 1f / 60f)]
    [InlineData(Prop.LocalRotation, 0.5f, 1f / 144f)]
    [InlineData(Prop.Scale, 1.0f, 0.033f)]
    [InlineData(Prop.ControlOpacity, 0.37f, 1f / 60f)]
    [InlineData(Prop.GroupOpacity, 0.25f, 1f / 60f)]
    [InlineData(Prop.SpriteOpacity, 0.4f, 1f / 30f)]
    public void Rotation_scale_and_opacity_tweens_ease_out_and_land_exactly_on_their_target(Prop prop, float duration, float dt)
    {
        var t = new TestWorld();
        var completed = 0;
        var (read, target) = StartTween(t, prop, duration, () => completed++);
        var previous = read();
        var steps = new List<float>();
        var frames = 0;
        while (t.World.Tweens.IsAnyRunning && frames++ < 10_000)
        {
            t.World.Frame(dt);
            // The absolute change is taken because some of these tweens run downwards, such as the
            // turn to -90 and the fade to 0.
            steps.Add(MathF.Abs(read() - previous));
            previous = read();
        }
        Assert.Equal(target, read());
        // Completion must be reported exactly once, not again on a later frame.
        Assert.Equal(1, completed);
        Assert.True(steps.Count > 5);
        Assert.Equal(steps.Max(), steps[0]);
        Assert.False(t.World.Tweens.IsAnyMoving);
    }

    /// <summary>
    /// Replacement goes by target and property. The second turn starts after 6 frames, or 0.1 s,
    /// and lasts 0.2 s, so it ends near 0.3 s, before the move and the growth at 0.5 s. The first
    /// turn's completion is never called.
    /// </summary>
    [Fact]
    public void A_new_tween_of_the_same_property_replaces_the_old_one_while_other_properties_run_on()
    {
        var t = new TestWorld();
        var go = t.World.CreateObject("Marker");
        var calls = new List<string>();
        var tw = t.World.Tweens;
        tw.MoveTo(go.Transform, new Vector3(4, 0, 0), 0.5f, onComplete: () => calls.Add("move"));
        tw.RotateTo(go.Transform, 180, 0.5f, onComplete: () => calls.Add("turn"));
        tw.ScaleTo(go.Transform, new Vector3(2, 2, 2), 0.5f, onComplete: () => calls.Add("grow"));
        Assert.Equal(3, tw.RunningCount);
        t.Frames(6);
        tw.RotateTo(go.Transform, -45, 0.2f, onComplete: () => calls.Add("turn again"));
        Assert.True(tw.IsMoving(go.Transform) && tw.IsRotating(go.Transform) && tw.IsScaling(go.Transform));
        t.RunUntilRealtime(1.0);
        Assert.Equal(new[] { "turn again", "move", "grow" }, calls);
        // The angle is kept as given, not turned into 315.
        Assert.Equal(-45f, go.Transform.Rotation);
        Assert.Equal(new Vector3(4, 0, 0), go.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), go.Transform.LocalScale);
    }

    [Theory]
    [InlineData(1f)]
    // Both land in the same frame: A's completion, called first, replaces B before B's would be called.
    [InlineData(0.1f)]
    public void A_tween_replaced_from_another_tweens_completion_never_reports_completion_itself(float firstOfB)
    {
        var t = new TestWorld();
        var a = t.World.CreateObject("A");
        var b = t.World.CreateObject("B");
        var calls = new List<string>();
        t.World.Tweens.MoveTo(a.Transform, new Vector3(1, 0, 0), 0.1f, onComplete: () =>
        {
            calls.Add("A");
            // Starts a tween from inside a completion call, while the tweens of that frame are
            // still being dealt with.
            t.World.Tweens.MoveTo(b.Transform, new Vector3(0, -5, 0), 0.1f, onComplete: () => calls.Add("B second"));
        });
        t.World.Tweens.MoveTo(b.Transform, new Vector3(0, 5, 0), firstOfB, onComplete: () => calls.Add("B first"));
        // Runs past the full second of B's first tween, so a late completion from it would still
        // be caught.
        t.RunUntilRealtime(1.5);
        Assert.Equal(new[] { "A", "B second" }, calls);
        Assert.Equal(new Vector3(0, -5, 0), b.Transform.Position);
    }

    [Fact]
    public void A_zero_length_fade_lands_at_once_and_out_of_range_opacities_are_clamped()
    {
        var t = new TestWorld();
        var image = t.World.CreateObject("Plate").AddComponent<Image>();
        var done = false;
        t.World.Tweens.FadeTo(image, 0.3f, 0f, onComplete: () => done = true);
        // No frame has been stepped, so a fade of zero length sets the value and calls its
        // completion before FadeTo returns.
        Assert.True(done);
        Assert.Equal(0.3f, image.color.a);
        t.World.Tweens.FadeTo(image, 7f, 0.1f);
        Assert.True(t.World.Tweens.IsFading(image));
        t.RunUntilRealtime(0.3);
        // The target of 7 is held to 1, and the fade still ends normally.
        Assert.Equal(1f, image.color.a);
        Assert.False(t.World.Tweens.IsFading(image));
    }
}
