/*
 * Keeps two lists, routines and timed calls, served by a frame pass, a fixed pass and an
 * end-of-frame pass. Start runs a routine's first step at once; Advance steps it until it yields
 * something to wait for and records that wait as a WaitKind. A pass copies the routine list, picks
 * the kinds that belong to it, asks Ready whether the wait is over and hands the routine back to
 * Advance. Stopping and cancelling set flags on the shared objects, because a pass under way still
 * holds them in its copy; the lists are swept as well.
 */
using System.Collections;

namespace Quarrant.Engine.Timing;

/// <summary>
/// Runs timed routines (iterators) and delayed or repeating calls on the world's clocks. A routine that
/// throws (or whose wait condition throws) is logged, counted and ended; a delayed call that throws is
/// logged and counted, and a repeating one keeps its schedule, as a timer would.
/// </summary>
public sealed class Scheduler
{
    private enum WaitKind { NextFrame, GameTime, RealTime, Until, While, Routine, FixedStep, EndOfFrame }

    private sealed class Routine(Coroutine handle, IEnumerator root)
    {
        public readonly Coroutine Handle = handle;
        /// <summary>
        /// The started iterator lies at the bottom and the innermost nested one on top. Only the
        /// top is stepped, and an empty stack means the routine is over.
        /// </summary>
        public readonly Stack<IEnumerator> Stack = new();
        /// <summary>The routine's method, for the log line of a fault (worked out only then).</summary>
        public string Name => Faults.RoutineName(root);
        public WaitKind Kind;
        /// <summary>
        /// In game seconds or real seconds, depending on Kind. Like Condition and Awaited, it may
        /// hold a value from an earlier wait, so read it only under the matching Kind.
        /// </summary>
        public double Until;
        public Func<bool>? Condition;
        public Coroutine? Awaited;
        public int AdvancedOnFrame = -1;
    }

    private sealed class TimedCall
    {
        public required Behaviour Owner;
        public required string Name;
        public required Action Call;
        public double Due;
        public float Rate;
        public bool Cancelled;
    }

    private readonly GameTime _time;
    private readonly List<Routine> _routines = new();
    private readonly List<TimedCall> _calls = new();
    /// <summary>
    /// Reused by each pass, so that routines and calls may start or stop others while the pass
    /// walks the copy.
    /// </summary>
    private readonly List<Routine> _snapshot = new();
    private readonly List<TimedCall> _callSnapshot = new();

    private readonly Action<Behaviour, string, Exception> _report;

    internal Scheduler(GameTime time, Action<Behaviour, string, Exception> report)
    {
        _time = time;
        _report = report;
    }

    public int RunningCount => _routines.Count;
    public int PendingCallCount => _calls.Count;

