/*
 * Builds the result text once, in Start, from the values the preferences hold at that moment;
 * values saved later don't show until the screen starts again. The way back leads to the level
 * selection through the loading scene, with no added wait.
 */
using Quarrant.Engine;
using Quarrant.Engine.UI;
using Quarrant.Game.Platform;
using Quarrant.Game.Progress;

namespace Quarrant.Game.Screens;

/// <summary>Shows the result the last level saved, until the full results screen takes its place.</summary>
public sealed class ResultSummary : Behaviour
{
    public Label? summary;

    protected override void Start()
    {
        if (summary == null) return;
        var endless = Prefs.GetInt(PrefKeys.EndlessMode) == 1;
        var points = Prefs.GetFloat(PrefKeys.Points);
        var target = Prefs.GetInt(PrefKeys.Target);
        // An endless game or an abandoned match gets no verdict line. Otherwise points equal to
        // the target count as reached: 500 of 500 reads "Target reached!".
        summary.text =
            "Score: " + TextFormat.F(Prefs.GetFloat(PrefKeys.Score)) + "\n" +
            (endless ? "Points: " + TextFormat.F(points) : "Points: " + TextFormat.F(points) + " / " + TextFormat.I(target)) + "\n" +
            "Moves: " + TextFormat.I(Prefs.GetInt(PrefKeys.MoveCount)) + "\n" +
            "Bonus: " + TextFormat.F(Prefs.GetFloat(PrefKeys.Bonus)) +
            (endless || Prefs.GetInt(PrefKeys.MatchAbandoned) == 1 ? "" : points >= target ? "\n\nTarget reached!" : "\n\nTarget missed");
    }

    public void BackButton() => SceneController.LoadLevel(World, SceneNames.LevelSelection, 0f);
}
