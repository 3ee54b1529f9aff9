/*
 * Checks where the tutorial's instruction panel and its parts lie on screens from narrow portrait
 * to very wide landscape. The tests build a tutorial level in a window of a given size, read the
 * screen rectangles of named objects and compare them with one another, with the board and with
 * the HUD layout's column. One test covers fixed window sizes; the other resizes a running level
 * and expects the first layout back. Rectangles are measured from their lower left corner, with Y
 * growing upwards.
 */
using System.Numerics;
using Quarrant.Engine.UI;
using Quarrant.Game.Scenes;
using Quarrant.Tests.Level;

namespace Quarrant.Tests.Screens;

/// <summary>The tutorial's instruction panel: under the board on a portrait screen, in the column right of it on a landscape one.</summary>
public class TutorialPanelLayoutTests
{
    private static readonly string[] Texts = { "TutorialFaseText", "TutorialText", "TutorialText1", "TutorialText2" };
    private static readonly string[] Buttons = { "RestartButton", "NextButton" };

    /// <summary>
    /// Inactive objects are looked up too, so a hidden part can still be measured. A missing name
    /// throws here rather than passing unnoticed.
    /// </summary>
    private static ScreenRect Rect(LevelHarness h, string name) =>
        h.World.FindIncludingInactive(name)!.GetComponent<RectTransform>()!.ScreenRect;

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>
    /// Allows half a unit on each side, so rounding in the layout does not count as leaving the
    /// outer rectangle.
    /// </summary>
    private static bool Inside(ScreenRect inner, ScreenRect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f &&
        inner.X + inner.Width <= outer.X + outer.Width + 0.5f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.5f;

    /// <summary>The outer edges of the 3 x 3 board's blocks on the screen.</summary>
    private static ScreenRect Blocks(LevelHarness h)
    {
        // Block centres stand at 0, 1 and 2 on both axes and a block reaches 0.45 from its centre,
        // so the outer edges are -0.45 and 2.45.
        var topLeft = h.Screen(-0.45f, 2.45f);
        var bottomRight = h.Screen(2.45f, -0.45f);
        return new ScreenRect(topLeft.X, bottomRight.Y, bottomRight.X - topLeft.X, topLeft.Y - bottomRight.Y);
    }

    [Theory]
    [InlineData(540, 960)]    // portrait: under the board
    [InlineData(500, 1000)]   // narrower than 9:16
    [InlineData(800, 800)]    // the narrowest landscape screen: the buttons one under the other
    [InlineData(1100, 800)]
    [InlineData(1280, 720)]   // 16:9: the buttons side by side
    [InlineData(2560, 1080)]
    public void The_panel_keeps_its_texts_and_buttons_inside_it_and_clear_of_the_board_and_the_hud(int windowW, int windowH)
    {
        using var h = new LevelHarness(leaf: Leaf.Tutorial, window: (windowW, windowH));
        // The bounds come from the world's own screen size and not from the window arguments,
        // because the two need not be the same numbers.
        var screen = h.World.ScreenSize;
        var panel = Rect(h, "TutorialPanel");
        Assert.True(h.IsShown("TutorialPanel"));
        Assert.True(Inside(panel, new ScreenRect(0, 0, screen.X, screen.Y)), $"the panel {panel} leaves the screen {screen}");
        Assert.False(Overlap(panel, Blocks(h)), $"the panel {panel} covers the board {Blocks(h)}");
        foreach (var hud in new[] { "TopBar", "InfoTextPanel", "ScoreText", "TargetText" })
            Assert.False(Overlap(panel, Rect(h, hud)), $"the panel covers {hud}");

        var parts = Texts.Concat(Buttons).Select(n => (n, r: Rect(h, n))).ToList();
        foreach (var (name, r) in parts)
            Assert.True(Inside(r, panel), $"{name} {r} leaves the panel {panel}");
        // The ordinal comparison takes each pair once and never a part with itself, which would
        // overlap. Six parts give 15 pairs.
        foreach (var (a, ra) in parts)
            foreach (var (b, rb) in parts)
                if (string.CompareOrdinal(a, b) < 0)
                    Assert.False(Overlap(ra, rb), $"{a} {ra} overlaps {b} {rb}");
        // Buttons a finger can hit.
        foreach (var b in Buttons)
            Assert.True(Rect(h, b).Width >= 140 && Rect(h, b).Height >= 50, $"{b} is {Rect(h, b)}");

        if (HudLayout.IsLandscape(screen))
        {
            // The item column applies to landscape alone; on portrait the panel's top edge must
            // lie below the lowest block instead.
            Assert.True(Inside(panel, HudLayout.ItemColumn(screen)), $"the panel {panel} is not in the right column {HudLayout.ItemColumn(screen)}");
            // Level with the board, which stands in the middle of its area.
            Assert.InRange(panel.Center.Y, Blocks(h).Center.Y - 1, Blocks(h).Center.Y + 1);
        }
        else Assert.True(panel.Y + panel.Height < Blocks(h).Y, "the panel is not under the board");
    }

    [Fact]
    public void Made_landscape_and_portrait_again_the_panel_is_back_where_it_was_built()
    {
        using var h = new LevelHarness(leaf: Leaf.Tutorial);
        var names = Texts.Concat(Buttons).Append("TutorialPanel").ToArray();
        // Taken before any resize, as the built positions to return to. The comparison at the end
        // is exact, so even a small drift from the round trip fails.
        var before = names.Select(n => Rect(h, n)).ToArray();

        // 1707 x 960 is 16:9 at the portrait screen's height. The check after it proves that the
        // panel really moved, without which coming back would mean nothing.
        h.World.ResizeScreen(new Vector2(1707, 960));
        h.Frames(2);
        Assert.True(Inside(Rect(h, "TutorialPanel"), HudLayout.ItemColumn(h.World.ScreenSize)));

        h.World.ResizeScreen(new Vector2(540, 960));
        h.Frames(2);
        for (var i = 0; i < names.Length; i++)
            Assert.Equal(before[i], Rect(h, names[i]));
    }
}
