/*
 * Feeds pointer events to two swipe readers and checks the directions they report: SwipeManager
 * raises events, while swipe is asked for an answer each frame. Drag plays a whole press frame by
 * frame, so its frame count sets how long the swipe lasts. Manager and Poller each build a new
 * world with one reader and a list that gathers its output. The tests compare that list, and the
 * lines in the world's log, with what the drag should give.
 */
using System.Numerics;
using Quarrant.Engine.Input;
using Quarrant.Game.Effects;
using Quarrant.Tests.Engine;

namespace Quarrant.Tests.Effects;

public class SwipeReaderTests
{
    private static readonly Vector2 Start = new(270, 480);

    /// <summary>Presses at the start point, drags for <paramref name="frames"/> frames and lets go at the offset.</summary>
    private static void Drag(TestWorld w, Vector2 offset, int frames, int finger = 0)
    {
        // The press gets a frame of its own and each move another, so the release is queued
        // exactly the given number of frames after it: 12 frames means one press, 11 moves and a
        // release 0.2 s later.
        w.World.Input.QueuePointer(new PointerEvent(PointerAction.Down, Start, finger));
        w.Frames(1);
        for (var i = 1; i < frames; i++)
        {
            // The cast to float matters: whole-number division would give 0 for every step and the
            // finger would not move until the release.
            w.World.Input.QueuePointer(new PointerEvent(PointerAction.Move, Start + offset * (i / (float)frames), finger));
            w.Frames(1);
        }
        w.World.Input.QueuePointer(new PointerEvent(PointerAction.Up, Start + offset, finger));
        w.Frames(2);
    }

    private static (TestWorld world, SwipeManager manager, List<string> events) Manager()
    {
        var w = new TestWorld();
        var m = w.World.CreateObject("Swipes").AddComponent<SwipeManager>();
        var events = new List<string>();
        m.OnSwipeLeft += () => events.Add("left");
        m.OnSwipeRight += () => events.Add("right");
        m.OnSwipeUp += () => events.Add("up");
        m.OnSwipeDown += () => events.Add("down");
        // Lets the new component run a frame before any pointer event arrives.
        w.Frames(1);
        return (w, m, events);
    }

    /// <summary>
    /// The cases stand on both sides of each limit: 50 pixels raises nothing and 51 does, while 18
    /// frames (0.3 s) is in time and 19 is too late. The axes are judged apart, so 80 by 80 raises
    /// right and then up, but 80 by 30 raises only right.
    /// </summary>
    public static TheoryData<string, float, float, int, string> ManagerCases => new()
    {
        // case, dx, dy (pixels), frames at 60 a second from press to release, events in order
        { "60 right in 0.2 s", 60, 0, 12, "right" },
        { "60 right in 0.4 s", 60, 0, 24, "" },
        { "60 right in exactly 0.3 s", 60, 0, 18, "right" },
        { "60 right in 0.32 s", 60, 0, 19, "" },
        { "exactly 50 right", 50, 0, 12, "" },
        { "51 right", 51, 0, 12, "right" },
        { "exactly 50 down", 0, -50, 12, "" },
        { "60 left", -60, 0, 12, "left" },
        { "60 up", 0, 60, 12, "up" },
        { "60 down", 0, -60, 12, "down" },
        { "80 right and 80 up", 80, 80, 12, "right up" },
        { "80 left and 80 down", -80, -80, 12, "left down" },
        { "80 right and 30 up", 80, 30, 12, "right" },
        { "a tap", 0, 0, 2, "" },
    };

    [Theory]
    [MemberData(nameof(ManagerCases))]
    public void The_manager_raises_an_event_per_axis_passed_in_time(string name, float dx, float dy, int frames, string expected)
    {
        var (w, _, events) = Manager();
        Drag(w, new Vector2(dx, dy), frames);
        // Compared inside Assert.True so that a failure can name the case and show what was
        // raised.
        Assert.True(expected == string.Join(' ', events), $"{name}: raised '{string.Join(' ', events)}'");
        // Each event is logged by its direction.
        Assert.Equal(events, w.Log.Lines.Where(l => l is "left" or "right" or "up" or "down"));
    }

