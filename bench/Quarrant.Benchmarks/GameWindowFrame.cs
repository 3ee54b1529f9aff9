using Raylib_cs;
using Quarrant.Desktop;
using Quarrant.Engine;
using Quarrant.Engine.Services;

namespace Quarrant.Benchmarks;

/// <summary>The window host's drawing of one frame of a world: straight into the window, one texel to a pixel, then presented.</summary>
internal sealed class GameWindowFrame : IDisposable
{
    private readonly World _world;
    private readonly FontSet _fonts;
    private readonly WorldRenderer _renderer;

    public GameWindowFrame(World world)
    {
        _world = world;
        _fonts = FontSet.Load(new MemoryLog());
        _renderer = new WorldRenderer(new TextRenderer(_fonts), new MemoryLog());
    }

    public int Batches => _renderer.LastBatchCount;
    public int BakeCount => _renderer.Atlas.BakeCount;

    public void Present()
    {
        Raylib.BeginDrawing();
        _renderer.Render(_world, RaylibHost.WindowView(_world.ScreenSize), 0.0);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        _renderer.Dispose();
        _fonts.Dispose();
    }
}
