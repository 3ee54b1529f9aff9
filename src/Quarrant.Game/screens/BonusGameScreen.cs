using Quarrant.Engine;
using Quarrant.Engine.UI;
using Quarrant.Game.Platform;
using Quarrant.Game.Progress;
using Quarrant.Game.Rewards;
using Quarrant.Game.Storage;

namespace Quarrant.Game.Screens;

/// <summary>
/// The bonus games' screen: the coin balance at the top and the way back to the menu. While a game is being
/// played the tabs that choose the game wait, so a play is never cut off by hiding its game.
/// </summary>
public sealed class BonusGameScreen : Behaviour
{
    public Label? balanceText;
    public List<Button> tabs = new();
    /// <summary>The games (<see cref="IPrizeMachine"/>s) whose plays hold the tabs.</summary>
    public List<Behaviour> machines = new();

    private int _shown = int.MinValue;

    public void BackButton() => SceneController.LoadLevel(World, SceneNames.MainScene, 0f);

    /// <summary>Opens the classic board of gems, which comes back here.</summary>
    public void PlayGems() => SceneController.LoadLevel(World, SceneNames.ClassicBoard, 0f);

    protected override void Update()
    {
        var busy = machines.Exists(m => m is IPrizeMachine { IsBusy: true });
        foreach (var tab in tabs) tab.interactable = !busy;
        if (balanceText == null) return;
        var coins = World.Services.Get<IItemStore>()?.GetCount(ItemEntries.Coins) ?? 0;
        if (coins == _shown) return;
        _shown = coins;
        balanceText.text = TextFormat.I(coins);
    }
}
