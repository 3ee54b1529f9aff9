/*
 * Writes the run's game service state as one JSON value, for a tester to read. Write looks the
 * service up in the run and emits null if there is none; any service gives its sign-in state and
 * player name, and a LocalGameService adds its open screen, kept scores, debug log and achievement
 * records. It only reads from the service, so nothing is signed in, posted or opened by dumping.
 */
using System.Globalization;
using System.Text.Json;
using Quarrant.Engine;
using Quarrant.Game.Platform;

namespace Quarrant.Game.Services;

/// <summary>The game service as a tester sees it: the sign-in, the leaderboard's kept totals and every achievement's progress.</summary>
public static class GameServiceDump
{
    public const string SectionName = "gameService";

    /// <summary>
    /// Emits a value without a property name, so inside a JSON object the caller must write the
    /// name first.
    /// </summary>
    public static void Write(Utf8JsonWriter w, World world)
    {
        var service = world.Services.Get<IGameService>();
        if (service == null)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        w.WriteBoolean("signedIn", service.IsAuthenticated);
        w.WriteString("player", service.PlayerName);
        if (service is LocalGameService local)
        {
            w.WriteBoolean("activated", local.IsActivated);
            w.WriteBoolean("refusesSignIn", local.RefusesSignIn);
            w.WriteNumber("signInRequests", local.SignInRequests);
            // A screen already asked to close counts as closed here, even though it is removed
            // only at the end of the frame.
            if (local.OpenOverlay is { } open) w.WriteString("openScreen", open.screenTitle);
            else w.WriteNull("openScreen");

            var board = local.Catalog.Leaderboard;
            w.WriteStartObject("leaderboard");
            w.WriteString("name", board.Name);
            w.WriteString("id", board.Id);
            w.WriteStartArray("entries");
            foreach (var entry in local.Scores(board.Id))
            {
                w.WriteStartObject();
                w.WriteNumber("score", entry.Score);
                w.WriteString("posted", Time(entry.PostedUtc));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();

            w.WriteStartArray("debugLog");
            foreach (var line in local.DebugLog) w.WriteStringValue(line);
            w.WriteEndArray();

            w.WriteStartArray("achievements");
            foreach (var a in local.Catalog.Achievements)
            {
                var r = local.Progress(a.Id);
                w.WriteStartObject();
                w.WriteString("name", a.Name);
                w.WriteString("id", a.Id);
                // Fields that don't apply are left out, not written as null: a one-step
                // achievement has no steps, a locked one no unlockedAt, and one that isn't hidden
                // no revealed.
                if (a.IsIncremental)
                {
                    w.WriteNumber("steps", r.Steps);
                    w.WriteNumber("totalSteps", a.TotalSteps);
                }
                w.WriteBoolean("unlocked", r.Unlocked);
                if (r.UnlockedUtc is { } at) w.WriteString("unlockedAt", Time(at));
                if (a.Hidden) w.WriteBoolean("revealed", r.Revealed);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// The Z is literal text and nothing is converted, so the argument must already be UTC.
    /// Fractions of a second are cut: 07:08:09.9 ends as 07:08:09Z.
    /// </summary>
    private static string Time(DateTime utc) => utc.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
}
