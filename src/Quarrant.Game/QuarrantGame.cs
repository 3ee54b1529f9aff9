using Quarrant.Engine;
using Quarrant.Engine.Scenes;
using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;
using Quarrant.Game.Ads;
using Quarrant.Game.Effects;
using Quarrant.Game.Platform;
using Quarrant.Game.Progress;
using Quarrant.Game.Rewards;
using Quarrant.Game.Scenes;
using Quarrant.Game.Screens;
using Quarrant.Game.Services;
using Quarrant.Game.Storage;

namespace Quarrant.Game;

/// <summary>The game: its scenes by name, and the services it installs into a run's world.</summary>
public static class QuarrantGame
{
    public const string Title = "Quarrant";

    /// <summary>Name of the game's folder under the user's data and configuration directories.</summary>
    public const string FolderName = "quarrant";

    public static SceneRegistry CreateScenes()
    {
        var scenes = new SceneRegistry()
            .Add(new MainSceneBuilder())
            .Add(new LoadingSceneBuilder())
            .Add(new LevelSceneBuilder())
            .Add(new LevelSelectionSceneBuilder())
            .Add(new LevelCompletedSceneBuilder())
            .Add(new HighScoresSceneBuilder())
            .Add(new InventorySceneBuilder())
            .Add(new ShopSceneBuilder())
            .Add(new FortuneWheelSceneBuilder())
            .Add(new BonusGameSceneBuilder())
            .Add(new ClassicBoardSceneBuilder())
            .Add(new HelpSceneBuilder())
            .Add(new TutorialSlidesSceneBuilder())
            .Add(new OptionsSceneBuilder())
            .Add(new DailySceneBuilder())
            .Add(new StatisticsSceneBuilder())
            .Add(new ReplaySceneBuilder());
        foreach (var name in SceneNames.All)
            if (!scenes.Contains(name))
                scenes.Add(new PlaceholderSceneBuilder(name));
        return scenes;
    }

    /// <summary>A fresh schema of the game's save, for one run: see <see cref="GameSave"/>.</summary>
    public static SaveSchema CreateSaveSchema() => GameSave.CreateSchema();

    /// <summary>
    /// Installs the game's platform packages and services into a new world, before its first scene: the
    /// release's settings (read from the settings file's text), the item store and the plays under way
    /// (settling those a run before left unpaid), the ad service, the web
    /// tracker, the analytics event service and the notices shown to the player, and the game's sections of
    /// the dump. The save must have been opened with <see cref="CreateSaveSchema"/>.
    /// </summary>
    public static void Install(World world, GameStart start)
    {
        ArgumentNullException.ThrowIfNull(start);
        var save = start.Save;
        var settings = ReleaseSettingsFile.Read(start.SettingsPath, start.SettingsText, world.Log);
        var items = new SqliteItemStore(save);
        var plays = InstallServices(world, settings, items, new SqliteTimerStore(save), new SqliteGameServiceStore(save), new SqlitePendingPlayStore(save),
            new AnalyticsEventService(start.DataDirectory, world.Clock, world.Log), new SqlitePlayRecords(save), settings.TrackerEndpoint);
        LevelRunRecorder.Install(world, records: true);
        // A save that can't be kept is told to the player on the first screen, not only in the log.
        var notices = PlayerNotices.Install(world);
        if (!save.IsDurable) notices.Post(PlayerNotices.ProgressNotKept);
        // A play the last run ended before its prize was paid is paid now (or its stake given back), and told.
        foreach (var settled in plays.SettleLeftovers()) notices.Post(settled.Notice);
        foreach (var (id, count) in start.Items) items.SetCount(id, count);
    }

    /// <summary>
    /// Installs the game into the world of a replay: the same services as a run's, but every store in memory,
    /// filled from the replay's start, analytics dropped and the tracker's requests kept back, so that what the
    /// replayed level saves or reports goes nowhere. The settings are the defaults with the replay's own ad
    /// settings; the tracker is set up as the run's was (it draws the run's numbers when it reports).
    /// </summary>
    public static void InstallReplay(World world, ReplayStart start)
    {
        ArgumentNullException.ThrowIfNull(start);
        var settings = ReleaseSettings.Defaults with
        {
            AdVideoSeconds = start.Ads.VideoSeconds,
            AdPlacementsNeverReady = start.Ads.NeverReady,
            AdTestMode = start.Ads.TestMode,
        };
        var items = new MemoryItemStore();
        foreach (var (id, count) in start.Items) items.SetCount(id, count);
        InstallServices(world, settings, items, new MemoryTimerStore(), new MemoryGameServiceStore(), new MemoryPendingPlayStore(), new UnsentAnalyticsEvents(),
            new MemoryPlayRecords(), start.TrackerLive ? ReplayTrackerEndpoint : "");
        if (start.TrackerLive) world.Services.Require<ITrackerEvents>().Settings("", ReplayTrackerHost);
        LevelRunRecorder.Install(world, records: false);
    }

    /// <summary>Where a replay's tracker would report to: nowhere reachable (its world's web client keeps every request back anyway).</summary>
    private const string ReplayTrackerEndpoint = "http://replay.invalid";
    private const string ReplayTrackerHost = "replay.invalid";

    /// <summary>The services every world of the game has, over the stores it is given; returns its plays under way.</summary>
    private static PendingPlays InstallServices(World world, ReleaseSettings settings, IItemStore items, ITimerStore timers, IGameServiceStore gameStore,
        IPendingPlayStore pendingPlays, IAnalyticsEvents analytics, IPlayRecords records, string trackerEndpoint)
    {
        world.Services.Register(settings);
        // Sounds are made only where they are heard: not headless, not without a sound device.
        if (world.Audio.IsAudible) SoundBank.WarmUp();
        // The player's sound settings reach the mix every frame.
        SoundVolumes.Apply(world);
        world.AddFrameService(new SoundVolumes());
        world.Services.Register<IItemStore>(items);
        var plays = new PendingPlays(world.Prefs, items, pendingPlays, world.Log);
        world.Services.Register(plays);
        world.Services.Register<IPurchaseService>(new LocalStore(world, settings, items));
        world.Services.Register(new TimedRewards(world, settings, timers));
        world.Services.Register<IAdService>(new LocalAdService(world, settings));
        var gameIds = GPGSIds.From(settings, world.Log);
        world.Services.Register(gameIds);
        world.Services.Register<IGameService>(new LocalGameService(world, GameServiceCatalog.From(settings, gameIds, world.Log),
            gameStore, settings.GameServiceRefusesSignIn));
        GoogleAnalyticsHelper.Install(world, trackerEndpoint);
        world.Services.Register<IAnalyticsEvents>(analytics);
        world.Services.Register<IPlayRecords>(records);
        // The frame-time readout shows as it was left, and is saved whichever way it is switched.
        FrameTimePreference.Install(world);
        // Every button and switch of every screen clicks.
        world.Scenes.SceneLoaded += _ => SoundParts.BindClicks(world);
        PlayerNotices.Install(world);
        world.Services.GetOrAdd<DumpSections>()
            .Add(ItemsDump.SectionName, ItemsDump.Write)
            .Add(LevelMapDump.SectionName, LevelMapDump.Write)
            .Add(GameServiceDump.SectionName, GameServiceDump.Write)
            .Add(StatisticsDump.SectionName, StatisticsDump.Write)
            .Add(ReplayDump.SectionName, ReplayDump.Write);
        return plays;
    }
}
