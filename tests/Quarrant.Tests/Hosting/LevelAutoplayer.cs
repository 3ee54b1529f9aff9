using Quarrant.Game.Level;
using Quarrant.Game.Progress;
using Quarrant.Hosting;

namespace Quarrant.Tests.Hosting;

/// <summary>
/// Plays level 1 from a fresh start as a simple player would — Play on the menu, level 1 on the map, Start,
/// then the best sum or difference on the board whenever it is at rest, nudging a plus block into the
/// middle when none can be used — and writes what it did as an input script. Run with the same seed and
/// step, the script plays the same game again, headless or in the window.
/// </summary>
internal static class LevelAutoplayer
{
    public sealed record Game(int Seed, float Step, string Script, float Points, float Score, double EndsAt);

    public const string Navigation = "0.3 press StartButton\n1.0 press Level1Button\n2.0 press StartButton\n";

    /// <summary>The first seed from 1 up whose game wins level 1, with the script that plays it.</summary>
    public static Game FirstWin(float step, int maxSeed = 30)
    {
        for (var seed = 1; seed <= maxSeed; seed++)
        {
            var game = Play(seed, step);
            if (game.Points >= 25) return game;
        }
        throw new InvalidOperationException($"No seed up to {maxSeed} wins level 1.");
    }

    public static Game Play(int seed, float step)
    {
        using var h = new Headless(new HostOptions { Seed = seed, FixedStep = step }, Navigation);
        var w = h.World;
        var script = new WrittenScript(Navigation);
        void Step(int n)
        {
            for (var i = 0; i < n; i++)
            {
                script.Feed(w, step);
                h.Session.Step(step);
            }
        }
        void Do(string what) => script.Add(w, step, what);

        while (w.Time.RealtimeAsDouble < 2.5) Step(1);
        var level = w.FindObjectOfType<MainLevel>();
        if (level is not { IsStarted: true }) throw new InvalidOperationException("Level 1 did not start.");
        while (w.Scenes.ActiveSceneName == SceneNames.LevelScene && level.IsStarted && w.Time.RealtimeAsDouble < 55)
        {
            if (w.Tweens.IsAnyRunning || level.IsSelectionActive) { Step(1); continue; }
            var (symbol, neighbour) = BestCalculation(level);
            if (symbol is { } s && neighbour is { } n)
            {
                Do($"tap-world {s.x} {s.y}");
                Step(3);
                Do($"tap-world {n.x} {n.y}");
                Step(8);
                continue;
            }
            if (FirstPlus(level) is { } p)
            {
                Do($"swipe-world {p.x} {p.y} {Inward(level, p)}");
                Step(8);
                continue;
            }
            Step(2);
        }
        while (w.Scenes.ActiveSceneName != SceneNames.LevelCompletedScene && w.Time.RealtimeAsDouble < 80) Step(1);
        return new Game(seed, step, script.Text, w.Prefs.GetFloat(PrefKeys.Points), w.Prefs.GetFloat(PrefKeys.Score), w.Time.RealtimeAsDouble);
    }

    private static bool IsOperand(MainLevel l, int x, int y) =>
        l.BlockAt(x, y)?.Tag is BlockTags.Number or BlockTags.Star or BlockTags.Mystery or BlockTags.Clone;

    private static int? Number(MainLevel l, int x, int y) =>
        l.BlockAt(x, y) is { Tag: BlockTags.Number } b ? b.GetComponent<BlockItem>()!.Value : null;

    /// <summary>The symbol and the neighbour to touch for the calculation worth most (a plus over special blocks counts 5).</summary>
    internal static ((int x, int y)? symbol, (int x, int y)? neighbour) BestCalculation(MainLevel l)
    {
        (int, int)? best = null, touch = null;
        var bestValue = 0;
        void Consider(int value, (int, int) symbol, (int, int) neighbour)
        {
            if (value <= bestValue) return;
            bestValue = value;
            best = symbol;
            touch = neighbour;
        }
        for (var x = 0; x < l.GridWidth; x++)
            for (var y = 0; y < l.GridHeight; y++)
            {
                var tag = l.BlockAt(x, y)?.Tag;
                if (tag is not (BlockTags.Plus or BlockTags.Minus)) continue;
                var plus = tag == BlockTags.Plus;
                var row = x > 0 && x < l.GridWidth - 1;
                var column = y > 0 && y < l.GridHeight - 1;
                // Along a row: the block on the left minus (or plus) the one on the right; down a column: above, then below.
                if (row && plus && IsOperand(l, x - 1, y) && IsOperand(l, x + 1, y)) Consider(5, (x, y), (x - 1, y));
                if (column && plus && IsOperand(l, x, y + 1) && IsOperand(l, x, y - 1)) Consider(5, (x, y), (x, y + 1));
                if (row && Number(l, x - 1, y) is { } a && Number(l, x + 1, y) is { } b) Consider(plus ? a + b : a - b, (x, y), (x - 1, y));
                if (column && Number(l, x, y + 1) is { } c && Number(l, x, y - 1) is { } d) Consider(plus ? c + d : c - d, (x, y), (x, y + 1));
            }
        return (best, touch);
    }

    /// <summary>Which way to push a block at <paramref name="p"/> to move it off the board's edge, toward the middle.</summary>
    internal static string Inward(MainLevel l, (int x, int y) p) =>
        p.x == 0 ? "right" : p.x == l.GridWidth - 1 ? "left" : p.y == 0 ? "up" : "down";

    internal static (int x, int y)? FirstPlus(MainLevel l)
    {
        for (var x = 0; x < l.GridWidth; x++)
            for (var y = 0; y < l.GridHeight; y++)
                if (l.BlockAt(x, y)?.Tag == BlockTags.Plus) return (x, y);
        return null;
    }
}
