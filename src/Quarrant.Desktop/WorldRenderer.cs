using System.Numerics;
using Raylib_cs;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Services;
using Quarrant.Engine.UI;
using EngineColor = Quarrant.Engine.Rendering.Color;
using Shape = Quarrant.Engine.Rendering.Shape;
using Image = Quarrant.Engine.UI.Image;

namespace Quarrant.Desktop;

/// <summary>
/// Draws one frame of a world, one texel to each pixel of the picture: the main camera's background,
/// the world's sprites, then the screen controls over them. A frame goes in four steps: one walk over
/// the world yields what it draws (<see cref="FrameWalk"/>); the sprites it shows are looked up in the
/// sprite cache, and those shown for the first time baked; the commands become quads in a draw list
/// (sprites as quads of their bakes, shapes and text as quads of the font texture); the list goes to the
/// picture in as few batches as overlaps allow, opaque insides without blending and nothing that is
/// wholly hidden. While nothing changes on screen, a frame lays out no text, builds no geometry and
/// allocates nothing.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    public static readonly EngineColor NoCameraBackground = new(0.16f, 0.16f, 0.16f);
    /// <summary>How much darker a control looks while it is held down.</summary>
    public const float PressedShade = 0.82f;

    private readonly DrawList _list = new();
    private readonly FrameWalk _walk = new();
    private readonly ShapePainter _shapes;
    private readonly TextRenderer _text;
    private readonly SpritePainter _painter;
    private readonly ControlPainter _controls;
    private readonly SpriteCache _cache;
    private readonly SceneryTiles _tiles = new();
    /// <summary>The first commands (scenery sprites) that this frame draws from the land's tiles.</summary>
    private int _tiled;
    private SpriteCache.Bake[] _bakes = new SpriteCache.Bake[256];
    private long _frame;
    private float _detail = 1f;
    private float _viewHeight = 960f;
    /// <summary>True while a frame is drawn (its bakes are in the sheet); false while warming up without a GL.</summary>
    private bool _drawing;
    /// <summary>The picture's whole area in logical screen points (y up): the screen, and any bands round it.</summary>
    private ScreenRect _view;

    public WorldRenderer(TextRenderer text, ILog? log = null)
    {
        _text = text;
        _shapes = new ShapePainter(text.Fonts);
        _painter = new SpritePainter(_shapes, _text);
        _controls = new ControlPainter(_shapes, _text);
        _cache = new SpriteCache(_painter, _shapes, log);
    }

    public SpriteAtlas Atlas => _cache.Atlas;
    /// <summary>Batches (texture or blending switches) of the last frame.</summary>
    public int LastBatchCount => _list.LastBatchCount;
    /// <summary>Items of the last frame left out because something opaque hid them.</summary>
    public int LastHiddenCount => _list.LastHiddenCount;
    /// <summary>
    /// When set, each frame counts how many times over its pixels are painted (<see cref="LastCoverage"/>),
    /// at a little cost: for tests and the benchmark.
    /// </summary>
    public bool MeasureCoverage { get; set; }
    /// <summary>The last measured frame's painted pixels over the picture's pixels.</summary>
    public double LastCoverage { get; private set; }
    /// <summary>Whether the standing land is drawn from tiles (else its sprites one by one, as any others).</summary>
    public bool SceneryTiles { get; set; } = true;
    /// <summary>
    /// Whether rectangles are cut round what later opaque boxes hide of them (on unless turned off, to
    /// compare a picture drawn without it).
    /// </summary>
    public bool CutsUnderCovers
    {
        get => _list.CutsUnderCovers;
        set => _list.CutsUnderCovers = value;
    }
    /// <summary>Tiles of the land baked since the start.</summary>
    public int TileBakeCount => _tiles.BakeCount;

    /// <param name="view">The picture: the window's back buffer, or <paramref name="into"/>.</param>
    /// <param name="realTime">Seconds of wall-clock time, for the text caret's blink.</param>
    /// <param name="overlay">Drawn over everything, e.g. the frame-time readout.</param>
    /// <param name="into">An off-screen picture of the view's size to draw into instead of the window.</param>
    public void Render(World world, FrameView view, double realTime, FrameTimeOverlay? overlay = null, RenderTarget? into = null)
    {
        if (view.IsEmpty) return;
        _frame++;
        _drawing = true;
        var beneath = world.ShownBeneath is { } b && !ReferenceEquals(b.World, world) ? b : null;
        if (beneath != null) RenderBeneath(world, beneath, view, realTime, into);
        Walk(world, view.Scale, view.Logical);
        // Baking draws into the sprite sheet and the tiles, so it happens before the frame's own picture is begun.
        _cache.Atlas.BakePending(_frame);
        PlaceScenery(view);
        _tiles.BakePending(_cache.Atlas, _shapes);
        Emit(world, realTime, overlay, view);
        if (MeasureCoverage) Measure();
        // Over a world shown beneath, this world's picture has no background of its own.
        Paint(view, into, beneath == null ? _walk.Camera?.BackgroundColor ?? NoCameraBackground : null);
        _drawing = false;
    }

    /// <summary>
    /// The world shown beneath another: the whole picture in the upper world's background, then the lower
    /// world's own screen fitted into its place, cut to it (its standing land drawn sprite by sprite).
    /// </summary>
    private void RenderBeneath(World top, BeneathView beneath, FrameView view, double realTime, RenderTarget? into)
    {
        var inner = beneath.World;
        var place = beneath.Fitted;
        var fit = inner.ScreenSize.X > 0 ? place.Width / inner.ScreenSize.X : 0f;
        into?.Begin();
        Raylib.ClearBackground((top.MainCamera?.BackgroundColor ?? NoCameraBackground).WithAlpha(1f).ToRaylib());
        into?.End();
        if (!(fit > 0) || !float.IsFinite(fit)) return;
        // The place's top-left corner in the picture's pixels, on a whole pixel.
        var x = MathF.Round(view.OffsetX + place.X * view.Scale);
        var y = MathF.Round(view.OffsetY + (top.ScreenSize.Y - (place.Y + place.Height)) * view.Scale);
        var innerView = new FrameView(view.PixelWidth, view.PixelHeight, view.Scale * fit, x, y, inner.ScreenSize);
        Walk(inner, innerView.Scale, new ScreenRect(0, 0, inner.ScreenSize.X, inner.ScreenSize.Y), beneath);
        _cache.Atlas.BakePending(_frame);
        _tiled = 0;
        Emit(inner, realTime, null, null);
        var cut = ((int)x, (int)y, (int)MathF.Round(place.Width * view.Scale), (int)MathF.Round(place.Height * view.Scale));
        Paint(innerView, into, _walk.Camera?.BackgroundColor ?? NoCameraBackground, cut);
    }

    /// <summary>
    /// The list into the picture (the window, or <paramref name="into"/>): cleared to <paramref name="background"/>
    /// first, if given, and cut to a box of its pixels, if given.
    /// </summary>
    private void Paint(FrameView view, RenderTarget? into, EngineColor? background, (int x, int y, int w, int h)? cut = null)
    {
        _text.Fonts.Flush();
        into?.Begin();
        if (cut is { } c)
        {
            // In the picture's own pixels, from its bottom as the GL counts them.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(c.x, view.PixelHeight - (c.y + c.h), c.w, c.h);
        }
        if (background is { } colour) Raylib.ClearBackground(colour.WithAlpha(1f).ToRaylib());
        Rlgl.DrawRenderBatchActive();
        // Logical pixels to the picture's pixels, the screen's corner on a whole pixel.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Translatef(view.OffsetX, view.OffsetY, 0f);
        Rlgl.Scalef(view.Scale, view.Scale, 1f);
        Rlgl.DisableBackfaceCulling();
        // Colours are premultiplied by alpha, so alpha adds up towards opaque as colour blends: translucent
        // drawing over the opaque background leaves the picture opaque.
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        _list.Draw(_text.Fonts.TextureId, _cache.Atlas.TextureId, _tiles.TextureId);
        Raylib.EndBlendMode();
        Rlgl.PopMatrix();
        if (cut != null)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }
        into?.End();
    }

    /// <summary>
    /// Goes through a frame of the world without drawing it: its text is laid out, its outlines are
    /// worked out, its new sprites are painted for baking and the code that does so is compiled, ready
    /// for the first real frame. Touches no GL, so it runs on a worker thread while the window opens
    /// (the fonts need not be uploaded yet).
    /// </summary>
    public void Warm(World world, float scale)
    {
        _frame++;
        Walk(world, scale, null);
        // The sprites it shows are placed and painted; only drawing them into the sheet waits for the GL.
        _cache.Atlas.PrepareBakes(_frame);
        _tiled = 0;
        Emit(world, 0.0, null, null);
        if (MeasureCoverage) Measure();
        _list.Clear();
    }

    /// <summary>How many times over the list paints the picture.</summary>
    private void Measure()
    {
        var v = _view;
        var pixels = (double)v.Width * v.Height * _detail * _detail;
        LastCoverage = _list.Coverage(v.X, _viewHeight - (v.Y + v.Height), v.X + v.Width, _viewHeight - v.Y, _detail) / Math.Max(1.0, pixels);
    }

    /// <summary>The walk, and the bake each sprite it found is shown from.</summary>
    private void Walk(World world, float scale, ScreenRect? picture, BeneathView? shownAs = null)
    {
        var generation = _text.Fonts.Sheet?.Generation;
        _text.Fonts.BeginFrame();
        if (_text.Fonts.Sheet?.Generation != generation) _cache.Atlas.ForgetPainting();
        var screen = world.ScreenSize;
        _view = picture ?? new ScreenRect(0, 0, screen.X, screen.Y);
        _viewHeight = _shapes.ViewHeight = _text.ViewHeight = screen.Y;
        _detail = _shapes.Detail = _text.Detail = scale;
        _list.Clear();
        _walk.Run(world, shownAs);
        if (_bakes.Length < _walk.Count) Array.Resize(ref _bakes, Math.Max(_walk.Count, _bakes.Length * 2));
        for (var i = 0; i < _walk.Count; i++)
        {
            ref readonly var c = ref _walk[i];
            _bakes[i] = c.Kind switch
            {
                FrameWalk.Kind.Sprite => _cache.Get(c.Renderer!, c.Renderer!.Sprite!, c.Scale * _detail, c.Renderer.material.color, SpriteLook.Normal, _frame),
                FrameWalk.Kind.Image when c.Graphic is Image { Sprite: { } sprite } image =>
                    _cache.Get(image, sprite, new Vector2(c.Rect.Width, c.Rect.Height) * _detail, ControlPainter.SpriteTint(image), c.Look, _frame),
                _ => default,
            };
        }
    }

    /// <summary>
    /// The scenery sprites that come first in the drawing order go to the land's tiles: the first sprite
    /// that is not scenery, is being scaled, tinted or faded (shown from an inexact bake) or is too large to
    /// bake ends them, so what is drawn over them stays over them. One that moves or turns stays in, and the
    /// tiles it reaches are baked again.
    /// </summary>
    private void PlaceScenery(FrameView view)
    {
        _tiled = 0;
        if (!SceneryTiles || _walk.Camera is not { } camera) return;
        // Where the world's origin lands in the picture: the land's pixels are counted from there.
        var o = camera.WorldToScreenPoint(Vector3.Zero);
        var ox = o.X * _detail + view.OffsetX;
        var oy = (_viewHeight - o.Y) * _detail + view.OffsetY;
        _tiles.Begin(_frame, view.PixelWidth, view.PixelHeight, (int)MathF.Round(ox), (int)MathF.Round(oy), camera.BackgroundColor);
        for (var i = 0; i < _walk.Count; i++)
        {
            ref readonly var c = ref _walk[i];
            if (c.Kind != FrameWalk.Kind.Sprite || !c.Renderer!.Scenery) break;
            ref readonly var bake = ref _bakes[i];
            if (bake.Visible && (bake.Entry is not { } entry || !bake.Exact)) break;
            _tiled = i + 1;
            if (!bake.Visible) continue;
            var e = bake.Entry!;
            var x = MathF.Round(c.Center.X * _detail + view.OffsetX - ox);
            var y = MathF.Round((_viewHeight - c.Center.Y) * _detail + view.OffsetY - oy);
            _tiles.Add(e, x, y, c.Scale.X * _detail / e.Scale.X, c.Scale.Y * _detail / e.Scale.Y, c.Rotation, bake.Alpha);
        }
    }

    /// <summary>The walk's commands as quads in the list, in drawing order (the land's tiles first).</summary>
    private void Emit(World world, double realTime, FrameTimeOverlay? overlay, FrameView? view)
    {
        var caretOn = realTime % 1.0 < 0.55;
        if (_tiled > 0 && view is { } v) _tiles.Emit(_list, v);
        for (var i = _tiled; i < _walk.Count; i++)
        {
            ref readonly var c = ref _walk[i];
            switch (c.Kind)
            {
                case FrameWalk.Kind.Sprite:
                {
                    var r = c.Renderer!;
                    DrawSprite(_bakes[i], r.Sprite!, c.Center, c.Scale, c.Rotation, r.material.color, SpriteLook.Normal);
                    break;
                }
                case FrameWalk.Kind.Image:
                {
                    var image = (Image)c.Graphic!;
                    var look = c.Look;
                    _controls.Image(_list, image, image.Sprite == null && image.Shape == Shape.Rectangle ? Bleed(c.Rect, world.ScreenSize) : c.Rect, look);
                    // A sprite inside an image is measured in the image's rectangle: a layer of size 1 fills it.
                    if (image.Sprite != null)
                        DrawSprite(_bakes[i], image.Sprite, c.Rect.Center, new Vector2(c.Rect.Width, c.Rect.Height), 0f, ControlPainter.SpriteTint(image), look);
                    break;
                }
                case FrameWalk.Kind.Label:
                    _controls.Label(_list, (Label)c.Graphic!, c.Rect, c.Field, caretOn);
                    break;
                case FrameWalk.Kind.BareField:
                    _controls.BareField(_list, c.Field!, c.Rect, caretOn);
                    break;
            }
        }
        _controls.FocusRing(_list, world, _walk.Controls);
        overlay?.Draw(_list, _text, _shapes, new Vector2(_view.X, _viewHeight - (_view.Y + _view.Height)));
    }

    /// <summary>
    /// One sprite: the quads of its bake's outline, one texel to a pixel at rest; a sprite too large to bake
    /// is painted layer by layer, as it was made.
    /// </summary>
    /// <param name="center">Logical screen point, y up.</param>
    /// <param name="scale">Logical pixels per sprite unit on each axis.</param>
    private void DrawSprite(in SpriteCache.Bake bake, Sprite sprite, Vector2 center, Vector2 scale, float rotation, EngineColor tint, SpriteLook look)
    {
        if (!bake.Visible) return;
        if (bake.Entry is not { } entry)
        {
            _painter.Paint(_list, sprite, center, scale, rotation, tint, look);
            return;
        }
        if (_drawing && !entry.Baked) return;
        var fx = scale.X * _detail / entry.Scale.X;
        var fy = scale.Y * _detail / entry.Scale.Y;
        // The centre in device pixels, y down; at rest texels land on whole pixels, as sharp as the layers themselves.
        var cx = center.X * _detail;
        var cy = (_viewHeight - center.Y) * _detail;
        if (bake.Exact && rotation == 0f)
        {
            cx = MathF.Round(cx);
            cy = MathF.Round(cy);
        }
        var (sin, cos) = rotation == 0f ? (0f, 1f) : MathF.SinCos(rotation * MathF.PI / 180f);
        SpriteQuads.Add(_list, _cache.Atlas, entry, cx, cy, fx, fy, sin, cos, bake.Alpha, 1f / _detail);
    }

    /// <summary>
    /// A plain rectangle that spans the screen from edge to edge (a backdrop, a cover, a bar across the top) goes on
    /// into the bands beside or above the screen of a window shaped beyond it, so they show the scene and not an
    /// empty border: one as wide as the screen reaches the bands beside it, and the band above (below) it too where
    /// it touches the screen's top (bottom) edge; one as tall as the screen reaches the bands above and below.
    /// </summary>
    private ScreenRect Bleed(ScreenRect rect, Vector2 screen)
    {
        const float edge = 0.5f;
        var v = _view;
        var across = rect.X <= edge && rect.X + rect.Width >= screen.X - edge;
        var down = rect.Y <= edge && rect.Y + rect.Height >= screen.Y - edge;
        if (v.Width > screen.X && across)
            rect = rect with { X = MathF.Min(rect.X, v.X), Width = MathF.Max(rect.X + rect.Width, v.X + v.Width) - MathF.Min(rect.X, v.X) };
        // Above and below the screen: what spans its whole width goes on past the top or bottom it touches, so a
        // backdrop fills the bands and a title or item bar reaches the window's edge instead of leaving a strip;
        // what spans its whole height goes on past both. Logical points are y up: the bottom edge is y = 0.
        if (v.Height > screen.Y && (across || down))
        {
            var bottom = rect.Y <= edge ? MathF.Min(rect.Y, v.Y) : rect.Y;
            var top = rect.Y + rect.Height >= screen.Y - edge ? MathF.Max(rect.Y + rect.Height, v.Y + v.Height) : rect.Y + rect.Height;
            rect = rect with { Y = bottom, Height = top - bottom };
        }
        return rect;
    }

    public void Dispose()
    {
        _cache.Dispose();
        _tiles.Dispose();
    }
}
