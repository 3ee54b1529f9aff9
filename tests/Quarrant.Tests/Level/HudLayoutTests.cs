using Quarrant.Engine.UI;
using Quarrant.Game.Ads;
using Quarrant.Game.Level;
using Quarrant.Game.Scenes;

namespace Quarrant.Tests.Level;

/// <summary>The level screen keeps the board, the HUD and the cards over the board apart.</summary>
public class HudLayoutTests
{
    /// <summary>Clear space that must stay between the board's blocks and the bars.</summary>
    private const float Margin = 12f;

    private static ScreenRect Rect(LevelHarness h, string name) =>
        h.World.FindIncludingInactive(name)!.GetComponent<RectTransform>()!.ScreenRect;

    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static bool Inside(ScreenRect inner, ScreenRect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f &&
        inner.X + inner.Width <= outer.X + outer.Width + 0.5f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.5f;

    [Theory]
    [InlineData(1, 3, 3)]
    [InlineData(2, 4, 4)]
    [InlineData(3, 5, 5)]
    [InlineData(4, 6, 6)]
    [InlineData(5, 6, 7)]
    [InlineData(6, 6, 8)]
    [InlineData(7, 6, 9)]
    public void Every_board_size_keeps_a_clear_margin_from_the_instruction_line_and_the_item_bar(int level, int width, int height)
    {
        using var h = new LevelHarness(level);
        Assert.Equal((width, height), (h.Level.GridWidth, h.Level.GridHeight));
        // The outer edges of the corner blocks (a block is 0.9 of its cell).
        var topLeft = h.Screen(-0.45f, height - 1 + 0.45f);
        var bottomRight = h.Screen(width - 1 + 0.45f, -0.45f);
        var line = Rect(h, "InfoTextPanel");
        var floating = Rect(h, "FloatingTextPanel");
        var bar = Rect(h, "ButtonsGamePanel");
        Assert.True(topLeft.Y <= line.Y - Margin, $"the top row reaches {topLeft.Y}, the instruction line starts at {line.Y}");
        Assert.True(topLeft.Y <= floating.Y - Margin);
        Assert.True(bottomRight.Y >= bar.Y + bar.Height + Margin, $"the bottom row reaches {bottomRight.Y}, the item bar ends at {bar.Y + bar.Height}");
        Assert.True(topLeft.X >= Margin && bottomRight.X <= h.World.ScreenSize.X - Margin);
        // Centred in the board area.
        var centre = (topLeft + bottomRight) / 2;
        Assert.InRange(centre.X, HudLayout.Board.Center.X - 1, HudLayout.Board.Center.X + 1);
        Assert.InRange(centre.Y, HudLayout.Board.Center.Y - 1, HudLayout.Board.Center.Y + 1);
    }

    [Fact]
    public void The_start_button_and_the_tutorial_switch_stand_clear_below_the_pre_start_panel()
    {
        using var h = new LevelHarness(7, start: false);
        var info = Rect(h, "InfoPanel");
        var start = Rect(h, "StartButton");
        var toggle = Rect(h, "TutorialToggle");
        Assert.True(start.Y + start.Height <= info.Y - 16, $"the start button's top {start.Y + start.Height} is too close to the panel at {info.Y}");
        Assert.True(toggle.Y + toggle.Height <= start.Y - 8);
        foreach (var r in new[] { info, start, toggle }) Assert.True(Inside(r, HudLayout.Board), $"{r} leaves the board area");
    }

    [Theory]
    [InlineData("QuestionPanel")]
    [InlineData("HidePanel")]
    [InlineData("LeaveCard")]
    public void Cards_over_the_board_stay_clear_of_the_hud(string card)
    {
        using var h = new LevelHarness(7);
        var r = Rect(h, card);
        Assert.True(Inside(r, HudLayout.Board), $"{card} at {r} leaves the board area {HudLayout.Board}");
        foreach (var hud in new[] { "TopBar", "ScoreBar", "InfoTextPanel", "ButtonsGamePanel" })
            Assert.False(Overlap(r, Rect(h, hud)), $"{card} covers {hud}");
    }

    [Fact]
    public void The_coins_toast_covers_only_the_extra_time_buttons_an_endless_run_never_uses()
    {
        using var h = new LevelHarness(1, endless: true);
        var toast = Rect(h, AdManagerObject.ToastName);
        var plate = Rect(h, "PopupPlate");
        foreach (var hud in new[] { "TopBar", "ScoreBar", "InfoTextPanel", "BombButton", "HammerButton" })
        {
            Assert.False(Overlap(plate, Rect(h, hud)), $"the toast covers {hud}");
            Assert.False(Overlap(toast, Rect(h, hud)));
        }
        Assert.False(Overlap(plate, HudLayout.Board));
        Assert.True(Overlap(plate, Rect(h, "ExtraTime15Button")) && Overlap(plate, Rect(h, "ExtraTime30Button")));
        Assert.False(h.Level.extratime15Button!.GetComponent<Button>()!.interactable);
    }
}