    [Fact]
    public void A_second_finger_swipes_as_well_and_a_press_the_window_lost_is_no_swipe()
    {
        var (w, m, events) = Manager();
        Drag(w, new Vector2(-70, 0), 6, finger: 1);
        Assert.Equal(new[] { "left" }, events);

        events.Clear();
        w.World.Input.QueuePointer(new PointerEvent(PointerAction.Down, Start));
        w.Frames(1);
        w.World.Input.QueuePointer(new PointerEvent(PointerAction.Move, Start + new Vector2(90, 0)));
        w.Frames(1);
        // The finger is already 90 pixels along and well within the time, so taking the lost focus
        // for an ordinary release would raise "right".
        w.World.SetFocus(false);
        w.Frames(3);
        Assert.Empty(events);

        // A recognised swipe leaves the press point at the release.
        w.World.SetFocus(true);
        w.Frames(1);
        Drag(w, new Vector2(0, 90), 6);
        Assert.Equal(new[] { "up" }, events);
        Assert.Equal(m.fingerDown, m.fingerUp);
        Assert.Equal(Start + new Vector2(0, 90), m.fingerUp);
    }

    /// <summary>A poll reader asked once a frame, with its answers.</summary>
    private static (TestWorld world, swipe reader, List<string> answers) Poller()
    {
        var w = new TestWorld();
        var reader = w.World.CreateObject("Swipe").AddComponent<swipe>();
        var answers = new List<string>();
        var poller = w.World.CreateObject("Poller").AddComponent<Probe>();
        // Collects an answer every frame, including the empty ones, so a swipe reported twice
        // would show as two words.
        poller.OnUpdate = _ => answers.Add(reader.Swipe());
        w.Frames(1);
        return (w, reader, answers);
    }

    /// <summary>
    /// A direction counts only near its axis, and the cases put the limit between 26 and 31 degrees
    /// away from it. For (100, 60) the angle is atan(0.6), about 31 degrees, so there is no answer,
    /// while (55, 100) is about 29 degrees from vertical and answers "up".
    /// </summary>
    public static TheoryData<string, float, float, string> PollCases => new()
    {
        { "straight up", 0, 120, "up" },
        { "straight down", 0, -120, "down" },
        { "straight left", -120, 0, "left" },
        { "straight right", 120, 0, "right" },
        { "26 degrees above right", 100, 50, "right" },
        { "31 degrees above right", 100, 60, "" },
        { "45 degrees", 100, 100, "" },
        { "45 degrees down-left", -100, -100, "" },
        { "59 degrees above right", 60, 100, "" },
        { "61 degrees above right", 55, 100, "up" },
        { "a click without movement", 0, 0, "" },
    };

    [Theory]
    [MemberData(nameof(PollCases))]
    public void The_poll_answers_the_direction_of_a_released_press(string name, float dx, float dy, string expected)
    {
        var (w, reader, answers) = Poller();

        Drag(w, new Vector2(dx, dy), 8);
        // The frames without a swipe answered with empty text and are dropped, leaving only the
        // directions in order.
        var words = answers.Where(a => a.Length > 0).ToArray();
        Assert.True(expected == string.Join(' ', words), $"{name}: answered '{string.Join(' ', words)}'");
        // One log line for one press, though the mouse is also the first touch.
        var logged = w.Log.Lines.Where(l => l.EndsWith(" swipe", StringComparison.Ordinal)).ToArray();
        Assert.Equal(expected.Length == 0 ? Array.Empty<string>() : new[] { expected + " swipe" }, logged);
    }

    [Fact]
    public void The_poll_logs_a_second_finger_s_swipe_without_answering_it()
    {
        var (w, reader, answers) = Poller();

        // The second finger's drag must reach the log and currentSwipe but not the caller. The
        // drag of (0, -120) is stored with its length brought to 1, as (0, -1).
        Drag(w, new Vector2(0, -120), 8, finger: 1);
        Assert.All(answers, a => Assert.Equal("", a));
        Assert.Contains("down swipe", w.Log.Lines);
        Assert.Equal(new Vector2(0, -1), reader.currentSwipe);
    }
}
