using Raylib_cs;

namespace Quarrant.Desktop;

/// <summary>
/// An off-screen picture a frame can be drawn into instead of the window, pixel for pixel as the window
/// would show it (a screenshot, a test's frame), and saved as a PNG.
/// </summary>
internal sealed class RenderTarget : IDisposable
{
    private RenderTexture2D _texture;
    private bool _loaded;

    public int PixelWidth => _loaded ? _texture.Texture.Width : 0;
    public int PixelHeight => _loaded ? _texture.Texture.Height : 0;
    /// <summary>True once a frame has been drawn into the current picture.</summary>
    public bool HasFrame { get; private set; }

    /// <summary>Makes sure the picture is this many pixels (a new one starts without a frame).</summary>
    public void EnsureSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (_loaded && width == PixelWidth && height == PixelHeight) return;
        Unload();
        _texture = ColorTarget.Create(width, height);
        _loaded = true;
        HasFrame = false;
        Raylib.SetTextureFilter(_texture.Texture, TextureFilter.Point);
        Raylib.SetTextureWrap(_texture.Texture, TextureWrap.Clamp);
    }

    /// <summary>Starts drawing into the picture, in its pixels with the origin at the top left.</summary>
    public void Begin()
    {
        if (!_loaded) EnsureSize(1, 1);
        Raylib.BeginTextureMode(_texture);
    }

    public void End()
    {
        Raylib.EndTextureMode();
        HasFrame = true;
    }

    /// <summary>Saves the picture as a PNG. Returns null on success, else what went wrong.</summary>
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
            // Render textures are stored bottom-up.
            Raylib.ImageFlipVertical(ref image);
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
