using System.Numerics;
using Quarrant.Engine.UI;

namespace Quarrant.Desktop;

/// <summary>
/// The picture a frame is drawn into, one texel to each of its pixels: its size in pixels, the pixels
/// each logical pixel takes, and where the logical screen's top-left corner sits in it (on whole
/// pixels, so what is placed on pixels stays there). The screen is as large as fits and centred; the
/// rest of a picture shaped beyond it shows the scene's backdrop.
/// </summary>
public readonly record struct FrameView(int PixelWidth, int PixelHeight, float Scale, float OffsetX, float OffsetY, Vector2 Screen)
{
    public bool IsEmpty => PixelWidth <= 0 || PixelHeight <= 0 || !(Scale > 0);

    /// <summary>A picture of <paramref name="pixelWidth"/> x <paramref name="pixelHeight"/> pixels showing the logical screen.</summary>
    public static FrameView Fit(int pixelWidth, int pixelHeight, Vector2 screen)
    {
        var box = Letterbox.Fit(new Vector2(pixelWidth, pixelHeight), screen);
        if (box.IsEmpty) return new FrameView(Math.Max(0, pixelWidth), Math.Max(0, pixelHeight), 0f, 0f, 0f, screen);
        return new FrameView(pixelWidth, pixelHeight, box.Scale, MathF.Round(box.X), MathF.Round(box.Y), screen);
    }

    /// <summary>The whole picture in logical screen points (y up from the screen's bottom-left corner): the screen and any bands round it.</summary>
    public ScreenRect Logical
    {
        get
        {
            if (IsEmpty) return new ScreenRect(0, 0, Screen.X, Screen.Y);
            var x = -OffsetX / Scale;
            var top = -OffsetY / Scale;
            var w = PixelWidth / Scale;
            var h = PixelHeight / Scale;
            return new ScreenRect(x, Screen.Y - (top + h), w, h);
        }
    }
}
