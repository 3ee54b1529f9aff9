using Quarrant.Engine.Storage;
using Quarrant.Game.Progress;
using Quarrant.Game.Storage;
using Quarrant.Hosting;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Progress;

/// <summary>
/// Plays level runs in the headless host as a player would (the <see cref="PacedPlayer"/>), on even or
/// uneven frame times, through to their results, and replays what the save kept of them.
/// </summary>
internal static class ReplayRig
{
    /// <summary>Frame times as a window's: 12 to 40 ms, uneven, in the ticks a window steps on; the same for the same seed.</summary>
    public static Func<float> Uneven(int seed)
    {
        var r = new Random(seed);
        return () => ReplayCodec.ToTicks(0.012f + (float)r.NextDouble() * 0.028f);
    }

    // Each names its whole mode: a data directory shared by runs of several kinds keeps the last run's.
    public static readonly HostOptions Story = Options(SceneNames.LevelScene, (PrefKeys.TutorialMode, 0), (PrefKeys.EndlessMode, 0), (PrefKeys.DailyMode, 0), (PrefKeys.CurrentLevel, 2));
    public static readonly HostOptions Endless = Options(SceneNames.LevelScene, (PrefKeys.TutorialMode, 0), (PrefKeys.EndlessMode, 1), (PrefKeys.DailyMode, 0));
    public static readonly HostOptions Daily = Options(SceneNames.DailyScene) with { ClockStart = new DateTime(2026, 3, 1, 9, 30, 0, DateTimeKind.Utc) };

    /// <summary>The ways into a run's start: the endless run's opening video is skipped, the daily challenge is picked on its screen.</summary>
    public static string Opening(RunKind kind) => kind switch
    {
        RunKind.Endless => "1.0 press AdSkipButton\n1.8 press StartButton\n",
        RunKind.Daily => "0.5 press PlayDailyButton\n2.0 press StartButton\n",
        _ => "0.4 press StartButton\n",
    };

    public static HostOptions Options(string scene, params (string key, int value)[] prefs) => new()
    {
        FirstScene = scene,
        Prefs = prefs.Select(p => new KeyValuePair<string, PrefValue>(p.key, PrefValue.OfInt(p.value))).ToArray(),
    };

    public static HostOptions For(RunKind kind) => kind switch { RunKind.Endless => Endless, RunKind.Daily => Daily, _ => Story };

    /// <summary>
    /// A run of <paramref name="kind"/> played for <paramref name="seconds"/> (a story level's and the daily
    /// challenge's clock ends it on its own; otherwise Back and Leave do), then its results.
    /// </summary>
    public static Headless PlayToResults(RunKind kind, int seed, Func<float>? steps, double seconds, string? extra = null, HostOptions? options = null,
        Quarrant.Engine.Audio.IAudioDevice? audio = null)
    {
        var h = new Headless((options ?? For(kind)) with { Seed = seed }, Opening(kind) + (extra ?? ""), audio: audio);
        h.RunUntilRealtime(2.3);
        PacedPlayer.Play(h, seconds, steps: steps);
        if (h.World.Scenes.ActiveSceneName == SceneNames.LevelScene && h.World.FindObjectOfType<Quarrant.Game.Level.MainLevel>() is { gameOver: false })
        {
            h.World.Input.QueuePointer(new(Quarrant.Engine.Input.PointerAction.Down, Centre(h, "BackButton")));
            h.World.Input.QueuePointer(new(Quarrant.Engine.Input.PointerAction.Up, Centre(h, "BackButton")));
            h.Frames(3);
            h.Press("LeaveButton");
        }
        var step = steps ?? (() => h.Options.FixedStep);
        for (var i = 0; i < 20000 && h.World.Scenes.ActiveSceneName != SceneNames.LevelCompletedScene; i++) h.Session.Step(step());
        Assert.Equal(SceneNames.LevelCompletedScene, h.World.Scenes.ActiveSceneName);
        h.Frames(2);
        return h;
    }

    private static System.Numerics.Vector2 Centre(Headless h, string name) =>
        h.World.Find(name)!.GetComponent<Quarrant.Engine.UI.RectTransform>()!.ScreenRect.Center;

    public static IPlayRecords Records(Headless h) => h.World.Services.Require<IPlayRecords>();

    /// <summary>The replay the save kept of the last run.</summary>
    public static Replay LastReplay(Headless h) =>
        ReplayCodec.Decode(Records(h).Replays()[^1].Body, h.World.Application.Version);

    /// <summary>Plays a replay in its own world to its end.</summary>
    public static ReplayWorld PlayOut(Replay replay)
    {
        var world = ReplayWorld.Create(replay);
        while (!world.HasEnded) world.Step();
        return world;
    }
}
