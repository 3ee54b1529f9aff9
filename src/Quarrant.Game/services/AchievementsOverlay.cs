/*
 * Builds the achievements screen in a single pass. Create counts the unlocked records for the
 * subtitle, lets BuildFrame make the card, then moves a y position down it, placing the
 * incremental rows first and the tile grid below them. Row and Tile read a record only while they
 * build, so progress made later does not show on a screen that is already up. The positions follow
 * from the number of achievements, so a longer catalogue reaches further down the card.
 */
using System.Globalization;
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;
using Quarrant.Game.Scenes;

namespace Quarrant.Game.Services;

/// <summary>
/// The game service's achievements screen: the incremental achievements as rows with their progress, the
/// others as a grid of tiles, each gold once unlocked and locked (or hidden) until then.
/// </summary>
public sealed class AchievementsOverlay : GameServiceOverlay
{
    public const string ObjectName = "AchievementsOverlay";

    public int unlockedCount;
    public int totalCount;

    internal static AchievementsOverlay Create(World world, LocalGameService service)
    {
        var all = service.Catalog.Achievements;
        var unlocked = all.Count(a => service.Progress(a.Id).Unlocked);
        var subtitle = unlocked.ToString(CultureInfo.InvariantCulture) + " of " + all.Count.ToString(CultureInfo.InvariantCulture) + " unlocked";
        var card = BuildFrame<AchievementsOverlay>(world, ObjectName, "Achievements", subtitle, service.PlayerName, out var screen);
        screen.unlockedCount = unlocked;
        screen.totalCount = all.Count;
        Icon(world, "AchievementsIcon", card, GameServiceArt.Medal(), Ui.TopLeft, new Vector2(56, -80), 64);

        var incremental = all.Where(a => a.IsIncremental).ToList();
        var others = all.Where(a => !a.IsIncremental).ToList();

        var y = -196f;
        Ui.Label(world, "LevelsHeading", card, "Levels played", Ui.Top, new Vector2(0, y), new Vector2(460, 28), Theme.SmallSize, TextAnchor.MiddleLeft, Theme.Accent, bold: true);
        y -= 40f;
        // Must stay above the 43 units Row gives its panel; 47 leaves a gap of 4 between rows.
        const float rowStep = 47f;
        for (var i = 0; i < incremental.Count; i++)
            Row(world, card, incremental[i], service.Progress(incremental[i].Id), y - i * rowStep, i);
        // Moves y past the rows, so the next heading follows their number: seven rows take 7 * 47
        // + 6 = 335, from -236 to -571.
        y -= incremental.Count * rowStep + 6f;

        Ui.Label(world, "PointsHeading", card, "Points in one level", Ui.Top, new Vector2(0, y), new Vector2(460, 28), Theme.SmallSize, TextAnchor.MiddleLeft, Theme.Accent, bold: true);
        y -= 24f;
        const int columns = 4;
        const float tileW = 112f, tileH = 74f, gap = 6f;
        // The first column's centre, chosen so the grid is centred on the card: -3 * 118 / 2 =
        // -177, which puts the columns at -177, -59, 59 and 177.
        var left = -(columns - 1) * (tileW + gap) / 2f;
        for (var i = 0; i < others.Count; i++)
        {
            var col = i % columns;
            var line = i / columns;
            Tile(world, card, others[i], service.Progress(others[i].Id),
                new Vector2(left + col * (tileW + gap), y - tileH / 2f - line * (tileH + gap)), new Vector2(tileW, tileH));
        }
        return screen;
    }

    private static void Row(World world, GameObject card, AchievementDefinition a, Storage.AchievementRecord r, float y, int index)
    {
        var row = Ui.Panel(world, "Achievement_" + a.Name, card, Ui.Top, new Vector2(0, y), new Vector2(470, 43), index % 2 == 0 ? RowColor : RowAltColor);
        row.GetComponent<Image>()!.RaycastTarget = false;
        Icon(world, "Icon", row, r.Unlocked ? GameServiceArt.Unlocked() : GameServiceArt.LockedIcon(), Ui.Left, new Vector2(26, 0), 36);
        Ui.Label(world, "Title", row, a.Title, Ui.Left, new Vector2(148, 9), new Vector2(184, 24), 20f, TextAnchor.MiddleLeft, r.Unlocked ? Theme.Accent : Theme.Text, bold: true);
        Ui.Label(world, "Description", row, a.Description, Ui.Left, new Vector2(148, -11), new Vector2(184, 20), 14f, TextAnchor.MiddleLeft, Theme.TextDim);
        // Steps recorded beyond the total are cut to it, so 12 steps of 10 read "10/10" and the
        // bar stops at full.
        var steps = Math.Min(r.Steps, a.TotalSteps);
        Bar(world, "Progress", row, Ui.Right, new Vector2(-110, 0), new Vector2(120, 12), a.TotalSteps > 0 ? steps / (float)a.TotalSteps : 0f,
            r.Unlocked ? GameServiceArt.Gold : Theme.Button);
        Ui.Label(world, "Steps", row, steps.ToString(CultureInfo.InvariantCulture) + "/" + a.TotalSteps.ToString(CultureInfo.InvariantCulture),
            Ui.Right, new Vector2(-26, 0), new Vector2(44, 24), 16f, TextAnchor.MiddleRight, Theme.TextDim, bold: true);
    }

    private static void Tile(World world, GameObject card, AchievementDefinition a, Storage.AchievementRecord r, Vector2 offset, Vector2 size)
    {
        var tile = Ui.Panel(world, "Achievement_" + a.Name, card, Ui.Top, offset, size, r.Unlocked ? Color.FromHex(0x3A3520) : RowColor);
        var image = tile.GetComponent<Image>()!;
        image.RaycastTarget = false;
        if (r.Unlocked) image.OutlineColor = GameServiceArt.Gold;
        // Being revealed or being unlocked is each enough to show the title; until then the tile
        // reads "Hidden" with its own icon. Row makes no such check and shows its title in every
        // state.
        var hidden = a.Hidden && !r.Revealed && !r.Unlocked;
        Icon(world, "Icon", tile, r.Unlocked ? GameServiceArt.Unlocked() : hidden ? GameServiceArt.Hidden() : GameServiceArt.LockedIcon(), Ui.Top, new Vector2(0, -22), 32);
        Ui.Label(world, "Title", tile, hidden ? "Hidden" : a.Title, Ui.Bottom, new Vector2(0, 14), new Vector2(size.X - 8, 22), 16f,
            color: r.Unlocked ? Theme.Accent : Theme.Text, bold: true);
    }
}
