/*
 * Makes game code throw from several places where the engine calls it, such as routines, timed
 * calls, tween completions, frame services, scene listeners and button clicks, and checks that the
 * frame goes on. Faulty is the behaviour that breaks on demand; World() puts one on an object
 * named Gadget, and AssertOneLine checks the error count together with the log. The closing theory
 * covers how a type is named in the fault line.
 */
using System.Collections;
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Timing;

namespace Quarrant.Tests.Engine;

/// <summary>A fault in the game's code is logged in one line, counted, and the frame goes on.</summary>
public class FaultGuardTests
{
    private sealed class Faulty : Behaviour
    {
        /// <summary>
        /// Steps shows how far a routine got, Calls how often Boom ran, and Ticks that a
        /// neighbouring routine is still being resumed.
        /// </summary>
        public int Steps, Calls, Ticks;

        public IEnumerator FailsOnSecondStep()
        {
            Steps++;
            yield return null;
            Steps++;
            throw new InvalidOperationException("routine broke");
        }

        public IEnumerator FailsAtOnce()
        {
            throw new InvalidOperationException("broke at once");
#pragma warning disable CS0162
            // Never reached, but its presence makes the method an iterator. Without it the
            // exception would be thrown by the call to FailsAtOnce itself, not by the routine's
            // first step.
            yield break;
#pragma warning restore CS0162
        }

        public IEnumerator WaitsOnABrokenCondition()
        {
            yield return new WaitUntil(() => throw new InvalidOperationException("condition broke"));
            // Would run only if the broken condition were taken as met; Steps would then read 100
            // where the test expects 0.
            Steps += 100;
        }

        public IEnumerator Counts()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }

