using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Quarrant.BareRaylib;
using Quarrant.Desktop;
using Quarrant.Hosting;

namespace Quarrant.Benchmarks;

/// <summary>
/// One presented window frame of a started level 15 on its full 6 x 9 board (540 x 960 window, drawn
/// straight into it one texel to a pixel, no frame cap), against a bare raylib program drawing the same
/// picture in the same kind of window: the Ratio column is the game's frame over raylib's floor.
/// Needs an X display; the benchmark starts Xvfb when there is none.
/// </summary>
[MemoryDiagnoser]
public class RenderFrameBenchmarks
{
    private string _dir = "";
    private GameSession? _session;
    private GameWindowFrame? _game;
    private BarePicture? _bare;

    [GlobalSetup(Target = nameof(GameLevelFrame))]
    public void SetupGame()
    {
        OpenWindow();
        _dir = Directory.CreateTempSubdirectory("quarrant-bench-render-").FullName;
        _session = LevelScene.Start(_dir);
        _game = new GameWindowFrame(_session.World);
        for (var i = 0; i < 10; i++) _game.Present();
    }

    [GlobalSetup(Target = nameof(BareRaylibFrame))]
    public void SetupBare()
    {
        OpenWindow();
        _bare = new BarePicture();
        for (var i = 0; i < 10; i++) _bare.DrawFrame();
    }

    private static void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(BarePicture.PortraitWidth, BarePicture.PortraitHeight, "render benchmark");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("Could not open a window (is DISPLAY set?).");
        Raylib.SetTargetFPS(0);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game?.Dispose();
        _bare?.Dispose();
        _session?.Dispose();
        Raylib.CloseWindow();
        if (_dir.Length > 0) try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true, Description = "bare raylib: the same picture")]
    public void BareRaylibFrame() => _bare!.DrawFrame();

    [Benchmark(Description = "game: level 15 frame (6 x 9)")]
    public void GameLevelFrame() => _game!.Present();
}
