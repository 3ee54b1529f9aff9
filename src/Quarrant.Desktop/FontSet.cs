using Raylib_cs;
using Quarrant.Engine.Services;

namespace Quarrant.Desktop;

/// <summary>The regular and bold faces the window draws with. Without a bold face, bold is drawn twice, a hair apart.</summary>
internal sealed class FontSet : IDisposable
{
    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;

    private FontSet(Font regular, bool ownsRegular, Font? bold, bool ownsBold, bool builtIn)
    {
        Regular = regular;
        _ownsRegular = ownsRegular;
        Bold = bold;
        _ownsBold = ownsBold;
        IsBuiltIn = builtIn;
    }

    public Font Regular { get; }
    public Font? Bold { get; }
    /// <summary>Raylib's small pixel font: the last resort.</summary>
    public bool IsBuiltIn { get; }

    /// <summary>Space between letters at a size: TrueType faces space themselves, the built-in font needs help.</summary>
    public float Spacing(float size) => IsBuiltIn ? size / 10f : 0f;

    public static FontSet Load(ILog log)
    {
        var regularPath = FontLoader.FindRegular();
        var regular = FontLoader.Load(regularPath, log);
        if (regular == null)
        {
            log.Line("No TrueType font found (install fonts-dejavu-core); using the built-in font.");
            return new FontSet(Raylib.GetFontDefault(), false, null, false, true);
        }
        var bold = FontLoader.Load(FontLoader.FindBold(), log);
        return new FontSet(regular.Value, true, bold, bold != null, false);
    }

    public void Dispose()
    {
        if (_ownsRegular) Raylib.UnloadFont(Regular);
        if (_ownsBold && Bold is { } b) Raylib.UnloadFont(b);
    }
}
