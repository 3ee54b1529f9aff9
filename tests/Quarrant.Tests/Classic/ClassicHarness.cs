using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Input;
using Quarrant.Engine.Storage;
using Quarrant.Engine.UI;
using Quarrant.Game.Level;
using Quarrant.Game.Progress;
using Quarrant.Hosting;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Classic;

/// <summary>
/// The real classic board scene in the headless host, with a fixed seed, driven by taps at cells. A board
/// can be laid out by hand from the scene's own templates.
/// </summary>
internal sealed class ClassicHarness : IDisposable
{
    /// <summary>Letters of the scene's six kinds, in template order.</summary>
    public const string Kinds = "RATESM";

    private readonly Headless _h;

    public ClassicHarness(int seed = 1, params (string key, PrefValue value)[] prefs)
    {
        _h = new Headless(new HostOptions
        {
            FirstScene = SceneNames.ClassicBoard,
            Seed = seed,
            Prefs = prefs.Select(p => new KeyValuePair<string, PrefValue>(p.key, p.value)).ToArray(),
        });
        Board = World.FindIncludingInactive("ClassicBoard")!.GetComponent<Main>()!;
    }

    public World World => _h.World;
    public Main Board { get; }
    public Quarrant.Engine.Services.MemoryLog Log => _h.Log;

    public void Frames(int n) => _h.Frames(n);
    public void RunFor(double seconds) => _h.RunUntilRealtime(World.Time.RealtimeAsDouble + seconds);
    public int FramesUntil(Func<bool> condition, int max = 600) => _h.FramesUntil(condition, max);

    public bool Moving => World.Tweens.IsAnyMoving;

    /// <summary>Waits until the board is at rest with no run left on it.</summary>
    public void Settle()
    {
        Frames(1);
        FramesUntil(() => !Moving && Board.FindMatch(Board._arrayOfShapes).Count == 0, 1200);
    }

    public Vector2 Screen(float x, float y) => World.MainCamera!.WorldToScreenPoint(new Vector3(x, y, 0));

    /// <summary>A tap on the cell (press and release), then one more frame.</summary>
    public void Tap(int x, int y)
    {
        var p = Screen(x, y);
        World.Input.QueuePointer(new PointerEvent(PointerAction.Down, p));
        World.Input.QueuePointer(new PointerEvent(PointerAction.Up, p));
        Frames(2);
    }

    public GameObject At(int x, int y) => Board.BlockAt(x, y)!;
    public string Kind(int x, int y) => KindOf(At(x, y));
    public string KindOf(GameObject block) => Kinds[Array.FindIndex(Board._listOfGems, t => t.Name + "(Clone)" == block.Name)].ToString();

    /// <summary>
    /// Lays the settled board out by hand, rows from the top, one letter of <see cref="Kinds"/> per cell.
    /// Call it while nothing moves.
    /// </summary>
    public void SetBoard(params string[] rowsTopFirst)
    {
        var h = rowsTopFirst.Length;
        var w = rowsTopFirst[0].Split(' ', StringSplitOptions.RemoveEmptyEntries).Length;
        Assert.Equal(Board.GridWidth, w);
        Assert.Equal(Board.GridHeight, h);
        foreach (var b in Board._arrayOfShapes) World.Destroy(b);
        for (var r = 0; r < h; r++)
        {
            var tokens = rowsTopFirst[r].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var y = h - 1 - r;
            for (var x = 0; x < w; x++)
                Board._arrayOfShapes[x, y] = World.Instantiate(Template(tokens[x]), new Vector3(x, y, -1));
        }
    }

    public GameObject Template(string letter) => Board._listOfGems[Kinds.IndexOf(letter, StringComparison.Ordinal)];

    /// <summary>Rows (top first) of a board in which no two neighbours are alike, with cells replaced by hand.</summary>
    public static string[] Pattern(params (int x, int y, char kind)[] replace)
    {
        const int w = 8, h = 8;
        var cells = new char[h][];
        for (var y = 0; y < h; y++)
            cells[h - 1 - y] = Enumerable.Range(0, w).Select(x => Kinds[(x + 2 * y) % Kinds.Length]).ToArray();
        foreach (var (x, y, kind) in replace) cells[h - 1 - y][x] = kind;
        return cells.Select(c => string.Join(' ', c)).ToArray();
    }

    public string? Text(string objectName) => World.FindIncludingInactive(objectName)?.GetComponent<Label>()?.text;

    public void Dispose() => _h.Dispose();
}
