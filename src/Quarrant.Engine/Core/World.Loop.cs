using System.Numerics;
using Quarrant.Engine.Input;

namespace Quarrant.Engine;

public sealed partial class World
{
    private const int MaxFixedStepsPerFrame = 8;

    private readonly List<IFrameService> _frameServices = new();
    private readonly List<IFrameService> _frameServiceRound = new();
    private readonly List<bool> _focusChanges = new();
    private double _fixedAccumulator;
    private Vector2? _pendingScreen;

    /// <summary>
    /// Runs one frame, in this order:
    /// <list type="number">
    /// <item>window focus changes queued since the last frame (OnApplicationFocus), then a new shape of the
    /// screen (OnScreenResized);</item>
    /// <item>the fixed steps the frame's game time covers, each: FixedUpdate, the physics step, then routines
    /// waiting for the fixed step;</item>
    /// <item>the frame's input, then the screen controls (touches on controls, keyboard focus, Esc);</item>
    /// <item>Start of every behaviour that has not started;</item>
    /// <item>frame services;</item>
    /// <item>Update, then due delayed calls and timed routines, then tweens;</item>
    /// <item>LateUpdate, the audio device (with the frame's mix and real time), the GUI pass, routines waiting for the end of the frame;</item>
    /// <item>the end of the frame: destroys that are due, then a scene change that was asked for.</item>
    /// </list>
    /// A fault in any of these that comes from the game's code is logged and counted (<see cref="ErrorCount"/>)
    /// and the frame goes on.
    /// </summary>
    public void Frame(float realDelta)
    {
        // The run's objects are gone (see End): there is nothing left to run.
        if (HasEnded) return;
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        if (_inFrame) throw new InvalidOperationException("A frame cannot run inside another frame of the same world.");
        // One look at the network for the whole frame, and the tape keeps that same answer.
        BeginTapedFrame(realDelta, _network.Latch());
        _inFrame = true;
        try
        {
            RunFrame(realDelta);
        }
        finally
        {
            _inFrame = false;
        }
    }

    private void RunFrame(float realDelta)
    {
        Time.unscaledDeltaTime = realDelta;
        Time.RealtimeAsDouble += realDelta;
        var gameDelta = Math.Min(realDelta, Time.maximumDeltaTime) * Time.timeScale;

        DeliverFocusChanges();
        DeliverScreenSize();

        // Fixed steps see the fixed step as their frame time.
        _fixedAccumulator += gameDelta;
        var steps = 0;
        while (_fixedAccumulator >= Time.fixedDeltaTime && Time.fixedDeltaTime > 0)
        {
            _fixedAccumulator -= Time.fixedDeltaTime;
            if (steps++ >= MaxFixedStepsPerFrame) { _fixedAccumulator = 0; break; }
            Time.FixedTimeAsDouble += Time.fixedDeltaTime;
            Time.deltaTime = Time.fixedDeltaTime;
            Time.InFixedStep = true;
            RunPass(Pass.Fixed);
            Physics.Step(Time.fixedDeltaTime);
            Time.InFixedStep = false;
            Scheduler.RunFixedPass();
        }

        Time.TimeAsDouble += gameDelta;
        Time.deltaTime = gameDelta;

        Input.BeginFrame(realDelta);
        Ui.RunEvents();
        RunStarts();
        RunFrameServices();
        RunPass(Pass.Update);
        Scheduler.RunFramePass();
        Tweens.Step();
        RunPass(Pass.Late);
        Audio.Update(Mix, Time.RealtimeAsDouble);
        RunPass(Pass.Gui);
        Scheduler.RunEndOfFramePass();
        EndOfFrame();
        Time.frameCount++;
    }

    private enum Pass { Fixed, Update, Late, Gui }

