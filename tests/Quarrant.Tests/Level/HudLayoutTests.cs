/*
 * Measures the level screen's controls and board in portrait and landscape windows and checks that
 * they keep apart and inside their areas. Rect gives a control's screen rectangle by name and
 * Blocks gives that of the board; Overlap, Inside and Near compare them. Y grows upwards, so a
 * rectangle's Y is its lower edge and Y + Height its top. Without a window argument the harness
 * gives the 540 x 960 portrait screen, which the landscape tests use as their point of comparison.
 * Controls are found by object name, so renaming one in the scene breaks these tests.
 */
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

    /// <summary>
    /// Looks among inactive objects too, so that cards and messages can be measured while they are
    /// hidden.
    /// </summary>
    private static ScreenRect Rect(LevelHarness h, string name) =>
        h.World.FindIncludingInactive(name)!.GetComponent<RectTransform>()!.ScreenRect;

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge don't overlap: one ending
    /// at X 100 and another starting at 100 are apart.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>
    /// Allows half a unit on each side, so that rounding in the layout doesn't fail a control that
    /// lies exactly on the border.
    /// </summary>
    private static bool Inside(ScreenRect inner, ScreenRect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f &&
        inner.X + inner.Width <= outer.X + outer.Width + 0.5f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.5f;

    /// <summary>
    /// The seven levels cover the board sizes from 3 x 3 to 6 x 9. The size is asserted first,
    /// because the corner positions below are worked out from it.
    /// </summary>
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
        // Cell centres lie on whole world units, so a block reaches 0.45 to each side: on a board
        // 3 wide the right edge is at 2.45.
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
        // Equal margins alone wouldn't show a board pushed to one side, so its centre has to match
        // that of the area within one unit.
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
        // The button lies below the panel, so its top edge is compared with the panel's lower
        // edge; at least 16 units must stay between them, and 8 between button and switch.
        Assert.True(start.Y + start.Height <= info.Y - 16, $"the start button's top {start.Y + start.Height} is too close to the panel at {info.Y}");
        Assert.True(toggle.Y + toggle.Height <= start.Y - 8);
        foreach (var r in new[] { info, start, toggle }) Assert.True(Inside(r, HudLayout.Board), $"{r} leaves the board area");
    }

    [Theory]
    [InlineData(800, 800)]
    [InlineData(1280, 720)]
    public void In_landscape_the_messages_plates_stay_inside_the_hud_column(int windowW, int windowH)
    {
        using var h = new LevelHarness(3, start: false, window: (windowW, windowH));
        var column = HudLayout.HudColumn(h.World.ScreenSize);
        foreach (var name in new[] { "FloatingScoreMessageText", "FloatingMessageText" })
        {
            // A full-width text fills its rectangle; the plate reaches its padding beyond it.
            var label = h.World.FindIncludingInactive(name)!.GetComponent<Label>()!;
            var r = Rect(h, name);
            // The plate reaches a fifth of the font size beyond the text, but at least 6: a size
            // of 40 gives 8, while a size of 20 gives 6 instead of 4. This must match the padding
            // the plate is drawn with, or the test measures the wrong width.
            var pad = MathF.Max(6f, label.FontSize * 0.2f);
            Assert.True(r.X - pad >= column.X && r.X + r.Width + pad <= column.X + column.Width,
                $"{name} at {r} with a plate {pad} wide round it leaves the column {column}");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void In_landscape_the_tutorial_board_stands_tall_beside_its_instruction_panel(int windowW, int windowH)
    {
        using var h = new LevelHarness(leaf: Leaf.Tutorial, window: (windowW, windowH));
        var panel = Rect(h, "TutorialPanel");
        var blocks = Blocks(h);
        Assert.True(blocks.X + blocks.Width <= panel.X, $"the board {blocks} reaches into the tutorial panel {panel}");
        // The 70 % is meant for whole cells, and a block fills 0.9 of its cell, so the limit for
        // the blocks is 0.63 of the screen's height, about 605 on a screen 960 high.
        Assert.True(blocks.Height >= 0.7f * 0.9f * h.World.ScreenSize.Y, $"the board's blocks {blocks} are short of 70 % of the screen");
        Assert.True(Inside(blocks, HudLayout.BoardOn(h.World.ScreenSize)), $"the board {blocks} leaves its area");
        using var portrait = new LevelHarness(leaf: Leaf.Tutorial);
        Assert.True(blocks.Height > Blocks(portrait).Height * 1.4f, $"the board {blocks} is hardly taller than in portrait {Blocks(portrait)}");
    }

    /// <summary>
    /// The cards are measured without being opened, since Rect also finds hidden objects. Staying
    /// inside the board area isn't enough by itself, so each one is also compared with the bars
    /// around it.
    /// </summary>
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

    /// <summary>
    /// The toast may lie over the extra-time buttons only because they can't be pressed in an
    /// endless run, which the last assertion confirms. Both the text and the wider plate behind it
    /// are checked against the other controls.
    /// </summary>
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
        // Overlap is demanded here, not just allowed: if the toast or the buttons move, this fails
        // and the place has to be thought over again.
        Assert.True(Overlap(plate, Rect(h, "ExtraTime15Button")) && Overlap(plate, Rect(h, "ExtraTime30Button")));
        Assert.False(h.Level.extratime15Button!.GetComponent<Button>()!.interactable);
    }

    // ---------------------------------------------------------------- other shapes of window

    /// <summary>The outer edges of the board's corner blocks on the screen (a block is 0.9 of its cell).</summary>
    private static ScreenRect Blocks(LevelHarness h)
    {
        // The two corners are opposite ones, so the rectangle takes its X from the top left and
        // its Y from the bottom right. A 6 x 9 board spans 5.9 by 8.9 cells, because the outer
        // blocks stop short of their cells' edges.
        var topLeft = h.Screen(-0.45f, h.Level.GridHeight - 1 + 0.45f);
        var bottomRight = h.Screen(h.Level.GridWidth - 1 + 0.45f, -0.45f);
        return new ScreenRect(topLeft.X, bottomRight.Y, bottomRight.X - topLeft.X, topLeft.Y - bottomRight.Y);
    }

    /// <summary>
    /// These must all stand left of the board in landscape. A control added to the HUD column is
    /// checked only once its name is listed here; the item list below serves the right side in the
    /// same way.
    /// </summary>
    private static readonly string[] HudColumnParts = { "ScoreText", "TimeLeftText", "PointsText", "MoveText", "TargetText", "InfoTextPanel", "FloatingTextPanel", "FloatingScoreMessageText", "FloatingMessageText" };
    private static readonly string[] ItemParts = { "BombButton", "HammerButton", "ExtraTime15Button", "ExtraTime30Button" };

    [Theory]
    [InlineData(800, 800, 7)]   // a square window: the narrowest landscape screen (960 wide)
    [InlineData(800, 800, 4)]
    [InlineData(1280, 960, 7)]  // 4:3
    [InlineData(1280, 720, 7)]  // 16:9, the widest screen
    [InlineData(1280, 720, 5)]
    [InlineData(1920, 1080, 1)]
    public void In_a_landscape_window_the_hud_stands_left_of_the_board_and_the_items_right_of_it(int windowW, int windowH, int level)
    {
        using var h = new LevelHarness(level, window: (windowW, windowH));
        var screen = h.World.ScreenSize;
        // Makes sure that the window really gives the landscape layout, also for the square 800 x
        // 800, before its rules are applied.
        Assert.True(HudLayout.IsLandscape(screen));
        var blocks = Blocks(h);
        var area = HudLayout.BoardOn(screen);
        Assert.True(Inside(blocks, area), $"the board {blocks} leaves its area {area}");
        // The board is centred on the whole screen, not on the space left between the HUD and the
        // items.
        Assert.InRange(blocks.Center.X, screen.X / 2 - 1, screen.X / 2 + 1);
        // Under the top bar, with a margin.
        Assert.True(blocks.Y + blocks.Height <= Rect(h, "TopBar").Y - Margin);

        foreach (var part in HudColumnParts)
        {
            // Checks two things: a gap of at least 12 units before the board, and that the part
            // hasn't been pushed off the screen to make that gap.
            var r = Rect(h, part);
            Assert.True(r.X + r.Width <= blocks.X - Margin, $"{part} at {r} reaches into the board at {blocks.X}");
            Assert.True(Inside(r, new ScreenRect(0, 0, screen.X, screen.Y)), $"{part} leaves the screen");
        }
        foreach (var part in ItemParts)
        {
            var r = Rect(h, part);
            Assert.True(r.X >= blocks.X + blocks.Width + Margin, $"{part} at {r} reaches into the board ending at {blocks.X + blocks.Width}");
            Assert.True(r.X + r.Width <= screen.X - Margin, $"{part} leaves the screen");
        }
        // Nothing of the HUD overlaps anything else of it.
        var all = HudColumnParts.Where(p => p is not ("FloatingTextPanel" or "FloatingScoreMessageText")).Concat(ItemParts).Append("TopBar").Select(p => (p, Rect(h, p))).ToList();
        // The ordinal comparison takes each pair once and skips a control paired with itself. Two
        // names that both end in "Text" are passed over, so MoveText isn't compared with
        // ScoreText, while BombButton and TopBar are.
        foreach (var (a, ra) in all)
            foreach (var (b, rb) in all)
                if (string.CompareOrdinal(a, b) < 0 && !(a.EndsWith("Text") && b.EndsWith("Text") && a != "InfoTextPanel" && b != "InfoTextPanel"))
                    Assert.False(Overlap(ra, rb), $"{a} {ra} overlaps {b} {rb}");
    }

    [Theory]
    [InlineData(7, 800, 800)]
    [InlineData(7, 1280, 960)]
    [InlineData(7, 1280, 720)]
    [InlineData(1, 1280, 720)]
    [InlineData(3, 1280, 720)]
    [InlineData(5, 1920, 1080)]
    public void Every_board_takes_at_least_seventy_percent_of_a_landscape_screen_and_stays_in_its_area(int level, int windowW, int windowH)
    {
        using var h = new LevelHarness(level, window: (windowW, windowH));
        var rows = LevelTable.Layout(level).Height;
        Assert.Equal(rows, h.Level.GridHeight);
        // The rows, one world unit apart.
        var cell = h.Screen(0, 1).Y - h.Screen(0, 0).Y;
        // Cell height times rows counts whole cells, so the gaps between blocks are included. With
        // 9 rows on a screen 960 high, a cell needs at least 74.7 units to reach 70 %.
        Assert.True(cell * rows >= 0.7f * h.World.ScreenSize.Y, $"the board is {cell * rows} of {h.World.ScreenSize.Y} high");
        Assert.True(Inside(Blocks(h), HudLayout.BoardOn(h.World.ScreenSize)), $"the board {Blocks(h)} leaves its area");
        // And taller than in the portrait layout, where the HUD stands above and below it.
        using var portrait = new LevelHarness(level);
        // Cell sizes can be compared directly because both harnesses show the same level with the
        // same number of rows; landscape has to gain more than 15 %.
        var portraitCell = portrait.Screen(0, 1).Y - portrait.Screen(0, 0).Y;
        Assert.True(cell > portraitCell * 1.15f, $"landscape cell {cell} vs portrait {portraitCell}");
    }

    [Theory]
    [InlineData("QuestionPanel")]
    [InlineData("HidePanel")]
    [InlineData("LeaveCard")]
    public void In_landscape_the_cards_over_the_board_keep_inside_its_area_and_the_hiding_ones_cover_it(string card)
    {
        using var h = new LevelHarness(7, window: (1280, 720));
        var area = HudLayout.BoardOn(h.World.ScreenSize);
        var r = Rect(h, card);
        Assert.True(Inside(r, area), $"{card} at {r} leaves the board area {area}");
        // Wider than the portrait check: the separate HUD texts and item buttons are tested one by
        // one, since in landscape they stand beside the board.
        foreach (var hud in HudColumnParts.Concat(ItemParts).Append("TopBar"))
            Assert.False(Overlap(r, Rect(h, hud)), $"{card} covers {hud}");
        // The pause cover and the professor's question hide the whole board.
        if (card != "LeaveCard") Assert.True(Inside(Blocks(h), r), $"{card} at {r} leaves part of the board {Blocks(h)} in view");
    }

    /// <summary>
    /// The gaps of 16 and 8 units are the same as in portrait; only the area that has to hold the
    /// three controls differs.
    /// </summary>
    [Fact]
    public void In_landscape_the_start_panel_and_its_buttons_stand_clear_of_each_other_inside_the_board_area()
    {
        using var h = new LevelHarness(7, start: false, window: (1280, 720));
        var area = HudLayout.BoardOn(h.World.ScreenSize);
        var info = Rect(h, "InfoPanel");
        var start = Rect(h, "StartButton");
        var toggle = Rect(h, "TutorialToggle");
        foreach (var r in new[] { info, start, toggle }) Assert.True(Inside(r, area), $"{r} leaves the board area {area}");
        Assert.True(start.Y + start.Height <= info.Y - 16);
        Assert.True(toggle.Y + toggle.Height <= start.Y - 8);
    }

    /// <summary>Every control's place, by a name path that tells apart the controls of the same name.</summary>
    private static Dictionary<string, ScreenRect> Places(LevelHarness h)
    {
        var places = new Dictionary<string, ScreenRect>();
        foreach (var o in h.World.Objects)
        {
            // Destroyed objects may still be listed and have to be left out, as do objects without
            // a RectTransform, such as the blocks' world objects.
            if (o.IsDestroyed || o.GetComponent<RectTransform>() is not { } rt) continue;
            var name = o.Name;
            for (var p = o.Transform.Parent; p != null; p = p.Parent) name = p.GameObject.Name + "/" + name;
            var key = name;
            // Siblings of the same name get a number in the order of World.Objects: the first
            // keeps "Panel/Label", the second becomes "Panel/Label#2". Two snapshots match only if
            // that order is the same in both.
            for (var k = 2; places.ContainsKey(key); k++) key = name + "#" + k;
            places[key] = rt.ScreenRect;
        }
        return places;
    }

    /// <summary>
    /// Goes from 540 x 960 to 1707 x 960 and back. Comparing the full snapshots shows whether a
    /// control keeps anything from the landscape layout, such as an offset that adds up with each
    /// resize.
    /// </summary>
    [Fact]
    public void A_level_resized_to_landscape_and_back_is_laid_out_as_before_and_the_board_follows_each_time()
    {
        using var h = new LevelHarness(7);
        var before = Places(h);
        var portraitBlocks = Blocks(h);

        h.World.ResizeScreen(new System.Numerics.Vector2(1707, 960));
        // Two frames let the layout and the camera follow the new size before anything is
        // measured.
        h.Frames(2);
        var wide = Blocks(h);
        Assert.True(Rect(h, "InfoTextPanel").X + Rect(h, "InfoTextPanel").Width <= wide.X, "the HUD did not move beside the board");
        Assert.True(wide.Height > portraitBlocks.Height * 1.15f);
        Assert.InRange(wide.Center.X, 1707 / 2f - 1, 1707 / 2f + 1);
        // The board still answers taps where it is drawn now.
        var block = h.At(2, 3)!;
        // Takes the cell's screen point back through the camera and expects the block's own X to
        // three decimals. If the camera had kept its old view, the point would lead to another
        // column.
        Assert.Equal(block.Transform.Position.X, h.World.MainCamera!.ScreenToWorldPoint(new System.Numerics.Vector3(h.Screen(2, 3), 0)).X, 3);

        h.World.ResizeScreen(new System.Numerics.Vector2(540, 960));
        h.Frames(2);
        var after = Places(h);
        foreach (var (name, rect) in before)
        {
            Assert.True(after.ContainsKey(name), $"{name} is gone");
            Assert.True(Near(rect, after[name]), $"{name} was at {rect} and is now at {after[name]}");
        }
        Assert.True(Near(portraitBlocks, Blocks(h)));
    }

    /// <summary>
    /// The wider portrait screen must not stretch or spread the layout, only shift it sideways as a
    /// whole.
    /// </summary>
    [Fact]
    public void A_portrait_screen_wider_than_540_keeps_the_layout_centred()
    {
        using var narrow = new LevelHarness(7);
        using var wide = new LevelHarness(7, window: (720, 960));
        Assert.Equal(720f, wide.World.ScreenSize.X);
        Assert.False(HudLayout.IsLandscape(wide.World.ScreenSize));
        // Half of the extra width: (720 - 540) / 2 = 90. The top and bottom bars are left out of
        // the list below because they grow with the screen instead of shifting.
        const float dx = 90f;
        foreach (var name in new[] { "ScoreText", "InfoTextPanel", "BombButton", "ExtraTime30Button", "PauseButton", "HidePanel", "QuestionPanel", "LeaveCard", "FloatingScoreMessageText" })
        {
            var a = Rect(narrow, name);
            var b = Rect(wide, name);
            Assert.True(Near(a with { X = a.X + dx }, b), $"{name}: {a} at 540, {b} at 720");
        }
        var blocksA = Blocks(narrow);
        var blocksB = Blocks(wide);
        Assert.True(Near(blocksA with { X = blocksA.X + dx }, blocksB));
        // The bars span the whole width.
        Assert.Equal(720f, Rect(wide, "TopBar").Width);
        Assert.Equal(720f, Rect(wide, "ButtonsGamePanel").Width);
    }

    /// <summary>
    /// Compares position and size to within 0.01, far tighter than Inside, because here the same
    /// layout is computed twice and only floating-point error may differ.
    /// </summary>
    private static bool Near(ScreenRect a, ScreenRect b) =>
        MathF.Abs(a.X - b.X) < 0.01f && MathF.Abs(a.Y - b.Y) < 0.01f && MathF.Abs(a.Width - b.Width) < 0.01f && MathF.Abs(a.Height - b.Height) < 0.01f;
}
