using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;
using Quarrant.Game.Ads;

namespace Quarrant.Game.Scenes;

/// <summary>The button of the reward screens that offers coins for the coin video, with a little video picture beside its caption.</summary>
public static class CoinVideoButton
{
    public const string ObjectName = "CoinVideoButton";

    /// <summary>Puts the button on <paramref name="parent"/>, bound to <paramref name="ads"/>; returns its offer.</summary>
    public static CoinVideoOffer Build(World world, GameObject parent, ADManager ads, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize = Theme.SmallSize)
    {
        var button = Ui.Button(world, ObjectName, parent, "", anchor, offset, size, null, Theme.Button, fontSize);
        var go = button.GameObject;
        var iconSize = MathF.Min(44f, size.Y - 14f);
        var icon = world.CreateObject("Icon", go.Transform);
        Ui.Place(icon, new Vector2(0, 0.5f), new Vector2(12 + iconSize / 2f, 0), new Vector2(iconSize, iconSize));
        icon.AddComponent<Image>(i => { i.Shape = Shape.None; i.Sprite = RewardArt.Video(); i.RaycastTarget = false; });
        // The caption keeps clear of the picture.
        var caption = go.FindChild("Text")!;
        var rect = caption.GetComponent<RectTransform>()!;
        rect.Stretch = false;
        rect.Anchor = new Vector2(0, 0.5f);
        var width = size.X - iconSize - 30f;
        rect.AnchoredPosition = new Vector2(iconSize + 20f + width / 2f, 0);
        rect.Size = new Vector2(width, size.Y - 8);
        var offer = go.AddComponent<CoinVideoOffer>(o =>
        {
            o.adManager = ads;
            o.button = button;
            o.caption = caption.GetComponent<Label>();
        });
        button.onClick.AddListener(offer.Press);
        return offer;
    }
}
