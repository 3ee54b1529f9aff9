using Quarrant.Game.Level;

namespace Quarrant.Tests.Hosting;

/// <summary>
/// Plays a started level in a headless run as an unhurried player would: whenever the board is at rest, the
/// best sum or difference on it (or a plus nudged into the middle when none can be used), with a pause of
/// <c>gap</c> seconds after every touch. Writes what it did as script lines at the run's real time, so the
/// same run can be played again by a script, in a window too, where frame times vary: the pauses leave the
/// board at rest at every touch there as well.
/// </summary>
internal static class PacedPlayer
{
    /// <summary>
    /// Plays until <paramref name="until"/> real seconds; returns the script lines it played. Each frame lasts
    /// <paramref name="steps"/>' next value (uneven, as a window's), or the run's own step.
    /// </summary>
    public static string Play(Headless h, double until, double gap = 0.6, Func<float>? steps = null)
    {
        var w = h.World;
        var step = h.Options.FixedStep;
        var script = new WrittenScript();
        void Step()
        {
            script.Feed(w, step);
            h.Session.Step(step);
            if (steps != null) step = steps();
        }
        void Wait(double seconds)
        {
            var end = w.Time.RealtimeAsDouble + seconds;
            while (w.Time.RealtimeAsDouble < end) Step();
        }
        void Do(string what) => script.Add(w, step, what);
        while (w.Time.RealtimeAsDouble < until)
        {
            var level = w.FindObjectOfType<MainLevel>();
            if (level is not { IsStarted: true, gameOver: false } || w.Tweens.IsAnyRunning || level.IsSelectionActive)
            {
                Step();
                continue;
            }
            var (symbol, neighbour) = LevelAutoplayer.BestCalculation(level);
            if (symbol is { } s && neighbour is { } n)
            {
                Do($"tap-world {s.x} {s.y}");
                Wait(gap / 2);
                Do($"tap-world {n.x} {n.y}");
                Wait(gap);
                continue;
            }
            if (LevelAutoplayer.FirstPlus(level) is { } p)
            {
                Do($"swipe-world {p.x} {p.y} {LevelAutoplayer.Inward(level, p)}");
                Wait(gap);
                continue;
            }
            Wait(gap / 2);
        }
        // A swipe begun just before the end is let go: no finger is left down.
        while (!script.AllPlayed) Step();
        return script.Text;
    }
}
