using Quarrant.Engine;
using Quarrant.Game.Platform;
using Quarrant.Game.Progress;

namespace Quarrant.Game.Level;

/// <summary>
/// The story controller of the level scene: a level from the map (or an endless run) with its target and
/// time from the level tables, a random first board, and the clock that ends it.
/// </summary>
public sealed class MainLevel : LevelController
{
    public override bool IsTutorial => false;

    protected override void SetUpLevel()
    {
        if (IsEndless)
        {
            endlessBomb = "off";
            _levelNumber = LevelTable.EndlessLevel;
        }
        else if (IsDaily)
        {
            _levelNumber = LevelTable.DailyLevel;
        }
        else
        {
            _levelNumber = Prefs.GetInt(PrefKeys.CurrentLevel);
        }
        equal_max = qm_max = star_max = 3;
        if (IsEndless)
        {
            _target = LevelTable.EndlessTarget;
            timeLeft = LevelTable.EndlessTime;
        }
        else if (IsDaily)
        {
            // No target: the day's challenge is judged by its total, against the day's best.
            _target = LevelTable.EndlessTarget;
            timeLeft = LevelTable.DailyTime;
        }
        else
        {
            var inTable = _levelNumber >= 0 && _levelNumber < arrayTarget.Length;
            _target = inTable ? arrayTarget[_levelNumber] : 0;
            timeLeft = inTable ? arrayTimeLeft[_levelNumber] : 0;
        }
    }

    private (int level, float time, int target) _rowsOf = (0, float.NaN, 0);
    private (string row1, string row2) _rows;

    /// <summary>The level, its time and its target; made again only when one of them changed (the panel asks on every GUI pass).</summary>
    protected override (string row1, string row2) InfoPanelRows()
    {
        if (IsEndless) return (EndlessTitle, InfiniteTimeText);
        if (IsDaily) return (DailyTitle, DailyRows(DailyDay));
        var of = (_levelNumber, timeLeft, _target);
        if (of != _rowsOf)
        {
            _rowsOf = of;
            _rows = ("Level " + TextFormat.I(_levelNumber),
                "You have " + TextFormat.F(timeLeft) + " seconds\nto reach\nthe target of " + TextFormat.I(_target) + "!");
        }
        return _rows;
    }

    protected override void ShowPlayButtons() => buttonsGamePanel?.SetActive(true);

    protected override void FillFirstBoard() => generateBlocks();

    protected override void AnnounceQuit() => ShowFloatingScoreMessageText("QUIT", messagePositionInstance?.Transform);

    protected override bool TimerStep() => CountdownStep();

    /// <summary>
    /// A board without a plus and a minus gets one of them (a plus six times in ten); otherwise any template.
    /// </summary>
    protected override GameObject ChooseRefillTemplate()
    {
        if (plus_count == 0 && minus_count == 0 && _listOfGems.Length >= TemplateSlots.WithSymbols)
        {
            var r = Random.Range(0, 10);
            return _listOfGems[r <= 5 ? TemplateSlots.Plus : TemplateSlots.Minus];
        }
        return _listOfGems[Random.Range(0, _listOfGems.Length)];
    }
}
