using System.Numerics;
using Quarrant.Engine.Input;
using Quarrant.Hosting;

namespace Quarrant.Tests.Engine;

/// <summary>
/// The gamepad as the game reads it: each button counts as the key it stands for, the D-pad and the left
/// stick repeat while held, and the stick has a dead zone with a margin so it does not flicker.
/// </summary>
public class GamepadTests
{
    /// <summary>A world with a probe that writes down, frame by frame, which of the watched keys went down.</summary>
    private sealed class Rig
    {
        public readonly TestWorld T = new();
        public readonly List<(int frame, Key key)> Presses = new();
        public readonly List<int> ShiftHeld = new();

        public Rig()
        {
            var probe = T.World.CreateObject("Probe").AddComponent<Probe>();
            probe.OnUpdate = _ =>
            {
                var input = T.World.Input;
                foreach (var key in Enum.GetValues<Key>())
                    if (key != Key.None && input.GetKeyDown(key)) Presses.Add((T.World.Time.frameCount, key));
                if (input.GetKey(Key.LeftShift)) ShiftHeld.Add(T.World.Time.frameCount);
            };
            T.Frames(1);
        }

        public Gamepad Pad => T.World.Input.Pad;

        /// <summary>The keys pressed over the next <paramref name="frames"/> frames.</summary>
        public List<Key> Over(int frames)
        {
            Presses.Clear();
            T.Frames(frames);
            return Presses.Select(p => p.key).ToList();
        }
    }

    [Theory]
    [InlineData(PadButton.A, Key.Enter)]
    [InlineData(PadButton.B, Key.Escape)]
    [InlineData(PadButton.Back, Key.Escape)]
    [InlineData(PadButton.Y, Key.Tab)]
    [InlineData(PadButton.LeftShoulder, Key.PageUp)]
    [InlineData(PadButton.RightShoulder, Key.PageDown)]
    [InlineData(PadButton.DpadUp, Key.Up)]
    [InlineData(PadButton.DpadDown, Key.Down)]
    [InlineData(PadButton.DpadLeft, Key.Left)]
    [InlineData(PadButton.DpadRight, Key.Right)]
    public void A_tapped_button_presses_the_key_it_stands_for_once(PadButton button, Key key)
    {
        var r = new Rig();
        r.Pad.QueueTap(button);
        Assert.Equal(new[] { key }, r.Over(1));
        Assert.Empty(r.Over(60));
    }

    [Fact]
    public void Start_has_no_key_and_is_read_from_the_pad()
    {
        var r = new Rig();
        var seen = new List<bool>();
        r.T.World.CreateObject("StartProbe").AddComponent<Probe>().OnUpdate = _ => seen.Add(r.Pad.GetButtonDown(PadButton.Start));
        r.T.Frames(1);
        r.Pad.QueueTap(PadButton.Start);
        Assert.Empty(r.Over(1));
        Assert.True(seen[^1]);
        r.T.Frames(1);
        Assert.False(seen[^1]);
    }

    [Fact]
    public void A_held_direction_presses_at_once_then_repeats_after_a_delay_and_stops_on_release()
    {
        var r = new Rig();
        r.Pad.QueueDown(PadButton.DpadRight);
        var start = r.T.World.Time.frameCount;
        r.Over(61); // just over a second at 60 frames a second
        var frames = r.Presses.Where(p => p.key == Key.Right).Select(p => p.frame - start).ToList();
        // At once, then after 0.4 s, then every 0.12 s.
        Assert.Equal(0, frames[0]);
        Assert.InRange(frames[1], 23, 25);
        Assert.All(frames.Skip(1).Zip(frames.Skip(2)), gap => Assert.InRange(gap.Second - gap.First, 6, 8));
        Assert.InRange(frames.Count, 6, 7);
        r.Pad.QueueUp(PadButton.DpadRight);
        Assert.Empty(r.Over(60));
    }

