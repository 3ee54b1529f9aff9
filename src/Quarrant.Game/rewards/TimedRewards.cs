using Quarrant.Engine;
using Quarrant.Game.Platform;
using Quarrant.Game.Storage;

namespace Quarrant.Game.Rewards;

/// <summary>
/// The timed rewards: one reward a waiting time, given in the order the release lists them. The countdown
/// is kept in the save and runs on the wall clock, but only forward: the clock counts for the countdown
/// only once it passes the latest reading the game has seen, so a clock set back grants nothing (time
/// before the clock catches up again is not counted twice) and a restart goes on where the countdown was.
/// A countdown is never longer than one waiting time from now, though: one whose next reward lies further
/// ahead of the clock (a run with the clock far ahead, a clock set back a long way) starts its waiting time
/// afresh from now, so no date locks the rewards away for longer than a wait.
///
/// A claim is handed to the listeners of <see cref="RewardClaimed"/> by the world's frame loop (a frame
/// service), in the same frame when it is made from a button; the new countdown and whatever the handlers
/// credit are saved as one change, so a claim is never paid without its countdown restarting, nor the
/// other way round. A claim is only taken while a handler listens; otherwise the reward stays available.
/// A screen that only shows the claims watches <see cref="Claims"/> instead of listening, so it never
/// counts as a handler.
/// One instance exists per run and outlives scenes.
/// </summary>
public sealed class TimedRewards : IFrameService
{
    public const string TimerName = "timedRewards";
    /// <summary>How far the latest clock reading may run ahead of the saved one before it is saved again.</summary>
    public static readonly TimeSpan SeenSaveInterval = TimeSpan.FromMinutes(1);

    private readonly World _world;
    private readonly ITimerStore _timers;
    private readonly List<Action<TimedRewardClaim>> _listeners = new();
    private SavedTimer _state;
    private long _savedSeen;
    private int? _pending;

    public TimedRewards(World world, ReleaseSettings settings, ITimerStore timers)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _timers = timers ?? throw new ArgumentNullException(nameof(timers));
        settings ??= ReleaseSettings.Defaults;
        Rewards = settings.TimedRewards.Count > 0 ? settings.TimedRewards : ReleaseSettings.DefaultTimedRewards;
        Wait = TimeSpan.FromSeconds(Math.Max(1, settings.TimedRewardsWaitSeconds));
        var now = Now;
        // A first run has its first reward ready at once.
        _state = timers.Get(TimerName) ?? new SavedTimer(DueTicks: now, SeenTicks: now, Round: 0);
        _savedSeen = _state.SeenTicks;
        See(now, force: true);
        world.AddFrameService(this);
    }

    /// <summary>The run's timed rewards, if the game installed them.</summary>
    public static TimedRewards? Instance(World world) => world.Services.Get<TimedRewards>();

    public IReadOnlyList<TimedRewardSetting> Rewards { get; }
    public TimeSpan Wait { get; }

    /// <summary>Raised with each claim; see <see cref="TimedRewardClaim"/>.</summary>
    public event Action<TimedRewardClaim> RewardClaimed
    {
        add { if (value != null && !_listeners.Contains(value)) _listeners.Add(value); }
        remove => _listeners.Remove(value);
    }

    public int ListenerCount => _listeners.Count;

    /// <summary>The reward record of a claim's index (wrapping round the list).</summary>
    public TimedRewardSetting GetReward(int index) => Rewards[((index % Rewards.Count) + Rewards.Count) % Rewards.Count];

    /// <summary>The index of the reward the next claim gives.</summary>
    public int NextIndex => _state.Round % Rewards.Count;

    /// <summary>Claims made so far, over every run.</summary>
    public int Claims => _state.Round;

    /// <summary>True when the waiting time is up and no claim is on its way.</summary>
    public bool IsReady
    {
        get
        {
            See(Now);
            return _pending == null && _state.SeenTicks >= _state.DueTicks;
        }
    }

    /// <summary>What is left of the waiting time (zero when a reward is ready); never more than the waiting time.</summary>
    public TimeSpan TimeLeft
    {
        get
        {
            See(Now);
            var left = _state.DueTicks - _state.SeenTicks;
            return left <= 0 ? TimeSpan.Zero : TimeSpan.FromTicks(Math.Min(left, Wait.Ticks));
        }
    }

    /// <summary>
    /// Claims the ready reward. The handlers hear of it before the next Update pass. Returns false, taking
    /// nothing, when the time is not up, a claim is already on its way, or no handler listens.
    /// </summary>
    public bool Claim()
    {
        if (!IsReady) return false;
        if (_listeners.Count == 0)
        {
            _world.Log.Line("Timed rewards: no claim handler listens, so the reward stays to be claimed later.");
            return false;
        }
        _pending = NextIndex;
        return true;
    }

    void IFrameService.OnFrame(World world)
    {
        if (_pending is { } index) Deliver(index);
        else See(Now);
    }

    private void Deliver(int index)
    {
        _pending = null;
        var claim = new TimedRewardClaim(index);
        var next = new SavedTimer(DueTicks: _state.SeenTicks + Wait.Ticks, SeenTicks: _state.SeenTicks, Round: _state.Round + 1);
        var before = _state;
        try
        {
            // The new countdown and the handlers' credits are one change.
            _world.Prefs.Write(_ =>
            {
                _state = next;
                _timers.Put(TimerName, next);
                foreach (var listener in _listeners.ToArray()) listener(claim);
            });
            _savedSeen = next.SeenTicks;
        }
        catch (Exception e)
        {
            // Nothing of the claim was kept; the reward stays to be claimed.
            _state = before;
            _world.ReportFault($"A timed-reward claim handler on reward {index}", e);
        }
    }

    private long Now => _world.Clock.UtcNow.Ticks;

    /// <summary>
    /// Moves the latest reading forward (never back), saving it now and then. A next reward further than one
    /// waiting time from now is brought back to one waiting time from now, and counted from now.
    /// </summary>
    private void See(long now, bool force = false)
    {
        if (_state.DueTicks - now > Wait.Ticks)
        {
            _state = _state with { DueTicks = now + Wait.Ticks, SeenTicks = now };
            force = true;
            _world.Log.Line("Timed rewards: the next reward was due more than one waiting time from now (the clock ran far ahead, or was set back a long way); it is due one waiting time from now.");
        }
        if (now > _state.SeenTicks) _state = _state with { SeenTicks = now };
        if (force || _state.SeenTicks - _savedSeen >= SeenSaveInterval.Ticks)
        {
            _timers.Put(TimerName, _state);
            _savedSeen = _state.SeenTicks;
        }
    }
}
