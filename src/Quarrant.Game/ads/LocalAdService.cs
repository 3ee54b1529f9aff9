using Quarrant.Engine;
using Quarrant.Game.Platform;

namespace Quarrant.Game.Ads;

/// <summary>
/// Our own ad service: instead of fetching videos it plays a short full-screen card of the game.
/// One exists per run and outlives scenes; the card it shows belongs to the scene it was shown in, so a
/// scene change ends a playing video as failed. Notifications are queued and handed out once a frame as a
/// frame service of the world (a playing video hands out its own end at once), and only to listeners that
/// are still alive, so a manager of an ended scene hears nothing more. Notices left by a scene that ended
/// go out in the next one.
/// </summary>
public sealed class LocalAdService : IAdService, IFrameService
{
    public const string InterstitialPlacement = "video";
    public const string RewardedPlacement = "rewardedVideo";
    public const string FortuneWheelPlacement = "rewardedVideoFortuneWheel";

    /// <summary>The placements this service knows.</summary>
    public static readonly IReadOnlyList<string> Placements = new[] { InterstitialPlacement, RewardedPlacement, FortuneWheelPlacement };

    private enum NoticeKind { Ready, Error, Start, Finish }

    private readonly record struct Notice(NoticeKind Kind, string Text, AdResult Result = AdResult.Failed, IAdListener? Only = null);

    private readonly World _world;
    private readonly ReleaseSettings _settings;
    private readonly List<IAdListener> _listeners = new();
    private readonly HashSet<IAdListener> _toldReady = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<Notice> _notices = new();
    private AdVideoPlayer? _playing;

    public LocalAdService(World world, ReleaseSettings settings)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _settings = settings ?? ReleaseSettings.Defaults;
        world.AddFrameService(this);
    }

    public bool IsInitialized { get; private set; }
    /// <summary>The game id of the first initialisation of the run.</summary>
    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }
    public float VideoSeconds => float.IsFinite(_settings.AdVideoSeconds) && _settings.AdVideoSeconds > 0 ? _settings.AdVideoSeconds : 5f;
    public bool IsShowing => _playing.Exists() && !_playing!.HasEnded;
    public string? ShowingPlacement => IsShowing ? _playing!.Placement : null;

    public void AddListener(IAdListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.RemoveAll(l => !IsAlive(l));
        if (_listeners.Exists(l => ReferenceEquals(l, listener))) return;
        _listeners.Add(listener);
    }

    /// <summary>
    /// The first call of the run fixes the game id and test mode, as a real service initialises once.
    /// Every call tells listeners that have not heard it yet which placements are ready.
    /// </summary>
    public void Initialize(string gameId, bool testMode)
    {
        if (!IsInitialized)
        {
            IsInitialized = true;
            GameId = gameId ?? "";
            TestMode = testMode;
        }
        if (_settings.AdPlacementsNeverReady) return;
        foreach (var listener in _listeners)
        {
            if (!IsAlive(listener) || !_toldReady.Add(listener)) continue;
            foreach (var p in Placements) _notices.Enqueue(new Notice(NoticeKind.Ready, p, Only: listener));
        }
    }

    public bool IsReady(string placement) =>
        IsInitialized && !_settings.AdPlacementsNeverReady && Placements.Contains(placement);

    public void Show(string placement)
    {
        placement ??= "";
        if (!IsReady(placement))
        {
            if (IsInitialized && !Placements.Contains(placement))
                _notices.Enqueue(new Notice(NoticeKind.Error, $"Placement '{placement}' does not exist."));
            Fail(placement);
            return;
        }
        if (IsShowing)
        {
            Fail(placement);
            return;
        }
        _playing = AdVideoPlayer.Create(_world, this, placement, VideoSeconds, TestMode);
        _notices.Enqueue(new Notice(NoticeKind.Start, placement));
    }

    private void Fail(string placement) => _notices.Enqueue(new Notice(NoticeKind.Finish, placement, AdResult.Failed));

    /// <summary>A video's end, from its player; the player delivers it, or the next frame does.</summary>
    internal void Ended(AdVideoPlayer player, AdResult result)
    {
        if (ReferenceEquals(_playing, player)) _playing = null;
        _notices.Enqueue(new Notice(NoticeKind.Finish, player.Placement, result));
    }

    /// <summary>Once a frame, before the Update pass: hands out what was queued since.</summary>
    void IFrameService.OnFrame(World world)
    {
        if (_notices.Count > 0) Deliver();
    }

    /// <summary>Hands out every queued notice.</summary>
    internal void Deliver()
    {
        while (_notices.Count > 0)
        {
            var n = _notices.Dequeue();
            _listeners.RemoveAll(l => !IsAlive(l));
            foreach (var listener in _listeners.ToArray())
            {
                if (n.Only != null && !ReferenceEquals(n.Only, listener)) continue;
                if (!IsAlive(listener)) continue;
                try
                {
                    switch (n.Kind)
                    {
                        case NoticeKind.Ready: listener.OnReady(n.Text); break;
                        case NoticeKind.Error: listener.OnError(n.Text); break;
                        case NoticeKind.Start: listener.OnStart(n.Text); break;
                        default: listener.OnFinish(n.Text, n.Result); break;
                    }
                }
                catch (Exception e)
                {
                    _world.ReportFault($"An ad listener ({listener.GetType().Name}) on {n.Kind} '{n.Text}'", e);
                }
            }
        }
    }

    /// <summary>A listener that is a component of a destroyed object (its scene ended) is gone for good.</summary>
    private static bool IsAlive(IAdListener listener) =>
        listener is not Component c || (c.Exists() && !c.GameObject.IsDestroyRequested);
}
