/*
 * Posts a two-line notice on the menu in windows of several shapes and compares screen rectangles
 * to see that its plate stays on the screen and covers no active button. The frames after the post
 * matter, as the plate's rectangle is read only once they have run.
 */
using Quarrant.Engine.UI;
using Quarrant.Game.Services;
using Quarrant.Hosting;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Screens;

/// <summary>A notice at the foot of the menu stands clear of the buttons, so none the player needs is hidden while it shows.</summary>
public class PlayerNoticeLayoutTests
{
    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap: one
    /// ending at 100 and one starting at 100 are clear of each other.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(500, 1000)]
    [InlineData(800, 800)]
    [InlineData(1280, 720)]
    public void A_two_line_notice_on_the_menu_hides_none_of_its_buttons(int windowW, int windowH)
    {
        using var h = new Headless(new HostOptions { FirstScene = "Main Scene", WindowWidth = windowW, WindowHeight = windowH, SizeGiven = true });
        h.Frames(2);
        PlayerNotices.Install(h.World).Post("Your last bonus play paid its prize:\n+150 Coins");
        h.Frames(2);

        var plate = h.World.Find(PlayerNotices.PlateObjectName)!.FindChild("Plate")!.GetComponent<RectTransform>()!.ScreenRect;
        var screen = h.World.ScreenSize;
        Assert.True(plate.X >= 0 && plate.Y >= 0 && plate.X + plate.Width <= screen.X && plate.Y + plate.Height <= screen.Y, $"the plate {plate} leaves the screen");
        var buttons = h.World.FindObjectsOfType<Button>().Where(b => b.GameObject.ActiveInHierarchy).ToList();
        // Proves the list holds a known menu button, so the loop below cannot pass on an empty
        // list.
        Assert.Contains(buttons, b => b.GameObject.Name == "LeaderboardButton");
        foreach (var b in buttons)
        {
            var r = b.GameObject.GetComponent<RectTransform>()!.ScreenRect;
            Assert.False(Overlap(plate, r), $"the notice {plate} hides {b.GameObject.Name} {r}");
        }
    }
}
