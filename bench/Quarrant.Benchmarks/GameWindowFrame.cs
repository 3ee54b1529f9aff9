using System.Numerics;
using Raylib_cs;
using Quarrant.Desktop;
using Quarrant.Engine;
using Quarrant.Engine.Services;

namespace Quarrant.Benchmarks;

/// <summary>The window host's drawing of one frame of a world: into the off-screen target, then letterboxed into the window.</summary>
internal sealed class GameWindowFrame : IDisposable
{
    private readonly World _world;
    private readonly FontSet _fonts;
    private readonly RenderTarget _target;
    private readonly WorldRenderer _renderer;

    public GameWindowFrame(World world)
    {
        _world = world;
        _fonts = FontSet.Load(new MemoryLog());
        _target = new RenderTarget(world.ScreenSize);
        _renderer = new WorldRenderer(new TextRenderer(_fonts), new MemoryLog());
    }

    public int Batches => _renderer.LastBatchCount;
    public int BakeCount => _renderer.Atlas.BakeCount;

    public void Present()
    {
        var box = Letterbox.Fit(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), _world.ScreenSize);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        _target.EnsureScale(RaylibHost.RenderScaleFor(box));
        _renderer.Render(_world, _target, 0.0);
        _target.Present(box);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        _renderer.Dispose();
        _target.Dispose();
        _fonts.Dispose();
    }
}
