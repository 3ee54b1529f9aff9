using System.Reflection;
using System.Text.Json;
using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;
using Quarrant.Game;
using Quarrant.Game.Ads;
using Quarrant.Game.Platform;
using Quarrant.Game.Services;

namespace Quarrant.Hosting;

/// <summary>
/// One run of the game, shared by the window and the headless host: the save data, the world with its
/// services, the first scene, the input script and the dump. Hosts call <see cref="Step"/> once a frame.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly SaveDatabase _db;
    private readonly InputScriptPlayer? _script;
    private readonly HttpWebClient? _http;
    private readonly List<(string name, WorldDump.Section write)> _sections = new();

    private GameSession(HostOptions options, World world, SaveDatabase db, InputScriptPlayer? script, HttpWebClient? http, int seed)
    {
        Options = options;
        World = world;
        _db = db;
        _script = script;
        _http = http;
        Seed = seed;
    }

    public HostOptions Options { get; }
    public World World { get; }
    public int Seed { get; }
    public IItemStore Items => World.Services.Require<IItemStore>();
    public bool IsQuitRequested => World.Application.IsQuitRequested;
    public bool ScriptFinished => _script?.IsFinished ?? true;

    public static string ApplicationVersion =>
        typeof(GameSession).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(GameSession).Assembly.GetName().Version?.ToString() ?? "0.0.0";

    /// <summary>
    /// Opens the save data, builds the world and loads the first scene. Input-script mistakes throw
    /// <see cref="OptionsError"/> before anything is written.
    /// </summary>
    public static GameSession Start(HostOptions options, ILog? log = null, IAudioDevice? audio = null, bool windowed = false)
    {
        log ??= new ConsoleLog();
        var script = options.InputFile != null ? new InputScriptPlayer(InputScript.Load(options.InputFile)) : null;
        var scenes = QuarrantGame.CreateScenes();
        if (!scenes.Contains(options.FirstScene))
            throw new OptionsError($"--scene '{options.FirstScene}': there is no scene of that name. Scenes: {string.Join(", ", scenes.Names.Select(n => "\"" + n + "\""))}.");

        var dataDir = DataDirectory.Resolve(options.DataDir, QuarrantGame.FolderName);
        var db = SaveDatabase.Open(dataDir, log);
        var prefs = new SqlitePrefsStore(db);
        foreach (var (key, value) in options.Prefs)
        {
            switch (value.Type)
            {
                case PrefType.Int: prefs.SetInt(key, value.IntValue); break;
                case PrefType.Float: prefs.SetFloat(key, value.FloatValue); break;
                default: prefs.SetString(key, value.TextValue); break;
            }
        }

        var seed = options.Seed ?? Environment.TickCount;
        var http = new HttpWebClient(log);
        var world = new World(scenes, new WorldOptions
        {
            Prefs = prefs,
            Random = new SeededRandom(seed),
            // Headless runs keep the world's simulated clock, so they replay alike.
            Clock = windowed ? new SystemClock() : null,
            Network = options.Network is { } forced ? new FixedReachability(forced) : windowed ? new MachineReachability() : new FixedReachability(NetworkReachability.NotReachable),
            Application = new BasicApplication(ApplicationVersion),
            Web = http,
            Log = log,
            Audio = audio ?? new SilentAudioDevice(),
        });
        QuarrantGame.Install(world, SettingsFile.Load(options.SettingsFile, log), db, dataDir);
        var items = world.Services.Require<IItemStore>();
        foreach (var (id, count) in options.Items) items.SetCount(id, count);

        var session = new GameSession(options, world, db, script, http, seed);
        session.AddDumpSection("items", (w, wd) =>
        {
            w.WriteStartObject();
            foreach (var (id, count) in wd.Services.Require<IItemStore>().Snapshot()) w.WriteNumber(id, count);
            w.WriteEndObject();
        });
        session.AddDumpSection(GameServiceDump.SectionName, GameServiceDump.Write);
        world.Scenes.LoadNow(options.FirstScene);
        return session;
    }

    public void AddDumpSection(string name, WorldDump.Section write) => _sections.Add((name, write));

    /// <summary>Runs one frame of <paramref name="dt"/> real seconds, first handing over the script's due events.</summary>
    public void Step(float dt)
    {
        _script?.Feed(World, World.Time.RealtimeAsDouble + dt);
        World.Frame(dt);
    }

    public string DumpJson() => WorldDump.ToJson(World, Seed, _sections);

    /// <summary>Writes the dump if one was asked for. Failures are reported, never thrown.</summary>
    public bool WriteDump()
    {
        if (Options.DumpFile == null) return true;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(Options.DumpFile));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(Options.DumpFile, DumpJson());
            return true;
        }
        catch (Exception e)
        {
            World.Log.Error($"Could not write the dump to '{Options.DumpFile}': {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        _http?.Drain(TimeSpan.FromSeconds(2));
        _http?.Dispose();
        _db.Dispose();
    }
}
