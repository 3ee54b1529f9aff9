using Quarrant.Engine.Input;
using Quarrant.Engine.Services;

namespace Quarrant.Engine.Replay;

/// <summary>
/// A run's input as the world heard it, frame by frame: each frame's time step and the events a host handed
/// over before it (<see cref="InputEvent"/>). A world records into a tape while one is started
/// (<see cref="World.StartTape"/>); only what comes from outside the loop is kept, since what the game queues
/// itself it queues again. Played back into a world that starts where the recording did, feeding each frame's
/// events before stepping it by the frame's step plays the same run again.
/// </summary>
public sealed class InputTape
{
    /// <summary>Frames kept in one block of the tape: a new block is taken only every so many frames, so recording makes no garbage frame by frame.</summary>
    public const int FramesPerBlock = 8192;

    private readonly List<float[]> _steps = new();
    private readonly List<int[]> _firstEvent = new();
    private readonly List<InputEvent> _events = new();
    private readonly List<InputEvent> _waiting = new();
    private int _frames;
    private double _seconds;

    public InputTape() => AddBlock();

    /// <summary>Frames on the tape.</summary>
    public int FrameCount => _frames;

    /// <summary>Events on the tape, of every frame.</summary>
    public int EventCount => _events.Count;

    /// <summary>Real seconds the tape's frames cover.</summary>
    public double Seconds => _seconds;

    /// <summary>The real seconds a frame was stepped by.</summary>
    public float StepOf(int frame)
    {
        if ((uint)frame >= (uint)_frames) throw new ArgumentOutOfRangeException(nameof(frame));
        return _steps[frame / FramesPerBlock][frame % FramesPerBlock];
    }

    private int FirstEventOf(int frame) => _firstEvent[frame / FramesPerBlock][frame % FramesPerBlock];

    /// <summary>The events handed over before a frame, in the order they came.</summary>
    public ReadOnlySpan<InputEvent> EventsOf(int frame)
    {
        if ((uint)frame >= (uint)_frames) throw new ArgumentOutOfRangeException(nameof(frame));
        var first = FirstEventOf(frame);
        var end = frame + 1 < _frames ? FirstEventOf(frame + 1) : _events.Count;
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_events).Slice(first, end - first);
    }

    /// <summary>Adds a frame: its step and the events before it (recording, or reading a tape back).</summary>
    public void AddFrame(float step, ReadOnlySpan<InputEvent> events)
    {
        if (_frames == _steps.Count * FramesPerBlock) AddBlock();
        var at = _frames % FramesPerBlock;
        _steps[^1][at] = step;
        _firstEvent[^1][at] = _events.Count;
        foreach (var e in events) _events.Add(e);
        _frames++;
        _seconds += step;
    }

    private void AddBlock()
    {
        _steps.Add(new float[FramesPerBlock]);
        _firstEvent.Add(new int[FramesPerBlock]);
    }

    internal void Hear(InputEvent e) => _waiting.Add(e);

    internal void EndRecordedFrame(float step)
    {
        AddFrame(step, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_waiting));
        _waiting.Clear();
    }

    /// <summary>
    /// Hands a frame's events to <paramref name="world"/> as its host once did; the caller then steps it by
    /// <see cref="StepOf"/>. The world's network must be a <see cref="FixedReachability"/> for network events to change it.
    /// </summary>
    public void Feed(World world, int frame)
    {
        foreach (var e in EventsOf(frame)) Apply(world, e);
    }

    private static void Apply(World world, InputEvent e)
    {
        var input = world.Input;
        switch (e.Kind)
        {
            case InputEventKind.Pointer: input.QueuePointer(e.Pointer); break;
            case InputEventKind.KeyDown: input.QueueKeyDown(e.Key); break;
            case InputEventKind.KeyUp: input.QueueKeyUp(e.Key); break;
            case InputEventKind.KeyTap: input.QueueKeyTap(e.Key); break;
            case InputEventKind.Text: input.QueueText(e.Text ?? ""); break;
            case InputEventKind.Scroll: input.QueueScroll(e.Value); break;
            case InputEventKind.PadDown: input.Pad.QueueDown(e.Button); break;
            case InputEventKind.PadUp: input.Pad.QueueUp(e.Button); break;
            case InputEventKind.PadTap: input.Pad.QueueTap(e.Button); break;
            case InputEventKind.Stick: input.Pad.QueueStick(e.Value); break;
            case InputEventKind.PadReleaseAll: input.Pad.ReleaseAll(); break;
            case InputEventKind.Focus: world.SetFocus(e.Code != 0); break;
            case InputEventKind.Network:
                if (world.NetworkSource is FixedReachability fixedNetwork) fixedNetwork.Reachability = (NetworkReachability)e.Code;
                break;
            case InputEventKind.Screen: world.ResizeScreen(e.Value); break;
        }
    }
}
