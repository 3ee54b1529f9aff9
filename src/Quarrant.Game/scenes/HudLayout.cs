using System.Numerics;
using Quarrant.Engine.UI;

namespace Quarrant.Game.Scenes;

/// <summary>
/// Where the level screen's parts stand (logical pixels, origin bottom-left). On a portrait screen, as the
/// constants give them on the 540 x 960 screen and centred on a wider one: the bars at the top, the item
/// bar at the bottom, and between them the board area, which keeps a clear margin from both. On a
/// landscape screen (<see cref="IsLandscape"/>): the top bar across the top, the score, the instruction and
/// the messages in a column left of the board, the item bar in a column right of it, and the board area
/// between them as tall as the screen allows. The board camera fits every board size into the board area,
/// and the pause cover, the pre-start panel, the professor's question and the leave dialog keep inside it,
/// so nothing of the HUD is covered.
/// </summary>
public static class HudLayout
{
    public const float ScreenWidth = 540f;
    public const float ScreenHeight = 960f;

    public const float TopBarHeight = 68f;
    /// <summary>The score bar's centre, below the top of the screen.</summary>
    public const float ScoreBarCentreFromTop = 112f;
    public const float ScoreBarHeight = 84f;
    /// <summary>The instruction line (and the floating panel in its place), below the top of the screen.</summary>
    public const float InfoLineCentreFromTop = 180f;
    public const float InfoLineHeight = 52f;

    public const float ItemBarHeight = 160f;

    /// <summary>Clear space between the board area and the bars above and below it.</summary>
    public const float BoardMargin = 18f;
    public const float SideMargin = 16f;

    /// <summary>Top edge of the HUD's upper part (the bottom of the instruction line), from the bottom of the screen.</summary>
    public const float HudBottomEdge = ScreenHeight - InfoLineCentreFromTop - InfoLineHeight / 2f;

    /// <summary>The board area of the 540 x 960 screen: every block of every board size is drawn inside it.</summary>
    public static ScreenRect Board { get; } = new(
        SideMargin,
        ItemBarHeight + BoardMargin,
        ScreenWidth - 2f * SideMargin,
        HudBottomEdge - BoardMargin - (ItemBarHeight + BoardMargin));

    /// <summary>A point at an offset from the board area's centre, for controls anchored at the screen's bottom-left corner.</summary>
    public static Vector2 OnBoard(float dx, float dy) => Board.Center + new Vector2(dx, dy);

    // ---------------------------------------------------------------- any shape of screen

    /// <summary>From this width on (a square window and wider) the HUD and the item bar stand beside the board.</summary>
    public const float LandscapeFromWidth = 960f;
    /// <summary>Narrowest and widest of the columns beside the board.</summary>
    public const float ColumnMinWidth = 190f, ColumnMaxWidth = 440f;
    /// <summary>The tallest board the levels deal (6 x 9) sets how wide the board area is made beside the columns.</summary>
    private const float TallestBoardAspect = 6f / 9f;

    public static bool IsLandscape(Vector2 screen) => screen.X >= LandscapeFromWidth - 0.5f;

    /// <summary>How far the portrait layout moves right on a portrait screen wider than 540, so its column stays centred.</summary>
    public static float PortraitShift(Vector2 screen) => MathF.Max(0f, (screen.X - ScreenWidth) / 2f);

    /// <summary>Height of the board area in landscape: everything under the top bar, less the margins.</summary>
    public static float LandscapeBoardHeight(Vector2 screen) => screen.Y - TopBarHeight - 2f * BoardMargin;

    /// <summary>Width of each column beside the board: what the tallest board leaves over, within bounds.</summary>
    public static float ColumnWidth(Vector2 screen)
    {
        var wanted = LandscapeBoardHeight(screen) * TallestBoardAspect;
        return Math.Clamp((screen.X - 2f * SideMargin - 2f * BoardMargin - wanted) / 2f, ColumnMinWidth, ColumnMaxWidth);
    }

    /// <summary>The board area on a screen of this shape.</summary>
    public static ScreenRect BoardOn(Vector2 screen)
    {
        if (!IsLandscape(screen)) return Board with { X = Board.X + PortraitShift(screen) };
        var inset = SideMargin + ColumnWidth(screen) + BoardMargin;
        return new ScreenRect(inset, BoardMargin, screen.X - 2f * inset, LandscapeBoardHeight(screen));
    }

    /// <summary>In landscape: the column left of the board (score, time, points, moves, target, the instruction and the messages).</summary>
    public static ScreenRect HudColumn(Vector2 screen) =>
        new(SideMargin, BoardMargin, ColumnWidth(screen), LandscapeBoardHeight(screen));

    /// <summary>In landscape: the column right of the board (the item bar).</summary>
    public static ScreenRect ItemColumn(Vector2 screen)
    {
        var w = ColumnWidth(screen);
        return new ScreenRect(screen.X - SideMargin - w, BoardMargin, w, LandscapeBoardHeight(screen));
    }
}
