using System.Numerics;
using Quarrant.Engine.Input;
using Quarrant.Engine.Replay;
using Quarrant.Engine.Services;

namespace Quarrant.Engine;

// Recording a run's input, and starting a world where another stood, so that a run can be played again.
public sealed partial class World
{
    private bool _inFrame;
    private InputTape? _tape;
    private NetworkReachability _tapeNetwork;

    /// <summary>True while a frame runs (the game's code runs inside frames; hosts hand over input between them).</summary>
    public bool InFrame => _inFrame;

    /// <summary>The tape the world records into, if one was started.</summary>
    public InputTape? Tape => _tape;

    /// <summary>
    /// Records from the next frame on: every frame's step and what hosts hand over before it (pointer, keys,
    /// text, wheel, gamepad, focus changes, a new shape of the screen), and any change of the network the
    /// frame begins with. What the game queues itself during a frame is not recorded: played back, it queues it again.
    /// Starting another tape ends the one before.
    /// </summary>
    public void StartTape(InputTape tape)
    {
        ArgumentNullException.ThrowIfNull(tape);
        _tape = tape;
        _tapeNetwork = _network.Reachability;
    }

    /// <summary>Stops recording; returns the tape that was recorded into, if any.</summary>
    public InputTape? StopTape()
    {
        var tape = _tape;
        _tape = null;
        return tape;
    }

    private void Hear(InputEvent e)
    {
        if (_tape != null && !_inFrame) _tape.Hear(e);
    }

    /// <summary>Tapes the frame about to run: its step, and the network it sees when that changed.</summary>
    private void BeginTapedFrame(float realDelta, NetworkReachability network)
    {
        if (_tape is not { } tape) return;
        if (network != _tapeNetwork)
        {
            _tapeNetwork = network;
            tape.Hear(InputEvent.Network(network));
        }
        tape.EndRecordedFrame(realDelta);
    }

    /// <summary>Where the world's clocks stand (see <see cref="WorldClocks"/>).</summary>
    public WorldClocks CaptureClocks() => new(Time.TimeAsDouble, Time.RealtimeAsDouble, Time.FixedTimeAsDouble, _fixedAccumulator,
        Time.frameCount, Time.deltaTime, Time.unscaledDeltaTime, Time.timeScale, Time.fixedDeltaTime, Time.maximumDeltaTime);

    /// <summary>
    /// Sets the world's clocks where another world's stood, so that it times what follows exactly as that one
    /// did. Meant for a world that has not run yet: timers already waiting would jump.
    /// </summary>
    public void RestoreClocks(WorldClocks c)
    {
        if (_inFrame) throw new InvalidOperationException("The clocks are set between frames.");
        Time.TimeAsDouble = c.Time;
        Time.RealtimeAsDouble = c.Realtime;
        Time.FixedTimeAsDouble = c.FixedTime;
        _fixedAccumulator = c.FixedAccumulator;
        Time.frameCount = c.FrameCount;
        Time.deltaTime = c.DeltaTime;
        Time.unscaledDeltaTime = c.UnscaledDeltaTime;
        Time.timeScale = c.TimeScale;
        Time.fixedDeltaTime = c.FixedDeltaTime;
        Time.maximumDeltaTime = c.MaximumDeltaTime;
    }

    /// <summary>Where the input stands (see <see cref="InputSnapshot"/>).</summary>
    public InputSnapshot CaptureInput() => Input.Capture();

    /// <summary>Puts the input where another world's stood; with <paramref name="focused"/>, whether the window had the player's attention.</summary>
    public void RestoreInput(InputSnapshot input, bool focused)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (_inFrame) throw new InvalidOperationException("The input is set between frames.");
        Input.Restore(input);
        _focusChanges.Clear();
        HasFocus = focused;
    }

    /// <summary>
    /// Another world shown beneath this one, fitted into an area of this world's screen: a host draws it first
    /// and this world's picture over it (a replay behind the bar that controls it). This world then draws no
    /// background of its own.
    /// </summary>
    public BeneathView? ShownBeneath { get; set; }
}
