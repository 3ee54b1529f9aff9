using Quarrant.Engine;
using Quarrant.Engine.UI;
using Quarrant.Game.Platform;
using Quarrant.Game.Storage;

namespace Quarrant.Game.Rewards;

/// <summary>
/// Takes the coins for a play of a bonus game and pays out its prize. A play starts only when the player
/// has the coins; they are taken as it starts, and the play is kept in the save with them (see
/// <see cref="PendingPlays"/>): its prize is noted there as the machine draws it, and credited, ending the
/// play, when it has dropped off, named on the reward window. Leaving mid-play loses nothing: a prize
/// already decided is paid, coins for a play that had not decided yet come back, and a play the program
/// ended in between is settled as the game starts next.
/// </summary>
public sealed class BonusGameCashier : Behaviour
{
    public int playCost = PrizeTable.PlayCost;
    /// <summary>The prize of each of the machine's options, by option index.</summary>
    public List<BonusPrize> prizes = new(PrizeTable.Prizes);
    /// <summary>The machine this cashier serves: a <see cref="SlotMachine"/> or a <see cref="ClawCrane"/>.</summary>
    public Behaviour? machine;
    /// <summary>The name its plays are kept under in the save (<see cref="PendingPlays.BallMachine"/>...).</summary>
    public string game = PendingPlays.BallMachine;
    /// <summary>Names the prize on the reward window.</summary>
    public Label? prizeCaption;
    /// <summary>Tells the player what a play costs, or that the coins are short.</summary>
    public Label? costText;
    /// <summary>The button that starts a play; dimmed while a play runs or the coins are short.</summary>
    public Button? playButton;

    private string _costLine = "";

    public const string ShortText = "Not enough coins: win some on the Fortune Wheel";

    private IPrizeMachine? Machine => machine as IPrizeMachine;
    private IItemStore? Items => World.Services.Get<IItemStore>();
    private PendingPlays? Ledger => World.Services.Get<PendingPlays>();

    /// <summary>Plays started, for the dump and tests.</summary>
    public int Plays { get; private set; }

    protected override void Awake()
    {
        _costLine = "A play costs " + TextFormat.I(playCost) + " coins";
        Refresh();
    }

    protected override void Start()
    {
        if (Machine is not { } m) return;
        m.onPrizeDrawn.AddListener(NoteDraw);
        m.onRewardDroppedOff.AddListener(PayOut);
    }

    /// <summary>Bound to the machine's handle: starts a play if the coins are there.</summary>
    public bool Play()
    {
        var m = Machine;
        var items = Items;
        var ledger = Ledger;
        if (m == null || items == null || ledger == null || m.IsBusy || items.GetCount(ItemEntries.Coins) < playCost) return false;
        // The coins leave with the record of the play, in one change of the save.
        ledger.Begin(game, PendingPlay.ForItem(ItemEntries.Coins, playCost, World.Clock.UtcNow));
        if (!m.Engage())
        {
            ledger.Finish(game);
            return false;
        }
        Plays++;
        Refresh();
        return true;
    }

    /// <summary>The machine has decided: the play's record now pays that prize, whatever happens next.</summary>
    private void NoteDraw()
    {
        var index = Machine?.DrawnIndex ?? -1;
        if (index >= 0 && index < prizes.Count) Ledger?.Draw(game, prizes[index].Entry, prizes[index].Amount);
    }

    /// <summary>The prize has dropped off: it is credited and the play ends (a play that drew nothing gets its coins back).</summary>
    private void PayOut()
    {
        var ledger = Ledger;
        if (ledger == null || !ledger.IsUnderWay(game)) return;
        NoteDrawIfMissed();
        var outcome = ledger.Finish(game);
        if (outcome is { Refunded: false } && prizeCaption != null) prizeCaption.text = outcome.Prize;
    }

    /// <summary>A machine that drew without saying so still pays what it drew.</summary>
    private void NoteDrawIfMissed()
    {
        if (Ledger?.Get(game) is { IsDrawn: false }) NoteDraw();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var coins = Items?.GetCount(ItemEntries.Coins) ?? 0;
        var busy = Machine?.IsBusy ?? true;
        if (playButton != null) playButton.interactable = !busy && coins >= playCost;
        if (costText != null)
        {
            var text = coins >= playCost || busy ? _costLine : ShortText;
            if (costText.text != text) costText.text = text;
        }
    }

    /// <summary>The scene is going (or the program ending): a decided prize is paid, the coins of an undecided play come back.</summary>
    protected override void OnDestroy()
    {
        var ledger = Ledger;
        if (ledger == null || !ledger.IsUnderWay(game)) return;
        NoteDrawIfMissed();
        ledger.Finish(game);
    }
}
