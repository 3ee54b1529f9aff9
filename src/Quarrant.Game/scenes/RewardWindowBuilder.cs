/*
 * Builds the prize window on a canvas of its own and returns its RewardWindow component together
 * with the caption label, which starts empty for the caller to fill. Parts are created from back
 * to front: backdrop, card, shine, flares, prize position, caption and button. The component comes
 * near the end because it is given references to earlier parts, and the Collect button follows it
 * because its click calls the component's Hide.
 */
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;
using Quarrant.Game.Effects;
using Quarrant.Game.Rewards;

namespace Quarrant.Game.Scenes;

/// <summary>The reward window of the bonus games: over everything, with its shine, its flares and a Collect button.</summary>
public static class RewardWindowBuilder
{
    public const string WindowName = "RewardWindow";
    public const string CaptionName = "PrizeCaption";
    public const string CollectButtonName = "CollectButton";
    public const string FlaresName = "Flares";
    /// <summary>
    /// The quiz and replay canvases use 10; this much higher order is what keeps the window in
    /// front.
    /// </summary>
    public const int SortingOrder = 500;

    public static (RewardWindow window, Label caption) Build(World world)
    {
        var canvas = Ui.Canvas(world, WindowName + "Canvas", SortingOrder);
        var root = world.CreateObject(WindowName, canvas.Transform);
        root.AddComponent<RectTransform>(r => r.Stretch = true);
        // Sits on the root and so spans the backdrop, the card and everything else; the shine has
        // a second group of its own, so it can be treated apart from the rest.
        var group = root.AddComponent<CanvasGroup>();
        Ui.Cover(world, "RewardBackdrop", root, new Color(0.02f, 0.03f, 0.05f, 0.84f));
        var card = Ui.Panel(world, "RewardCard", root, Ui.Center, new Vector2(0, 10), new Vector2(440, 560), Theme.Panel);
        card.GetComponent<Image>()!.OutlineColor = Theme.Accent;
        Ui.Label(world, "RewardTitle", root, "You won!", Ui.Center, new Vector2(0, 230), new Vector2(400, 70), Theme.TitleSize * 0.8f, bold: true, color: Theme.Accent);

        var shine = world.CreateObject("Shine", root.Transform);
        Ui.Place(shine, Ui.Center, new Vector2(0, 40), new Vector2(330, 330));
        var shineGroup = shine.AddComponent<CanvasGroup>();
        var glow = Ui.Panel(world, "Glow", shine, Ui.Center, Vector2.Zero, new Vector2(330, 330), Theme.Accent.WithAlpha(0.18f), Shape.Circle);
        glow.GetComponent<Image>()!.RaycastTarget = false;
        // Lies over the wider glow to brighten the middle: with ordinary alpha blending, 0.18 and
        // 0.22 together cover 1 - 0.82 * 0.78, about 0.36.
        var core = Ui.Panel(world, "GlowCore", shine, Ui.Center, Vector2.Zero, new Vector2(230, 230), Theme.Accent.WithAlpha(0.22f), Shape.Circle);
        core.GetComponent<Image>()!.RaycastTarget = false;
        var rays = Ui.Panel(world, "GlowRays", shine, Ui.Center, Vector2.Zero, new Vector2(320, 320), RewardArt.GoldLight.WithAlpha(0.25f), Shape.Star);
        rays.GetComponent<Image>()!.RaycastTarget = false;

        var flares = world.CreateObject(FlaresName, root.Transform);
        Ui.Place(flares, Ui.Center, new Vector2(0, 40), new Vector2(10, 10));
        var flare = Ui.Panel(world, "Flare", flares, Ui.Center, Vector2.Zero, new Vector2(20, 20), RewardArt.GoldLight, Shape.Star);
        flare.GetComponent<Image>()!.RaycastTarget = false;
        // The radius of 165 is half the shine's 330, which ties the flares to the glow's rim. The
        // alpha curve ends at 3 with the 0.2 it starts from, so the loop has no jump; change both
        // end keys together.
        flare.AddComponent<Flare>(f =>
        {
            f.maxPositionRadiusVectorLength = 165f;
            f.minMovementSpeed = 15f;
            f.maxMovementSpeed = 45f;
            f.minMovementDuration = 1.5f;
            f.maxMovementDuration = 3f;
            // A twinkle: bright, fading, out for a moment, back.
            f.alphaOverLifeTime = new Curve((0f, 0.2f), (0.6f, 1f), (1.6f, 0.9f), (2.3f, 0f), (2.6f, 0f), (3f, 0.2f)) { Loop = true };
        });
        // Switched off once configured, because this object is the pattern handed to the spawner
        // and not a flare to show itself.
        flare.SetActive(false);
        flares.AddComponent<Spawner>(s =>
        {
            s.spawnPrototype = flare;
            s.spawnCount = 12;
            s.spawnDelay = 0.06f;
        });

        var target = world.CreateObject("RewardTarget", root.Transform);
        Ui.Place(target, Ui.Center, new Vector2(0, 40), new Vector2(10, 10));
        // An empty object at the centre of the shine that marks where the prize goes; its scale
        // doubles the size of whatever is parented to it.
        target.Transform.LocalScale = new Vector3(2f, 2f, 1f);

        var caption = Ui.Label(world, CaptionName, root, "", Ui.Center, new Vector2(0, -146), new Vector2(400, 60), Theme.HeadingSize, bold: true);
        var fanfare = root.AddComponent<Quarrant.Engine.Audio.AudioSource>();
        var window = root.AddComponent<RewardWindow>(w =>
        {
            w.fanfare = fanfare;
            w.group = group;
            w.shineGroup = shineGroup;
            w.flares = flares;
            w.rewardTargetPosition = target.GetComponent<RectTransform>();
        });
        // Assigned after the component exists, since the handler is its own Hide method; isBack
        // gives the window's single button the back role too.
        window.closeButton = Ui.Button(world, CollectButtonName, root, "Collect", Ui.Center, new Vector2(0, -206), new Vector2(220, 64), window.Hide, Theme.Good, isBack: true);
        return (window, caption);
    }
}
