using System.Numerics;
using Raylib_cs;

namespace Quarrant.BareRaylib;

/// <summary>
/// The floor a frame is measured against: the picture of a started level (54 rounded blocks with a digit
/// each and a line of text) drawn with plain raylib calls into an off-screen target one texel to a window
/// pixel, then shown in the window. The blocks are drawn first and their digits after them, so the picture
/// takes two texture batches, as a raylib program that knows its drawing would. The board is laid out as
/// the game lays out its own on a screen of that shape: 960 logical pixels high, the portrait board between
/// the score and the items, the landscape one as tall as the screen under the top bar.
/// </summary>
public sealed class BarePicture : IDisposable
{
    public const int PortraitWidth = 540, PortraitHeight = 960;
    public const string FontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    public const int FontSize = 96;
    private const float LogicalHeight = 960f;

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
    private readonly Rectangle[] _blocks = new Rectangle[54];
    private readonly int[] _values = new int[54];
    private readonly Vector2[] _digitAt = new Vector2[54];
    private readonly float _digitSize, _lineSize;
    private readonly Vector2 _lineAt;

    /// <summary>A picture <paramref name="width"/> x <paramref name="height"/> pixels: the window's own size.</summary>
    public BarePicture(int width = PortraitWidth, int height = PortraitHeight)
    {
        Width = width;
        Height = height;
        _target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _font = File.Exists(FontPath) ? Raylib.LoadFontEx(FontPath, FontSize, null, 0) : Raylib.GetFontDefault();
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);

        // Pixels per logical pixel, and the logical screen's width (between 9:16 and 16:9, as the game's).
        var scale = height / LogicalHeight;
        var logicalWidth = Math.Clamp(LogicalHeight * width / height, 540f, 1707f);
        var landscape = logicalWidth >= 960f;
        var cell = (landscape ? 94f : 555f / 9f) * scale;
        var top = (landscape ? 85f : 200f) * scale;
        var left = (width - 6 * cell) / 2f;
        _digitSize = cell * 0.54f;
        for (var y = 0; y < 9; y++)
            for (var x = 0; x < 6; x++)
            {
                var i = y * 6 + x;
                var v = (x * 7 + y * 5) % 9;
                var r = new Rectangle(left + x * cell + cell * 0.05f, top + y * cell + cell * 0.05f, cell * 0.9f, cell * 0.9f);
                var m = Raylib.MeasureTextEx(_font, Digits[v], _digitSize, 0);
                _blocks[i] = r;
                _values[i] = v;
                _digitAt[i] = new Vector2(MathF.Round(r.X + (r.Width - m.X) / 2f), MathF.Round(r.Y + (r.Height - m.Y) / 2f));
            }
        _lineSize = 28f * scale;
        _lineAt = new Vector2(15f * scale, 75f * scale);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>One frame: the picture into the target, the target into the window.</summary>
    public void DrawFrame()
    {
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Background);
        for (var i = 0; i < _blocks.Length; i++) Raylib.DrawRectangleRounded(_blocks[i], 0.3f, 0, Colours[_values[i]]);
        for (var i = 0; i < _blocks.Length; i++) Raylib.DrawTextEx(_font, Digits[_values[i]], _digitAt[i], _digitSize, 0, Color.White);
        Raylib.DrawTextEx(_font, "Score: 0          Time Left: 88", _lineAt, _lineSize, 0, Color.White);
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        var t = _target.Texture;
        var w = Raylib.GetRenderWidth();
        var h = Raylib.GetRenderHeight();
        var s = MathF.Min(w / (float)t.Width, h / (float)t.Height);
        var dw = t.Width * s;
        var dh = t.Height * s;
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle((w - dw) / 2f, (h - dh) / 2f, dw, dh), Vector2.Zero, 0f, Color.White);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        Raylib.UnloadRenderTexture(_target);
        if (_font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(_font);
    }
}
