using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Quarrant.Engine.Rendering;
using EngineColor = Quarrant.Engine.Rendering.Color;

namespace Quarrant.Desktop;

/// <summary>
/// Paints a sprite as a square picture with a transparent background, the way the game paints its blocks
/// (the same shape and text painters), for the program's icons. It paints at four times the size and
/// averages each 4 x 4 square down, so edges are smooth at the launcher's small sizes. Needs the window.
/// </summary>
internal static class IconPainter
{
    /// <summary>Each picture is painted at this many times its size and shrunk.</summary>
    public const int Supersample = 4;

    /// <summary>The sprite's picture, <paramref name="side"/> pixels square, as rows of straight-alpha RGBA from the top.</summary>
    public static byte[] Paint(FontSet fonts, Sprite sprite, int side)
    {
        if (side is < 1 or > 1024) throw new ArgumentOutOfRangeException(nameof(side), side, "Icons are 1 to 1024 pixels square.");
        var big = side * Supersample;
        var shapes = new ShapePainter(fonts) { ViewHeight = big };
        var text = new TextRenderer(fonts) { ViewHeight = big };
        var list = new DrawList();
        new SpritePainter(shapes, text).Paint(list, sprite, new Vector2(big / 2f, big / 2f), new Vector2(big, big), 0f, EngineColor.white, SpriteLook.Normal);

        var target = ColorTarget.Create(big, big);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            Rlgl.DisableBackfaceCulling();
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            // The captions' glyphs were rasterised for this picture just now.
            fonts.Flush();
            list.Draw(fonts.TextureId);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            return Shrink(ReadPixels(target.Texture), big, Supersample);
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    /// <summary>The texture's premultiplied pixels, rows from the top.</summary>
    private static unsafe byte[] ReadPixels(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // A texture drawn into is upside down to its image.
            Raylib.ImageFlipVertical(ref image);
            var bytes = new byte[image.Width * image.Height * 4];
            Marshal.Copy((nint)image.Data, bytes, 0, bytes.Length);
            return bytes;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Averages each <paramref name="factor"/>-square of premultiplied pixels into one straight-alpha pixel.</summary>
    internal static byte[] Shrink(byte[] premultiplied, int side, int factor)
    {
        var small = side / factor;
        var result = new byte[small * small * 4];
        for (var y = 0; y < small; y++)
            for (var x = 0; x < small; x++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (var dy = 0; dy < factor; dy++)
                    for (var dx = 0; dx < factor; dx++)
                    {
                        var i = (((y * factor) + dy) * side + (x * factor) + dx) * 4;
                        r += premultiplied[i];
                        g += premultiplied[i + 1];
                        b += premultiplied[i + 2];
                        a += premultiplied[i + 3];
                    }
                var o = (y * small + x) * 4;
                if (a == 0) continue;
                result[o] = (byte)Math.Min(255, (r * 255 + a / 2) / a);
                result[o + 1] = (byte)Math.Min(255, (g * 255 + a / 2) / a);
                result[o + 2] = (byte)Math.Min(255, (b * 255 + a / 2) / a);
                result[o + 3] = (byte)((a + factor * factor / 2) / (factor * factor));
            }
        return result;
    }

    /// <summary>Writes straight-alpha RGBA rows as a PNG file. Returns null, or what went wrong.</summary>
    public static unsafe string? SavePng(byte[] rgba, int side, string path)
    {
        fixed (byte* data = rgba)
        {
            var image = new Image { Data = data, Width = side, Height = side, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.ExportImage(image, path) ? null : $"could not write '{path}'";
        }
    }
}
