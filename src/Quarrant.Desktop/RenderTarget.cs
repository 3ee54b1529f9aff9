using System.Numerics;
using Raylib_cs;

namespace Quarrant.Desktop;

/// <summary>
/// The off-screen picture the game is drawn into: the logical screen at a pixel scale that suits the
/// window. It is shown letterboxed in the window and is what a screenshot saves.
/// </summary>
internal sealed class RenderTarget : IDisposable
{
    private RenderTexture2D _texture;
    private bool _loaded;

    public RenderTarget(Vector2 logical) => Logical = logical;

    public Vector2 Logical { get; private set; }
    /// <summary>Target pixels per logical pixel.</summary>
    public float Scale { get; private set; }
    /// <summary>True once a frame has been drawn into the current target.</summary>
    public bool HasFrame { get; private set; }
    public int PixelWidth => _loaded ? _texture.Texture.Width : 0;
    public int PixelHeight => _loaded ? _texture.Texture.Height : 0;

    /// <summary>Makes sure the target is of this logical size (a new one is made at the next <see cref="EnsureScale"/>).</summary>
    public void EnsureLogical(Vector2 logical)
    {
        if (logical == Logical) return;
        Unload();
        Logical = logical;
    }

    /// <summary>Makes sure the target has this scale; a new one starts without a frame.</summary>
    public void EnsureScale(float scale)
    {
        if (_loaded && scale == Scale) return;
        Unload();
        var w = Math.Max(1, (int)MathF.Ceiling(Logical.X * scale));
        var h = Math.Max(1, (int)MathF.Ceiling(Logical.Y * scale));
        _texture = ColorTarget.Create(w, h);
        _loaded = true;
        Scale = scale;
        HasFrame = false;
        Raylib.SetTextureFilter(_texture.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_texture.Texture, TextureWrap.Clamp);
    }

    /// <summary>
    /// Starts drawing into the target in logical pixels (y down). Colours are premultiplied by alpha, so
    /// alpha adds up towards opaque as colour blends: translucent drawing over the opaque background
    /// leaves the picture opaque (the window and a screenshot see no holes).
    /// </summary>
    public void Begin()
    {
        Raylib.BeginTextureMode(_texture);
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.PushMatrix();
        Rlgl.Scalef(Scale, Scale, 1f);
    }

    /// <summary>
    /// Starts drawing into a part of the target: logical pixels of another screen, scaled by <paramref name="fit"/>
    /// and placed at <paramref name="offset"/> (logical pixels of this one, y down).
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

    /// <summary>Draws the picture into the window's letterbox (window coordinates).</summary>
    public void Present(Letterbox box)
    {
        if (!_loaded || box.IsEmpty) return;
        var t = _texture.Texture;
        // Render textures are stored bottom-up: a negative source height turns them the right way.
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(box.X, box.Y, box.Width, box.Height),
            Vector2.Zero, 0f, Color.White);
    }

    /// <summary>Saves the picture at the logical size as a PNG. Returns null on success, else what went wrong.</summary>
    public string? SavePng(string path)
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
            var w = (int)Logical.X;
            var h = (int)Logical.Y;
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
