using Quarrant.Engine.Services;
using Quarrant.Game.Storage;
using Quarrant.Hosting;

namespace Quarrant.Tests.Hosting;

/// <summary>Runs the real game in the headless host with its own data directory.</summary>
internal sealed class Headless : IDisposable
{
    /// <param name="audio">The sound device (by default one that plays nothing and counts).</param>
    /// <param name="settings">The release settings of the run, as an object written to its settings file.</param>
    public Headless(HostOptions? options = null, string? script = null, object? settings = null, Quarrant.Engine.Audio.IAudioDevice? audio = null)
    {
        Dir = Directory.CreateTempSubdirectory("quarrant-test-").FullName;
        options ??= new HostOptions();
        if (script != null)
        {
            var path = Path.Combine(Dir, "input.txt");
            File.WriteAllText(path, script);
            options = options with { InputFile = path };
        }
        if (options.SettingsFile == null)
        {
            // Never pick up the settings of the machine the tests run on.
            var path = Path.Combine(Dir, "settings.json");
            File.WriteAllText(path, settings == null ? "{}" : System.Text.Json.JsonSerializer.Serialize(settings));
            options = options with { SettingsFile = path };
        }
        Options = options with { DataDir = options.DataDir ?? Path.Combine(Dir, "data"), Seed = options.Seed ?? 1, Headless = true };
        Session = HeadlessHost.StartSession(Options, Log, audio);
    }

    public string Dir { get; }
    public HostOptions Options { get; }
    public GameSession Session { get; }
    public MemoryLog Log { get; } = new();
    public Quarrant.Engine.World World => Session.World;
    /// <summary>The run's item store.</summary>
    public IItemStore Items => World.Services.Require<IItemStore>();

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Session.Step(Options.FixedStep);
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public int FramesUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Session.Step(Options.FixedStep);
        }
        Assert.Fail($"Condition not reached in {maxFrames} frames (scene '{World.Scenes.ActiveSceneName}').");
        return -1;
    }

    /// <summary>Clicks a named screen control at its centre, as a player would, and lets two frames pass.</summary>
    public void Press(string objectName)
    {
        var target = World.Find(objectName) ?? throw new InvalidOperationException($"No active object named {objectName} in '{World.Scenes.ActiveSceneName}'.");
        var centre = target.GetComponent<Quarrant.Engine.UI.RectTransform>()!.ScreenRect.Center;
        World.Input.QueuePointer(new Quarrant.Engine.Input.PointerEvent(Quarrant.Engine.Input.PointerAction.Down, centre));
        World.Input.QueuePointer(new Quarrant.Engine.Input.PointerEvent(Quarrant.Engine.Input.PointerAction.Up, centre));
        Frames(2);
    }

    /// <summary>Steps until the named scene is the active one and has run a frame.</summary>
    public void WaitForScene(string sceneName, int maxFrames = 600)
    {
        FramesUntil(() => World.Scenes.ActiveSceneName == sceneName, maxFrames);
        Frames(1);
    }

    public void RunUntilRealtime(double seconds)
    {
        while (World.Time.RealtimeAsDouble < seconds - 1e-9) Session.Step(Options.FixedStep);
    }

    public void Dispose()
    {
        Session.Dispose();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
