/*
 * Times the game's renderer against plain raylib calls and prints the medians. Run opens one
 * hidden window, then builds the level session and both drawers, which need that window's graphics
 * context. After a warm-up it alternates rounds of frames until the time is up, and Median reduces
 * each side's per-round means to one figure. Run never steps the session itself, so the game side
 * measures drawing, not simulation.
 */
using System.Diagnostics;
using Raylib_cs;
using Quarrant.BareRaylib;

namespace Quarrant.Benchmarks;

/// <summary>
/// The game's level frame and the bare raylib picture drawn in the same hidden window, in alternating
/// rounds, so both see the same machine load: prints the median frame time of each, their ratio and
/// the bytes the game's frame allocates. <c>dotnet run -c Release --project bench/Quarrant.Benchmarks -- frames [--seconds N]</c>
/// </summary>
public static class FrameComparison
{
    private const int FramesPerRound = 30;

    public static int Run(string[] args)
    {
        var seconds = 20.0;
        for (var i = 0; i < args.Length; i++)
            if (args[i] == "--seconds" && i + 1 < args.Length) seconds = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
        // Must come before InitWindow, because it may start a display server and set the DISPLAY
        // that the window opens on.
        BenchDisplay.Ensure();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(BarePicture.PortraitWidth, BarePicture.PortraitHeight, "frame comparison");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("Could not open a window (is DISPLAY set?)."); return 1; }
        // Zero lifts the frame cap; with one, EndDrawing would wait and both sides would measure
        // the cap.
        Raylib.SetTargetFPS(0);
        var dir = Directory.CreateTempSubdirectory("quarrant-bench-frames-").FullName;
        try
        {
            // These are disposed in reverse order on leaving the try block, so both drawers
            // release their graphics resources before the finally block closes the window.
            using var session = LevelScene.Start(dir);
            using var game = new GameWindowFrame(session.World);
            using var bare = new BarePicture();
            for (var i = 0; i < 60; i++) { game.Present(); bare.DrawFrame(); }

            var gameRounds = new List<double>();
            var bareRounds = new List<double>();
            long allocated = 0;
            long gameFrames = 0;
            var clock = Stopwatch.StartNew();
            // Checked only between rounds, so a started pair always finishes and both lists stay
            // the same length.
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                var t0 = clock.Elapsed.TotalMilliseconds;
                for (var i = 0; i < FramesPerRound; i++) bare.DrawFrame();
                var t1 = clock.Elapsed.TotalMilliseconds;
                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < FramesPerRound; i++) game.Present();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                gameFrames += FramesPerRound;
                var t2 = clock.Elapsed.TotalMilliseconds;
                // Each entry is a mean over the round: 60 ms for 30 frames is stored as 2 ms.
                bareRounds.Add((t1 - t0) / FramesPerRound);
                gameRounds.Add((t2 - t1) / FramesPerRound);
            }
            var g = Median(gameRounds);
            var b = Median(bareRounds);
            Console.WriteLine($"Level 15 frame, uncapped, {gameRounds.Count} alternating rounds of {FramesPerRound} frames (median of the rounds):");
            Console.WriteLine($"  bare raylib, the same picture  {b,7:F2} ms");
            Console.WriteLine($"  game                           {g,7:F2} ms   ({g / b:F2} x)");
            Console.WriteLine($"  game allocates {allocated / (double)gameFrames:F1} bytes a frame; {game.Batches} batches, {game.BakeCount} sprites baked");
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. An even count averages the middle two:
    /// 1, 2, 4, 9 gives 3.
    /// </summary>
    private static double Median(List<double> values)
    {
        var s = values.OrderBy(v => v).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
}
