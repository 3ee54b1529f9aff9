using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Input;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Storage;
using Quarrant.Engine.UI;
using Quarrant.Game.Level;
using Quarrant.Game.Progress;
using Quarrant.Game.Storage;
using Quarrant.Game.Tutorials;
using Quarrant.Hosting;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Level;

/// <summary>The two controllers of the level scene, which share the board and its rules.</summary>
public enum Leaf
{
    Story,
    Tutorial,
}

/// <summary>
/// The real level scene in the headless host, with a fixed seed, driven by touches at world points or at
/// screen controls. A board can be laid out by hand from the scene's own templates. It plays the story
/// level, or with <see cref="Leaf.Tutorial"/> the tutorial level, whose step script then stands aside
/// whenever a board is laid out by hand.
/// </summary>
internal sealed class LevelHarness : IDisposable
{
    private readonly Headless _h;

    public LevelHarness(int level = 4, bool endless = false, int seed = 1, IEnumerable<KeyValuePair<string, int>>? items = null,
        bool start = true, Leaf leaf = Leaf.Story, Quarrant.Engine.Audio.IAudioDevice? audio = null, (int width, int height)? window = null,
        params (string key, PrefValue value)[] prefs)
    {
        Leaf = leaf;
        Endless = endless;
        var all = new List<KeyValuePair<string, PrefValue>>
        {
            new(PrefKeys.TutorialMode, PrefValue.OfInt(leaf == Leaf.Tutorial ? 1 : 0)),
            new(PrefKeys.CurrentLevel, PrefValue.OfInt(level)),
            new(PrefKeys.EndlessMode, PrefValue.OfInt(endless ? 1 : 0)),
        };
        all.AddRange(prefs.Select(p => new KeyValuePair<string, PrefValue>(p.key, p.value)));
        _h = new Headless(new HostOptions
        {
            FirstScene = SceneNames.LevelScene,
            Seed = seed,
            Prefs = all,
            Items = (items ?? Array.Empty<KeyValuePair<string, int>>()).ToArray(),
            WindowWidth = window?.width ?? 540,
            WindowHeight = window?.height ?? 960,
            SizeGiven = window != null,
        }, audio: audio);
        Level = LevelController.ActiveOn(World.FindIncludingInactive("LevelController"))!;
        Assert.Equal(leaf == Leaf.Tutorial, Level is MainLevelTutorial);
        Frames(1);
        if (start) Start();
    }

    public World World => _h.World;
    /// <summary>The level controller that plays the scene.</summary>
    public LevelController Level { get; }
    public Leaf Leaf { get; }
    public bool Endless { get; }
    /// <summary>The tutorial's controller, when the harness plays it.</summary>
    public MainLevelTutorial? Tutorial => Level as MainLevelTutorial;
    /// <summary>True when the level's clock runs down every frame (a story level, not an endless run).</summary>
    public bool ClockRunsDown => Leaf == Leaf.Story && !Endless;
    /// <summary>The points label the level writes for some points.</summary>
    public string PointsLabel(float points) => Leaf == Leaf.Story && !Endless ? $"Points: {points}/{Level.Target}" : $"Points: {points}";
    public Quarrant.Engine.Services.MemoryLog Log => _h.Log;
    public IItemStore Items => _h.World.Services.Require<IItemStore>();
    public IPrefsStore Prefs => World.Prefs;
    public string DumpJson() => _h.Session.DumpJson();
    public SaveDatabase Save => _h.Session.Save;

    public void Frames(int n) => _h.Frames(n);
    public void RunFor(double seconds) => _h.RunUntilRealtime(World.Time.RealtimeAsDouble + seconds);
    public int FramesUntil(Func<bool> condition, int max = 600) => _h.FramesUntil(condition, max);

    public void Start()
    {
        // An endless run opens with an interstitial video; skip it as a player would.
        if (World.Find(Quarrant.Game.Ads.AdVideoPlayer.SkipButtonName) != null) Press(Quarrant.Game.Ads.AdVideoPlayer.SkipButtonName);
        Press("StartButton");
        FramesUntil(() => Level.IsStarted, 10);
        Frames(1);
    }

    /// <summary>Clicks a named screen control at its centre, as a player would.</summary>
    public void Press(string objectName)
    {
        var target = World.Find(objectName) ?? throw new InvalidOperationException($"No active object named {objectName}.");
        var c = target.GetComponent<RectTransform>()!.ScreenRect.Center;
        World.Input.QueuePointer(new PointerEvent(PointerAction.Down, c));
        World.Input.QueuePointer(new PointerEvent(PointerAction.Up, c));
        Frames(2);
    }

    public Vector2 Screen(float x, float y) => World.MainCamera!.WorldToScreenPoint(new Vector3(x, y, 0));

