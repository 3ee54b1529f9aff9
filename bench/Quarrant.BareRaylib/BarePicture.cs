using System.Numerics;
using Raylib_cs;

namespace Quarrant.BareRaylib;

/// <summary>
/// The floor a level frame is measured against: the picture of a started level (54 rounded blocks with
/// a digit each and a line of text) drawn with plain raylib calls into an off-screen target of the size
/// the game uses for a 540 x 960 window (twice the logical size), then shown in the window.
/// </summary>
public sealed class BarePicture : IDisposable
{
    public const int LogicalWidth = 540, LogicalHeight = 960;
    /// <summary>Target pixels per logical pixel, as the game picks for a window of the logical size.</summary>
    public const int Scale = 2;
    public const string FontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    public const int FontSize = 96;

    private static readonly Color Background = new(0x17, 0x20, 0x2B, 255);
    private static readonly Color[] Colours =
    {
        new(0xD6, 0x45, 0x45, 255), new(0xE8, 0x81, 0x2A, 255), new(0xC9, 0xA2, 0x1A, 255),
        new(0x3E, 0x9E, 0x4A, 255), new(0x17, 0x99, 0x8F, 255), new(0x33, 0x84, 0xD6, 255),
        new(0x4F, 0x4F, 0xC4, 255), new(0x8E, 0x46, 0xC2, 255), new(0xCC, 0x3F, 0x8E, 255),
    };
    private static readonly string[] Digits = { "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    private readonly RenderTexture2D _target;
    private readonly Font _font;

    public BarePicture()
    {
        _target = Raylib.LoadRenderTexture(LogicalWidth * Scale, LogicalHeight * Scale);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _font = File.Exists(FontPath) ? Raylib.LoadFontEx(FontPath, FontSize, null, 0) : Raylib.GetFontDefault();
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
    }

    /// <summary>One frame: the picture into the target, the target into the window.</summary>
    public void DrawFrame()
    {
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Background);
        // The board of a level: 6 x 9 cells of about 62 logical pixels between the score bar and the items.
        const float cell = 555f / 9f * Scale;
        var left = (LogicalWidth * Scale - 6 * cell) / 2f;
        var top = 200f * Scale;
        for (var y = 0; y < 9; y++)
            for (var x = 0; x < 6; x++)
            {
                var v = (x * 7 + y * 5) % 9;
                var r = new Rectangle(left + x * cell + cell * 0.05f, top + y * cell + cell * 0.05f, cell * 0.9f, cell * 0.9f);
                Raylib.DrawRectangleRounded(r, 0.3f, 0, Colours[v]);
                var size = cell * 0.54f;
                var m = Raylib.MeasureTextEx(_font, Digits[v], size, 0);
                Raylib.DrawTextEx(_font, Digits[v], new Vector2(r.X + (r.Width - m.X) / 2f, r.Y + (r.Height - m.Y) / 2f), size, 0, Color.White);
            }
        Raylib.DrawTextEx(_font, "Score: 0          Time Left: 88", new Vector2(15 * Scale, 75 * Scale), 28 * Scale, 0, Color.White);
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        var t = _target.Texture;
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        var s = MathF.Min(w / (float)LogicalWidth, h / (float)LogicalHeight);
        var dw = LogicalWidth * s;
        var dh = LogicalHeight * s;
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle((w - dw) / 2f, (h - dh) / 2f, dw, dh), Vector2.Zero, 0f, Color.White);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        Raylib.UnloadRenderTexture(_target);
        if (_font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(_font);
    }
}