        public void Boom()
        {
            Calls++;
            throw new InvalidOperationException("call broke");
        }
    }

    private static (TestWorld t, Faulty f) World()
    {
        var t = new TestWorld();
        var f = t.World.CreateObject("Gadget").AddComponent<Faulty>();
        // One frame passes before the test begins, so the clock already stands one frame in when
        // the test schedules anything.
        t.Frames(1);
        return (t, f);
    }

    /// <summary>
    /// The count is the world's total, so faults with other messages are noticed too. The message
    /// must appear in exactly one log line, which must also name the owner and hold no line break.
    /// </summary>
    private static void AssertOneLine(TestWorld t, int count, string owner, string message)
    {
        Assert.Equal(count, t.World.ErrorCount);
        var line = Assert.Single(t.Log.Lines, l => l.Contains(message));
        Assert.Contains(owner, line);
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void A_routine_that_throws_ends_and_the_others_run_on()
    {
        var (t, f) = World();
        var counting = f.StartCoroutine(f.Counts());
        var failing = f.StartCoroutine(f.FailsOnSecondStep());
        t.Frames(5);
        // One step before the wait and one just before the throw, so the routine did get as far as
        // its fault.
        Assert.Equal(2, f.Steps);
        Assert.True(failing.IsFinished);
        Assert.False(counting.IsFinished);
        Assert.True(f.Ticks >= 5);
        AssertOneLine(t, 1, "Faulty.routine FailsOnSecondStep on 'Gadget'", "routine broke");
    }

    [Fact]
    public void A_routine_that_throws_before_its_first_wait_ends_without_hurting_its_starter()
    {
        var (t, f) = World();
        var handle = f.StartCoroutine(f.FailsAtOnce());
        // Finished before any frame has run: StartCoroutine runs the first step itself, so an
        // unguarded exception would have come out in the starter.
        Assert.True(handle.IsFinished);
        var waiting = f.StartCoroutine(f.WaitsOnABrokenCondition());
        t.Frames(3);
        Assert.True(waiting.IsFinished);
        Assert.Equal(0, f.Steps);
        Assert.Equal(2, t.World.ErrorCount);
        Assert.Contains(t.Log.Lines, l => l.Contains("broke at once") && l.Contains("FailsAtOnce"));
        Assert.Contains(t.Log.Lines, l => l.Contains("condition broke") && l.Contains("WaitsOnABrokenCondition"));
    }

    [Fact]
    public void A_repeating_call_that_throws_keeps_its_schedule_and_a_delayed_one_is_logged()
    {
        var (t, f) = World();
        // World() has already run one frame of about 0.017 s, which puts the first call at 0.117.
        // A fifth would be due at 0.517, after the run ends.
        f.InvokeRepeating(nameof(Faulty.Boom), 0.1f, 0.1f);
        t.RunUntilRealtime(0.5); // due at 0.117, 0.217, 0.317 and 0.417
        Assert.Equal(4, f.Calls);
        Assert.True(f.IsInvoking(nameof(Faulty.Boom)));
        Assert.Equal(4, t.World.ErrorCount);
        Assert.All(t.Log.Lines, l => Assert.Contains("Faulty.repeating call Boom on 'Gadget' failed: InvalidOperationException: call broke", l));

        // Stops the repeats at four faults, so the single delayed call brings the total to exactly
        // five.
        f.CancelInvoke();
        f.Invoke(() => throw new ArgumentException("later broke"), 0.05f);
        t.Frames(10);
        Assert.Equal(5, t.World.ErrorCount);
        Assert.Contains(t.Log.Lines, l => l.Contains("delayed call") && l.Contains("later broke"));
    }

    [Fact]
    public void A_tween_completion_that_throws_is_counted_and_the_other_tweens_finish()
    {
        var (t, _) = World();
        var a = t.World.CreateObject("A");
        var b = t.World.CreateObject("B");
        var bDone = false;
        t.World.Tweens.MoveTo(a.Transform, Vector3.One, 0.1f, onComplete: () => throw new InvalidOperationException("tween broke"));
        t.World.Tweens.MoveTo(b.Transform, Vector3.One, 0.1f, onComplete: () => bDone = true);
        t.RunUntilRealtime(0.3);
        Assert.True(bDone);
        // The throwing tween still reached its end value, so the fault in its completion cost the
        // move nothing.
        Assert.Equal(Vector3.One, a.Transform.Position);
        AssertOneLine(t, 1, "'A'", "tween broke");
    }

    /// <summary>
    /// Counts the frame before running the action, so a service that throws still records that it
    /// was called.
    /// </summary>
    private sealed class Service(Action<World> frame) : IFrameService
    {
        public int Frames;
        public void OnFrame(World world)
        {
            Frames++;
            frame(world);
        }
    }

    [Fact]
    public void A_frame_service_that_throws_is_counted_and_called_again_next_frame()
    {
        var (t, _) = World();
        var failing = new Service(_ => throw new InvalidOperationException("service broke"));
        var fine = new Service(_ => { });
        // Added ahead of the working service, so a throw that cut the round short would leave the
        // other's count below 3.
        t.World.AddFrameService(failing);
        t.World.AddFrameService(fine);
        t.Frames(3);
        Assert.Equal(3, failing.Frames);
        Assert.Equal(3, fine.Frames);
        Assert.Equal(3, t.World.ErrorCount);
        Assert.Contains("The frame service Service failed: InvalidOperationException: service broke", t.Log.Lines[0]);
    }

    [Fact]
    public void A_scene_loaded_listener_that_throws_is_counted_and_the_others_still_hear()
    {
        var t = new TestWorld(r => r.Add("Next", w => w.CreateObject("Thing")));
        var heard = new List<string>();
        // Subscribed first on purpose: a plain event invocation stops at the first handler that
        // throws, and the second listener would never hear of the scene.
        t.World.Scenes.SceneLoaded += _ => throw new InvalidOperationException("listener broke");
        t.World.Scenes.SceneLoaded += name => heard.Add(name);
        t.World.Scenes.LoadScene("Next");
        t.Frames(2);
        Assert.Equal(new[] { "Next" }, heard);
        Assert.NotNull(t.World.Find("Thing"));
        AssertOneLine(t, 1, "scene-loaded listener", "listener broke");
    }

    [Fact]
    public void A_listener_of_a_pressed_control_that_throws_is_counted_like_a_hook()
    {
        var t = new TestWorld();
        var canvas = t.World.CreateObject("Canvas");
        canvas.AddComponent<Quarrant.Engine.UI.Canvas>();
        canvas.AddComponent<Quarrant.Engine.UI.RectTransform>(r => r.Stretch = true);
        var go = t.World.CreateObject("Ok", canvas.Transform);
        go.AddComponent<Quarrant.Engine.UI.RectTransform>(r => r.Size = new Vector2(200, 80));
        go.AddComponent<Quarrant.Engine.UI.Image>();
        // As the back button it is pressed by Escape, so the click arrives through queued input
        // inside a frame and needs no pointer position.
        var button = go.AddComponent<Quarrant.Engine.UI.Button>(b => b.IsBackButton = true);
        button.onClick.AddListener(() => throw new InvalidOperationException("click broke"));
        t.Frames(1);
        t.World.Input.QueueKeyTap(Quarrant.Engine.Input.Key.Escape);
        t.Frames(1);
        AssertOneLine(t, 1, "Button.Click on 'Ok'", "click broke");
    }

    // Where the native build has only a frame's names, the fault line still names the type as a game developer wrote it.
    [Theory]
    [InlineData("Quarrant.Game.Level.MainLevel", "MainLevel")]
    [InlineData("Quarrant.Game.Level.MainLevel+<Countdown>d__5", "MainLevel")]
    [InlineData("Quarrant.Game.Level.MainLevel+<>c__DisplayClass3_0+<<Run>b__0>d", "MainLevel")]
    [InlineData("Quarrant.Engine.World+FrameQueue", "FrameQueue")]
    [InlineData("Quarrant.Engine.Pool`1[[System.Int32, System.Private.CoreLib]]", "Pool`1")]
    [InlineData("TopLevel", "TopLevel")]
    public void A_frame_known_by_name_only_names_its_outer_type(string declaringTypeName, string expected) =>
        Assert.Equal(expected, Faults.OuterTypeName(declaringTypeName));
}
