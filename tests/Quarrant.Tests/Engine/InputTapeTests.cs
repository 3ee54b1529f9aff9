/*
 * Runs a world while a tape records what its host hands it, then plays the tape into a second
 * world and compares what a Witness behaviour wrote down in each. A replay that should match in
 * full first takes over the clocks, random sequence and input captured just before recording
 * began, then loads the same scene. After that each taped frame is fed and then run with its taped
 * step. Other tests pin down which frame an event belongs to, how a changing network is taped, how
 * copied clocks behave and that recording at rest allocates nothing.
 */
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Input;
using Quarrant.Engine.Replay;
using Quarrant.Engine.Scenes;
using Quarrant.Engine.Services;
using Quarrant.Engine.Timing;

namespace Quarrant.Tests.Engine;

/// <summary>
/// A world's tape keeps what its host handed it frame by frame and nothing the game queued itself, and a world
/// started from another's clocks, random sequence and input plays that tape back to the same frames.
/// </summary>
public class InputTapeTests
{
    /// <summary>Writes down, frame by frame, what a game would depend on: touches, keys, the time its routine waited, the draws.</summary>
    private sealed class Witness : Behaviour
    {
        /// <summary>
        /// Both runs are compared through this list, so a line that is missing, out of order or
        /// stamped with another frame number fails the test.
        /// </summary>
        public readonly List<string> Lines = new();
        public bool QueueOwnTouch;

        protected override void Start() => StartCoroutine(Waits());

        /// <summary>
        /// Draws a number only when a wait ends. A wait ending on another frame changes its own
        /// line, and an extra or missing draw shifts the numbers after it.
        /// </summary>
        private System.Collections.IEnumerator Waits()
        {
            while (true)
            {
                yield return new WaitForSeconds(0.37f);
                Lines.Add($"wait {Time.frameCount} {Random.Range(0, 1000)}");
            }
        }

        protected override void FixedUpdate() => Lines.Add($"fixed {Time.frameCount}");

        protected override void Update()
        {
            foreach (var t in Input.Touches) Lines.Add($"touch {Time.frameCount} {t.Phase} {t.Position}");
            if (Input.GetKeyDown(Key.A)) Lines.Add($"A down {Time.frameCount}");
            if (Input.GetKey(Key.LeftShift)) Lines.Add($"shift {Time.frameCount}");
            // This reads the network once per update, which matters with ReachedAfter, where each
            // read brings the change nearer.
            Lines.Add($"net {Time.frameCount} {World.Network.Reachability} focus {World.HasFocus}");
            // The game's own input: queued during the frame, it is the game's to queue again, not the tape's.
            if (QueueOwnTouch && Time.frameCount % 7 == 0) Input.QueuePointer(new PointerEvent(PointerAction.Down, new Vector2(1, 1), 3));
            // Lifts on the frame after the touch went down: down on frame 7, up on 8, then 14 and
            // 15.
            if (QueueOwnTouch && Time.frameCount % 7 == 1) Input.QueuePointer(new PointerEvent(PointerAction.Up, new Vector2(1, 1), 3));
        }
    }

    /// <summary>A machine's network that is reached after a few looks at it, as a cached probe goes stale between two of them.</summary>
    private sealed class ReachedAfter(int reads) : INetworkReachability
    {
        private int _reads;

        /// <summary>
        /// The count goes up before the comparison, so with reads = 3 the first three reads say
        /// NotReachable and the fourth and later ones say reachable. Whoever reads it moves the
        /// count on, not just the witness.
        /// </summary>
        public NetworkReachability Reachability =>
            ++_reads > reads ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
    }

    /// <summary>
    /// Worlds with the same seed draw the same numbers. The Watched scene holds one Witness that
    /// also queues its own touches, so a tape that wrongly kept those would play them twice.
    /// </summary>
    private static World NewWorld(INetworkReachability network, int seed = 9) =>
        new(new SceneRegistry().Add("Empty", _ => { }).Add("Watched", w => w.CreateObject("Witness").AddComponent<Witness>(x => x.QueueOwnTouch = true)),
            new WorldOptions { Random = new SeededRandom(seed), Network = network, Log = new MemoryLog() });

