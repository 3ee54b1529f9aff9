using System.Globalization;
using Quarrant.Engine;
using Quarrant.Engine.UI;
using Quarrant.Game.Storage;

namespace Quarrant.Game.Level;

/// <summary>Shows an item's count from the item store on a label, rewritten only when the count changes.</summary>
public sealed class ItemCounter : Behaviour
{
    public string itemId = "";
    public Label? label;
    public string prefix = "x";

    private int _shown = int.MinValue;

    protected override void Update()
    {
        if (label == null) return;
        var n = World.Services.Get<IItemStore>()?.GetCount(itemId) ?? 0;
        if (n == _shown) return;
        _shown = n;
        label.text = prefix + n.ToString(CultureInfo.InvariantCulture);
    }
}