    private void RunStarts()
    {
        var behaviours = Registry.Behaviours;
        var n = behaviours.Count;
        for (var i = 0; i < n && i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.Running || b.Started || b.Destroyed) continue;
            b.Started = true;
            try { b.CallStart(); }
            catch (Exception e) { _faults.Report(b, "Start", e); }
        }
    }

    private void RunPass(Pass pass)
    {
        // Behaviours added during the pass wait for the next frame.
        var behaviours = Registry.Behaviours;
        var n = behaviours.Count;
        for (var i = 0; i < n && i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.Running || b.Destroyed) continue;
            try
            {
                switch (pass)
                {
                    case Pass.Update:
                        if (b.HasUpdate && b.Started) b.CallUpdate();
                        break;
                    case Pass.Fixed:
                        if (b.HasFixedUpdate && b.Started) b.CallFixedUpdate();
                        break;
                    case Pass.Late:
                        if (b.HasLateUpdate && b.Started) b.CallLateUpdate();
                        break;
                    case Pass.Gui:
                        if (b.HasGui && b.Started) b.CallOnGUI();
                        break;
                }
            }
            catch (Exception e)
            {
                _faults.Report(b, pass switch { Pass.Fixed => "FixedUpdate", Pass.Late => "LateUpdate", Pass.Gui => "OnGUI", _ => "Update" }, e);
            }
        }
    }

    private void EndOfFrame()
    {
        Registry.EndOfFrame(Time.TimeAsDouble);
        Scenes.EndOfFrame();
    }

    // ---------------------------------------------------------------- frame services

    /// <summary>Adds a service that the loop calls once a frame (see <see cref="IFrameService"/>). Adding it twice adds it once.</summary>
    public void AddFrameService(IFrameService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        if (!_frameServices.Contains(service)) _frameServices.Add(service);
    }

    public void RemoveFrameService(IFrameService service) => _frameServices.Remove(service);

    public IReadOnlyList<IFrameService> FrameServices => _frameServices;

    private void RunFrameServices()
    {
        if (_frameServices.Count == 0) return;
        _frameServiceRound.Clear();
        _frameServiceRound.AddRange(_frameServices);
        foreach (var s in _frameServiceRound)
        {
            if (!_frameServices.Contains(s)) continue; // removed by an earlier one
            try { s.OnFrame(this); }
            catch (Exception e) { ReportFault($"The frame service {s.GetType().Name}", e); }
        }
    }

    // ---------------------------------------------------------------- focus

    /// <summary>
    /// The window gained or lost the player's attention. The change is queued and delivered at the start of
    /// the next frame, before its fixed steps: every running behaviour hears OnApplicationFocus, and losing
    /// focus releases every finger (the release reaches that frame's touches).
    /// </summary>
    public void SetFocus(bool focused)
    {
        // Hosts report the state every frame: only a change is queued.
        var last = _focusChanges.Count > 0 ? _focusChanges[^1] : HasFocus;
        if (last == focused) return;
        _focusChanges.Add(focused);
        Hear(InputEvent.Focus(focused));
    }

    private void DeliverFocusChanges()
    {
        if (_focusChanges.Count == 0) return;
        var changes = _focusChanges.ToArray();
        _focusChanges.Clear(); // a listener may report again: that waits for the next frame
        foreach (var focused in changes)
        {
            if (HasFocus == focused) continue;
            HasFocus = focused;
            if (!focused) Input.CancelAll();
            foreach (var b in Registry.Behaviours.ToArray())
                if (b.Running) _faults.Guard(b, "OnApplicationFocus", () => b.CallOnApplicationFocus(focused));
        }
    }

    // ---------------------------------------------------------------- screen shape

    /// <summary>
    /// The window took another shape: from the start of the next frame, before its input, the logical
    /// screen has this size and every running behaviour hears OnScreenResized. Sizes that are not finite or
    /// below one pixel are ignored; asking twice before a frame keeps the last.
    /// </summary>
    public void ResizeScreen(Vector2 size)
    {
        if (!(size.X >= 1f && size.Y >= 1f) || !float.IsFinite(size.X) || !float.IsFinite(size.Y)) return;
        _pendingScreen = size;
        Hear(InputEvent.Screen(size));
    }

    private void DeliverScreenSize()
    {
        if (_pendingScreen is not { } size) return;
        _pendingScreen = null;
        if (size == ScreenSize) return;
        ScreenSize = size;
        foreach (var b in Registry.Behaviours.ToArray())
            if (b.Running) _faults.Guard(b, "OnScreenResized", b.CallOnScreenResized);
    }
}