    /// <summary>
    /// Gives repeatable but irregular frame times: the remainder runs from 0 to 22, so steps lie
    /// between 0.011 and about 0.0396 s. For i = 1, 7919 % 23 is 7, which gives 0.0201 s.
    /// </summary>
    private static float Uneven(int i) => 0.011f + (i * 7919 % 23) * 0.0013f;

    [Fact]
    public void A_tape_played_into_a_world_started_where_the_recording_began_repeats_every_frame()
    {
        var network = new FixedReachability(NetworkReachability.NotReachable);
        var world = NewWorld(network);
        world.Scenes.LoadNow("Empty");
        // The world has run a while, with a key held and a finger down, when the scene to record loads.
        for (var i = 0; i < 50; i++) world.Frame(Uneven(i));
        world.Input.QueueKeyDown(Key.LeftShift);
        world.Input.QueuePointer(new PointerEvent(PointerAction.Down, new Vector2(40, 40)));
        // Takes the queued key and finger in before the capture, so they are part of the held
        // state rather than events for the tape.
        world.Frame(0.02f);
        // Moves the sequence on, so that the capture has to carry a position in it and not just a
        // seed.
        world.Random.Range(0, 10);
        // The captures come before the scene loads, because the Witness starts waiting and drawing
        // from there on. The replay restores them at the same point.
        var clocks = world.CaptureClocks();
        var random = world.Random.Capture();
        var input = world.CaptureInput();
        var tape = new InputTape();
        world.StartTape(tape);
        world.Scenes.LoadNow("Watched");
        for (var i = 0; i < 240; i++)
        {
            if (i == 10) world.Input.QueuePointer(new PointerEvent(PointerAction.Move, new Vector2(60, 45)));
            if (i == 12) world.Input.QueuePointer(new PointerEvent(PointerAction.Up, new Vector2(60, 45)));
            if (i == 30) world.Input.QueueKeyTap(Key.A);
            if (i == 40) world.Input.QueueKeyUp(Key.LeftShift);
            if (i == 60) network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
            if (i == 90) world.SetFocus(false);
            if (i == 95) world.SetFocus(true);
            // Carries the step pattern on from the 50 warm-up frames.
            world.Frame(Uneven(i + 50));
        }
        world.StopTape();
        var recorded = world.FindObjectOfType<Witness>()!.Lines;

        // A different seed and a network that stays unreachable: matching draws can only come from
        // the restored sequence, and the change at i = 60 only from the tape.
        var again = NewWorld(new FixedReachability(NetworkReachability.NotReachable), seed: 1234);
        again.RestoreClocks(clocks);
        again.Random.Restore(random);
        again.RestoreInput(input, focused: true);
        again.Scenes.LoadNow("Watched");
        for (var i = 0; i < tape.FrameCount; i++)
        {
            // Feeding comes first, since the events of frame i have to be waiting when that frame
            // runs.
            tape.Feed(again, i);
            again.Frame(tape.StepOf(i));
        }

        Assert.Equal(240, tape.FrameCount);
        Assert.Equal(recorded, again.FindObjectOfType<Witness>()!.Lines);
        // Two lists could agree because nothing happened, so these checks make sure that waits,
        // the held key, the network change and the lost focus really show up in the recording.
        Assert.Contains(recorded, l => l.StartsWith("wait", StringComparison.Ordinal));
        Assert.Contains(recorded, l => l.StartsWith("shift", StringComparison.Ordinal));
        Assert.Contains(recorded, l => l.Contains("ReachableViaLocalAreaNetwork", StringComparison.Ordinal));
        Assert.Contains(recorded, l => l.EndsWith("focus False", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void The_network_a_frame_saw_is_the_one_on_the_tape_whenever_the_source_changes(int readsBeforeTheChange)
    {
        var world = NewWorld(new ReachedAfter(readsBeforeTheChange));
        world.Scenes.LoadNow("Empty");
        var tape = new InputTape();
        world.StartTape(tape);
        world.Scenes.LoadNow("Watched");
        // The witness reads the network once in each of the ten frames, so even the change after
        // seven reads falls within the recording.
        for (var i = 0; i < 10; i++) world.Frame(0.016f);
        var recorded = world.FindObjectOfType<Witness>()!.Lines;

        // No clocks are restored here: neither world has run a frame before Watched loads, and
        // only the net lines are compared.
        var again = NewWorld(new FixedReachability(NetworkReachability.NotReachable));
        again.Scenes.LoadNow("Watched");
        for (var i = 0; i < tape.FrameCount; i++)
        {
            tape.Feed(again, i);
            again.Frame(tape.StepOf(i));
        }

        Assert.Contains(recorded, l => l.Contains("ReachableViaLocalAreaNetwork", StringComparison.Ordinal));
        Assert.Equal(recorded.Where(l => l.StartsWith("net", StringComparison.Ordinal)), again.FindObjectOfType<Witness>()!.Lines.Where(l => l.StartsWith("net", StringComparison.Ordinal)));
    }

    [Fact]
    public void Only_what_comes_between_frames_is_taped_in_the_frame_it_comes_before()
    {
        var network = new FixedReachability(NetworkReachability.NotReachable);
        var world = NewWorld(network);
        world.Scenes.LoadNow("Watched");
        var tape = new InputTape();
        world.StartTape(tape);
        // Nothing was handed in before this frame, so its entry on the tape, index 0, is empty.
        world.Frame(0.02f);
        world.Input.QueueKeyTap(Key.A);
        world.Input.QueueText("12");
        world.Input.Pad.QueueDown(PadButton.X);
        world.Input.QueueScroll(new Vector2(0, -2));
        // A resize is not queued through Input, yet it is taped as an event too, in the order of
        // the calls.
        world.ResizeScreen(new Vector2(1280, 960));
        world.Frame(0.03f);
        for (var i = 0; i < 20; i++) world.Frame(0.016f);

        // One empty frame, one with the five events and twenty quiet ones.
        Assert.Equal(22, tape.FrameCount);
        Assert.Empty(tape.EventsOf(0).ToArray());
        Assert.Equal(
            [InputEvent.KeyTap(Key.A), InputEvent.Typed("12"), InputEvent.PadDown(PadButton.X), InputEvent.Scroll(new Vector2(0, -2)), InputEvent.Screen(new Vector2(1280, 960))],
            tape.EventsOf(1).ToArray());
        // The witness queued its own touches on frames 7 and 8, 14 and 15...: none of them is on the tape.
        Assert.Equal(5, tape.EventCount);
        Assert.Equal(0.02f + 0.03f + 20 * 0.016f, tape.Seconds, 4);
    }

    [Fact]
    public void A_world_given_another_worlds_clocks_times_its_waits_and_fixed_steps_alike()
    {
        var a = new TestWorld();
        for (var i = 0; i < 77; i++) a.World.Frame(Uneven(i));
        var b = new TestWorld();
        b.World.RestoreClocks(a.World.CaptureClocks());

        // Compared before either world runs again, so a clock that was not carried over shows here
        // and not as drift later.
        Assert.Equal(a.World.CaptureClocks(), b.World.CaptureClocks());
        var fixedA = 0;
        var fixedB = 0;
        // The fixed time is kept in whole milliseconds, written during the frame and compared
        // after both worlds have run it.
        var pa = a.World.CreateObject("p").AddComponent<Probe>(p => p.OnUpdate = _ => fixedA = (int)(a.World.Time.FixedTimeAsDouble * 1000));
        var pb = b.World.CreateObject("p").AddComponent<Probe>(p => p.OnUpdate = _ => fixedB = (int)(b.World.Time.FixedTimeAsDouble * 1000));
        for (var i = 0; i < 30; i++)
        {
            a.World.Frame(Uneven(i + 100));
            b.World.Frame(Uneven(i + 100));
            Assert.Equal(fixedA, fixedB);
        }
        Assert.Equal(a.World.Time.TimeAsDouble, b.World.Time.TimeAsDouble);
        Assert.Equal(pa.Calls.Count, pb.Calls.Count);
    }

    [Fact]
    public void Recording_a_frame_of_a_world_at_rest_makes_no_garbage()
    {
        var world = NewWorld(new FixedReachability(NetworkReachability.NotReachable));
        world.Scenes.LoadNow("Empty");
        world.StartTape(new InputTape());
        // Lets first-use allocations happen before the count is taken.
        for (var i = 0; i < 60; i++) world.Frame(0.016f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The tape is recording throughout, so the zero below also demands that its storage does
        // not grow on this thread during these 2000 frames.
        for (var i = 0; i < 2000; i++) world.Frame(0.016f);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
