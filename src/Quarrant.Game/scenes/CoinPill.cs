using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;

namespace Quarrant.Game.Scenes;

/// <summary>The coin balance in the top right corner of the reward screens: a coin and the count beside it.</summary>
public static class CoinPill
{
    public const string BalanceName = "CoinBalance";

    /// <summary>Puts the pill on <paramref name="canvas"/>; returns the label that shows the count.</summary>
    public static Label Build(World world, GameObject canvas, float width = 160f)
    {
        var pill = Ui.Panel(world, "BalancePill", canvas, Ui.TopRight, new Vector2(-15 - width / 2f, -50), new Vector2(width, 52), Theme.PanelDark);
        var image = pill.GetComponent<Image>()!;
        image.Roundness = 1f;
        image.RaycastTarget = false;
        image.OutlineColor = RewardArt.Gold.WithAlpha(0.6f);
        var icon = world.CreateObject("Icon", pill.Transform);
        Ui.Place(icon, new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(38, 38));
        icon.AddComponent<Image>(i => { i.Shape = Shape.None; i.Sprite = RewardArt.Coin(); i.RaycastTarget = false; });
        var textWidth = width - 62f;
        return Ui.Label(world, BalanceName, pill, "0", new Vector2(0, 0.5f), new Vector2(54 + textWidth / 2f, 0), new Vector2(textWidth, 44),
            Theme.BodySize, TextAnchor.MiddleLeft, RewardArt.GoldLight, bold: true);
    }
}
