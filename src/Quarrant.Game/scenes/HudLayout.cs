using System.Numerics;
using Quarrant.Engine.UI;

namespace Quarrant.Game.Scenes;

/// <summary>
/// Where the level screen's parts stand on the 540 x 960 screen (logical pixels, origin bottom-left): the
/// bars at the top, the item bar at the bottom, and between them the board area, which keeps a clear
/// margin from both. The board camera fits every board size into that area, and the pause cover, the
/// pre-start panel and the professor's question stay inside it, so nothing of the HUD is covered. The window
/// shows this screen letterboxed, so the layout holds for every shape of window.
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

    /// <summary>The board area: every block of every board size is drawn inside it.</summary>
    public static ScreenRect Board { get; } = new(
        SideMargin,
        ItemBarHeight + BoardMargin,
        ScreenWidth - 2f * SideMargin,
        HudBottomEdge - BoardMargin - (ItemBarHeight + BoardMargin));

    /// <summary>A point at an offset from the board area's centre, for controls anchored at the screen's bottom-left corner.</summary>
    public static Vector2 OnBoard(float dx, float dy) => Board.Center + new Vector2(dx, dy);
}
