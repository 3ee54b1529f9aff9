using Quarrant.Engine;
using Quarrant.Engine.UI;
using Quarrant.Game.Platform;
using Quarrant.Game.Storage;

namespace Quarrant.Game.Rewards;

/// <summary>
/// Takes the coins for a play of a bonus game and pays out its prize. A play starts only when the player
/// has the coins; they are taken as it starts. The prize is credited when it has dropped off, and named on
/// the reward window. Leaving mid-play loses nothing: a prize already decided is paid, coins for a play
/// that had not decided yet come back.
/// </summary>
public sealed class BonusGameCashier : Behaviour
{
    public int playCost = PrizeTable.PlayCost;
    /// <summary>The prize of each of the machine's options, by option index.</summary>
    public List<BonusPrize> prizes = new(PrizeTable.Prizes);
    /// <summary>The machine this cashier serves: a <see cref="SlotMachine"/> or a <see cref="ClawCrane"/>.</summary>
    public Behaviour? machine;
    /// <summary>Names the prize on the reward window.</summary>
    public Label? prizeCaption;
    /// <summary>Tells the player what a play costs, or that the coins are short.</summary>
    public Label? costText;
    /// <summary>The button that starts a play; dimmed while a play runs or the coins are short.</summary>
    public Button? playButton;

    private string _costLine = "";
    private bool _paidIn;
    private bool _paidOut;

    public const string ShortText = "Not enough coins: win some on the Fortune Wheel";

    private IPrizeMachine? Machine => machine as IPrizeMachine;
    private IItemStore? Items => World.Services.Get<IItemStore>();

    /// <summary>Plays started, for the dump and tests.</summary>
    public int Plays { get; private set; }

    protected override void Awake()
    {
        _costLine = "A play costs " + TextFormat.I(playCost) + " coins";
        Refresh();
    }

    protected override void Start()
    {
        if (Machine is { } m) m.onRewardDroppedOff.AddListener(PayOut);
    }

    /// <summary>Bound to the machine's handle: starts a play if the coins are there.</summary>
    public bool Play()
    {
        var m = Machine;
        var items = Items;
        if (m == null || items == null || m.IsBusy || items.GetCount(ItemEntries.Coins) < playCost) return false;
        items.Increase(ItemEntries.Coins, -playCost);
        _paidIn = true;
        _paidOut = false;
        if (!m.Engage())
        {
            items.Increase(ItemEntries.Coins, playCost);
            _paidIn = false;
            return false;
        }
        Plays++;
        Refresh();
        return true;
    }

    private void PayOut()
    {
        var m = Machine;
        if (m == null || !_paidIn || _paidOut) return;
        var index = m.DrawnIndex;
        if (index < 0 || index >= prizes.Count) return;
        _paidOut = true;
        _paidIn = false;
        var prize = prizes[index];
        Items?.Increase(prize.Entry, prize.Amount);
        if (prizeCaption != null) prizeCaption.text = prize.Caption;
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

    /// <summary>The scene is going: a decided prize is paid, the coins of an undecided play come back.</summary>
    protected override void OnDestroy()
    {
        if (!_paidIn || _paidOut) return;
        var m = Machine;
        if (m != null && m.DrawnIndex >= 0 && m.DrawnIndex < prizes.Count) PayOut();
        else Items?.Increase(ItemEntries.Coins, playCost);
        _paidIn = false;
    }
}
