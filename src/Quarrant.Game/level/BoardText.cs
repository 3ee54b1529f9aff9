using System.Globalization;
using System.Text;
using Quarrant.Engine;

namespace Quarrant.Game.Level;

/// <summary>
/// A level's board as one line of text, to compare two boards at a glance: the top row first, rows parted by
/// "/", cells by spaces. A number block shows its value, the symbols "+" and "-", the mystery block "?", the
/// clone "=", a star "*", a clock "c", the professor "P" ("p" asleep), a cleared cell "_" and a missing one ".".
/// </summary>
public static class BoardText
{
    public static string Of(LevelController level)
    {
        var text = new StringBuilder(level.GridWidth * level.GridHeight * 3);
        for (var y = level.GridHeight - 1; y >= 0; y--)
        {
            if (y < level.GridHeight - 1) text.Append('/');
            for (var x = 0; x < level.GridWidth; x++)
            {
                if (x > 0) text.Append(' ');
                text.Append(Cell(level.BlockAt(x, y)));
            }
        }
        return text.ToString();
    }

    private static string Cell(GameObject? block)
    {
        if (block == null || block.IsDestroyed) return ".";
        if (BlockGrid.IsPlaceholder(block)) return "_";
        return block.Tag switch
        {
            BlockTags.Plus => "+",
            BlockTags.Minus => "-",
            BlockTags.Mystery => "?",
            BlockTags.Clone => "=",
            BlockTags.Star => "*",
            BlockTags.Clock => "c",
            BlockTags.Professor => "P",
            BlockTags.ProfessorSleeping => "p",
            _ => (block.GetComponent<BlockItem>()?.Value ?? 0).ToString(CultureInfo.InvariantCulture),
        };
    }
}
