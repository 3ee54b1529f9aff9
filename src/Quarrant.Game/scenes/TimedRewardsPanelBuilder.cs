/*
 * Fill lays a plate over the given band, puts the picture, two texts and the Claim button on it,
 * and adds a TimedRewardsPanel to the band that holds references to them. The texts start empty
 * and the picture has no sprite; the panel gets RewardArt.ForEntry as a function to look pictures
 * up with.
 */
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;
using Quarrant.Game.Rewards;

namespace Quarrant.Game.Scenes;

/// <summary>Fills the menu's band for the timed rewards: a plate with the next reward, its countdown and the Claim button.</summary>
public static class TimedRewardsPanelBuilder
{
    public const string ClaimButtonName = "ClaimButton";
    public const string StatusName = "TimedRewardStatus";
    public const string RewardName = "TimedRewardNext";

    /// <summary>Puts the panel into <paramref name="band"/>, a placed group (about 460 x 72), with its claim handler.</summary>
    public static TimedRewardsPanel Fill(World world, GameObject band)
    {
        var plate = world.CreateObject("TimedRewardsPlate", band.Transform);
        plate.AddComponent<RectTransform>(r => r.Stretch = true);
        plate.AddComponent<Image>(i =>
        {
            i.color = Theme.PanelDark;
            i.OutlineColor = RewardArt.Gold.WithAlpha(0.7f);
            i.Roundness = 0.6f;
            i.RaycastTarget = false;
        });
        var picture = world.CreateObject("TimedRewardPicture", plate.Transform);
        // The picture and texts hang from the plate's left edge and the button from its right. The
        // texts end 337 from the left and the button starts 126 from the right, so a narrower band
        // pushes them into each other.
        Ui.Place(picture, new Vector2(0, 0.5f), new Vector2(38, 0), new Vector2(50, 50));
        var image = picture.AddComponent<Image>(i => { i.Shape = Shape.None; i.RaycastTarget = false; });
        var next = Ui.Label(world, RewardName, plate, "", new Vector2(0, 0.5f), new Vector2(206, 14), new Vector2(262, 28),
            Theme.SmallSize * 0.9f, TextAnchor.MiddleLeft, Theme.TextDim);
        var status = Ui.Label(world, StatusName, plate, "", new Vector2(0, 0.5f), new Vector2(206, -13), new Vector2(262, 32),
            Theme.BodySize * 0.9f, TextAnchor.MiddleLeft, RewardArt.GoldLight, bold: true);
        var panel = band.AddComponent<TimedRewardsPanel>(p =>
        {
            p.picture = image;
            p.rewardText = next;
            p.statusText = status;
            p.pictureOf = RewardArt.ForEntry;
        });
        // Set after the panel exists, because the button's handler is a method of that panel.
        panel.claimButton = Ui.Button(world, ClaimButtonName, plate, "Claim", new Vector2(1, 0.5f), new Vector2(-68, 0), new Vector2(116, 52),
            panel.ClaimButton, Theme.Good, Theme.BodySize).GameObject;
        band.AddComponent<IntegrationTimeRewards_zk>();
        return panel;
    }
}