    /// <summary>
    /// The routine runs up to its first wait before this returns, so the handle may come back
    /// already finished.
    /// </summary>
    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new Coroutine(owner);
        if (!owner.GameObject.ActiveInHierarchy || owner.GameObject.IsDestroyed)
        {
            // A routine can't start on an inactive object.
            handle.IsFinished = true;
            return handle;
        }
        var r = new Routine(handle, routine);
        r.Stack.Push(routine);
        // Added before its first step, so that a StopAll made from within that step finds the
        // routine and flags it.
        _routines.Add(r);
        Advance(r);
        return handle;
    }

    internal void Stop(Coroutine handle)
    {
        handle.IsFinished = true;
        _routines.RemoveAll(r => r.Handle == handle);
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _routines)
            if (r.Handle.Owner == owner) r.Handle.IsFinished = true;
        _routines.RemoveAll(r => r.Handle.Owner == owner);
    }

    internal void StopAllOf(GameObject obj)
    {
        foreach (var r in _routines)
            if (r.Handle.Owner.GameObject == obj) r.Handle.IsFinished = true;
        _routines.RemoveAll(r => r.Handle.Owner.GameObject == obj);
    }

    internal void CancelAllOf(GameObject obj)
    {
        foreach (var c in _calls)
            if (c.Owner.GameObject == obj) c.Cancelled = true;
        _calls.RemoveAll(c => c.Cancelled);
    }

    internal void Invoke(Behaviour owner, string name, Action call, float delay, float rate)
    {
        // A negative delay counts as none. At game time 10 with delay 2 and rate 0.5, the call is
        // due at 12, then 12.5, then 13; a rate of 0 or less means it runs once.
        _calls.Add(new TimedCall
        {
            Owner = owner, Name = name, Call = call,
            Due = _time.TimeAsDouble + Math.Max(0f, delay), Rate = rate,
        });
    }

    internal void CancelInvoke(Behaviour owner, string? name)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && (name == null || c.Name == name)) c.Cancelled = true;
        _calls.RemoveAll(c => c.Cancelled);
    }

    internal bool IsInvoking(Behaviour owner, string name) =>
        _calls.Exists(c => c.Owner == owner && c.Name == name && !c.Cancelled);

    /// <summary>The pass after Update: due calls, then routines whose wait is over.</summary>
    internal void RunFramePass()
    {
        // Calls go first. A routine started by one of them has taken its first step this frame
        // already, so the routine half of the pass skips it.
        RunCalls();
        RunRoutines(k => k is not (WaitKind.FixedStep or WaitKind.EndOfFrame), skipIfRanThisFrame: true);
    }

    /// <summary>
    /// A routine advanced earlier in the frame is still let through here and in the end-of-frame
    /// pass; otherwise a second fixed step in one frame would not resume it.
    /// </summary>
    internal void RunFixedPass() => RunRoutines(k => k == WaitKind.FixedStep, skipIfRanThisFrame: false);
    internal void RunEndOfFramePass() => RunRoutines(k => k == WaitKind.EndOfFrame, skipIfRanThisFrame: false);

    private void RunCalls()
    {
        if (_calls.Count == 0) return;
        _callSnapshot.Clear();
        _callSnapshot.AddRange(_calls);
        var now = _time.TimeAsDouble;
        foreach (var c in _callSnapshot)
        {
            if (c.Cancelled) continue;
            // Only destruction cancels a call; an inactive owner's calls still run, whereas its
            // routines are ended.
            if (c.Owner.Destroyed || c.Owner.GameObject.IsDestroyed) { c.Cancelled = true; continue; }
            if (c.Due > now) continue;
            // The schedule moves before the call runs, so an exception can't upset it, and it
            // moves from the old due time, not from now. Due at 1.0 with rate 0.5 and now at 2.2,
            // the call runs once in this pass and is next due at 1.5, so it catches up by one run
            // per pass.
            if (c.Rate > 0) c.Due += c.Rate;
            else c.Cancelled = true;
            try { c.Call(); }
            catch (Exception e) { _report(c.Owner, (c.Rate > 0 ? "repeating call " : "delayed call ") + c.Name, e); }
        }
        _calls.RemoveAll(c => c.Cancelled);
    }

    private void RunRoutines(Func<WaitKind, bool> phase, bool skipIfRanThisFrame)
    {
        if (_routines.Count == 0) return;
        _snapshot.Clear();
        _snapshot.AddRange(_routines);
        foreach (var r in _snapshot)
        {
            if (r.Handle.IsFinished) continue;
            var owner = r.Handle.Owner;
            // Checked before the phase, so any pass ends the routines of an inactive or destroyed
            // owner, whatever they wait for.
            if (owner.Destroyed || !owner.GameObject.ActiveInHierarchy)
            {
                Finish(r);
                continue;
            }
            if (!phase(r.Kind)) continue;
            // A routine that already ran this frame (it was started or resumed earlier in the frame) waits for the next.
            if (skipIfRanThisFrame && r.AdvancedOnFrame == _time.frameCount) continue;
            bool ready;
            try { ready = Ready(r); }
            catch (Exception e)
            {
                Finish(r);
                _report(owner, "routine " + r.Name + " (its wait)", e);
                continue;
            }
            if (ready) Advance(r);
        }
        _routines.RemoveAll(r => r.Handle.IsFinished);
    }

    /// <summary>
    /// An awaited routine counts as over when it ended, was stopped or threw, since each sets
    /// IsFinished. If it stands later in the list than its waiter, the waiter sees the end in the
    /// next frame pass.
    /// </summary>
    private bool Ready(Routine r) => r.Kind switch
    {
        WaitKind.NextFrame or WaitKind.FixedStep or WaitKind.EndOfFrame => true,
        WaitKind.GameTime => _time.TimeAsDouble >= r.Until,
        WaitKind.RealTime => _time.RealtimeAsDouble >= r.Until,
        WaitKind.Until => r.Condition!(),
        WaitKind.While => !r.Condition!(),
        WaitKind.Routine => r.Awaited!.IsFinished,
        _ => true,
    };

    private void Finish(Routine r)
    {
        r.Handle.IsFinished = true;
        r.Stack.Clear();
    }

    private void Advance(Routine r)
    {
        r.AdvancedOnFrame = _time.frameCount;
        while (true)
        {
            // Catches an inner iterator that stopped its own routine and then ended: the outer one
            // must not be resumed.
            if (r.Handle.IsFinished) return;
            if (r.Stack.Count == 0) { Finish(r); return; }
            var top = r.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Finish(r);
                _report(r.Handle.Owner, "routine " + r.Name, e);
                return;
            }
            if (!more)
            {
                r.Stack.Pop();
                continue;
            }
            if (r.Handle.IsFinished) return; // stopped itself while running
            switch (top.Current)
            {
                case null:
                    r.Kind = WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    r.Kind = WaitKind.GameTime;
                    // Counted from the moment of the yield: 0.5 seconds yielded at 10.0 ends in
                    // the first frame pass at 10.5 or later.
                    r.Until = _time.TimeAsDouble + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.Kind = WaitKind.RealTime;
                    r.Until = _time.RealtimeAsDouble + w.Seconds;
                    return;
                case WaitUntil w:
                    r.Kind = WaitKind.Until;
                    r.Condition = w.Condition;
                    return;
                case WaitWhile w:
                    r.Kind = WaitKind.While;
                    r.Condition = w.Condition;
                    return;
                case WaitForFixedUpdate:
                    r.Kind = WaitKind.FixedStep;
                    return;
                case WaitForEndOfFrame:
                    r.Kind = WaitKind.EndOfFrame;
                    return;
                case Coroutine c:
                    // Nothing to wait for, so the routine goes on in the same step. This covers
                    // the finished handle Start returns for an inactive object.
                    if (c.IsFinished) continue;
                    r.Kind = WaitKind.Routine;
                    r.Awaited = c;
                    return;
                case IEnumerator nested:
                    // Runs the nested iterator at once under the same handle. When it ends, the
                    // outer one continues without losing a frame; if it throws, the whole routine
                    // ends.
                    r.Stack.Push(nested);
                    continue;
                default:
                    // Any other yielded value, such as a number, waits one frame just as null
                    // does.
                    r.Kind = WaitKind.NextFrame;
                    return;
            }
        }
    }
}
