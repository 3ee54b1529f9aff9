using Quarrant.Engine;
using Quarrant.Engine.Services;
using Quarrant.Game.Progress;

namespace Quarrant.Game.Level;

// What a run of the level counts for the player's statistics, and the daily challenge's own draws.
public abstract partial class LevelController
{
    private int _triplesCleared, _bombsUsed, _itemsUsed;
    private double _secondsPlayed;
    private bool _daily;
    private string _dailyDay = "";
    private SeededRandom? _dailyDraws;

    /// <summary>
    /// The draws of the level's play: the board and its refills, the mystery digits, the triples' amounts and
    /// the professor's questions. A daily challenge draws them from the day's own sequence, so the same
    /// moves on the same day meet the same blocks on every machine; other levels from the run's.
    /// </summary>
    public IRandomSource Draws => _dailyDraws ?? World.Random;

    // The level's own draws hide the run's: decorations keep drawing from the world.
    protected new IRandomSource Random => Draws;

    /// <summary>True in a daily challenge (known from the scene's start).</summary>
    public bool IsDaily => _daily;

    /// <summary>The day of a daily challenge, "yyyy-MM-dd" (UTC); empty otherwise.</summary>
    public string DailyDay => _dailyDay;

    /// <summary>What the run has done so far, for the finished-runs table.</summary>
    public RunFigures Figures => new(_moveCount, _triplesCleared, _bombsUsed, _itemsUsed, _secondsPlayed);

    /// <summary>Reads the daily mode as the scene starts; a daily challenge draws from its day's sequence from here on.</summary>
    private void ChooseDaily()
    {
        _daily = !IsTutorial && !_endless && Prefs.GetInt(PrefKeys.DailyMode) == 1;
        if (!_daily) return;
        _dailyDay = DailyChallenge.DayOrToday(Prefs.GetString(PrefKeys.DailyDate), World.Clock);
        _dailyDraws = new SeededRandom(DailyChallenge.Seed(_dailyDay));
    }

    private void CountPlayedTime(float dt) => _secondsPlayed += dt;

    private void CountTriple() => _triplesCleared++;

    private void CountBomb() => _bombsUsed++;

    private void CountItem() => _itemsUsed++;
}
