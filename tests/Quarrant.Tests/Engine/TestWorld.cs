/*
 * Gives the engine tests a world they step by hand, and a behaviour that records its hooks. A test
 * builds a TestWorld, adds objects and then advances time with Frames or RunUntilRealtime, so
 * timing depends on the frame length passed and not on the machine.
 */
using Quarrant.Engine;
using Quarrant.Engine.Scenes;
using Quarrant.Engine.Services;

namespace Quarrant.Tests.Engine;

/// <summary>A world with hand-made scenes, stepped at 60 frames a second.</summary>
internal sealed class TestWorld
{
    public const float Dt = 1f / 60f;

    public TestWorld(Action<SceneRegistry>? scenes = null)
    {
        var registry = new SceneRegistry();
        // A scene with nothing in it, loaded below so that the world has a current scene before a
        // test adds objects.
        registry.Add("Empty", _ => { });
        scenes?.Invoke(registry);
        World = new World(registry, new WorldOptions { Log = Log });
        World.Scenes.LoadNow("Empty");
    }

    public World World { get; }
    public MemoryLog Log { get; } = new();

    public void Frames(int n, float dt = Dt)
    {
        for (var i = 0; i < n; i++) World.Frame(dt);
    }

    /// <summary>Steps until the real-time clock reaches <paramref name="seconds"/>.</summary>
    public void RunUntilRealtime(double seconds, float dt = Dt)
    {
        // The slack absorbs rounding in the summed clock. The guard ends the loop quietly after a
        // million frames if the clock never gets there.
        var guard = 0;
        while (World.Time.RealtimeAsDouble < seconds - 1e-9 && guard++ < 1_000_000) World.Frame(dt);
    }
}

/// <summary>A behaviour that runs what the test gives it, and writes down its hooks.</summary>
internal sealed class Probe : Behaviour
{
    public readonly List<string> Calls = new();
    public Action<Probe>? OnStart;
    /// <summary>
    /// Runs after the hook is written to Calls, so a callback already finds its own "Update" there.
    /// </summary>
    public Action<Probe>? OnUpdate;

    protected override void Awake() => Calls.Add("Awake");
    protected override void OnEnable() => Calls.Add("OnEnable");
    protected override void Start() { Calls.Add("Start"); OnStart?.Invoke(this); }
    protected override void Update() { Calls.Add("Update"); OnUpdate?.Invoke(this); }
    protected override void OnDisable() => Calls.Add("OnDisable");
    protected override void OnDestroy() => Calls.Add("OnDestroy");

    public int Pings;
    public void Ping() => Pings++;

    public GameObject? Target;
    public Transform? TargetTransform;
}