    [Theory]
    [InlineData(0.4f, 0f, null)]             // inside the dead zone
    [InlineData(0.6f, 0f, Key.Right)]
    [InlineData(-0.6f, 0.1f, Key.Left)]
    [InlineData(0.3f, 0.7f, Key.Up)]         // the larger lean decides
    [InlineData(0.2f, -0.9f, Key.Down)]
    [InlineData(0.36f, 0.36f, Key.Right)]    // past the dead zone on the diagonal: a tie goes across
    public void The_stick_leans_into_one_direction_past_its_dead_zone(float x, float y, Key? expected)
    {
        var r = new Rig();
        r.Pad.QueueStick(new Vector2(x, y));
        var keys = r.Over(1);
        if (expected == null) Assert.Empty(keys);
        else Assert.Equal(new[] { expected.Value }, keys);
    }

    [Fact]
    public void The_stick_lets_go_only_well_inside_the_dead_zone_so_a_hovering_hand_does_not_flicker()
    {
        var r = new Rig();
        r.Pad.QueueStick(new Vector2(0.6f, 0));
        Assert.Equal(new[] { Key.Right }, r.Over(1));
        // Easing back to 0.45 (inside the dead zone, outside the release margin) still holds: it repeats.
        r.Pad.QueueStick(new Vector2(0.45f, 0));
        Assert.Contains(Key.Right, r.Over(30));
        // Below the margin it lets go, and coming back to 0.45 is not enough to press again.
        r.Pad.QueueStick(new Vector2(0.3f, 0));
        r.T.Frames(1);
        r.Pad.QueueStick(new Vector2(0.45f, 0));
        Assert.Empty(r.Over(60));
        // Turning the stick to another direction presses that one at once.
        r.Pad.QueueStick(new Vector2(0.7f, 0));
        r.T.Frames(1);
        r.Pad.QueueStick(new Vector2(0, -0.7f));
        Assert.Equal(Key.Down, r.Over(1).Single());
    }

    [Fact]
    public void X_held_counts_as_shift_so_x_with_a_direction_is_shift_with_an_arrow()
    {
        var r = new Rig();
        r.Pad.QueueDown(PadButton.X);
        r.T.Frames(1);
        r.Pad.QueueTap(PadButton.DpadLeft);
        r.ShiftHeld.Clear();
        Assert.Equal(new[] { Key.Left }, r.Over(1));
        Assert.Single(r.ShiftHeld);
        r.Pad.QueueUp(PadButton.X);
        r.ShiftHeld.Clear();
        r.T.Frames(2);
        Assert.Empty(r.ShiftHeld);
    }

    [Fact]
    public void Letting_go_of_everything_releases_held_buttons_and_centres_the_stick()
    {
        var r = new Rig();
        r.Pad.QueueDown(PadButton.X);
        r.Pad.QueueStick(new Vector2(0, 1));
        r.T.Frames(1);
        Assert.True(r.T.World.Input.GetKey(Key.LeftShift));
        Assert.True(r.T.World.Input.GetKey(Key.Up));
        r.Pad.ReleaseAll();
        r.T.Frames(1);
        Assert.False(r.T.World.Input.GetKey(Key.LeftShift));
        Assert.False(r.T.World.Input.GetKey(Key.Up));
        Assert.Empty(r.Over(60));
    }

    [Theory]
    [InlineData("pad a", InputScript.Kind.Pad, PadButton.A)]
    [InlineData("pad dpad-left", InputScript.Kind.Pad, PadButton.DpadLeft)]
    [InlineData("pad LB", InputScript.Kind.Pad, PadButton.LeftShoulder)]
    [InlineData("paddown x", InputScript.Kind.PadDown, PadButton.X)]
    [InlineData("padup rb", InputScript.Kind.PadUp, PadButton.RightShoulder)]
    public void Script_lines_name_the_pad_buttons(string line, InputScript.Kind kind, PadButton button)
    {
        var entry = Assert.Single(InputScript.Parse("1.5 " + line).Entries);
        Assert.Equal(kind, entry.Kind);
        Assert.Equal(button, entry.Button);
    }
}