    /// <summary>A quick tap on the block drawn at a cell.</summary>
    public void Tap(int x, int y)
    {
        var p = Screen(x, y);
        World.Input.QueuePointer(new PointerEvent(PointerAction.Down, p));
        World.Input.QueuePointer(new PointerEvent(PointerAction.Up, p));
        Frames(2);
    }

    /// <summary>Presses at a cell, holds for some frames, and releases at an offset in screen pixels.</summary>
    public void Drag(int x, int y, Vector2 offsetPixels, int heldFrames = 2)
    {
        var p = Screen(x, y);
        World.Input.QueuePointer(new PointerEvent(PointerAction.Down, p));
        Frames(1);
        for (var i = 1; i < heldFrames; i++)
        {
            World.Input.QueuePointer(new PointerEvent(PointerAction.Move, p + offsetPixels * (i / (float)heldFrames)));
            Frames(1);
        }
        World.Input.QueuePointer(new PointerEvent(PointerAction.Up, p + offsetPixels));
        Frames(1);
    }

    /// <summary>Waits until no motion runs on the board.</summary>
    public void Settle() => FramesUntil(() => !World.Tweens.IsAnyRunning, 300);

    public GameObject? At(int x, int y) => Level.BlockAt(x, y);

    /// <summary>
    /// Lays the board out by hand, rows from the top: "1".."9" numbers, "+", "-", "=" clone, "*" star,
    /// "?" mystery, "c" clock, "P" professor. The kind counters are recounted as a re-index does.
    /// </summary>
    public void SetBoard(params string[] rowsTopFirst)
    {
        var h = rowsTopFirst.Length;
        var w = rowsTopFirst[0].Split(' ', StringSplitOptions.RemoveEmptyEntries).Length;
        if (Tutorial is { } tutorial)
        {
            // A board of one's own: no step is running, and the board takes the size it is given.
            tutorial.faseTutorial = "";
            tutorial._gridWidth = w;
            tutorial._gridHeight = h;
        }
        Assert.Equal(Level.GridWidth, w);
        Assert.Equal(Level.GridHeight, h);
        var cells = new GameObject?[w, h];
        foreach (var b in Level._arrayOfShapes) if (b != null) World.Destroy(b);
        for (var r = 0; r < h; r++)
        {
            var tokens = rowsTopFirst[r].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var y = h - 1 - r;
            for (var x = 0; x < w; x++)
            {
                var template = Template(tokens[x]);
                var block = World.Instantiate(template, new Vector3(x, y, -1));
                cells[x, y] = block;
            }
        }
        Level.ReloadArray(cells);
        Frames(1);
    }

    /// <summary>Replaces one cell's block with a new one from the scene's templates.</summary>
    public GameObject Put(int x, int y, string token)
    {
        var cells = (GameObject?[,])Level._arrayOfShapes.Clone();
        if (cells[x, y] is { } old) World.Destroy(old);
        var block = World.Instantiate(Template(token), new Vector3(x, y, -1));
        cells[x, y] = block;
        Level.ReloadArray(cells);
        return block;
    }

    /// <summary>Rows (top first) of a board of numbers in which no two neighbours are alike, with cells replaced by hand.</summary>
    public static string[] Pattern(int width, int height, params (int x, int y, string block)[] replace)
    {
        var cells = new string[height][];
        for (var y = 0; y < height; y++)
            cells[height - 1 - y] = Enumerable.Range(0, width).Select(x => ((y * 2 + x) % 9 + 1).ToString()).ToArray();
        foreach (var (x, y, block) in replace) cells[height - 1 - y][x] = block;
        return cells.Select(c => string.Join(' ', c)).ToArray();
    }

    public GameObject Template(string token)
    {
        var gems = Level._listOfGems;
        return gems[token switch
        {
            "+" => TemplateSlots.Plus,
            "-" => TemplateSlots.Minus,
            "=" => TemplateSlots.Clone,
            "*" => TemplateSlots.Star,
            "?" => TemplateSlots.Mystery,
            "c" => TemplateSlots.Clock,
            "P" => TemplateSlots.Professor,
            _ when int.TryParse(token, out var v) && v is >= 1 and <= 9 => TemplateSlots.Number(v),
            _ => throw new ArgumentException("Unknown block " + token),
        }];
    }

    public string? Text(string objectName) => World.FindIncludingInactive(objectName)?.GetComponent<Label>()?.text;
    public bool IsShown(string objectName) => World.Find(objectName) != null;
    public string? PanelText => Level.floatingTextPrefab!.GetComponentInChildren<Label>(true)!.text;
    public Color PanelColor => Level.floatingTextPrefab!.GetComponent<Image>()!.color;
    public string? ScoreMessage => Level.floatingScoreMessageText!.GetComponent<Label>()!.text;
    public string? FloatingMessage => Level.floatingMessageText!.GetComponent<Label>()!.text;

    public float Alpha(int x, int y) => At(x, y)!.GetComponent<SpriteRenderer>()!.material.color.a;

    public void Dispose() => _h.Dispose();
}
