namespace Quarrant.Desktop;

/// <summary>
/// Breaks a label's text into lines that fit its rectangle: "\n" always breaks, long lines wrap at
/// spaces, and best fit shrinks the type until the whole block fits. Measuring is handed in, so the
/// rules work the same for any font.
/// </summary>
public static class TextLayout
{
    /// <summary>Lines of text at a font size (the line height, in logical pixels).</summary>
    public sealed record Block(IReadOnlyList<string> Lines, float FontSize)
    {
        public float Height => Lines.Count * FontSize;
    }

    /// <summary>Smallest size best fit goes down to.</summary>
    public const float MinimumSize = 6f;
    private const float Slack = 0.5f;

    /// <param name="measure">Width of a line of text at a font size.</param>
    public static Block Fit(string text, float fontSize, float maxWidth, float maxHeight, bool bestFit, Func<string, float, float> measure)
    {
        text ??= "";
        if (!(fontSize > 0) || !float.IsFinite(fontSize)) fontSize = MinimumSize;
        var lines = Wrap(text, fontSize, maxWidth, measure);
        if (!bestFit) return new Block(lines, fontSize);
        var size = fontSize;
        while (!Fits(lines, size, maxWidth, maxHeight, measure) && size > MinimumSize)
        {
            size = MathF.Max(MinimumSize, size * 0.92f);
            lines = Wrap(text, size, maxWidth, measure);
        }
        return new Block(lines, size);
    }

    /// <summary>The text's lines at a size; a word wider than the width stays whole on its own line.</summary>
    public static List<string> Wrap(string text, float size, float maxWidth, Func<string, float, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            var words = paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) { lines.Add(""); continue; }
            var line = words[0];
            for (var i = 1; i < words.Length; i++)
            {
                var candidate = line + " " + words[i];
                if (measure(candidate, size) <= maxWidth + Slack) line = candidate;
                else
                {
                    lines.Add(line);
                    line = words[i];
                }
            }
            lines.Add(line);
        }
        return lines;
    }

    private static bool Fits(List<string> lines, float size, float maxWidth, float maxHeight, Func<string, float, float> measure)
    {
        if (lines.Count * size > maxHeight + Slack) return false;
        foreach (var l in lines)
            if (measure(l, size) > maxWidth + Slack) return false;
        return true;
    }
}
