/*
 * Builds the leaderboard screen in one pass from the scores the service holds at that moment; rows
 * are not refreshed while it stays open. Create first has the base class make the canvas, card and
 * close button, then takes one of three ways: a message for an unknown board, a message for an
 * empty one, or ranked rows with a summary line. LocalGameService calls it for a signed-in player
 * and keeps the returned screen as its open overlay.
 */
using System.Globalization;
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;
using Quarrant.Game.Scenes;

namespace Quarrant.Game.Services;

/// <summary>The game service's leaderboard screen: the ten best totals posted, with their dates, and the player's best.</summary>
public sealed class LeaderboardOverlay : GameServiceOverlay
{
    public const string ObjectName = "LeaderboardOverlay";
    public const int Rows = 10;

    /// <summary>How many totals the screen lists.</summary>
    public int shownEntries;
    /// <summary>The best total posted, or 0 with none.</summary>
    public long best;

    /// <summary>
    /// A null board means the requested id matched nothing in the catalog; requestedId is used only
    /// to name it in the message. Both early returns leave shownEntries and best at 0.
    /// </summary>
    internal static LeaderboardOverlay Create(World world, LocalGameService service, LeaderboardDefinition? board, string requestedId)
    {
        var title = board?.Title ?? "Leaderboard";
        var card = BuildFrame<LeaderboardOverlay>(world, ObjectName, "Leaderboard", title + " \u00b7 best totals", service.PlayerName, out var screen);
        Icon(world, "LeaderboardIcon", card, GameServiceArt.Trophy(), Ui.TopLeft, new Vector2(56, -80), 64);

        if (board == null)
        {
            Ui.Label(world, "LeaderboardMessage", card, "This leaderboard doesn't exist:\n" + requestedId, Ui.Center, Vector2.Zero, new Vector2(440, 120), Theme.BodySize, color: Theme.TextDim);
            return screen;
        }

        var scores = service.Scores(board.Id);
        screen.shownEntries = Math.Min(Rows, scores.Count);
        // Takes the first entry as the best without searching, so the service must return scores
        // highest first; the ranks below rely on the same order.
        screen.best = scores.Count > 0 ? scores[0].Score : 0;
        if (scores.Count == 0)
        {
            Ui.Label(world, "LeaderboardMessage", card, "No scores yet.\nFinish a level to post your first total.", Ui.Center, Vector2.Zero, new Vector2(440, 120), Theme.BodySize, color: Theme.TextDim);
            return screen;
        }

        const float top = -200f, step = 58f;
        for (var i = 0; i < screen.shownEntries; i++)
        {
            var rank = i + 1;
            var entry = scores[i];
            var row = Ui.Panel(world, "LeaderboardRow" + rank.ToString("00", CultureInfo.InvariantCulture), card, Ui.Top, new Vector2(0, top - i * step),
                new Vector2(470, 52), i % 2 == 0 ? RowColor : RowAltColor);
            row.GetComponent<Image>()!.RaycastTarget = false;
            // Null for a rank without a medal colour; the badge then uses the plain button colour
            // and light text instead of dark ink.
            var medal = GameServiceArt.RankColor(rank);
            var badge = Ui.Panel(world, "Rank", row, Ui.Left, new Vector2(34, 0), new Vector2(40, 40), medal ?? Theme.ButtonAlt, Shape.Circle);
            badge.GetComponent<Image>()!.RaycastTarget = false;
            Ui.Label(world, "RankText", badge, rank.ToString(CultureInfo.InvariantCulture), Ui.Center, Vector2.Zero, new Vector2(40, 40), 20f,
                color: medal != null ? BlockArtInk : Theme.Text, bold: true);
            Ui.Label(world, "Player", row, LocalGameService.LocalPlayerName, Ui.Left, new Vector2(130, 8), new Vector2(150, 26), 20f, TextAnchor.MiddleLeft, bold: true);
            // Shown in the player's local time, while the record itself holds UTC.
            Ui.Label(world, "Date", row, entry.PostedUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture), Ui.Left, new Vector2(130, -12), new Vector2(150, 20), 15f, TextAnchor.MiddleLeft, Theme.TextDim);
            Ui.Label(world, "Score", row, entry.Score.ToString(CultureInfo.InvariantCulture), Ui.Right, new Vector2(-100, 0), new Vector2(180, 40), Theme.BodySize, TextAnchor.MiddleRight, Theme.Accent, bold: true);
        }

        // Counts every score returned, not just the rows drawn: with 14 scores, ten rows appear
        // above "14 totals kept".
        var summary = scores.Count == 1 ? "1 total posted" : scores.Count.ToString(CultureInfo.InvariantCulture) + " totals kept";
        Ui.Label(world, "LeaderboardSummary", card, "Your best: " + screen.best.ToString(CultureInfo.InvariantCulture) + "   \u00b7   " + summary,
            Ui.Bottom, new Vector2(0, 40), new Vector2(460, 30), Theme.SmallSize, color: Theme.TextDim);
        return screen;
    }

    private static readonly Color BlockArtInk = Color.FromHex(0x141A22);
}
