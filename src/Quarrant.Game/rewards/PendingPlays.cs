using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;
using Quarrant.Game.Storage;

namespace Quarrant.Game.Rewards;

/// <summary>
/// The plays whose stake has left the player's counts and whose prize has not arrived yet, kept in the save so
/// that no coin is lost when the program ends in between. A play's stake goes out together with its record,
/// in one change of the save; its prize (or, when none was drawn, its stake) comes in together with the end of
/// the record, in another. Whatever the program was doing when it ended, the save holds either both halves or
/// neither: a record the program never finished is settled by <see cref="SettleLeftovers"/> when the game
/// starts next, paying the prize it had drawn or giving the stake back. One a run, for every scene.
/// </summary>
public sealed class PendingPlays
{
    /// <summary>The games whose plays are kept, as their records are named.</summary>
    public const string BallMachine = "ballmachine", ClawCrane = "clawcrane", FortuneWheel = "fortunewheel";

    private readonly IPrefsStore _prefs;
    private readonly IItemStore _items;
    private readonly IPendingPlayStore _plays;
    private readonly ILog _log;

    public PendingPlays(IPrefsStore prefs, IItemStore items, IPendingPlayStore plays, ILog log)
    {
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _items = items ?? throw new ArgumentNullException(nameof(items));
        _plays = plays ?? throw new ArgumentNullException(nameof(plays));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>The play under way in <paramref name="game"/>, if there is one.</summary>
    public PendingPlay? Get(string game) => _plays.Get(game);

    public bool IsUnderWay(string game) => _plays.Get(game) != null;

    /// <summary>
    /// Takes the stake of <paramref name="play"/> (its items, or clears its saved key) and keeps the play, in one
    /// change. A play still under way in the same game is ended first, in the same change, so none is ever
    /// overwritten.
    /// </summary>
    public void Begin(string game, PendingPlay play)
    {
        ArgumentNullException.ThrowIfNull(game);
        _prefs.Write(_ =>
        {
            if (_plays.Get(game) is { } earlier) Pay(game, earlier);
            if (play.Stake == PlayStake.Item) _items.Increase(play.StakeName, -play.StakeAmount);
            else _prefs.SetInt(play.StakeName, 0);
            _plays.Put(game, play);
        });
    }

    /// <summary>The play under way in <paramref name="game"/> has drawn its prize: ending it pays that prize.</summary>
    public void Draw(string game, string item, int amount)
    {
        if (_plays.Get(game) is { } play) _plays.Put(game, play.WithPrize(item, amount));
    }

    /// <summary>
    /// Ends the play under way in <paramref name="game"/> by its record: the prize it drew, else its stake
    /// back, together with the end of the record, in one change. Returns what it paid; null when there was
    /// no play.
    /// </summary>
    public PlayOutcome? Finish(string game)
    {
        PlayOutcome? outcome = null;
        _prefs.Write(_ =>
        {
            if (_plays.Get(game) is { } play) outcome = Pay(game, play);
        });
        return outcome;
    }

    /// <summary>
    /// Ends the play under way in <paramref name="game"/> with the caller's own payment (a screen that credits
    /// its prize itself), together with the end of the record, in one change. Without a play under way it
    /// just runs <paramref name="credit"/>.
    /// </summary>
    public void Complete(string game, Action credit)
    {
        ArgumentNullException.ThrowIfNull(credit);
        _prefs.Write(_ =>
        {
            credit();
            _plays.Remove(game);
        });
    }

    /// <summary>
    /// Settles every play a run before this one left under way, each in one change, and says so in one log
    /// line each. Returns what each paid, to be told to the player.
    /// </summary>
    public IReadOnlyList<PlayOutcome> SettleLeftovers()
    {
        var settled = new List<PlayOutcome>();
        foreach (var (game, play) in _plays.Snapshot())
        {
            if (Finish(game) is not { } outcome) continue;
            settled.Add(outcome);
            var started = SavedMoment.FromFile(play.StartedMs) is { } at ? at.ToString("u", System.Globalization.CultureInfo.InvariantCulture) : "an unknown time";
            _log.Line(outcome.Refunded
                ? $"Plays: the {game} play begun {started} had drawn no prize when the game ended; its stake was given back."
                : $"Plays: the {game} play begun {started} ended before its prize was paid; it was paid now ({outcome.Prize}).");
        }
        return settled;
    }

    /// <summary>Pays a play and ends its record; inside a batch.</summary>
    private PlayOutcome Pay(string game, PendingPlay play)
    {
        PlayOutcome outcome;
        if (play.IsDrawn)
        {
            _items.Increase(play.PrizeItem, play.PrizeAmount);
            outcome = new PlayOutcome(game, false, new BonusPrize(play.PrizeItem, play.PrizeAmount).Caption);
        }
        else
        {
            if (play.Stake == PlayStake.Item) _items.Increase(play.StakeName, play.StakeAmount);
            else _prefs.SetInt(play.StakeName, play.StakeAmount);
            outcome = new PlayOutcome(game, true, "");
        }
        _plays.Remove(game);
        return outcome;
    }
}
