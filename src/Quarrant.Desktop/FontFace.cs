namespace Quarrant.Desktop;

/// <summary>
/// The metrics of one loaded face: which glyph a character has, where it goes and how far the pen moves.
/// Characters the face lacks are drawn as "?".
/// </summary>
internal sealed class FontFace
{
    private readonly Glyph[] _glyphs;
    private readonly Dictionary<int, int> _byCodepoint;
    private readonly int _fallback;
    private readonly int _fallbackCodepoint;

    public FontFace(int baseSize, bool builtIn, int[] codepoints, Glyph[] glyphs)
    {
        BaseSize = baseSize;
        IsBuiltIn = builtIn;
        _glyphs = glyphs;
        _byCodepoint = new Dictionary<int, int>(codepoints.Length);
        for (var i = 0; i < codepoints.Length; i++) _byCodepoint.TryAdd(codepoints[i], i);
        _fallback = _byCodepoint.TryGetValue('?', out var q) ? q : 0;
        _fallbackCodepoint = codepoints.Length > 0 ? codepoints[_fallback] : '?';
    }

    /// <summary>Pixel height the glyphs were rasterised at; text of another size is scaled from it.</summary>
    public int BaseSize { get; }
    /// <summary>Raylib's small pixel font: the last resort when the machine has no TrueType face.</summary>
    public bool IsBuiltIn { get; }

    /// <summary>Space between letters at a size: TrueType faces space themselves, the built-in font needs help.</summary>
    public float Spacing(float size) => IsBuiltIn ? size / 10f : 0f;

    public ref readonly Glyph this[int codepoint] =>
        ref _glyphs[_byCodepoint.TryGetValue(codepoint, out var i) ? i : _fallback];

    /// <summary>The character drawn for <paramref name="codepoint"/>: itself, or "?" when the face lacks it.</summary>
    public int Drawn(int codepoint) => _byCodepoint.ContainsKey(codepoint) ? codepoint : _fallbackCodepoint;

    /// <summary>Width of a line of text at a size (a line break ends the measurement).</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty || BaseSize <= 0) return 0f;
        var scale = size / BaseSize;
        var spacing = Spacing(size);
        var width = 0f;
        var count = 0;
        for (var i = 0; i < text.Length;)
        {
            var cp = NextCodepoint(text, ref i);
            if (cp == '\n') break;
            width += this[cp].Advance * scale;
            count++;
        }
        return count > 0 ? width + (count - 1) * spacing : 0f;
    }

    /// <summary>The codepoint at <paramref name="i"/> (a surrogate pair counts as one), moving past it.</summary>
    public static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        var c = text[i++];
        if (char.IsHighSurrogate(c) && i < text.Length && char.IsLowSurrogate(text[i])) return char.ConvertToUtf32(c, text[i++]);
        return c;
    }
}
