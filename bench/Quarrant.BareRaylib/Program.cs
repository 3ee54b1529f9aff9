using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Quarrant.BareRaylib;

/// <summary>
/// A bare raylib program beside the game, for measuring the game against raylib's own floor.
/// <c>bare-raylib [--frames N] [--picture] [--hidden] [--size WxH]</c>: opens a window (540 x 960 unless
/// given), presents N frames (default 1) of a cleared screen, or of the level picture with --picture,
/// uncapped, and prints the time from the process's start to its first presented frame and the mean
/// frame time of the frames after the first second.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var frames = 1;
        var picture = false;
        var hidden = false;
        int width = BarePicture.PortraitWidth, height = BarePicture.PortraitHeight;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length:
                    frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--picture": picture = true; break;
                case "--hidden": hidden = true; break;
                case "--size" when i + 1 < args.Length:
                {
                    var parts = args[++i].Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out width) ||
                        !int.TryParse(parts[1], CultureInfo.InvariantCulture, out height) || width < 1 || height < 1)
                    {
                        Console.Error.WriteLine($"bare-raylib: --size wants WIDTHxHEIGHT, not '{args[i]}'");
                        return 2;
                    }
                    break;
                }
                default:
                    Console.Error.WriteLine($"bare-raylib: unknown argument '{args[i]}'");
                    return 2;
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (hidden ? ConfigFlags.HiddenWindow : 0));
        Raylib.InitWindow(width, height, "bare raylib");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.SetTargetFPS(0);
        var drawn = picture ? new BarePicture(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) : null;
        var clock = Stopwatch.StartNew();
        double sum = 0;
        var counted = 0;
        var last = clock.Elapsed.TotalMilliseconds;
        double? startMs = null;
        for (var f = 0; f < frames; f++)
        {
            if (drawn != null) drawn.DrawFrame();
            else
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                Raylib.EndDrawing();
            }
            // Measured as the game measures it: from the process's start to the first presented frame.
            startMs ??= (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            var now = clock.Elapsed.TotalMilliseconds;
            if (now > 1000) { sum += now - last; counted++; }
            last = now;
        }
        drawn?.Dispose();
        Raylib.CloseWindow();
        if (startMs is { } ms) Console.WriteLine($"start_ms {ms.ToString("F0", CultureInfo.InvariantCulture)}");
        if (counted > 0) Console.WriteLine($"frame_ms mean {(sum / counted).ToString("F3", CultureInfo.InvariantCulture)} frames {counted}");
        return 0;
    }
}
