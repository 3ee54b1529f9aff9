using System.Numerics;
using Raylib_cs;

namespace Quarrant.Desktop;

/// <summary>
/// The off-screen picture the game is drawn into: the whole window's view in logical pixels (the logical
/// screen and any bands of backdrop round it) at a pixel scale that suits the window. It is shown over the
/// whole window and is what a screenshot saves.
/// </summary>
internal sealed class RenderTarget : IDisposable
{
    private RenderTexture2D _texture;
    private bool _loaded;

    /// <summary>A picture of exactly the logical screen.</summary>
    public RenderTarget(Vector2 logical)
    {
        Screen = logical;
        Logical = logical;
    }

    /// <summary>The logical screen the game lays itself out in.</summary>
    public Vector2 Screen { get; private set; }
    /// <summary>The picture's size in logical pixels: the screen, and bands round it when the window is shaped beyond it.</summary>
    public Vector2 Logical { get; private set; }
    /// <summary>Where the screen's top-left corner is in the picture, in logical pixels (whole target pixels).</summary>
    public Vector2 Offset { get; private set; }
    /// <summary>Target pixels per logical pixel.</summary>
    public float Scale { get; private set; }
    /// <summary>True once a frame has been drawn into the current target.</summary>
    public bool HasFrame { get; private set; }
    public int PixelWidth => _loaded ? _texture.Texture.Width : 0;
    public int PixelHeight => _loaded ? _texture.Texture.Height : 0;

    /// <summary>Makes sure the target shows exactly this logical screen (a new one is made at the next <see cref="EnsureScale"/>).</summary>
    public void EnsureLogical(Vector2 logical) => EnsureView(logical, logical);

    /// <summary>Makes sure the target shows this screen within a picture of this size (a new one is made at the next <see cref="EnsureScale"/>).</summary>
    public void EnsureView(Vector2 screen, Vector2 view)
    {
        view = Vector2.Max(view, screen);
        if (screen == Screen && view == Logical) return;
        Unload();
        Screen = screen;
        Logical = view;
    }

    /// <summary>Makes sure the target has this scale; a new one starts without a frame.</summary>
    public void EnsureScale(float scale)
    {
        if (_loaded && scale == Scale) return;
        Unload();
        var w = Math.Max(1, (int)MathF.Ceiling(Logical.X * scale - 0.01f));
        var h = Math.Max(1, (int)MathF.Ceiling(Logical.Y * scale - 0.01f));
        _texture = ColorTarget.Create(w, h);
        _loaded = true;
        Scale = scale;
        HasFrame = false;
        // The screen sits in the middle on whole pixels, so what is placed on pixels stays on them.
        Offset = new Vector2(MathF.Floor(MathF.Max(0, w - Screen.X * scale) / 2f) / scale, MathF.Floor(MathF.Max(0, h - Screen.Y * scale) / 2f) / scale);
        Raylib.SetTextureFilter(_texture.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_texture.Texture, TextureWrap.Clamp);
    }

    /// <summary>
    /// Starts drawing into the target in logical screen pixels (y down, the screen's top-left corner at the
    /// origin). Colours are premultiplied by alpha, so alpha adds up towards opaque as colour blends:
    /// translucent drawing over the opaque background leaves the picture opaque (the window and a
    /// screenshot see no holes).
    /// </summary>
    public void Begin()
    {
        Raylib.BeginTextureMode(_texture);
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.PushMatrix();
        Rlgl.Scalef(Scale, Scale, 1f);
        if (Offset != Vector2.Zero) Rlgl.Translatef(Offset.X, Offset.Y, 0f);
    }

    /// <summary>
    /// Starts drawing into a part of the target: logical pixels of another screen, scaled by <paramref name="fit"/>
    /// and placed at <paramref name="offset"/> (logical pixels of this screen, y down).
    /// </summary>
    public void Begin(Vector2 offset, float fit)
    {
        Begin();
        Rlgl.Translatef(offset.X, offset.Y, 0f);
        Rlgl.Scalef(fit, fit, 1f);
    }

    public void End()
    {
        Rlgl.PopMatrix();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        HasFrame = true;
    }

    /// <summary>Draws the picture over the window: the screen into the letterbox, the bands round it (window coordinates).</summary>
    public void Present(Letterbox box)
    {
        if (!_loaded || box.IsEmpty) return;
        var t = _texture.Texture;
        // The picture's pixels as window coordinates: its screen lands on the letterbox.
        var s = box.Scale / Scale;
        var x = box.X - Offset.X * box.Scale;
        var y = box.Y - Offset.Y * box.Scale;
        // Render textures are stored bottom-up: a negative source height turns them the right way.
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(x, y, t.Width * s, t.Height * s),
            Vector2.Zero, 0f, Color.White);
    }

    /// <summary>
    /// Saves the picture as a PNG of <paramref name="width"/> x <paramref name="height"/> pixels (the window's
    /// size; by default the picture's logical size). Returns null on success, else what went wrong.
    /// </summary>
    public string? SavePng(string path, int width = 0, int height = 0)
    {
        if (!_loaded) return "nothing was drawn";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        var image = Raylib.LoadImageFromTexture(_texture.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            var w = width > 0 ? width : (int)MathF.Round(Logical.X);
            var h = height > 0 ? height : (int)MathF.Round(Logical.Y);
            if (image.Width != w || image.Height != h) Raylib.ImageResize(ref image, w, h);
            return Raylib.ExportImage(image, path) ? null : "the image could not be written";
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void Unload()
    {
        if (!_loaded) return;
        Raylib.UnloadRenderTexture(_texture);
        _loaded = false;
    }

    public void Dispose() => Unload();
}
