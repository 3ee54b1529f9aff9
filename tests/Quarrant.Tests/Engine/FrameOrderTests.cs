/*
 * Writes engine callbacks into a list as they happen and compares it with the expected order.
 * Recorder adds an entry for each hook, and Service adds to the same list, so both kinds of call
 * fall into one sequence. The frame times are chosen to decide whether a fixed step of 0.02 s
 * comes due.
 */
using Quarrant.Engine;

namespace Quarrant.Tests.Engine;

/// <summary>Where frame services and window focus changes fall in the frame.</summary>
public class FrameOrderTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        protected override void Start() => Calls.Add("Start");
        protected override void Update() => Calls.Add("Update");
        protected override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected override void OnApplicationFocus(bool focused) => Calls.Add(focused ? "Focus" : "Blur");
    }

    private sealed class Service(Recorder r) : IFrameService
    {
        public void OnFrame(World world) => r.Calls.Add("Service");
    }

    [Fact]
    public void Frame_services_run_once_a_frame_after_Start_and_before_Update()
    {
        var t = new TestWorld();
        var r = t.World.CreateObject("Recorder").AddComponent<Recorder>();
        var service = new Service(r);
        t.World.AddFrameService(service);
        t.World.AddFrameService(service); // once is enough
        t.Frames(2, 0.005f); // no fixed step yet
        Assert.Equal(new[] { "Start", "Service", "Update", "Service", "Update" }, r.Calls);

        t.World.RemoveFrameService(service);
        r.Calls.Clear();
        // The clock now totals 0.015 s, still short of a fixed step, so Update stands alone.
        t.Frames(1, 0.005f);
        Assert.Equal(new[] { "Update" }, r.Calls);
    }

    [Fact]
    public void A_window_focus_change_is_delivered_at_the_start_of_the_next_frame_before_its_fixed_steps()
    {
        var t = new TestWorld();
        var r = t.World.CreateObject("Recorder").AddComponent<Recorder>();
        t.Frames(1, 0.001f);
        r.Calls.Clear();

        t.World.SetFocus(false);
        // SetFocus only queues the change: neither the hook nor HasFocus reacts until the next
        // frame.
        Assert.Empty(r.Calls);
        Assert.True(t.World.HasFocus);
        t.Frames(1, 0.03f); // one fixed step of 0.02 s
        Assert.Equal(new[] { "Blur", "FixedUpdate", "Update" }, r.Calls);
        Assert.False(t.World.HasFocus);

        // Lost and regained before a frame: both are heard, in order; a repeat of the state is not.
        r.Calls.Clear();
        // Focus is already lost from the frame above, so this call changes nothing. The first true
        // is the real change and the second repeats it, which leaves a single Focus entry.
        t.World.SetFocus(false);
        t.World.SetFocus(true);
        t.World.SetFocus(true);
        t.Frames(1, 0.001f);
        Assert.Equal(new[] { "Focus", "Update" }, r.Calls);
    }

    [Fact]
    public void Losing_focus_releases_a_held_finger_in_that_frame()
    {
        var t = new TestWorld();
        t.World.Input.QueuePointer(new Quarrant.Engine.Input.PointerEvent(Quarrant.Engine.Input.PointerAction.Down, new System.Numerics.Vector2(10, 10)));
        // The second frame takes the finger past its first press and into being held.
        t.Frames(2);
        Assert.True(t.World.Input.GetMouseButton(0));
        t.World.SetFocus(false);
        t.Frames(1);
        Assert.Equal(Quarrant.Engine.Input.TouchPhase.Canceled, Assert.Single(t.World.Input.Touches).Phase);
    }
}
