/*
 * Checks when coroutines and delayed calls run, against the game clock, the real-time clock and
 * the frame count. Tests attach a Probe to an object, start routines or named calls on it, step
 * the TestWorld and look at what the callbacks left behind. Time limits are set a few frames
 * around the expected moment, so they depend on the 60 frames a second that TestWorld steps by
 * default.
 */
using System.Collections;
using Quarrant.Engine;
using Quarrant.Engine.Timing;

namespace Quarrant.Tests.Engine;

public class TimedRoutineTests
{
    private static IEnumerator WaitThen(object wait, Action done)
    {
        yield return wait;
        done();
    }

    /// <summary>
    /// Both waits last one second, so only the clock they follow sets them apart. At the tiny
    /// scale, 30 real seconds add about 0.000003 s of game time, far from enough to end the
    /// game-time wait.
    /// </summary>
    [Theory]
    [InlineData(0.0000001f)]
    [InlineData(0f)]
    public void Real_time_waits_end_while_game_time_waits_hold_under_a_tiny_or_zero_time_scale(float scale)
    {
        var t = new TestWorld();
        var probe = t.World.CreateObject("Routines").AddComponent<Probe>();
        t.World.Time.timeScale = scale;
        var gameDone = false;
        var realDone = false;
        probe.StartCoroutine(WaitThen(new WaitForSeconds(1f), () => gameDone = true));
        probe.StartCoroutine(WaitThen(new WaitForSecondsRealtime(1f), () => realDone = true));

        t.RunUntilRealtime(0.95);
        Assert.False(realDone);
        t.RunUntilRealtime(1.02);
        Assert.True(realDone);
        Assert.False(gameDone);

        t.RunUntilRealtime(30);
        Assert.False(gameDone);

        t.World.Time.timeScale = 1f;
        // 61 frames are about 1.017 s, just enough for the full second that the game-time wait
        // still needs.
        t.Frames(61);
        Assert.True(gameDone);
    }

    [Fact]
    public void Game_time_wait_honours_the_time_scale()
    {
        var t = new TestWorld();
        var probe = t.World.CreateObject("Routines").AddComponent<Probe>();
        t.World.Time.timeScale = 0.5f;
        double? doneAt = null;
        probe.StartCoroutine(WaitThen(new WaitForSeconds(1f), () => doneAt = t.World.Time.RealtimeAsDouble));
        t.RunUntilRealtime(3);
        Assert.NotNull(doneAt);
        // One game second at half speed takes two real ones. The range allows about one frame
        // early and three late.
        Assert.InRange(doneAt!.Value, 1.98, 2.05);
    }

    [Fact]
    public void Nested_routines_waits_until_and_awaited_routines_run_in_order()
    {
        var t = new TestWorld();
        var probe = t.World.CreateObject("Routines").AddComponent<Probe>();
        var log = new List<string>();
        var gate = false;

        IEnumerator Inner()
        {
            log.Add("inner start");
            yield return new WaitForSeconds(0.1f);
            log.Add("inner end");
        }

        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("after inner");
            yield return new WaitUntil(() => gate);
            log.Add("after gate");
        }

        var outer = probe.StartCoroutine(Outer());
        // Starting a routine runs it at once to its first real wait, through the nested routine
        // too, so this is logged before any frame.
        Assert.Equal(new[] { "inner start" }, log);
        // Ten frames are about 0.167 s, which covers the inner wait of 0.1 s. The closed gate then
        // holds the outer routine.
        t.Frames(10);
        Assert.Equal(new[] { "inner start", "inner end", "after inner" }, log);
        gate = true;
        t.Frames(1);
        Assert.Equal("after gate", log[^1]);
        Assert.True(outer.IsFinished);
    }

    [Fact]
    public void Routines_end_with_their_object_and_when_it_is_deactivated()
    {
        var t = new TestWorld();
        var a = t.World.CreateObject("A").AddComponent<Probe>();
        var b = t.World.CreateObject("B").AddComponent<Probe>();
        var ticksA = 0;
        var ticksB = 0;
        // It never finishes by itself, so if the counting stops, the engine has dropped the
        // routine.
        IEnumerator Tick(Action add) { while (true) { add(); yield return null; } }
        a.StartCoroutine(Tick(() => ticksA++));
        b.StartCoroutine(Tick(() => ticksB++));
        t.Frames(3);
        a.GameObject.SetActive(false);
        t.World.Destroy(b.GameObject);
        // Frames pass before the counts are read, so a last tick around the switch-off does not
        // matter. Only growth after this point would fail.
        t.Frames(5);
        var (frozenA, frozenB) = (ticksA, ticksB);
        t.Frames(5);
        Assert.Equal(frozenA, ticksA);
        Assert.Equal(frozenB, ticksB);
        // Counts the tick made on starting and those of the three frames, with one to spare either
        // way. A routine that ran on would have passed 10.
        Assert.InRange(ticksA, 3, 5);
    }

    [Fact]
    public void Invoke_by_name_with_no_delay_runs_in_the_same_frame_and_repeating_calls_keep_their_rate()
    {
        var t = new TestWorld();
        var probe = t.World.CreateObject("P").AddComponent<Probe>();
        probe.OnStart = p => p.Invoke(nameof(Probe.Ping), 0f);
        t.Frames(1);
        Assert.Equal(1, probe.Pings);

        probe.Pings = 0;
        probe.InvokeRepeating(nameof(Probe.Ping), 0.5f, 0.25f);
        // Stops 0.05 s before the fifth call would fall due at 1.5 s, so the count does not hang
        // on a single frame.
        t.RunUntilRealtime(t.World.Time.RealtimeAsDouble + 1.45);
        Assert.Equal(4, probe.Pings); // 0.5, 0.75, 1.0, 1.25
        probe.CancelInvoke(nameof(Probe.Ping));
        // A further second would bring about four more calls if the cancelling had no effect.
        t.Frames(60);
        Assert.Equal(4, probe.Pings);
    }

    [Fact]
    public void Invoking_an_unknown_name_logs_and_does_not_throw()
    {
        var t = new TestWorld();
        var probe = t.World.CreateObject("P").AddComponent<Probe>();
        probe.Invoke("NoSuchMethod", 0f);
        t.Frames(2);
        Assert.Contains(t.Log.Lines, l => l.Contains("NoSuchMethod"));
    }
}

public class RoutineFrameTests
{
    [Fact]
    public void A_routine_started_during_update_waits_a_whole_frame_at_its_first_yield()
    {
        var t = new TestWorld();
        var probe = t.World.CreateObject("P").AddComponent<Probe>();
        var resumedOn = new List<int>();
        System.Collections.IEnumerator Routine()
        {
            resumedOn.Add(t.World.Time.frameCount);
            yield return null;
            resumedOn.Add(t.World.Time.frameCount);
        }
        // Calls already includes the current update, so a count of 1 means the first one, and the
        // routine is started only once.
        probe.OnUpdate = p => { if (p.Calls.Count(c => c == "Update") == 1) p.StartCoroutine(Routine()); };
        t.Frames(3);
        Assert.Equal(2, resumedOn.Count);
        // Resuming later in the same frame would give equal numbers, and skipping a frame would
        // give a gap of two.
        Assert.Equal(resumedOn[0] + 1, resumedOn[1]);
    }
}
